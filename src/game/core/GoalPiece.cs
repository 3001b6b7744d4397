using Pelvrin.Platform;
using Pelvrin.Platform.Input;
using Pelvrin.Platform.Physics;

/// <summary>
/// A goal piece: on touching an object with its goal tag it plays the arrival sound, raises its arrival flag,
/// bursts a star effect, asks the win controller and welds itself to the goal. Members differ only in their table row.
/// </summary>
public abstract class GoalPiece : Component
{
    public ObjectTemplate? effectStar;
    /// <summary>Set up on the template, disabled; used only by the hinge-variant trigger arrival.</summary>
    public HingeJoint2D? joint;

    /// <summary>How many times this piece has arrived (tests and tools read it).</summary>
    public int Arrivals { get; private set; }

    /// <summary>How far past the bottom or a side of the world a piece is gone for good (nothing out there brings it back).</summary>
    public const float WorldMargin = 0.6f;

    /// <summary>True once the piece is below the bottom of the world or beyond one of its sides.</summary>
    public bool HasLeftWorld
    {
        get
        {
            var p = Transform.Position;
            return p.Y < -WorldMargin || p.X < -WorldMargin || p.X > Space.WorldWidth + WorldMargin;
        }
    }

    /// <summary>The member of the family this piece is.</summary>
    public abstract WinDecision.Kind Kind { get; }

    protected abstract string GoalTag { get; }
    protected abstract void SetArrived();
    protected abstract void Register();

    protected override void Awake() => Register();

    protected override void OnCollisionEnter2D(Collision2D collision)
    {
        if (!collision.GameObject.CompareTag(GoalTag)) return;
        Sound.Play(s => s.audioRight);
        ArriveAndWeld(collision.GameObject);
    }

    /// <summary>Steps 2 to 5 of an arrival: flag, effect, win test, fixed joint to the goal's body.</summary>
    protected void ArriveAndWeld(GameObject goal)
    {
        Arrive(goal);
        var body = goal.GetComponentInParent<RigidBody2D>();
        GameObject.AddComponent(new FixedJoint2D { ConnectedBody = body });
    }

    /// <summary>Flag, star effect (and the cup's glow) and the win test.</summary>
    protected void Arrive(GameObject goal)
    {
        Arrivals++;
        SetArrived();
        if (effectStar != null) Engine.Instantiate(effectStar, Transform.Position, Transform.Rotation);
        goal.GetComponentInParent<CupArt>()?.Glow();
        var controller = ControllerTopic2.obTopic;
        if (controller != null && controller.IsAlive) controller.win();
        else Engine.Log.Error($"{GetType().Name}: no win controller in this level");
    }
}

public class green : GoalPiece
{
    [ThreadStatic] public static green? xanh;
    public bool xah;
    public override WinDecision.Kind Kind => WinDecision.Kind.green;
    protected override string GoalTag => "Win";
    protected override void SetArrived() => xah = true;
    protected override void Register() => xanh = this;
}

public class green1 : GoalPiece
{
    [ThreadStatic] public static green1? xanh1;
    public bool xah1;
    public override WinDecision.Kind Kind => WinDecision.Kind.green1;
    protected override string GoalTag => "Win";
    protected override void SetArrived() => xah1 = true;
    protected override void Register() => xanh1 = this;
}

public class green2 : GoalPiece
{
    [ThreadStatic] public static green2? xanh2;
    public bool xah2;
    public override WinDecision.Kind Kind => WinDecision.Kind.green2;
    protected override string GoalTag => "Win";
    protected override void SetArrived() => xah2 = true;
    protected override void Register() => xanh2 = this;
}

public class green3 : GoalPiece
{
    [ThreadStatic] public static green3? xanh3;
    public bool xah3;
    public override WinDecision.Kind Kind => WinDecision.Kind.green3;
    protected override string GoalTag => "Win";
    protected override void SetArrived() => xah3 = true;
    protected override void Register() => xanh3 = this;
}

public class green4 : GoalPiece
{
    [ThreadStatic] public static green4? xanh4;
    public bool xah4;
    public override WinDecision.Kind Kind => WinDecision.Kind.green4;
    protected override string GoalTag => "Win";
    protected override void SetArrived() => xah4 = true;
    protected override void Register() => xanh4 = this;
}

public class red : GoalPiece
{
    [ThreadStatic] public static red? Red;
    public bool Do;
    public override WinDecision.Kind Kind => WinDecision.Kind.red;
    protected override string GoalTag => "Winred";
    protected override void SetArrived() => Do = true;
    protected override void Register() => Red = this;
}

/// <summary>The red ball that also arrives through a "Winred" trigger, swinging on its hinge about the goal.</summary>
public class redb : GoalPiece
{
    [ThreadStatic] public static redb? Redb;
    public bool Do;
    public override WinDecision.Kind Kind => WinDecision.Kind.redb;
    protected override string GoalTag => "Winred";
    protected override void SetArrived() => Do = true;
    protected override void Register() => Redb = this;

    protected override void OnTriggerEnter2D(Collider2D other)
    {
        if (!other.GameObject.CompareTag("Winred")) return;
        Arrive(other.GameObject);
        if (joint == null)
        {
            Engine.Log.Error("redb: no hinge joint set up on this piece");
            return;
        }
        var goal = other.GameObject;
        var p = Transform.Position - goal.Transform.Position;
        joint.ConnectedBody = goal.GetComponentInParent<RigidBody2D>();
        joint.ConnectedAnchor = new System.Numerics.Vector2(p.X, p.Y);
        joint.AutoConfigureConnectedAnchor = false;
        joint.Enabled = true;
    }
}

/// <summary>The pink ball; it also arrives (silently) through a "Winpup" trigger and is welded there.</summary>
public class pup : GoalPiece
{
    [ThreadStatic] public static pup? pink;
    public bool pup1;
    public override WinDecision.Kind Kind => WinDecision.Kind.pup;
    protected override string GoalTag => "Winpup";
    protected override void SetArrived() => pup1 = true;
    protected override void Register() => pink = this;

    protected override void OnTriggerEnter2D(Collider2D other)
    {
        if (!other.GameObject.CompareTag("Winpup")) return;
        ArriveAndWeld(other.GameObject);
    }
}

public class pupball1 : GoalPiece
{
    [ThreadStatic] public static pupball1? pink1;
    public bool pupb1;
    public override WinDecision.Kind Kind => WinDecision.Kind.pupball1;
    protected override string GoalTag => "Winpup";
    protected override void SetArrived() => pupb1 = true;
    protected override void Register() => pink1 = this;
}

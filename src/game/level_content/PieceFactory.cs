/*
 * Builds the game object for one template of a level file, choosing the recipe by the template's
 * kind. Create wraps Build in an ObjectTemplate, and LevelSetup later has the engine copy that
 * template to a spawn point. Each recipe puts a body, colliders, a renderer and any behaviour or
 * sound on the object, taking measures from the template where given and defaults otherwise.
 * Collider and renderer get their measures from the same values, which keeps what the player sees
 * in line with what the pieces hit. The recipes keep no state between calls, so each build makes
 * new components.
 */
using System.Numerics;
using Pelvrin.Platform;
using Pelvrin.Platform.Drawing;
using Pelvrin.Platform.Physics;
using Pelvrin.Platform.Terrain;

/// <summary>Turns a level file's template into an object template of its piece: physics, behaviour and look.</summary>
public static class PieceFactory
{
    public const float BallRadius = 0.25f;

    /// <summary>
    /// Hands Build over as a delegate rather than calling it here, so a bad template shows up when
    /// it is built; LevelSetup catches that, logs it and stops the set-up.
    /// </summary>
    public static ObjectTemplate Create(TemplateSpec spec, TopicStyle style) =>
        new(spec.Name, () => Build(spec, style));

    public static GameObject Build(TemplateSpec spec, TopicStyle style)
    {
        var go = new GameObject(spec.Name);
        // Kinds are matched exactly, including case. Pebble and coin share one recipe and differ
        // only in radius, colour, density and pitch.
        switch (spec.Kind)
        {
            case "terrain": Terrain(go, spec, style); break;
            case "wall": Wall(go, spec, style); break;
            case "ball": Ball(go, spec); break;
            case "cup": Cup(go, spec); break;
            case "pebble": Loose(go, spec.Radius ?? 0.18f, style.Pebble, density: 0.6f, pitch: 1.35f); break;
            case "coin": Loose(go, spec.Radius ?? 0.2f, Palette.Gold, density: 1.2f, pitch: 1.6f); break;
            case "stone": Stone(go, spec); break;
            case "block": Block(go, spec, style); break;
            case "peg": Peg(go, spec, style); break;
            case "bar": Bar(go, spec, style); break;
            case "hinge": Hinge(go, spec, style); break;
            case "spinner": Spinner(go, spec, style); break;
            case "bomb": Bomb(go, spec); break;
            case "rock": Rock(go, spec); break;
            case "spring": Spring(go, spec); break;
            // Names the template as well as the kind, so the level file's author can find the
            // entry.
            default: throw new LevelFileException($"{spec.Name}: unknown kind '{spec.Kind}'");
        }
        return go;
    }

    private static void Terrain(GameObject go, TemplateSpec spec, TopicStyle style)
    {
        var shapes = new List<TerrainShape>();
        foreach (var s in spec.Shapes)
        {
            // The first arm has to stay first: a shape that offers sampled points becomes a
            // polygon whatever its type, and only the others reach the exact rectangle, circle and
            // polygon arms. Every arm passes Cut on, so a shape keeps its role of adding or
            // removing ground.
            shapes.Add(s switch
            {
                _ when s.SampledPoints() is { } points => TerrainShape.Polygon(points, s.Cut),
                ShapeSpec.Rect r => TerrainShape.Rect(r.X, r.Y, r.Width, r.Height, r.Cut),
                ShapeSpec.Circle c => TerrainShape.Circle(c.X, c.Y, c.Radius, c.Cut),
                ShapeSpec.Polygon p => TerrainShape.Polygon(p.Points, p.Cut),
                _ => throw new InvalidOperationException(),
            });
        }
        // Beneath every piece of its layer, wherever a piece sits in the scene (pup20 puts two under "Canvas").
        var terrain = new CarvableTerrain { Shapes = shapes, Order = -10 };
        style.ApplyTo(terrain);
        go.AddComponent(terrain);
    }

    private static void Wall(GameObject go, TemplateSpec spec, TopicStyle style)
    {
        // One static body carries the colliders of all the wall's shapes, so a wall made of
        // several parts is still one object.
        go.AddComponent(new RigidBody2D { BodyType = RigidBodyType.Static });
        foreach (var s in spec.Shapes)
        {
            switch (s)
            {
                // This guarded case must stand before the plain rectangle, which would otherwise
                // take rounded ones too. The collider follows the sampled rounded outline, while
                // the art gets the size and the rounding.
                case ShapeSpec.Rect { Round: > 0 } r:
                    var middle = new Vector2(r.X + r.Width / 2, r.Y + r.Height / 2);
                    go.AddComponent(new PolygonCollider2D { Points = s.SampledPoints()!, Friction = 0.5f });
                    go.AddComponent(new BoxArt { Size = new Vector2(r.Width, r.Height), Offset = middle, Color = style.Wall, Round = r.Round });
                    break;
                case ShapeSpec.Outline o:
                    go.AddComponent(new PolygonCollider2D { Points = o.Points, Friction = 0.5f });
                    go.AddComponent(new PolygonArt { Points = o.Points, Color = style.Wall, Look = PolygonLook.Wall });
                    break;
                case ShapeSpec.Rect r:
                    // The level file places a rectangle by its corner, but the collider and the
                    // art want its centre: x = 1 with width 4 gives 3.
                    var center = new Vector2(r.X + r.Width / 2, r.Y + r.Height / 2);
                    go.AddComponent(new BoxCollider2D { Size = new Vector2(r.Width, r.Height), Offset = center, Friction = 0.5f });
                    go.AddComponent(new BoxArt { Size = new Vector2(r.Width, r.Height), Offset = center, Color = style.Wall });
                    break;
                case ShapeSpec.Circle c:
                    go.AddComponent(new CircleCollider2D { Radius = c.Radius, Offset = new Vector2(c.X, c.Y), Friction = 0.5f });
                    // RoundArt draws at its own object's position and has no offset, so a circle
                    // away from the wall's origin needs a child placed there. The collider does
                    // have an offset and stays on the wall with the body.
                    var child = new GameObject("round", go);
                    child.Transform.LocalPosition = new Vector3(c.X, c.Y, 0);
                    child.AddComponent(new RoundArt { Radius = c.Radius, Color = style.Wall, Shine = false });
                    break;
                case ShapeSpec.Polygon p:
                    go.AddComponent(new PolygonCollider2D { Points = p.Points, Friction = 0.5f });
                    go.AddComponent(new PolygonArt { Points = p.Points, Color = style.Wall, Look = PolygonLook.Wall });
                    break;
            }
        }
    }

    /// <summary>
    /// Goals that share the tag "green", so code that looks at tags can treat them as one colour.
    /// </summary>
    private static readonly string[] GreenGoals = { "green", "green1", "green2", "green3", "green4" };

    private static void Ball(GameObject go, TemplateSpec spec)
    {
        string goal = spec.Goal!;
        float r = spec.Radius ?? BallRadius;
        // A goal outside the list is its own tag: "green3" gives "green", but "redb" stays "redb".
        go.Tag = Array.IndexOf(GreenGoals, goal) >= 0 ? "green" : goal;
        go.AddComponent(new RigidBody2D { BodyType = RigidBodyType.Dynamic, AngularDamping = 0.05f });
        go.AddComponent(new CircleCollider2D { Radius = r, Density = 1f, Friction = 0.6f, Restitution = 0.15f });
        go.AddComponent(new BallArt { Radius = r, Color = Palette.ForGoal(goal), Symbol = GoalSymbols.ForGoal(goal) });
        go.AddComponent(new ImpactSound { Kind = Hit.Tap });
        go.AddComponent(new LandingDust { Radius = r });
        // Each goal has its own component type. The last arm takes "pupball1" and whatever is not
        // listed above it, so a new goal needs an arm here and, unless it is green, one in
        // Palette.ForGoal.
        GoalPiece piece = goal switch
        {
            "green" => new green(),
            "green1" => new green1(),
            "green2" => new green2(),
            "green3" => new green3(),
            "green4" => new green4(),
            "red" => new red(),
            "redb" => new redb(),
            "pup" => new pup(),
            _ => new pupball1(),
        };
        // The star and the joint are assigned before the piece is added below, so the component
        // joins the object with both in place.
        piece.effectStar = Effects.Star(Palette.ForGoal(goal));
        // Only redb gets a hinge. It starts disabled and so holds nothing until it is enabled; the
        // piece keeps a reference to it.
        if (piece is redb)
        {
            var hinge = new HingeJoint2D { Enabled = false };
            go.AddComponent(hinge);
            piece.joint = hinge;
        }
        go.AddComponent(piece);
    }

    private static void Cup(GameObject go, TemplateSpec spec)
    {
        var size = spec.Size ?? new Vector2(1.4f, 1.0f);
        const float wall = 0.14f;
        go.AddComponent(new RigidBody2D { BodyType = RigidBodyType.Static });
        // Measured from the middle of the cup's underside, as CupArt does. At 1.4 by 1 the walls
        // are centred at x = -0.63 and 0.63 and at y = 0.5.
        go.AddComponent(new BoxCollider2D { Size = new Vector2(wall, size.Y), Offset = new Vector2(-size.X / 2 + wall / 2, size.Y / 2), Friction = 0.6f });
        go.AddComponent(new BoxCollider2D { Size = new Vector2(wall, size.Y), Offset = new Vector2(size.X / 2 - wall / 2, size.Y / 2), Friction = 0.6f });
        // Only the inner floor carries the goal tag, so grazing the rim from outside never counts.
        var floor = new GameObject("floor", go) { Tag = spec.Tag! };
        // Fills the gap between the walls, 1.12 wide for the default cup, with its top at 0.14.
        floor.AddComponent(new BoxCollider2D { Size = new Vector2(size.X - wall * 2, wall), Offset = new Vector2(0, wall / 2), Friction = 0.8f });
        // An untagged base over the full width, half as thick as the floor. Its top is at 0.07,
        // below the tagged floor's 0.14, so a ball resting inside touches the tagged part.
        go.AddComponent(new BoxCollider2D { Size = new Vector2(size.X, wall * 0.5f), Offset = new Vector2(0, wall * 0.25f), Friction = 0.8f });
        if (spec.Trigger)
        {
            var sensor = new GameObject("sensor", go) { Tag = spec.Tag! };
            // A trigger detects overlap without blocking. For the default cup it is 1.05 wide, a
            // little less than the inner 1.12, and spans y = 0.125 to 0.675, so a ball is noticed
            // inside the cup before it lies on the floor.
            sensor.AddComponent(new BoxCollider2D { Size = new Vector2(size.X - wall * 2.5f, size.Y * 0.55f), Offset = new Vector2(0, size.Y * 0.4f), IsTrigger = true });
        }
        go.AddComponent(new CupArt { Size = size, Wall = wall, Color = Palette.ForCupTag(spec.Tag!), Symbol = GoalSymbols.ForCupTag(spec.Tag!) });
    }

    private static void Loose(GameObject go, float radius, Color color, float density, float pitch)
    {
        go.AddComponent(new ImpactSound { Kind = Hit.Tap, Pitch = pitch });
        go.AddComponent(new RigidBody2D { BodyType = RigidBodyType.Dynamic });
        go.AddComponent(new CircleCollider2D { Radius = radius, Density = density, Friction = 0.5f, Restitution = 0.1f });
        go.AddComponent(new RoundArt { Radius = radius, Color = color });
    }

    /// <summary>
    /// Places corners at equal angles, counter-clockwise from phase (in radians), and pulls every
    /// second one in to 0.9 of the radius for a rougher look. Seven sides give steps of about 51
    /// degrees; with an odd count the last and first corners both keep the full radius. At the 7
    /// and 8 sides used here the outline stays convex.
    /// </summary>
    private static Vector2[] RegularPolygon(float radius, int sides, float phase = 0.3f)
    {
        var pts = new Vector2[sides];
        for (int i = 0; i < sides; i++)
        {
            float a = phase + i * MathF.PI * 2 / sides;
            pts[i] = new Vector2(MathF.Cos(a), MathF.Sin(a)) * radius * (i % 2 == 0 ? 1f : 0.9f);
        }
        return pts;
    }

    private static void Stone(GameObject go, TemplateSpec spec)
    {
        go.Tag = "Stone";
        // An outline in the level file wins over Radius, which only matters when there is none.
        // The collider and the art share the same points.
        var pts = PolygonOf(spec) ?? RegularPolygon(spec.Radius ?? 0.35f, 7);
        go.AddComponent(new RigidBody2D { BodyType = RigidBodyType.Dynamic });
        go.AddComponent(new PolygonCollider2D { Points = pts, Density = 3f, Friction = 0.7f });
        go.AddComponent(new PolygonArt { Points = pts, Color = Palette.Stone });
        go.AddComponent(new ImpactSound { Kind = Hit.Thud });
    }

    /// <summary>
    /// Looks at the first shape only. Null means there is no shape, or one that offers no points,
    /// and the callers then fall back to a regular polygon.
    /// </summary>
    private static Vector2[]? PolygonOf(TemplateSpec spec) =>
        spec.Shapes.Count == 0 ? null : spec.Shapes[0] is ShapeSpec.Polygon p ? p.Points : spec.Shapes[0].SampledPoints();

    private static void Block(GameObject go, TemplateSpec spec, TopicStyle style)
    {
        var size = spec.Size ?? new Vector2(0.8f, 0.5f);
        go.AddComponent(new RigidBody2D { BodyType = RigidBodyType.Dynamic });
        go.AddComponent(new BoxCollider2D { Size = size, Density = spec.Density ?? 1.5f, Friction = 0.6f });
        go.AddComponent(new BoxArt { Size = size, Color = style.Block });
        go.AddComponent(new ImpactSound { Kind = Hit.Thud, Pitch = 1.5f });
    }

    private static void Peg(GameObject go, TemplateSpec spec, TopicStyle style)
    {
        float r = spec.Radius ?? 0.15f;
        go.AddComponent(new RigidBody2D { BodyType = RigidBodyType.Static });
        // A bouncing peg returns most of the impact speed, a plain one very little; the Spring
        // colour tells the player which is which.
        go.AddComponent(new CircleCollider2D { Radius = r, Friction = 0.3f, Restitution = spec.Bounce ? 0.85f : 0.1f });
        go.AddComponent(new RoundArt { Radius = r, Color = spec.Bounce ? Palette.Spring : style.Peg });
        if (spec.Bounce) go.AddComponent(new SpringSurface());
    }

    private static void Bar(GameObject go, TemplateSpec spec, TopicStyle style)
    {
        var size = spec.Size ?? new Vector2(2f, 0.25f);
        go.AddComponent(new RigidBody2D { BodyType = RigidBodyType.Static });
        go.AddComponent(new BoxCollider2D { Size = size, Friction = 0.5f });
        go.AddComponent(new BoxArt { Size = size, Color = style.Bar });
    }

    private static void Hinge(GameObject go, TemplateSpec spec, TopicStyle style)
    {
        var size = spec.Size ?? new Vector2(2.2f, 0.25f);
        // By default the pin sits 0.15 from the bar's left end. At a length of 2.2 the arm is
        // 0.95, so the bar reaches from x = -0.15 to 2.05 around the object's origin.
        var arm = spec.Arm ?? new Vector2(size.X / 2 - 0.15f, 0);
        // A gate settles within a few seconds unless the file asks for a freer swing. Pinned off its centre, the bar's
        // swing is mostly its centre moving, so the damping goes on both.
        float damping = spec.Damping ?? 1f;
        go.AddComponent(new RigidBody2D { BodyType = RigidBodyType.Dynamic, AngularDamping = damping, LinearDamping = damping });
        go.AddComponent(new BoxCollider2D { Size = size, Offset = arm, Density = spec.Density ?? 1f, Friction = 0.5f });
        go.AddComponent(new BoxArt { Size = size, Offset = arm, Color = style.Bar });
        // The hinge stays at the origin and the collider and art are shifted by the arm instead,
        // so the spawn point marks the pivot and not the middle of the bar.
        var hinge = new HingeJoint2D { Anchor = Vector2.Zero };
        // Only a missing Speed leaves the motor off; a speed of 0 still switches it on. Torque is
        // read only when there is a motor.
        if (spec.Speed is float speed)
        {
            hinge.UseMotor = true;
            hinge.MotorSpeed = speed;
            hinge.MaxMotorTorque = spec.Torque ?? 200f;
        }
        if (spec.Limits is { } limits)
        {
            // Relative to the angle at connection, which is the spawn rotation.
            hinge.UseLimits = true;
            // X is the lower angle and Y the upper, so the file has to give them in that order.
            hinge.LowerAngle = limits.X;
            hinge.UpperAngle = limits.Y;
        }
        go.AddComponent(hinge);
        var pin = new GameObject("pin", go);
        pin.AddComponent(new RoundArt { Radius = 0.09f, Color = Palette.Peg });
    }

    private static void Spinner(GameObject go, TemplateSpec spec, TopicStyle style)
    {
        var size = spec.Size ?? new Vector2(2.4f, 0.25f);
        // A kinematic body keeps its set turning speed whatever falls on it, unlike the hinge,
        // which pieces can push.
        go.AddComponent(new RigidBody2D { BodyType = RigidBodyType.Kinematic, AngularVelocity = spec.Speed ?? 90f });
        go.AddComponent(new BoxCollider2D { Size = size, Friction = 0.5f });
        // Swaps the sides the way BoxArt does for Cross, so the second bar the player sees is also
        // solid.
        if (spec.Cross) go.AddComponent(new BoxCollider2D { Size = new Vector2(size.Y, size.X), Friction = 0.5f });
        go.AddComponent(new BoxArt { Size = size, Color = style.Bar, Cross = spec.Cross });
    }

    private static void Bomb(GameObject go, TemplateSpec spec)
    {
        float r = spec.Radius ?? 0.3f;
        go.AddComponent(new RigidBody2D { BodyType = RigidBodyType.Dynamic });
        go.AddComponent(new CircleCollider2D { Radius = r, Density = 1.2f, Friction = 0.5f });
        // The trigger reaches 15% beyond the solid body, 0.345 against 0.3, so it overlaps pieces
        // that touch the bomb or come very close.
        go.AddComponent(new CircleCollider2D { Radius = r * 1.15f, IsTrigger = true });
        // Only the exact text "Bomtime" selects that type; any other fuse, or none, gives Bom. The
        // same instance goes to BombArt, so the picture can follow the bomb's state.
        Bom bomb = spec.Fuse == "Bomtime" ? new Bomtime() : new Bom();
        bomb.effect = Effects.ExplosionTemplate;
        go.AddComponent(bomb);
        go.AddComponent(new BombArt { Radius = r, Bomb = bomb });
        go.AddComponent(new ImpactSound { Kind = Hit.Tap, Pitch = 0.75f });
    }

    private static void Rock(GameObject go, TemplateSpec spec)
    {
        // The same fallback as Stone's, but larger and with eight sides. The body is static, so a
        // rock stays where it was placed.
        var pts = PolygonOf(spec) ?? RegularPolygon(spec.Radius ?? 0.6f, 8, 0.1f);
        go.AddComponent(new RigidBody2D { BodyType = RigidBodyType.Static });
        go.AddComponent(new PolygonCollider2D { Points = pts, Friction = 0.7f });
        go.AddComponent(new PolygonArt { Points = pts, Color = Palette.Rock });
    }

    private static void Spring(GameObject go, TemplateSpec spec)
    {
        var size = spec.Size ?? new Vector2(1.2f, 0.3f);
        go.AddComponent(new RigidBody2D { BodyType = RigidBodyType.Static });
        // With a default restitution of 1 the pad gives back about the full impact speed, a little
        // more than a bouncing peg's 0.85.
        go.AddComponent(new BoxCollider2D { Size = size, Friction = 0.2f, Restitution = spec.Restitution ?? 1.0f });
        go.AddComponent(new BoxArt { Size = size, Color = Palette.Spring });
        go.AddComponent(new SpringSurface());
    }
}

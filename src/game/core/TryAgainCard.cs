using Pelvrin.Platform;

/// <summary>
/// Watches the running level's goal pieces and, once the level can no longer be won (a ball its win row still needs
/// has left the world or been destroyed), stops carving and shows the try-again card a moment later. A lost ball the
/// row ignores changes nothing; a won level never shows the card.
/// </summary>
public class TryAgainCard : Component
{
    /// <summary>Long enough to see the ball go, well inside the second the player waits for an answer.</summary>
    public const float Delay = 0.6f;

    private static readonly List<GoalPiece> NoPieces = new();

    public GameObject? card;
    public GameObject? cam;
    /// <summary>The root of the 100 set-up scripts: the one that placed pieces holds the level's goal pieces.</summary>
    public GameObject? levels;

    private List<GoalPiece>? _pieces;
    private float _lostSince = -1f;

    /// <summary>True while the card is up.</summary>
    public bool IsShown { get; private set; }

    /// <summary>Raised when the card comes up.</summary>
    public event Action? Shown;

    /// <summary>The running level's goal pieces, registered or not, once its set-up has placed them.</summary>
    public IReadOnlyList<GoalPiece> Pieces => _pieces ?? NoPieces;

    protected override void Update()
    {
        if (IsShown) return;
        // Every set-up script has started before the first per-frame step: one look finds the pieces.
        _pieces ??= FindPieces();
        if (_pieces.Count == 0) return;
        if (ControllerTopic2.obTopic is { } win && win.IsAlive && win.WinCount > 0) return;
        if (WinDecision.CanStillBeWon(_pieces))
        {
            _lostSince = -1f;
            return;
        }
        float now = Engine.Time.Time;
        if (_lostSince < 0) _lostSince = now;
        if (now - _lostSince >= Delay) ShowCard();
    }

    /// <summary>Stops carving and shows the card.</summary>
    public void ShowCard()
    {
        if (IsShown) return;
        IsShown = true;
        ControllerTopic1.SetCarving(cam, false);
        card?.SetActive(true);
        Sound.PlayLost();
        Engine.Log.Info("Level lost: a ball the level needs is gone; the try-again card is shown");
        Shown?.Invoke();
    }

    private List<GoalPiece> FindPieces()
    {
        if (levels == null) return NoPieces;
        foreach (var setup in levels.GetComponentsInChildren<LevelSetup>())
        {
            if (setup.Placed.Count == 0) continue;
            var pieces = new List<GoalPiece>();
            foreach (var placed in setup.Placed) pieces.AddRange(placed.GetComponentsInChildren<GoalPiece>());
            return pieces;
        }
        return NoPieces;
    }
}

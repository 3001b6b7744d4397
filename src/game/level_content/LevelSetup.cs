using Pelvrin.Platform;

/// <summary>
/// A level's set-up script: when its level starts it copies the level's pieces from templates to spawn points,
/// under its container, and publishes the level's hint overlays. Every script runs; only the matching one acts.
/// </summary>
public class LevelSetup : Component
{
    public int TopicNumber;
    public int LevelNumber;
    public IReadOnlyList<Placement> Placements = Array.Empty<Placement>();
    public Dictionary<string, ObjectTemplate> Templates = new(StringComparer.Ordinal);
    public Dictionary<string, GameObject> SpawnPoints = new(StringComparer.Ordinal);
    public GameObject? can;
    public GameObject[] hints = Array.Empty<GameObject>();

    /// <summary>The level file behind this script (for error lines).</summary>
    public string SourceFile = "";
    /// <summary>Why the level file could not be used, or null.</summary>
    public string? ContentError;
    /// <summary>The strings key of the level's cue, or null.</summary>
    public string? Cue;
    /// <summary>Where the cue shows, and the first level's greeting.</summary>
    public LevelCue? cue;
    public TutorialFinger? tutorial;

    /// <summary>Copies made by the last set-up (tests and the level check read them).</summary>
    public List<GameObject> Placed { get; } = new();

    protected override void Start()
    {
        if (Topics.GetPlay(TopicNumber) != LevelNumber) return;
        if (ContentError != null)
        {
            Engine.Log.Error($"Level map{TopicNumber}/{LevelNumber:00}: {ContentError}");
            return;
        }
        foreach (var entry in Placements)
        {
            if (!Templates.TryGetValue(entry.Template, out var template))
            {
                Engine.Log.Error($"{SourceFile}: template '{entry.Template}' is missing; set-up stopped");
                return;
            }
            if (!SpawnPoints.TryGetValue(entry.Spawn, out var spawn))
            {
                Engine.Log.Error($"{SourceFile}: spawn point '{entry.Spawn}' is missing; set-up stopped");
                return;
            }
            var parent = entry.UnderCanvas ? Engine.FindWithTag("Canvas") : can;
            if (parent == null)
            {
                Engine.Log.Error($"{SourceFile}: no {(entry.UnderCanvas ? "\"Canvas\" object" : "piece container")} for '{entry.Spawn}'; set-up stopped");
                return;
            }
            GameObject copy;
            try
            {
                copy = Engine.Instantiate(template, spawn.Transform.Position, spawn.Transform.Rotation, parent.Transform);
            }
            catch (Exception e)
            {
                Engine.Log.Error($"{SourceFile}: template '{entry.Template}' could not be built: {e.Message}; set-up stopped");
                return;
            }
            Placed.Add(copy);
        }
        ControllerTopic1.Hints = hints;
        if (Cue != null) cue?.Show(Cue);
        if (GreetsNewPlayer) tutorial?.Show(hints.Select(h => h.GetComponent<HintTrail>()?.Points ?? Array.Empty<System.Numerics.Vector2>()).ToList());
    }

    /// <summary>The first level of the game, for a player who has not won it yet.</summary>
    private bool GreetsNewPlayer => TopicNumber == 1 && LevelNumber == 1 && Prefs.GetInt(Topics.Ids[0]) <= 1;
}

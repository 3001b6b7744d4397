using Pelvrin.Platform;

/// <summary>On a map tile: shows its lock while the topic's level grid is shut, by the grid's own gate.</summary>
public class MapTileLock : Component
{
    public TopicGrid? grid;
    public GameObject? lockObject;

    // Start, not Awake: the grid reads its gate when it is created, which may come later in the same activation.
    protected override void Start()
    {
        if (grid != null) lockObject?.SetActive(grid.IsShut);
    }
}

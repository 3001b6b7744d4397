using Pelvrin.Platform;
using Pelvrin.Platform.Drawing;

/// <summary>
/// The map screen's choice: hides the lock overlays of the open maps and remembers, flushed at once, the open map
/// the pager lands on.
/// </summary>
public class controll_Map : Component
{
    [ThreadStatic] public static controll_Map? instance;

    /// <summary>Highest open map index.</summary>
    public int Mapmo;
    /// <summary>One lock overlay per map, index 0 first.</summary>
    public GameObject?[] lookMap = Array.Empty<GameObject?>();
    /// <summary>The page the pager last moved to.</summary>
    public int idSelectmap;
    public Image?[] IMG_BUT = Array.Empty<Image?>();
    public GameObject? buttonplay;

    protected override void Awake()
    {
        if (instance != null && instance != this && instance.IsAlive)
        {
            Engine.Destroy(GameObject);
            return;
        }
        instance = this;
        selectmap();
    }

    public void selectmap()
    {
        for (int i = 0; i < lookMap.Length; i++)
            if (i <= Mapmo) lookMap[i]?.SetActive(false);
    }

    /// <summary>Stores "selectMap" when the map is open; a shut map leaves the stored page as it was.</summary>
    public void contollSelect(int map)
    {
        if (Mapmo < map) return;
        Prefs.SetInt(Keys.SelectMap, map);
        Prefs.Save();
    }
}

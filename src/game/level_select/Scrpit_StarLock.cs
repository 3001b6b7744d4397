using Pelvrin.Platform;
using Pelvrin.Platform.Drawing;
using Pelvrin.Platform.Ui;

/// <summary>On a map tile: shows the stored star count and unlocks the tile when the stored "Maplock" reaches it.</summary>
public class Scrpit_StarLock : Component
{
    public int Int_Map;
    public int Int_Star;
    public GameObject? obj_star;
    /// <summary>Star pictures indexed by star count.</summary>
    public Image?[] img_Star = Array.Empty<Image?>();
    public GameObject? obj_lock;

    protected override void Start()
    {
        Int_Star = Prefs.GetInt(Keys.MapStars(Int_Map));
        var image = obj_star?.GetComponent<ImageView>();
        // An edited store may hold any count: show the nearest picture there is.
        if (image != null && img_Star.Length > 0) image.Sprite = img_Star[Math.Clamp(Int_Star, 0, img_Star.Length - 1)];
        if (Prefs.GetInt(Keys.MapLock) >= Int_Map)
        {
            obj_lock?.SetActive(false);
            var button = GetComponent<Button>();
            if (button != null) button.Interactable = true;
        }
    }

    public void clickInMap() { }
}

using System.Numerics;
using Pelvrin.Platform;
using Pelvrin.Platform.Ui;
using Quibra.Bridge;

namespace Quibra.Services;

/// <summary>
/// A native ad drawn with the game's own parts: title, text, icon, large picture and a call-to-action button.
/// Driven through the facade's native lists, answering to its own number; falls back to a stand-in object when no
/// ad comes.
/// </summary>
public class UINativeAds : Component
{
    [ThreadStatic] public static UINativeAds? instance;

    public bool isBannerShape;
    public GameObject? registerIconObject;
    public GameObject? registerMainImgObject;
    public GameObject? registerCallActionObject;
    public GameObject? adsIcon;
    public GameObject? adsChoice;
    public Label? header;
    public Label? body;
    public Label? txtAction;
    public ImageView? icon;
    public ImageView? mainImg;
    public ImageView? adChoiceRawImg;
    public ImageView? actionImg;
    public GameObject? objectShowWhenFail;
    public int idNative;
    public float maxWidth = 200;
    public float maxHeght = 200;
    public bool success;
    public bool showing;
    public bool isDondestroy;

    protected override void Awake()
    {
        if (!isDondestroy) return;
        var holder = GameObject.Parent ?? GameObject;
        if (instance is { IsAlive: true } && instance != this)
        {
            Engine.Destroy(holder);
            return;
        }
        instance = this;
        Engine.DontDestroyOnLoad(holder);
    }

    protected override void Start()
    {
        var facade = BridgeController.instance;
        GameLog.Info("BridgeController   : " + (facade?.GameObject.Name ?? "null"));
        if (facade == null) return;
        (facade.ACTION_SHOW_NATIVE ??= new()).Add(ShowNative);
        (facade.ACTION_HIDE_NATIVE ??= new()).Add(Hide);
        (facade.ACTION_LOAD_NATIVE ??= new()).Add(LoadNative);
    }

    /// <summary>
    /// Takes the handlers back from the facade: it lives for the run, and a handler left behind would keep this
    /// panel's whole unloaded scene in memory (every scene load would add one).
    /// </summary>
    protected override void OnDestroy()
    {
        var facade = BridgeController.instance;
        if (facade == null) return;
        facade.ACTION_SHOW_NATIVE?.Remove(ShowNative);
        facade.ACTION_HIDE_NATIVE?.Remove(Hide);
        facade.ACTION_LOAD_NATIVE?.Remove(LoadNative);
    }

    /// <summary>Loads content when the number is this panel's; another number hides the panel and forgets its content.</summary>
    public void LoadNative(int id)
    {
        // The facade keeps its handlers for the run; a panel of an unloaded scene answers nothing.
        if (!IsAlive) return;
        if (id != idNative)
        {
            Hide();
            success = false;
            return;
        }
        if (success) return;
        var ads = AdsController.instance;
        if (ads == null)
        {
            GameLog.Error("NATIVE ----- no ad controller to load from");
            OnNativeFail();
            return;
        }
        ads.ShowNative(registerIconObject, registerMainImgObject, registerCallActionObject, OnNativeDone, OnNativeFail);
        GameLog.Info("NATIVE ----- load");
    }

    /// <summary>Shows the content now, or as soon as it arrives.</summary>
    public void ShowNative()
    {
        if (!IsAlive) return;
        GameLog.Info("NATIVE ----- load " + idNative + "-- " + (success ? "True" : "False"));
        showing = true;
        if (!success) return;
        header?.GameObject.SetActive(true);
        body?.GameObject.SetActive(true);
        if (!isBannerShape) mainImg?.GameObject.SetActive(true);
        icon?.GameObject.SetActive(true);
        adChoiceRawImg?.GameObject.SetActive(true);
        actionImg?.GameObject.SetActive(true);
        if (Transform.ChildCount > 0) Transform.GetChild(0).GameObject.SetActive(true);
        adsChoice?.SetActive(true);
        adsIcon?.SetActive(true);
    }

    public void Hide()
    {
        if (!IsAlive) return;
        if (success)
        {
            foreach (var child in Transform.Children.ToArray()) child.GameObject.SetActive(false);
            GameLog.Info("NATIVE ----- hide");
        }
        showing = false;
    }

    /// <summary>Fills the panel; missing texts and pictures leave what the views already hold.</summary>
    public void OnNativeDone(NativeAdsModel model)
    {
        GameLog.Info("NATIVE ----- load success");
        success = true;
        // The house ads are ours: shown in the player's language.
        if (!string.IsNullOrEmpty(model.title) && header != null) header.Text = HouseAdCatalog.InCurrentLanguage(model.title);
        if (!string.IsNullOrEmpty(model.body) && body != null) body.Text = HouseAdCatalog.InCurrentLanguage(model.body);
        if (!string.IsNullOrEmpty(model.callToActionText) && txtAction != null) txtAction.Text = HouseAdCatalog.InCurrentLanguage(model.callToActionText);
        if (model.mainImg is { } pic && !isBannerShape && mainImg != null)
        {
            mainImg.Sprite = pic;
            mainImg.Size = FitPicture(pic.Width, pic.Height) / Pelvrin.Platform.Input.Space.PixelsPerUnit;
        }
        if (model.iconAds != null && icon != null) icon.Sprite = model.iconAds;
        if (model.adChoice != null && adChoiceRawImg != null) adChoiceRawImg.Sprite = model.adChoice;
        if (model.callToActionButton != null && actionImg != null) actionImg.Sprite = model.callToActionButton;
        if (showing) ShowNative();
    }

    /// <summary>The large picture's size in pixels inside the box: a wide picture takes the full width, any other the full height.</summary>
    public Vector2 FitPicture(float width, float height)
    {
        float r = width / height;
        return width > height ? new Vector2(maxWidth, maxWidth / r) : new Vector2(r * maxHeght, maxHeght);
    }

    public void OnNativeFail()
    {
        objectShowWhenFail?.SetActive(true);
        GameObject.SetActive(false);
    }
}

using System.Collections;
using System.Globalization;
using Pelvrin.Platform;
using Pelvrin.Platform.Ui;
using Quibra.Bridge;

/// <summary>
/// A shop offer of one store product. Its button buys through the facade; a completed purchase shows a short popup
/// that announces its <see cref="a"/> hints (the purchase controller grants them, in the same write as its
/// booking), and an ad-removal offer hides itself. When the item starts, offers of
/// non-consumables the player already owns are hidden and ads are switched off.
/// </summary>
public class item : Component
{
    /// <summary>The special pack: hints and no ads.</summary>
    public const int SpecialPack = 370;
    /// <summary>The pure ad-removal offer.</summary>
    public const int AdRemoval = 0;
    public const float PopupSeconds = 1f;
    public const float OfferSeconds = 1.1f;

    public int a;
    public Button? but;
    public GameObject? posEffect;
    public ObjectTemplate? effect;
    public string idproduct = "";
    public GameObject? showAddHint;
    public Label? showAddHintText;

    protected override void Awake() => but = GetComponent<Button>();

    protected override void Start()
    {
        but?.AddListener(buy);
        Startws();
    }

    /// <summary>Hides the offer of an owned non-consumable, which also means ads are off from now on.</summary>
    public void Startws()
    {
        var owned = BridgeController.instance?.NonConsumableList;
        if (owned == null) return;
        if (owned.Contains(Quibra.Services.IAPController.RemoveAds) && idproduct == Quibra.Services.IAPController.RemoveAds)
        {
            Engine.Log.Info("!");
            HideOffer();
            BridgeController.CanShowAds = false;
        }
        if (owned.Contains(Quibra.Services.IAPController.SpecialPacket) && idproduct == Quibra.Services.IAPController.SpecialPacket)
        {
            Engine.Log.Info(Prefs.GetInt(Keys.DamuaGoiFis).ToString(CultureInfo.InvariantCulture));
            HideOffer();
            BridgeController.CanShowAds = false;
        }
    }

    public void buy()
    {
        var onDone = new List<Action<string>> { OnPurchaseCompleted };
        BridgeController.instance?.PurchaseProduct(idproduct, onDone);
    }

    private void OnPurchaseCompleted(string productId)
    {
        if (effect != null && posEffect != null) Engine.Instantiate(effect, posEffect.Transform.Position, Transform.Rotation);
        Sound.Play(s => s.audioBuy);
        showAddHint?.SetActive(true);
        // The player paid for no ads: they go now, not when the shop is next built.
        if (idproduct is Quibra.Services.IAPController.RemoveAds or Quibra.Services.IAPController.SpecialPacket) BridgeController.instance?.RemoveAds();
        bool hidesOffer = a is SpecialPack or AdRemoval;
        if (showAddHintText != null) showAddHintText.Text = PopupText(a);
        if (IsAlive && GameObject.ActiveInHierarchy)
        {
            StartCoroutine(HidePopup());
            if (hidesOffer) StartCoroutine(HideOfferLater());
        }
        else
        {
            // The shop was closed while the store asked: nothing is left to time, so end at once.
            showAddHint?.SetActive(false);
            if (hidesOffer) HideOffer();
        }
    }

    /// <summary>The popup after a completed purchase of an item granting <paramref name="hints"/> (in English "+50 hint").</summary>
    public static string PopupText(int hints) => hints switch
    {
        SpecialPack => Strings.Get("shop.popup.special"),
        AdRemoval => Strings.Get("shop.popup.remove_ads"),
        _ => Strings.Plural("shop.popup.hints", hints),
    };

    private IEnumerator HidePopup()
    {
        yield return new WaitForSeconds(PopupSeconds);
        showAddHint?.SetActive(false);
    }

    private IEnumerator HideOfferLater()
    {
        yield return new WaitForSeconds(OfferSeconds);
        HideOffer();
    }

    private void HideOffer() => but?.GameObject.Parent?.SetActive(false);
}

using Pelvrin.Platform;
using Pelvrin.Platform.Drawing;
using Pelvrin.Platform.Ui;
using Quibra.Bridge;

/// <summary>
/// The shop's ad-removal button that does not go through the store: pressed once, it plays the purchase feedback,
/// keeps its received look for good ("damua") and switches ads off at once. <see cref="check"/> asks the shop's one-time
/// buttons to refresh their labels after a language switch.
/// </summary>
public class BuyShop : Component
{
    [ThreadStatic] public static bool check;
    [ThreadStatic] public static bool damua;

    public item? addNum;
    public BuyFinish? ha;
    public bool run;
    public ImageView? img;
    public Label? textBuy;
    public Image? recieve;
    public GameObject? posEffect;
    public ObjectTemplate? effect;

    protected override void Start()
    {
        if (Prefs.GetInt(Keys.Damua) == 1)
        {
            damua = true;
            // Taken before the button removed anything: ads go off when the shop is built, as for a bought removal.
            BridgeController.CanShowAds = false;
            ReceivedLabel.Apply(textBuy);
        }
    }

    protected override void Update()
    {
        if (!run)
        {
            run = true;
            if (damua && img != null) img.Sprite = recieve;
        }
        // The label follows a language switch; clearing the request is left to BuyFinish.
        if (check && damua) ReceivedLabel.Apply(textBuy);
    }

    public void noAds()
    {
        if (damua) return;
        if (effect != null && posEffect != null) Engine.Instantiate(effect, posEffect.Transform.Position, Transform.Rotation);
        if (img != null) img.Sprite = recieve;
        ReceivedLabel.Apply(textBuy);
        damua = true;
        Sound.Play(s => s.audioBuy);
        Prefs.SetInt(Keys.Damua, 1);
        // The button says the ads are gone: so they are.
        BridgeController.instance?.RemoveAds();
    }
}

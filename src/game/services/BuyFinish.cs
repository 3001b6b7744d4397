/*
 * Start restores the saved purchase flag into the static buy, which blocks a second grant and
 * selects the received look. The first Update paints the sprite; later ones answer BuyShop.check
 * by rewriting the label. A press on the button runs buyItem, which updates the look, the flag and
 * the saved values together.
 */
using Pelvrin.Platform;
using Pelvrin.Platform.Drawing;
using Pelvrin.Platform.Ui;

/// <summary>The shop's one-time gift: pressed once, it adds 100 hints and keeps its received look for good ("buyItem").</summary>
public class BuyFinish : Component
{
    public const int Gift = 100;

    [ThreadStatic] public static bool buy;

    public Button? buttonBuy;
    public ImageView? img;
    public Label? textButtonBuy;
    public bool run;
    public Image? recieve;
    public GameObject? posEffect;
    public ObjectTemplate? effect;

    protected override void Awake()
    {
        buttonBuy = GetComponent<Button>();
        img = GetComponent<ImageView>();
        textButtonBuy = GetComponentInChildren<Label>(includeInactive: true);
    }

    protected override void Start()
    {
        buttonBuy?.AddListener(buyItem);
        if (Prefs.GetInt(Keys.BuyItem) == 1)
        {
            buy = true;
            ReceivedLabel.Apply(textButtonBuy);
            BuyShop.check = false;
        }
    }

    protected override void Update()
    {
        if (!run)
        {
            run = true;
            if (buy && img != null) img.Sprite = recieve;
        }
        // Cleared even when nothing was bought. BuyShop only reads the request, so its Update must
        // run earlier in the frame to see it.
        if (BuyShop.check)
        {
            if (buy) ReceivedLabel.Apply(textButtonBuy);
            BuyShop.check = false;
        }
    }

    public void buyItem()
    {
        if (buy) return;
        if (effect != null && posEffect != null) Engine.Instantiate(effect, posEffect.Transform.Position, Transform.Rotation);
        Sound.Play(s => s.audioBuy);
        if (img != null) img.Sprite = recieve;
        ReceivedLabel.Apply(textButtonBuy);
        buy = true;
        // Adds to the stored balance, so 5 hints become 105.
        Prefs.SetInt(Keys.Hint, Prefs.GetInt(Keys.Hint) + Gift);
        Prefs.SetInt(Keys.BuyItem, 1);
    }
}

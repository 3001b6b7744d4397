using Pelvrin.Platform.Drawing;
using Pelvrin.Platform.Shell;

namespace Pelvrin.Platform.Store;

/// <summary>
/// The stand-in store's purchase dialog in the window: the product's title and price with Buy and Cancel. It sits on
/// a persistent object ("PurchaseDialog") so that a scene load does not lose the answer.
/// </summary>
public sealed class WindowPurchaseDialog(Engine engine) : IPurchaseDialog
{
    public const string ObjectName = "PurchaseDialog";

    /// <summary>The key of a product's title in the game's texts; the listing's own title stands in without one.</summary>
    public static string TitleKey(string productId) => "store.product." + productId;

    public void Ask(Product product, Action<bool> answer)
    {
        var texts = engine.Texts;
        StandInDialog.Show(engine, ObjectName, texts.Get("store.heading", "Desktop Store"),
            new StandInDialog.Line[]
            {
                new("Title", texts.Get(TitleKey(product.definition.id), product.metadata.localizedTitle), 60),
                new("Price", product.metadata.localizedPriceString, 72, Color.Hex(0x1F6F43)),
            },
            new StandInDialog.Choice[]
            {
                new("Cancel", StandInDialog.Quiet, () => answer(false), texts.Get("common.cancel", "Cancel")),
                new("Buy", StandInDialog.Confirm, () => answer(true), texts.Get("store.buy", "Buy")),
            });
    }
}

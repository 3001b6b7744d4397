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

    public void Ask(Product product, Action<bool> answer) =>
        StandInDialog.Show(engine, ObjectName, "Desktop Store",
            new StandInDialog.Line[]
            {
                new("Title", product.metadata.localizedTitle, 60),
                new("Price", product.metadata.localizedPriceString, 72, Color.Hex(0x1F6F43)),
            },
            new StandInDialog.Choice[]
            {
                new("Cancel", StandInDialog.Quiet, () => answer(false)),
                new("Buy", StandInDialog.Confirm, () => answer(true)),
            });
}

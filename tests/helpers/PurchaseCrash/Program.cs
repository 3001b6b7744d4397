// Runs the game headless over a data folder, as the desktop does (stored settings, store account and event files
// in that folder), so a crash test can kill it and start it again:
//   buy <folder> <product> [<point>]  opens the start panel's shop, presses the product's Buy and the store dialog's
//                                     Buy, and at the named point prints "at <point>" and hangs there until killed:
//       before-confirmation   the store's dialog is open, nothing is paid
//       after-confirmation    the store has recorded the payment, the game has not heard of it (the default)
//       after-bookkeeping     the game has booked and granted it, the store has not finished its transaction
//       after-finish          the store has finished the transaction
//   start <folder>                    starts the game, lets the store deliver what it owes, and prints what the game has.
using System.Text.Json;
using Pelvrin.Platform;
using Pelvrin.Platform.Diagnostics;
using Pelvrin.Platform.Files;
using Pelvrin.Platform.Hosting;
using Pelvrin.Platform.Services;
using Pelvrin.Platform.Storage;
using Pelvrin.Platform.Store;
using Quibra.Bridge;
using Quibra.Services;

string[] points = { "before-confirmation", "after-confirmation", "after-bookkeeping", "after-finish" };
if (args.Length < 2 || args[0] is not ("buy" or "start") || (args[0] == "buy" && (args.Length < 3 || args.Length > 4 || (args.Length == 4 && !points.Contains(args[3])))))
{
    Console.Error.WriteLine("usage: Pelvrin.PurchaseCrash buy <data folder> <product> [" + string.Join(" | ", points) + "] | start <data folder>");
    return 2;
}
string folder = Path.GetFullPath(args[1]);
string point = args.Length == 4 ? args[3] : "after-confirmation";
Directory.CreateDirectory(folder);

var log = new Log();
var settings = FileSettings.Open(Path.Combine(folder, "settings.json"), log);
var host = new HeadlessHost(new EngineServices { Log = log, Settings = settings, Folders = new DataFolders(folder, Path.Combine(folder, "cache")) });
PelvrinGame.Install(host.Engine);
var store = new LocalStore(host.Engine, StoreAccount.Open(folder, log), new WindowPurchaseDialog(host.Engine), StoreListing.Load(Path.Combine(GamePaths.Content, "store", "listings.json"), log));
var watched = new WatchedStore(store);
ServiceClients.Current = new ServiceClients
{
    Analytics = new JsonLinesAnalytics(new JsonLinesFile(Path.Combine(folder, "analytics.jsonl"), log)),
    Attribution = new JsonLinesAttribution(new JsonLinesFile(Path.Combine(folder, "attribution.jsonl"), log)),
};
CommerceClients.Current = new CommerceClients { Store = watched };
host.Engine.LoadSceneNow(GameSceneInfo.BuildIndex);
if (!host.RunUntil(() => IAPController.m_StoreController != null, 5f))
{
    Console.Error.WriteLine("the store did not start: " + Lines());
    return 1;
}
host.Step(5);

if (args[0] == "buy")
{
    string product = args[2];
    const string shop = "Canvas/StartShop";
    if (point == "after-confirmation") store.Confirmed += (_, _) => Stop(point);
    if (point == "after-bookkeeping") watched.Processed += _ => Stop(point);
    int before = watched.Delivered;
    host.Press(ControllerStartGame.StartGame!.BGStartGamePanel!.Path + "/Shop");
    host.Step();
    host.Press($"{shop}/Card/Offers/{product}/Buy");
    if (!host.RunUntil(() => host.Find("PurchaseDialog/Card/Buy") is { ActiveInHierarchy: true }, 1f))
    {
        Console.Error.WriteLine("no purchase dialog: " + Lines());
        return 1;
    }
    if (point == "before-confirmation") Stop(point);
    host.Press("PurchaseDialog/Card/Buy");
    if (host.RunUntil(() => watched.Delivered > before && store.Account.Pending().Count == 0, 2f)) Stop(point);
    Console.Error.WriteLine("the purchase did not complete: " + Lines());
    return 1;
}

// Long enough for the store's deliveries and for the notice banner to take what they posted.
host.Step(30);
var notices = host.Find("Notices/Box/Text")?.GetComponent<Pelvrin.Platform.Ui.Label>();
Console.Out.WriteLine(JsonSerializer.Serialize(new
{
    hints = Prefs.GetInt(Keys.Hint),
    money = Prefs.GetFloat(Keys.MoneyTotalBought),
    owned = BridgeController.instance!.NonConsumableList,
    pending = store.Account.Pending().Count,
    storeOwns = IAPController.Catalogue.Where(p => store.Account.Owns(p.Id)).Select(p => p.Id).ToArray(),
    notice = host.Find("Notices/Box") is { ActiveInHierarchy: true } ? notices?.Text : null,
    canShowAds = BridgeController.CanShowAds,
    restored = watched.Restored,
}));
return 0;

string Lines() => string.Join(" | ", host.LogSink.Lines.Select(l => l.Line));

// The crash: the test kills the process while it waits here.
static void Stop(string point)
{
    Console.Out.WriteLine("at " + point);
    Console.Out.Flush();
    Thread.Sleep(Timeout.Infinite);
}

/// <summary>The store as the game sees it, with the game's answer to each delivery watched on its way back to the store.</summary>
sealed class WatchedStore(LocalStore inner) : IStoreClient
{
    public event Action<PurchaseEventArgs>? Processed;
    public int Delivered { get; private set; }
    /// <summary>Owned non-consumables the store reported again (no new payment).</summary>
    public int Restored { get; private set; }

    public string PlatformName => inner.PlatformName;
    public bool IsApplePlatform => inner.IsApplePlatform;

    public void Initialize(IStoreListener listener, ConfigurationBuilder builder) => inner.Initialize(new Listener(this, listener), builder);

    private sealed class Listener(WatchedStore owner, IStoreListener game) : IStoreListener
    {
        public void OnInitialized(IStoreController controller, IExtensionProvider extensions) => game.OnInitialized(controller, extensions);
        public void OnInitializeFailed(InitializationFailureReason error) => game.OnInitializeFailed(error);
        public void OnPurchaseFailed(Product product, PurchaseFailureReason reason) => game.OnPurchaseFailed(product, reason);

        public PurchaseProcessingResult ProcessPurchase(PurchaseEventArgs e)
        {
            var result = game.ProcessPurchase(e);
            owner.Delivered++;
            if (e.restored) owner.Restored++;
            // Between the game's bookkeeping and the store's finish of the transaction.
            owner.Processed?.Invoke(e);
            return result;
        }
    }
}

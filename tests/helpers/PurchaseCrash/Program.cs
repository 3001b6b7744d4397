// Runs the game headless over a data folder: "buy <folder> <product>" buys through the facade and, once the store has
// recorded the purchase as confirmed, prints "confirmed" and hangs before the game is told (the crash test kills it
// there); "start <folder>" starts the game, lets the store report what it owes, and prints what the game has booked.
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

if (args.Length < 2 || args[0] is not ("buy" or "start") || (args[0] == "buy" && args.Length < 3))
{
    Console.Error.WriteLine("usage: Pelvrin.PurchaseCrash buy <data folder> <product> | start <data folder>");
    return 2;
}
string folder = Path.GetFullPath(args[1]);
Directory.CreateDirectory(folder);

var log = new Log();
var settings = FileSettings.Open(Path.Combine(folder, "settings.json"), log);
var host = new HeadlessHost(new EngineServices { Log = log, Settings = settings, Folders = new DataFolders(folder, Path.Combine(folder, "cache")) });
PelvrinGame.Install(host.Engine);
var store = new LocalStore(host.Engine, StoreAccount.Open(folder, log), new AlwaysBuy(), StoreListing.Load(Path.Combine(GamePaths.Content, "store", "listings.json"), log));
ServiceClients.Current = new ServiceClients
{
    Analytics = new JsonLinesAnalytics(new JsonLinesFile(Path.Combine(folder, "analytics.jsonl"), log)),
    Attribution = new JsonLinesAttribution(new JsonLinesFile(Path.Combine(folder, "attribution.jsonl"), log)),
};
CommerceClients.Current = new CommerceClients { Store = store };
host.Engine.LoadSceneNow(GameSceneInfo.BuildIndex);
if (!host.RunUntil(() => IAPController.m_StoreController != null, 5f))
{
    Console.Error.WriteLine("the store did not start: " + string.Join(" | ", host.LogSink.Lines.Select(l => l.Line)));
    return 1;
}
host.Step(5);

if (args[0] == "buy")
{
    store.Confirmed += (tx, id) =>
    {
        Console.Out.WriteLine("confirmed " + tx);
        Console.Out.Flush();
        // A crash here: confirmed by the store, not yet told to the game.
        Thread.Sleep(Timeout.Infinite);
    };
    BridgeController.instance!.PurchaseProduct(args[2], new List<Action<string>>());
    host.Step(10);
    Console.Error.WriteLine("the purchase was not confirmed: " + string.Join(" | ", host.LogSink.Lines.Select(l => l.Line)));
    return 1;
}

Console.Out.WriteLine(JsonSerializer.Serialize(new
{
    money = Prefs.GetFloat(Keys.MoneyTotalBought),
    owned = BridgeController.instance!.NonConsumableList,
    pending = store.Account.Pending().Count,
}));
return 0;

/// <summary>A player who confirms every purchase at once.</summary>
sealed class AlwaysBuy : IPurchaseDialog
{
    public void Ask(Product product, Action<bool> answer) => answer(true);
}

using System.Numerics;
using Pelvrin.Platform;
using Pelvrin.Platform.Ads;
using Pelvrin.Platform.Drawing;
using Pelvrin.Platform.Files;
using Pelvrin.Platform.Hosting;
using Pelvrin.Platform.Shell;
using Pelvrin.Platform.Storage;
using Pelvrin.Platform.Store;
using Pelvrin.Platform.Ui;
using Quibra.Services;

namespace Pelvrin.Tools.Layout;

/// <summary>
/// Lays out every text of every screen in every language, measured by a canvas (the window's font for real checks),
/// and reports each text that does not fit its box at its smallest size or spills out of its button or card. Texts
/// set while playing (popups, notices, balances, the house ads, the stand-in dialogs) are tried with every value
/// they can take.
/// </summary>
public static class LayoutCheck
{
    public sealed record Problem(string Language, string Path, string Text, string Why)
    {
        public override string ToString() => $"{Language} {Path} \"{Text}\": {Why}";
    }

    public sealed class Report
    {
        public List<Problem> Problems { get; } = new();
        /// <summary>Texts that fit only smaller than their size, or in more than one line.</summary>
        public List<Problem> Squeezed { get; } = new();
        /// <summary>Texts laid out, over all languages.</summary>
        public int Checked { get; internal set; }
        public List<string> Languages { get; } = new();
    }

    /// <summary>Runs the game headless on a fresh install and checks it in each language.</summary>
    public static Report Run(ICanvas measure, IEnumerable<string> languages)
    {
        var report = new Report();
        PelvrinGame.ResetStatics();
        var folders = DataFolders.Temporary();
        var host = new HeadlessHost(new EngineServices { Settings = new MemorySettings(), Folders = folders });
        try
        {
            PelvrinGame.Install(host.Engine);
            host.Engine.LoadSceneNow(GameSceneInfo.LoadingIndex);
            host.Step();
            var loading = Snapshot(host.Engine);
            host.Engine.LoadSceneNow(GameSceneInfo.BuildIndex);
            // The store answers and the grids build their buttons.
            host.RunUntil(() => IAPController.m_StoreController != null, 10);
            host.Step(5);
            // The check sets the language itself.
            ControllerStartGame.StartGame!.Enabled = false;
            foreach (var language in languages)
            {
                report.Languages.Add(language);
                SetLanguage(language);
                host.Step();
                var check = new Checker(measure, language, report);
                foreach (var block in loading) check.Fixed(block.Path, block.Label, block.Text);
                CheckGameScene(host.Engine, check);
            }
        }
        finally
        {
            host.Engine.Shutdown();
            PelvrinGame.ResetStatics();
            try { Directory.Delete(folders.Data, recursive: true); } catch (IOException) { }
        }
        return report;
    }

    private static void SetLanguage(string language)
    {
        // The received labels follow the language index (0 English, 1 Russian).
        ControllerStartGame.index = language == "ru" ? 1 : 0;
        var m = MenuManager.language!;
        switch (language)
        {
            case "ru": m.SetRuss(); break;
            case "vi": m.SetVN(); break;
            case "it": m.SetItalian(); break;
            case "ja": m.SetJapanese(); break;
            default: m.SetEnglish(); break;
        }
    }

    /// <summary>The loading scene's labels with their texts (the scene is gone once the game scene loads).</summary>
    private static List<(string Path, Label Label, string Text)> Snapshot(Engine engine) =>
        ((IEnumerable<GameObject>?)engine.ActiveScene?.Roots ?? Array.Empty<GameObject>()).SelectMany(r => r.GetComponentsInChildren<Label>(includeInactive: true))
            .Select(l => (l.GameObject.Path, l, l.Text)).ToList();

    private static IEnumerable<GameObject> AllRoots(Engine engine) =>
        ((IEnumerable<GameObject>?)engine.ActiveScene?.Roots ?? Array.Empty<GameObject>()).Concat(engine.Persistent.Roots).ToList();

    private static void CheckGameScene(Engine engine, Checker check)
    {
        // Objects not shown yet take their texts when first shown: set them as they would be then.
        foreach (var root in AllRoots(engine))
        {
            foreach (var t in root.GetComponentsInChildren<LocalizedText>(includeInactive: true)) t.Refresh();
            foreach (var t in root.GetComponentsInChildren<LiveLabel>(includeInactive: true)) t.Refresh();
        }
        // The video's skip button takes its text when a video shows.
        if (engine.Persistent.FindRoot("HouseAds")?.FindChild("Rewarded/Skip/Text")?.GetComponent<Label>() is { } skip)
            skip.Text = engine.Texts.Get("ads.skip", "Skip");
        foreach (var root in AllRoots(engine))
            foreach (var r in root.GetComponentsInChildren<Renderer>(includeInactive: true))
                if (r is IDrawsText) check.Renderer(r);

        // Texts that change while playing.
        var start = ControllerStartGame.StartGame!;
        check.Values(start.textLan, start.data);
        check.Values(engine.Find("A/HUD/Hint/Balance")?.GetComponent<Label>(), new[] { "999" });
        check.Values(engine.Find("A/HUD/ShowAddHint/Text")?.GetComponent<Label>(), new[] { ControllerTopic1.VideoRewardText });
        check.Values(engine.Find("Canvas/Load/Percent")?.GetComponent<Label>(), new[] { "100" });
        check.Values(engine.Find("A/HUD/Cue/Text")?.GetComponent<Label>(), LevelCues.Keys.Select(k => Strings.Get(k)));
        foreach (var shop in new[] { "A/HUD/Shop", "Canvas/StartShop" })
        {
            check.Values(engine.Find(shop + "/ShowAddHint/Text")?.GetComponent<Label>(), ShopScreen.Offers.Select(o => item.PopupText(o.Hints)));
            check.Values(engine.Find(shop + "/Card/Balance")?.GetComponent<Label>(), new[] { Strings.Format("shop.balance", 9999) });
            string received = ControllerStartGame.index == 1 ? ReceivedLabel.Russian : ReceivedLabel.English;
            check.Values(engine.Find(shop + "/Card/BuyShop/Text")?.GetComponent<Label>(), new[] { received });
            check.Values(engine.Find(shop + "/Card/BuyFinish/Text")?.GetComponent<Label>(), new[] { received });
        }
        check.Values(engine.Persistent.FindRoot("Notices")?.FindChild("Box/Text")?.GetComponent<Label>(),
            Strings.Table("en").Keys.Where(k => k.StartsWith("notice.", StringComparison.Ordinal)).Select(k => Strings.Format(k, 400)));
        // The level and topic cards name the level or topic they end.
        foreach (var root in AllRoots(engine))
        {
            foreach (var card in root.GetComponentsInChildren<WinCard>(includeInactive: true))
                check.Values(card.level, new[] { RunningLevel.Format("win.level", $"{Topics.Count}-20") });
            foreach (var card in root.GetComponentsInChildren<TopicCard>(includeInactive: true))
            {
                var topics = Enumerable.Range(1, Topics.Count).Select(t => Strings.Get($"topic.{t}")).ToList();
                check.Values(card.finished, topics.Select(name => RunningLevel.Format("topic_done.finished", name)));
                check.Values(card.opened, topics.Skip(1).Select(name => RunningLevel.Format("topic_done.open", name)).Append(Strings.Get("topic_done.all")));
            }
        }
        HouseAds(engine, check);
        Dialogs(engine, check);
    }

    private static void HouseAds(Engine engine, Checker check)
    {
        foreach (var root in AllRoots(engine))
            foreach (var view in root.GetComponentsInChildren<HouseAdView>(includeInactive: true))
            {
                var (ad, network) = (view.Ad, view.Network);
                foreach (var houseAd in HouseAdCatalog.Ads)
                    foreach (var net in AdNetworkIds.All)
                    {
                        view.Ad = houseAd;
                        view.Network = net;
                        check.Renderer(view);
                    }
                (view.Ad, view.Network) = (ad, network);
            }
        foreach (var root in AllRoots(engine))
            foreach (var native in root.GetComponentsInChildren<UINativeAds>(includeInactive: true))
            {
                check.Values(native.header, HouseAdCatalog.Ads.Select(a => HouseAdCatalog.InCurrentLanguage(a.Title)));
                check.Values(native.body, HouseAdCatalog.Ads.Select(a => HouseAdCatalog.InCurrentLanguage(a.Body)));
                check.Values(native.txtAction, HouseAdCatalog.Ads.Select(a => HouseAdCatalog.InCurrentLanguage(a.CallToAction)));
            }
    }

    /// <summary>The stand-ins' dialogs: each is opened, checked and closed again.</summary>
    private static void Dialogs(Engine engine, Checker check)
    {
        void Each(string name, Action open)
        {
            open();
            if (engine.Persistent.FindRoot(name) is not { } dialog) return;
            foreach (var label in dialog.GetComponentsInChildren<Label>(includeInactive: true)) check.Renderer(label);
            engine.DestroyImmediate(dialog);
        }
        var products = IAPController.m_StoreController?.products;
        foreach (var offer in ShopScreen.Offers)
            if (products?.WithID(offer.ProductId) is { } product)
                Each(WindowPurchaseDialog.ObjectName, () => new WindowPurchaseDialog(engine).Ask(product, _ => { }));
        var social = new WindowSocialClient(engine, engine.Log);
        Each(WindowSocialClient.LoginObject, () => social.LogInWithPublishPermissions(Array.Empty<string>(), _ => { }));
        Each(WindowSocialClient.ShareObject, () => social.ShareLink(FacebookController.ShareUrl, FacebookController.ShareTitle, FacebookController.ShareDescription, null, _ => { }));
        Each(SavedFileNotice.ObjectName, () => new SavedFileNotice(engine, CommerceClients.Current.LinksFor(engine), engine.Log)
            .Share(Path.Combine(engine.Folders.Cache, "shared img.png"), "", ""));
    }

    /// <summary>Checks texts in one language.</summary>
    private sealed class Checker(ICanvas canvas, string language, Report report)
    {
        public void Renderer(Renderer r)
        {
            if (r is not IDrawsText texts) return;
            foreach (var block in texts.TextBlocks(canvas))
            {
                string path = r is Label ? r.GameObject.Path : r.GameObject.Path + "#" + block.Name;
                Block(path, block, r as Label);
            }
        }

        /// <summary>A label tried with each of the texts it can show, then given back its own.</summary>
        public void Values(Label? label, IEnumerable<string> values)
        {
            if (label == null) return;
            string own = label.Text;
            foreach (var value in values.Distinct())
            {
                label.Text = value;
                Renderer(label);
            }
            label.Text = own;
        }

        /// <summary>A label of a scene that is no longer loaded, with the text it had.</summary>
        public void Fixed(string path, Label label, string text)
        {
            if (string.IsNullOrEmpty(text)) return;
            string own = label.Text;
            label.Text = text;
            foreach (var block in label.TextBlocks(canvas)) Block(path, block, label);
            label.Text = own;
        }

        private readonly HashSet<(string, string)> _seen = new();

        private void Block(string path, TextBlock block, Label? label)
        {
            if (!_seen.Add((path, block.Text))) return;
            report.Checked++;
            var layout = block.Layout;
            string set = $"{layout.Width:0}×{layout.Height:0} px in {layout.Lines.Count} line(s) at {layout.FontSize:0} px; the box is {block.Box.Width:0}×{block.Box.Height:0}";
            if (!layout.Fits)
            {
                report.Problems.Add(new Problem(language, path, block.Text, "needs " + set));
                return;
            }
            if (layout.Lines.Count > 1 || layout.FontSize < Requested(block, label) - 0.5f)
                report.Squeezed.Add(new Problem(language, path, block.Text, set));
            if (label == null || Control(label) is not { } control) return;
            var drawn = Drawn(layout, block.Box, label.Align);
            var room = control.ScreenRect;
            // A card's text stays off its rim.
            if (control is Card) room = new RectF(room.X + Card.Inset, room.Y + Card.Inset, room.Width - 2 * Card.Inset, room.Height - 2 * Card.Inset);
            if (drawn.X < room.X - 0.5f || drawn.Right > room.Right + 0.5f || drawn.Y < room.Y - 0.5f || drawn.Bottom > room.Bottom + 0.5f)
                report.Problems.Add(new Problem(language, path, block.Text,
                    $"drawn at {drawn.X:0},{drawn.Y:0} {drawn.Width:0}×{drawn.Height:0} px, outside its {control.GameObject.Name} at {room.X:0},{room.Y:0} {room.Width:0}×{room.Height:0}"));
        }

        private static float Requested(TextBlock block, Label? label) =>
            label != null ? label.FontSize * label.Transform.LossyScale.X : block.Layout.FontSize;

        private RectF Drawn(TextLayout layout, RectF box, TextAlign align)
        {
            var placed = TextFit.Place(canvas, layout, box, align).ToList();
            float left = placed.Min(p => p.At.X);
            float right = placed.Max(p => p.At.X + canvas.MeasureText(p.Line, layout.FontSize).X);
            return new RectF(left, placed[0].At.Y, right - left, layout.Height);
        }

        /// <summary>The button or card a label sits on: its own object's, or the nearest one above it.</summary>
        private static UiElement? Control(Label label)
        {
            for (var go = label.GameObject; go != null; go = go.Parent)
                foreach (var c in go.Components)
                    if (c is Button or Card or CountBadge && c != label) return (UiElement)c;
            return null;
        }
    }
}

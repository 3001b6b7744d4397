/*
 * Replaces the five network adapters with ones that answer from a shared script, so the
 * controller's choices can be tested without loading ads. AddAll hangs one adapter of each kind
 * under the controller, all holding the same AdapterScript. A test puts names into Ready to say
 * who can show, and each request is written to Calls in the order it came. The object's name links
 * it all: it is the waterfall token, the key in Ready and the name in the log.
 */
using Quibra.AdsNetwork;

namespace Pelvrin.Tests.Game.Ads;

/// <summary>What a scripted adapter answers and what it was asked, shared by the five kinds.</summary>
internal sealed class AdapterScript
{
    /// <summary>
    /// Looked up at the moment of each question, so a test can make a network ready between two
    /// requests.
    /// </summary>
    public HashSet<string> Ready { get; } = new();
    /// <summary>
    /// One list for all five kinds, so it also proves the order in which the networks were asked.
    /// Banner entries read "show ADMOB"; interstitial and rewarded ones end in the answer, as in
    /// "inter IRON no".
    /// </summary>
    public List<string> Calls { get; } = new();
}

/// <summary>Adapters of the five network types (the controller finds them by type) that answer from a script.</summary>
internal static class ScriptedAdapters
{
    /// <summary>
    /// The order here does not set the order of a waterfall; the configured string does. Script is
    /// assigned in the initializer, before AddComponent, so no adapter enters the scene without
    /// one.
    /// </summary>
    public static void AddAll(Pelvrin.Platform.GameObject controller, AdapterScript script)
    {
        new Pelvrin.Platform.GameObject("IRON", controller).AddComponent(new Iron { Script = script });
        new Pelvrin.Platform.GameObject("ADMOB", controller).AddComponent(new Admob { Script = script });
        new Pelvrin.Platform.GameObject("FAN", controller).AddComponent(new Fan { Script = script });
        new Pelvrin.Platform.GameObject("APPLOVIN", controller).AddComponent(new Applovin { Script = script });
        new Pelvrin.Platform.GameObject("UNITY", controller).AddComponent(new Unity { Script = script });
    }

    public static string NameOf(AdsNetworkController a) => a.GameObject.Name;

    private static bool Ready(AdapterScript s, AdsNetworkController a) => s.Ready.Contains(a.GameObject.Name);

    /// <summary>
    /// Logs a refusal as well as a success, which is how the tests see that the controller went
    /// past a network that was not ready.
    /// </summary>
    private static bool Show(AdapterScript s, AdsNetworkController a, string what)
    {
        bool ready = Ready(s, a);
        s.Calls.Add($"{what} {a.GameObject.Name} {(ready ? "yes" : "no")}");
        return ready;
    }

    /// <summary>
    /// Deriving from the real controller class lets the lookup by type find it. Members that are
    /// not overridden keep the base behaviour. The five kinds must stay alike, because the tests
    /// compare their log entries word for word.
    /// </summary>
    internal sealed class Iron : IronController
    {
        public AdapterScript Script = null!;
        public override void RequestBanner() => Script.Calls.Add("request " + Name);
        public override bool IsBannerReady() => Ready(Script, this);
        /// <summary>
        /// Returns true without looking at Ready, so it is up to the controller to ask
        /// IsBannerReady first.
        /// </summary>
        public override bool ShowBanner() { Script.Calls.Add("show " + Name); return true; }
        public override void HideBanner() => Script.Calls.Add("hide " + Name);
        /// <summary>
        /// Keeps the close list, even on a refusal, but never runs it. A test that counts closings
        /// therefore sees only what the controller itself invoked.
        /// </summary>
        public override bool ShowIntersitial(List<Action>? c) { onIntersitialClose = c; return Show(Script, this, "inter"); }
        /// <summary>
        /// Both lists are ignored, so any call a test counts must come from the controller.
        /// </summary>
        public override bool ShowRewarded(List<Action>? d, List<Action>? c) => Show(Script, this, "reward");
    }

    internal sealed class Admob : AdmobController
    {
        public AdapterScript Script = null!;
        public override void RequestBanner() => Script.Calls.Add("request " + Name);
        public override bool IsBannerReady() => Ready(Script, this);
        public override bool ShowBanner() { Script.Calls.Add("show " + Name); return true; }
        public override void HideBanner() => Script.Calls.Add("hide " + Name);
        public override bool ShowIntersitial(List<Action>? c) { onIntersitialClose = c; return Show(Script, this, "inter"); }
        public override bool ShowRewarded(List<Action>? d, List<Action>? c) => Show(Script, this, "reward");
    }

    internal sealed class Fan : FanController
    {
        public AdapterScript Script = null!;
        public override void RequestBanner() => Script.Calls.Add("request " + Name);
        public override bool IsBannerReady() => Ready(Script, this);
        public override bool ShowBanner() { Script.Calls.Add("show " + Name); return true; }
        public override void HideBanner() => Script.Calls.Add("hide " + Name);
        public override bool ShowIntersitial(List<Action>? c) { onIntersitialClose = c; return Show(Script, this, "inter"); }
        public override bool ShowRewarded(List<Action>? d, List<Action>? c) => Show(Script, this, "reward");
    }

    /// <summary>
    /// The fixture sets SDK_KEY only when it builds the real adapters, so this one runs with
    /// whatever the base class holds.
    /// </summary>
    internal sealed class Applovin : ApplovinController
    {
        public AdapterScript Script = null!;
        public override void RequestBanner() => Script.Calls.Add("request " + Name);
        public override bool IsBannerReady() => Ready(Script, this);
        public override bool ShowBanner() { Script.Calls.Add("show " + Name); return true; }
        public override void HideBanner() => Script.Calls.Add("hide " + Name);
        public override bool ShowIntersitial(List<Action>? c) { onIntersitialClose = c; return Show(Script, this, "inter"); }
        public override bool ShowRewarded(List<Action>? d, List<Action>? c) => Show(Script, this, "reward");
    }

    internal sealed class Unity : UnityAdsController
    {
        public AdapterScript Script = null!;
        public override void RequestBanner() => Script.Calls.Add("request " + Name);
        public override bool IsBannerReady() => Ready(Script, this);
        public override bool ShowBanner() { Script.Calls.Add("show " + Name); return true; }
        public override void HideBanner() => Script.Calls.Add("hide " + Name);
        public override bool ShowIntersitial(List<Action>? c) { onIntersitialClose = c; return Show(Script, this, "inter"); }
        public override bool ShowRewarded(List<Action>? d, List<Action>? c) => Show(Script, this, "reward");
    }
}

/*
 * Connects the game's static state to one engine and can return that state to its start values.
 * Install binds the settings store, log and texts, then registers the scenes. Because the bindings
 * are static, a second Install redirects them to the newer engine. ResetStatics does not itself
 * unbind the store or log; they stay until the next Install.
 */
using Pelvrin.Platform;

/// <summary>Installs the game into an engine: statics bound to its store and log, the build list.</summary>
public static class PelvrinGame
{
    /// <summary>Binds the game's statics to the engine and adds the scenes (0 loading, 1 the game scene).</summary>
    public static void Install(Engine engine, SceneDefinition? loadingScene = null)
    {
        Prefs.Store = engine.Settings;
        GameLog.Log = engine.Log;
        engine.Texts = new GameTexts();
        // The order of these two calls must match GameSceneInfo: loading is index 0, the game
        // scene 1. A caller's own loading scene takes the same first place.
        engine.AddScene(loadingScene ?? LoadingScene.Definition());
        engine.AddScene(GameScene.Definition());
        EffectSprites.PaintAhead();
    }

    /// <summary>Every process-wide static back to its start value, as in a fresh process.</summary>
    public static void ResetStatics()
    {
        // Clearing these references keeps a new run from finding objects of an ended one. A static
        // added to the game needs its start value restored here as well.
        ControllerTopic1.obTopic = null;
        ControllerTopic1.play = 0;
        // An empty array rather than null, so code that loops over the hints simply does nothing.
        ControllerTopic1.Hints = Array.Empty<GameObject>();
        ControllerTopic1.rep = false;
        ControllerTopic1.hintOnReplay = false;
        ControllerTopic2.obTopic = null;
        ControllerTopic2.play = 0;
        ControllerTopic3.obTopic = null;
        ControllerTopic3.play = 0;
        ControllerTopic4.obTopic = null;
        ControllerTopic4.play = 0;
        ControllerTopic5.obTopic = null;
        ControllerTopic5.play = 0;
        Topic.topic = null;
        Topic.abc = false;
        Topic2.topic = null;
        Topic3.topic = null;
        Topic4.topic = null;
        Topic5.topic = null;
        ButtonSelect.butS = null;
        ButtonSelect.imgS = null;
        SelectLevel.select = null;
        ControllerStartGame.StartGame = null;
        ControllerStartGame.offPanel = false;
        ControllerStartGame.index = 0;
        MenuManager.language = null;
        BuyShop.check = false;
        BuyShop.damua = false;
        BuyFinish.buy = false;
        Quibra.Services.IAPController.ResetStatics();
        Quibra.Services.FacebookController.ResetStatics();
        // The null! only silences the compiler: Current is null from here until something assigns
        // it.
        Quibra.Services.CommerceClients.Current = null!;
        Quibra.CrossPromotion.CrossPromotionController.instance = null;
        Quibra.Services.AdsController.instance = null;
        Quibra.Services.UINativeAds.instance = null;
        Quibra.Services.AdsObjects.Reset();
        Sound.sound = null;
        Sound.changeS = false;
        Sound.changeM = false;
        controllDaily.resetWatchvideos = false;
        controllDaily.instance = null;
        // DateTime is a value type and cannot be null; MinValue is its default.
        controllDaily.time_Day = DateTime.MinValue;
        controll_Map.instance = null;
        Quibra.Bridge.BridgeController.instance = null;
        Quibra.Services.ServiceController.instance = null;
        Quibra.Services.ServiceClients.Reset();
        green.xanh = null;
        green1.xanh1 = null;
        green2.xanh2 = null;
        green3.xanh3 = null;
        green4.xanh4 = null;
        red.Red = null;
        redb.Redb = null;
        pup.pink = null;
        pupball1.pink1 = null;
        Localization.Reset();
        GameNotices.Reset();
        DirectLevel.Reset();
        EditorDoor.Open = null;
    }
}

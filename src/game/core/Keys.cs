// Game state shared across components: the stored keys and the topics.
// Process-wide statics live on the classes that own them (ControllerTopic1.play, Topic.abc, ...). They are
// [ThreadStatic]: the game runs on one thread, so for the game they are process-wide, and independent headless
// runs (the level check, tests) can share one process, each on its own thread.

/// <summary>Every stored-settings key of the game, exactly as written in the store.</summary>
public static class Keys
{
    // Keys of the game.
    public const string Hint = "Hint";
    public const string FreeHint = "FreeHint";
    public const string WatchVideos = "watchvideos";
    public const string First = "first";
    public const string Rate = "rate";
    public const string NameTopic = "nametopic";
    public const string CurrentLevel = "currentLevel";
    public const string NameScene = "nameScene";
    public const string Sound = "Sound";
    public const string Music = "Music";
    public const string Free = "free";
    public const string Index = "index";
    public const string SelectMap = "selectMap";
    /// <summary>"Map" followed by the map number: the star count on that map's tile.</summary>
    public static string MapStars(int map) => "Map" + map.ToString(System.Globalization.CultureInfo.InvariantCulture);
    public const string MapLock = "Maplock";
    public const string Level = "level";
    public const string BuyItem = "buyItem";
    public const string Damua = "damua";
    public const string DamuaGoiFis = "damuagoifis";

    // Keys of the service layer.
    public const string CanShowAds = "CanShowAds";
    public const string IsRewardRateGame = "IsRewardRateGame";
    public const string IsFreeContinue = "IsFreeContinue";
    public const string IsShowVipAtStart = "IsShowVipAtStart";
    public const string IsBuyProduct = "IsBuyProduct";
    public const string IsShowAdsLevel = "IsShowAdsLevel";
    public const string OpenAdsOnAwake = "OpenAdsOnAwake";
    public const string TimeShowAdNext = "TimeShowAdNext";
    public const string TimeShowAdReplay = "TimeShowAdReplay";
    public const string MoneyTotalBought = "moneyToalBought";
    public const string IsFirstDay = "IS_FIRST_DAY";
    public const string FirstDay = "FIRST_DAY";
    public const string FirstPurchase = "FIRST_PURCHASE";
    /// <summary>"Purchase/" and a store transaction id: the product of a transaction booked and granted, in the same write.</summary>
    public static string BookedPurchase(string transaction) => "Purchase/" + transaction;
    /// <summary>Booked transactions whose analytics and attribution events are still to be sent: "tx product days" lines.</summary>
    public const string UnreportedPurchases = "PurchaseEventsOwed";

    // Cross-promotion display switches, stored as the configuration gives them.
    public const string EnableVideoOnStart = "EnableVideoOnStart";
    public const string EnableVideoOnEndgame = "EnableVideoOnEndgame";
    public const string EnableIconOnMenu = "EnableIconOnMenu";
    public const string EnableIconOnEndgame = "EnableIconOnEndgame";
    public const string EnableBannerOnSetting = "EnableBannerOnSetting";
    public const string EnableBannerOnEndGame = "EnableBannerOnEndGame";
}

/// <summary>The five topics: id, stored progress key (the same text) and the current level number of each.</summary>
public static class Topics
{
    public const int Count = 5;
    public const int LevelsPerTopic = 20;
    public const int LastLevel = 20;

    public static readonly string[] Ids = { "map1", "map2", "map3", "map4", "map5" };

    /// <summary>1-based topic number of an id, or 0 for anything else (exact compare).</summary>
    public static int NumberOf(string? id)
    {
        for (int i = 0; i < Ids.Length; i++) if (string.Equals(Ids[i], id, StringComparison.Ordinal)) return i + 1;
        return 0;
    }

    /// <summary>Current level number of a topic (1-based topic number).</summary>
    public static int GetPlay(int topic) => topic switch
    {
        1 => ControllerTopic1.play,
        2 => ControllerTopic2.play,
        3 => ControllerTopic3.play,
        4 => ControllerTopic4.play,
        5 => ControllerTopic5.play,
        _ => 0,
    };

    public static void SetPlay(int topic, int value)
    {
        switch (topic)
        {
            case 1: ControllerTopic1.play = value; break;
            case 2: ControllerTopic2.play = value; break;
            case 3: ControllerTopic3.play = value; break;
            case 4: ControllerTopic4.play = value; break;
            case 5: ControllerTopic5.play = value; break;
        }
    }

    public static void ResetAllPlay()
    {
        for (int t = 1; t <= Count; t++) SetPlay(t, 0);
    }

    public static bool AnyPlayEquals(int level)
    {
        for (int t = 1; t <= Count; t++) if (GetPlay(t) == level) return true;
        return false;
    }

    /// <summary>Reads a level name "mapN/LL" (topic 1 … 5, level 1 … 20; "mapN/LL.json" and a backslash also do).</summary>
    public static bool TryParseLevelName(string name, out int topic, out int level)
    {
        topic = level = 0;
        var parts = name.Replace(".json", "", StringComparison.Ordinal).Split('/', '\\');
        if (parts.Length != 2 || !parts[0].StartsWith("map", StringComparison.Ordinal)) return false;
        var number = System.Globalization.NumberStyles.None;
        var invariant = System.Globalization.CultureInfo.InvariantCulture;
        if (!int.TryParse(parts[0][3..], number, invariant, out int t) || !int.TryParse(parts[1], number, invariant, out int l)) return false;
        if (t is < 1 or > Count || l is < 1 or > LevelsPerTopic) return false;
        (topic, level) = (t, l);
        return true;
    }

    /// <summary>The registered level grid of a topic, or null.</summary>
    public static TopicGrid? Grid(int topic) => topic switch
    {
        1 => Topic.topic,
        2 => Topic2.topic,
        3 => Topic3.topic,
        4 => Topic4.topic,
        5 => Topic5.topic,
        _ => null,
    };
}

using Pelvrin.Platform;

/// <summary>
/// The daily check, run each time its scene loads: a calendar date other than that of the last refill raises
/// <see cref="resetWatchvideos"/> (the in-level controller then refills the video allowance) and rewrites the file.
/// </summary>
public class controllDaily : Component
{
    [ThreadStatic] public static controllDaily? instance;

    /// <summary>Date of the last refill as read from the file; the minimum date until a read succeeds.</summary>
    [ThreadStatic] public static DateTime time_Day;

    /// <summary>A new day was seen; read and cleared by the in-level controller.</summary>
    [ThreadStatic] public static bool resetWatchvideos;

    protected override void Awake()
    {
        if (instance != null && instance != this && instance.IsAlive)
        {
            Engine.Destroy(GameObject);
            return;
        }
        instance = this;
        show_Day();
    }

    public void show_Day()
    {
        var file = new SaveLoad(Engine);
        var outcome = file.loadDay();
        if (outcome == SaveLoad.Outcome.Unreadable)
        {
            // After a change of language or region: start again from today.
            Engine.Log.Error($"controllDaily: {SaveLoad.FileName} is not a date in culture '{Engine.Clock.Culture.Name}'; counted as no file, allowance refilled");
        }
        else if (Engine.Clock.Now.Date == time_Day.Date)
        {
            return;
        }
        resetWatchvideos = true;
        new SaveLoad(Engine).saveDay();
    }
}

/// <summary>
/// The pictures of the first screens (topic backgrounds, level buttons, map tiles, effects, house ads), painted on workers:
/// the loading screen's backdrop as the process starts, the rest once the first frame is up (painting them all at once
/// beside the window's opening slowed it two- to threefold), so neither the first frame nor the start panel waits for
/// them. Each picture is painted once, whoever asks first; a frame that needs one still in the making waits only for
/// that one.
/// </summary>
public static class StartUpArt
{
    /// <summary>The loading screen's backdrop of a first start (a returning player's topic is painted with the rest).</summary>
    public static Task PaintFirstScreen() => Task.Run(static () => TopicBackground.For(1));

    public static Task PaintAhead()
    {
        var jobs = new List<Task>();
        for (int t = 1; t <= Topics.Count; t++)
        {
            int topic = t;
            jobs.Add(Task.Run(() => TopicBackground.For(topic)));
        }
        jobs.Add(Task.Run(static () =>
        {
            LevelButtonArt.Locked();
            for (int t = 1; t <= Topics.Count; t++)
            {
                LevelButtonArt.Current(t);
                LevelButtonArt.Finished(t);
            }
        }));
        jobs.Add(Task.Run(static () =>
        {
            MapTileArt.StarRows();
            MapTileArt.Dot(true);
            MapTileArt.Dot(false);
        }));
        jobs.Add(EffectSprites.PaintAhead());
        jobs.Add(Task.Run(static () => Quibra.Services.HouseAdCatalog.Ads));
        return Task.WhenAll(jobs);
    }
}

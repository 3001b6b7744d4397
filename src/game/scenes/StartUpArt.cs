/// <summary>
/// The pictures of the first screens (topic backgrounds, level buttons, map tiles, effects, house ads), painted on workers as
/// the process starts, so neither the first frame nor the start panel waits for them. Each picture is painted once,
/// whoever asks first; a frame that needs one still in the making waits only for that one.
/// </summary>
public static class StartUpArt
{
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

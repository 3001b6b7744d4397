using System.Numerics;
using Pelvrin.Platform.Hosting;
using Pelvrin.Platform.Storage;
using Pelvrin.Platform;
using Pelvrin.Tools.Levels;

namespace Pelvrin.Tests.Game.Campaign;

/// <summary>
/// A fresh install played through the game's own screens and input only: the start panel, the map pager, the level
/// buttons, the hint strokes carved with the pointer, and the win panel's next.
/// </summary>
[Collection("game")]
public class CampaignTests
{
    private const string Select = "Canvas/Menus/BGSelectPanel";
    private const int RecentLevels = 5;

    private sealed class Player(HeadlessHost host)
    {
        public HeadlessHost Host { get; } = host;

        /// <summary>Replays needed beyond the first attempt, over the whole campaign.</summary>
        public int Attempts { get; private set; }

        /// <summary>Each level's scene as it was played (every replay and next loads the scene anew).</summary>
        public List<WeakReference<Scene>> Scenes { get; } = new();

        public void OpenTopic(int topic)
        {
            // The pager starts on the stored map choice; walk it to the topic with the arrows.
            var pager = Host.Get(Select + "/Maps/Pager").GetComponent<ScrollRectButtonController>()!;
            for (int guard = 0; pager.id != topic - 1 && guard < 10; guard++)
            {
                Host.Press(Select + (pager.id < topic - 1 ? "/Maps/Next" : "/Maps/Back"));
                Host.Advance(0.6f);
            }
            Host.Press($"{Select}/Maps/Pager/Content/map{topic}");
            Host.Step();
        }

        public void Play(int topic, int level)
        {
            // After a win, next has already started the following level; otherwise tap its button in the grid.
            if (Topics.GetPlay(topic) != level || !Host.Get("A").ActiveInHierarchy)
            {
                var button = Topics.Grid(topic)!.bttn[level - 1]!;
                Host.Press(button.GameObject);
            }
            Host.Step(2);
            Assert.Equal(level, Topics.GetPlay(topic));
            Scenes.Add(new WeakReference<Scene>(Host.Engine.ActiveScene!));
            var file = LevelFile.Load(LevelFile.PathFor(GamePaths.Levels, topic, level));
            // As a player does: carve the hints; if the level is not won, replay it and try again.
            bool won = false;
            for (int attempt = 1; attempt <= 3 && !won; attempt++)
            {
                if (attempt > 1)
                {
                    // A lost ball brings the try-again card over the level; its replay is the way on.
                    Host.Press(Host.Get("A/HUD/TryAgain").ActiveInHierarchy ? "A/HUD/TryAgain/Replay" : "A/HUD/Replay");
                    Host.Step(3);
                    Attempts++;
                    // A person starts again a moment later each time, not on the same frame.
                    Host.Advance(0.37f * (attempt - 1));
                }
                foreach (var stroke in file.Hints)
                {
                    if (ControllerTopic2.obTopic!.WinCount > 0) break;
                    Host.Drag(stroke, LevelCheck.StrokeSpeed);
                }
                won = Host.RunUntil(() => ControllerTopic2.obTopic!.WinCount > 0, 12f);
            }
            Assert.True(won, $"map{topic}/{level:00} not won in three attempts");
            // The topic's last level brings the topic card instead of the win card; its way back leads to the topics.
            string card = level == Topics.LastLevel ? "A/HUD/TopicDone" : "A/HUD/Win";
            Assert.True(Host.RunUntil(() => Host.Get(card).ActiveInHierarchy, 2f));
            Assert.False(Host.Get("A/HUD/TryAgain").ActiveInHierarchy);
            // The rating prompt after levels 5, 10, 15 and 20 covers the win panel: close it without rating.
            Host.Advance(0.1f);
            if (Host.Get("A/HUD/Rate").ActiveInHierarchy) Host.Press("A/HUD/Rate/Close");
            Host.Press(level == Topics.LastLevel ? card + "/Topics" : card + "/Next");
            Host.Step(3);
        }
    }

    [Fact]
    public void A_new_player_plays_every_level_in_order_through_the_screens()
    {
        PelvrinGame.ResetStatics();
        var store = new MemorySettings();
        var host = new HeadlessHost(new EngineServices { Settings = store });
        PelvrinGame.Install(host.Engine);
        host.Engine.LoadSceneNow(GameSceneInfo.LoadingIndex);
        Assert.True(host.WaitFor(() => host.Engine.ActiveScene!.BuildIndex == GameSceneInfo.BuildIndex, TimeSpan.FromSeconds(30)));
        host.Step();
        var player = new Player(host);
        host.Press("Canvas/Menus/BGStartGamePanel/Play");
        int played = 0;
        for (int t = 1; t <= Topics.Count; t++)
        {
            // Topics open in turn: the campaign goes as far as complete topics go.
            if (!Enumerable.Range(1, 20).All(l => File.Exists(LevelFile.PathFor(GamePaths.Levels, t, l)))) break;
            player.OpenTopic(t);
            for (int l = 1; l <= Topics.LevelsPerTopic; l++)
            {
                player.Play(t, l);
                played++;
                // Next plays the following level by itself; after level 20 the selection panel comes back.
                if (l < 20) Assert.Equal(l + 1, Topics.GetPlay(t));
            }
            Assert.Equal(21, store.GetInt(Topics.Ids[t - 1]));
            Assert.True(host.Get(Select).ActiveInHierarchy);
        }
        Assert.Empty(host.LogSink.Errors);
        Assert.True(played >= 20, $"only {played} levels were played");
        // Nothing keeps the levels played long ago alive: once the game's static registrations (one per kind, replaced
        // by the next level that registers one) are cleared, every scene left more than a few levels back is collected;
        // services may still hold panels of the last levels until they serve the next ones. A leak that grows with the
        // levels played shows here. (The heap in bytes is shared with the tests running beside this one; what the game
        // costs in bytes is for the benchmarks.)
        var current = host.Engine.ActiveScene;
        PelvrinGame.ResetStatics();
        GC.Collect();
        GC.WaitForPendingFinalizers();
        GC.Collect();
        var kept = player.Scenes.Select((w, i) => (Alive: w.TryGetTarget(out var scene) && scene != current, Index: i))
            .Where(k => k.Alive && k.Index < player.Scenes.Count - RecentLevels).Select(k => $"map{k.Index / 20 + 1}/{k.Index % 20 + 1:00}").ToList();
        Assert.True(kept.Count == 0, $"{kept.Count} of {player.Scenes.Count} levels played are still reachable: {string.Join(", ", kept)}");
        host.Engine.Shutdown();
    }
}

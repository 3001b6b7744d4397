/*
 * Checks the sound player in a running game: first-run settings, the switches for effects and
 * music, the carving sound, the topic songs and the button clicks. The tests act through the
 * menus, the pointer or the player itself, and then read LastPlayed, CarveLevel or the mixer's
 * count of playing voices. A switch changed straight in the store needs Sound.changeS or
 * Sound.changeM set and one more frame before it applies. The level files are made once and
 * shared.
 */
using System.Numerics;
using Pelvrin.Platform.Audio;
using Pelvrin.Platform.Input;

namespace Pelvrin.Tests.Game.Frontend;

/// <summary>
/// The player is reached through the static Sound.sound, so tests that start a game must not
/// overlap.
/// </summary>
[Collection("game")]
public class SoundTests
{
    private static string? _content;
    private static string Content() => _content ??= FixtureLevels.NewContentDir();

    [Fact]
    public void A_fresh_install_has_its_first_run_values_before_any_level()
    {
        using var game = GameFixture.Start(null, Content());
        Assert.Equal(1, game.Store.GetInt("free"));
        Assert.Equal(1, game.Store.GetInt("Sound"));
        Assert.Equal(1, game.Store.GetInt("Music"));
        Assert.Equal(1, game.Store.GetInt("FreeHint"));
        Assert.Equal(3, game.Store.GetInt("Hint"));
        // The key must be absent altogether, as reading it as 0 would not show whether it had been
        // written.
        Assert.False(game.Store.HasKey("watchvideos"));
        Assert.True(game.Get("Canvas/Menus/BGStartGamePanel").ActiveSelf);
        Assert.Equal("English", ControllerStartGame.StartGame!.textLan!.Text);
        Assert.True(ControllerStartGame.StartGame.on!.ActiveSelf);
        Assert.False(ControllerStartGame.StartGame.off!.ActiveSelf);
    }

    [Fact]
    public void A_second_scene_with_a_sound_player_keeps_the_first()
    {
        using var game = GameFixture.Start(null, Content());
        var first = Sound.sound!;
        // Loading the scene again brings a second sound player with it. After two frames the old
        // one must still be the one in use and the sole one left.
        game.Engine.LoadScene(GameSceneInfo.BuildIndex);
        game.Host.Step(2);
        Assert.Same(first, Sound.sound);
        Assert.True(first.IsAlive);
        Assert.Single(game.Engine.AllObjects(), o => o.GetComponent<Sound>() != null);
    }

    [Fact]
    public void Switching_effects_off_and_music_back_on_applies_on_the_next_frame()
    {
        using var game = GameFixture.Start(null, Content());
        var s = Sound.sound!;
        game.Host.Press("Canvas/Menus/BGStartGamePanel/SoundToggle");
        Assert.Equal(0, game.Store.GetInt("Sound"));
        Assert.False(s.AudioSound!.GameObject.ActiveSelf);
        Assert.True(s.AudioMusic!.GameObject.ActiveSelf);
        s.PlaySound(s.audioBtn);
        Assert.False(s.AudioSound.IsPlaying);

        game.Host.Press("Canvas/Menus/BGStartGamePanel/MusicToggle");
        Assert.False(s.AudioMusic.GameObject.ActiveSelf);
        // Asks for the topic music while music is off. Switching it back on from the start panel
        // must bring the start music, not this clip.
        s.PlayMusic(s.audioMusicTopic);
        game.Host.Press("Canvas/Menus/BGStartGamePanel/MusicToggle");
        Assert.True(s.AudioMusic.GameObject.ActiveSelf);
        Assert.Same(s.audioMusicStart, s.AudioMusic.LastPlayed);
        Assert.True(s.AudioMusic.IsPlaying);
    }

    [Fact]
    public void Stored_switches_off_silence_their_channels_at_start()
    {
        // "free" is 1, the value a first run leaves behind, so the stored zeros must be kept and
        // not replaced by first-run values.
        using var game = GameFixture.Start(st => { st.SetInt("free", 1); st.SetInt("Sound", 0); st.SetInt("Music", 0); }, Content());
        Assert.False(Sound.sound!.AudioSound!.GameObject.ActiveSelf);
        Assert.False(Sound.sound.AudioMusic!.GameObject.ActiveSelf);
        Assert.False(ControllerStartGame.StartGame!.on!.ActiveSelf);
        Assert.True(ControllerStartGame.StartGame.f!.ActiveSelf);
    }

    private static string LevelContent()
    {
        var dir = Content();
        // The folder is shared by the tests of this class, so the level is written just for the
        // first one that needs it.
        if (!File.Exists(LevelFile.PathFor(Path.Combine(dir, "levels"), 2, 1))) FixtureLevels.Write(dir, 2, 1);
        return dir;
    }

    /// <summary>A height inside the fixture's cake (its rectangle placed at the first spawn point).</summary>
    private const float CakeY = 10f;

    /// <summary>Moves the pressed pointer across the cake at a speed for some frames; the carve level at each frame.</summary>
    private static List<float> Carve(GameFixture game, ref Vector2 at, float unitsPerSecond, int frames, float y = CakeY)
    {
        var levels = new List<float>();
        for (int f = 0; f < frames; f++)
        {
            // Each frame moves the pointer by speed times frame time. The position is passed by
            // reference, so a second call carries on where the first ended.
            at = new Vector2(at.X + unitsPerSecond * Pelvrin.Platform.Hosting.HeadlessHost.FrameTime, y);
            game.Host.PointerMove(Space.WorldToPixels(at));
            game.Host.Step();
            levels.Add(Sound.sound!.CarveLevel);
        }
        return levels;
    }

    [Fact]
    public void The_crumbling_follows_the_drag_and_stops_when_the_pointer_rests_or_the_sound_is_off()
    {
        using var game = GameFixture.Start(GameFixture.AllOpen, LevelContent());
        game.Select(2, 1);
        var s = Sound.sound!;
        var mixer = game.Engine.Audio.Mixer;
        var at = new Vector2(2f, CakeY);
        game.Host.PointerDown(Space.WorldToPixels(at));
        game.Host.Step(20); // the press bites out its circle, then rests
        Assert.Equal(0f, s.CarveLevel);

        // Both strokes run on through fresh cake, and the level is read after 20 frames, when it
        // has had time to follow the speed.
        float slow = Carve(game, ref at, 2f, 20).Last();
        float fast = Carve(game, ref at, 8f, 20).Last();
        Assert.True(slow > 0.05f, $"slow {slow}");
        Assert.True(fast > slow * 2, $"fast {fast}, slow {slow}");
        // The sound is one held voice that changes level, not a new voice for each frame.
        Assert.Equal(1, mixer.CountPlaying(s.audioCarve!));

        // Pressed but still: silent within a third of a second, the voice given back.
        game.Host.Step(20);
        Assert.Equal(0f, s.CarveLevel);
        Assert.Equal(0, mixer.CountPlaying(s.audioCarve!));

        // Over what is already carved away there is nothing to crumble.
        var back = new Vector2(2f, CakeY);
        // Starts again at the same point and stays inside the earlier strokes: 4 x 30 = 120
        // against 2 x 20 + 8 x 20 = 200, in units times frames.
        Assert.All(Carve(game, ref back, 4f, 30), l => Assert.Equal(0f, l));
        game.Host.PointerUp(Space.WorldToPixels(back));
        game.Host.Step();

        game.Store.SetInt("Sound", 0);
        // Tells the player to read the stored switch again; the next frame applies it.
        Sound.changeS = true;
        game.Host.Step();
        // Runs one unit lower, because a pass along the old line would be silent even with the
        // sound on.
        var low = new Vector2(2f, CakeY - 1f);
        game.Host.PointerDown(Space.WorldToPixels(low));
        Assert.True(Carve(game, ref low, 6f, 20, y: CakeY - 1f).Count == 20);
        Assert.True(game.Get("A/cam").GetComponent<Pelvrin.Platform.Terrain.CarvingTool>()!.CarvedArea > 0, "cake was carved");
        Assert.Equal(0, mixer.CountPlaying(s.audioCarve!));
        // Blasts and the fuse are asked for directly, without a level event, and must still
        // respect the switch.
        s.PlayHit(Hit.Blast, 1f);
        s.HoldFuse();
        game.Host.Step();
        Assert.Equal(0, mixer.CountPlaying(s.audioBlast!));
        Assert.Equal(0, mixer.CountPlaying(s.audioFuse!));
    }

    [Fact]
    public void A_level_plays_its_topics_song_and_music_off_plays_none_at_once()
    {
        using var game = GameFixture.Start(GameFixture.AllOpen, LevelContent());
        game.Select(2, 1);
        var s = Sound.sound!;
        var song = MusicBank.Get().ForTopic(2);
        // The song is noted as played at once, even if it is not yet ready to be heard.
        Assert.Same(song, s.AudioMusic!.LastPlayed);
        // Waits up to 120 seconds of game time for exactly one voice. A song that is still not
        // ready then does not fail the test; a ready one that does not play does.
        Assert.True(game.Host.RunUntil(() => game.Engine.Audio.Mixer.CountPlaying(song) == 1, 120f) || !song.IsReady,
            "the topic's song plays once it is ready");

        game.Store.SetInt("Music", 0);
        Sound.changeM = true;
        game.Host.Step();
        Assert.Equal(0, game.Engine.Audio.Mixer.CountPlaying(song));
        // Asking for another topic's song while music is off must start nothing, so every song in
        // the bank is checked.
        Sound.PlayLevelMusic(3);
        game.Host.Step();
        Assert.All(MusicBank.Get().All, c => Assert.Equal(0, game.Engine.Audio.Mixer.CountPlaying(c)));
    }

    [Fact]
    public void Every_button_clicks_unless_its_handler_played_an_effect_of_its_own()
    {
        using var game = GameFixture.Start(GameFixture.AllOpen, LevelContent());
        var s = Sound.sound!;
        game.Host.Press("Canvas/Menus/BGStartGamePanel/Play");
        Assert.Same(s.audioBtn, s.AudioSound!.LastPlayed);

        game.Select(2, 1);
        game.Host.Press("A/HUD/Hint");
        // LastPlayed would be the click if the general button sound were played after the
        // handler's own.
        Assert.Same(s.audioHint, s.AudioSound.LastPlayed);
    }

    [Fact]
    public void Triggering_the_play_areas_sounds_allocates_nothing()
    {
        using var game = GameFixture.Start(GameFixture.AllOpen, LevelContent());
        game.Select(2, 1);
        var s = Sound.sound!;
        void Burst(int k)
        {
            // Goes through four kinds of hit and seven values for the last argument, from 0.9 to
            // 1.08, so that the calls are not all alike.
            Sound.Impact((Hit)(k % 4), 0.5f, 0.9f + k % 7 * 0.03f);
            s.ReportCarving(k % 10);
            s.HoldFuse();
        }
        // Fifty rounds first, so that one-time allocations, such as those of first use, fall
        // outside the measurement.
        for (int k = 0; k < 50; k++) Burst(k);
        // Counts the bytes allocated by this thread alone, so work on other threads does not
        // disturb the result.
        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int k = 0; k < 500; k++) Burst(k);
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
    }
}

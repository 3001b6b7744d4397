namespace Pelvrin.Tests.Game.Frontend;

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
        s.PlayMusic(s.audioMusicTopic);
        game.Host.Press("Canvas/Menus/BGStartGamePanel/MusicToggle");
        Assert.True(s.AudioMusic.GameObject.ActiveSelf);
        Assert.Same(s.audioMusicStart, s.AudioMusic.LastPlayed);
        Assert.True(s.AudioMusic.IsPlaying);
    }

    [Fact]
    public void Stored_switches_off_silence_their_channels_at_start()
    {
        using var game = GameFixture.Start(st => { st.SetInt("free", 1); st.SetInt("Sound", 0); st.SetInt("Music", 0); }, Content());
        Assert.False(Sound.sound!.AudioSound!.GameObject.ActiveSelf);
        Assert.False(Sound.sound.AudioMusic!.GameObject.ActiveSelf);
        Assert.False(ControllerStartGame.StartGame!.on!.ActiveSelf);
        Assert.True(ControllerStartGame.StartGame.f!.ActiveSelf);
    }
}

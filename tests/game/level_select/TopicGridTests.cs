/*
 * Checks how stored progress decides the look of the level grids and whether a level may start.
 * The tests start the whole game over a shared folder of fixture levels, bring up the select
 * panel, then read the button states or select a level and read what was stored and activated. A
 * topic's stored number is its current level counted from 1; 21 means that its twenty levels are
 * done, which is also what opens the next topic.
 */
namespace Pelvrin.Tests.Game.LevelSelect;

[Collection("game")]
public class TopicGridTests
{
    /// <summary>
    /// Filled by the first test that needs it and reused by later ones, so no test may change the
    /// files in it.
    /// </summary>
    private static string? _content;

    private static string Content()
    {
        if (_content != null) return _content;
        var dir = FixtureLevels.NewContentDir();
        FixtureLevels.Write(dir, 1, 1);
        FixtureLevels.Write(dir, 2, 7);
        return _content = dir;
    }

    /// <summary>
    /// One letter per button in grid order; a state other than Locked or Current counts as F.
    /// </summary>
    private static string Paint(TopicGrid grid) => string.Concat(grid.bttn.Select(b => b!.GetComponent<ButtonSelect>()!.State switch
    {
        ButtonSelect.LevelState.Locked => "L",
        ButtonSelect.LevelState.Current => "C",
        _ => "F",
    }));

    /// <summary>Stored "map1" and "map2", then how the grids of map1 and map2 are painted.</summary>
    [Theory]
    [InlineData(0, 0, "CLLLLLLLLLLLLLLLLLLL", "LLLLLLLLLLLLLLLLLLLL")]
    [InlineData(21, 7, "FFFFFFFFFFFFFFFFFFFF", "FFFFFFCLLLLLLLLLLLLL")]
    [InlineData(20, 7, "FFFFFFFFFFFFFFFFFFFC", "LLLLLLLLLLLLLLLLLLLL")] // map1 not finished: map2 stays shut
    [InlineData(21, 0, "FFFFFFFFFFFFFFFFFFFF", "CLLLLLLLLLLLLLLLLLLL")]
    public void Grids_paint_locked_current_and_finished_from_the_stored_progress(int map1, int map2, string grid1, string grid2)
    {
        // A zero is not written at all, so those rows cover a missing key.
        using var game = GameFixture.Start(s => { if (map1 > 0) s.SetInt("map1", map1); if (map2 > 0) s.SetInt("map2", map2); }, Content());
        game.Get("Canvas/Menus/BGSelectPanel").SetActive(true);
        game.Host.Step(2);
        Assert.Equal(grid1, Paint(Topic.topic!));
        Assert.Equal(grid2, Paint(Topic2.topic!));
        Assert.Equal("1.", game.Get("Canvas/Menus/BGSelectPanel/Topic/content").Transform.GetChild(0).GetChild(0).GameObject.GetComponent<Pelvrin.Platform.Ui.Label>()!.Text);
    }

    /// <summary>Stored progress, the 0-based index selected; whether the level starts.</summary>
    [Theory]
    [InlineData(21, 7, 6, true)]
    [InlineData(21, 7, 7, false)]
    [InlineData(20, 7, 0, false)] // the topic is shut
    [InlineData(21, 0, 0, true)]
    public void Selecting_starts_open_levels_and_refuses_locked_ones(int map1, int map2, int index, bool starts)
    {
        using var game = GameFixture.Start(s => { s.SetInt("map1", map1); if (map2 > 0) s.SetInt("map2", map2); }, Content());
        game.Get("Canvas/Menus/BGSelectPanel").SetActive(true);
        game.Host.Step();
        Topic2.topic!.OnSelectLevel(index);
        // play counts from 1 and index from 0, so index 6 expects 7; 0 means that nothing started.
        Assert.Equal(starts ? index + 1 : 0, ControllerTopic2.play);
        Assert.Equal(starts, game.Get("A").ActiveSelf);
        Assert.Equal(!starts, game.Get("Canvas/Menus").ActiveSelf);
        // Topic2 stores the 0-based index, whereas the tap on map1's first tile below expects 1.
        // For index 0 this value is the same whether started or refused, so play and nametopic
        // have to tell the two apart.
        Assert.Equal(starts ? index : 0, game.Store.GetInt("currentLevel"));
        Assert.Equal(starts ? "map2" : "", game.Store.GetString("nametopic"));
    }

    [Fact]
    public void A_tap_on_level_one_of_a_new_install_starts_map1_level_1()
    {
        using var game = GameFixture.Start(null, Content());
        game.Host.Press("Canvas/Menus/BGStartGamePanel/Play");
        game.Host.Press("Canvas/Menus/BGSelectPanel/Maps/Pager/Content/map1");
        game.Host.Step();
        var first = game.Get("Canvas/Menus/BGSelectPanel/Topic/content").Transform.GetChild(0).GameObject;
        game.Host.Press(first.Path);
        Assert.Equal(1, ControllerTopic1.play);
        Assert.Equal(1, game.Store.GetInt("currentLevel"));
        Assert.Equal("map1", game.Store.GetString("nametopic"));
        Assert.True(game.Get("A").ActiveSelf);
    }
}

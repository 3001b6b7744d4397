/*
 * Plays the game through the headless host with key presses, from the start panel through a won
 * level to the next one. The tests follow the focused element by its object path. Inside a level
 * the arrow keys drive a cursor instead, and Space presses it. One test ends with a pointer press
 * to show that the focus ring gives way to it.
 */
using System.Numerics;
using Pelvrin.Platform.Input;
using Pelvrin.Platform.Ui;

namespace Pelvrin.Tests.Game.Frontend;

/// <summary>The game played without a mouse: focus, Enter and Backspace in the menus, the key cursor in a level.</summary>
[Collection("game")]
public class KeysOnlyPlayTests
{
    /// <summary>
    /// Sends the keys one after another as separate presses, so two Enters in one call are two
    /// steps through the menu.
    /// </summary>
    private static void Tap(GameFixture game, params Key[] keys)
    {
        foreach (var key in keys) game.Host.PressKey(key);
    }

    /// <summary>
    /// Keeps all the keys down together for the given time. The last step lets the game see the
    /// release before the caller goes on.
    /// </summary>
    private static void Hold(GameFixture game, float seconds, params Key[] keys)
    {
        foreach (var key in keys) game.Host.KeyDown(key);
        game.Host.Advance(seconds);
        foreach (var key in keys) game.Host.KeyUp(key);
        game.Host.Step();
    }

    /// <summary>
    /// Null while nothing has the focus.
    /// </summary>
    private static string? Focused(GameFixture game) => game.Engine.Ui.Focus.Focused?.GameObject.Path;

    [Fact]
    public void From_the_start_panel_to_a_won_level_and_the_next_one_with_keys_alone()
    {
        using var game = GameFixture.Start();
        game.Host.Step(2);

        // Each screen: the first Enter shows the focus on its first choice, the second presses it.
        Tap(game, Key.Enter);
        Assert.Equal("Canvas/Menus/BGStartGamePanel/Play", Focused(game));
        Assert.True(game.Engine.Ui.Focus.RingShown);
        Tap(game, Key.Enter);
        Assert.True(game.Get("Canvas/Menus/BGSelectPanel").ActiveInHierarchy);
        Tap(game, Key.Enter);
        Assert.EndsWith("/Maps/Pager/Content/map1", Focused(game));
        // The first Enter presses map1, the second shows the focus on the level grid that it
        // opened.
        Tap(game, Key.Enter, Key.Enter);
        Assert.EndsWith("/Topic/content/LevelButton", Focused(game));
        // The level buttons share one path, so the level number is taken from the button's place
        // in the grid, counted from 1.
        Assert.Equal(1, Topics.Grid(1)!.bttn.ToList().IndexOf(game.Engine.Ui.Focus.Focused) + 1);
        Tap(game, Key.Enter);
        Assert.True(game.Get("A").ActiveInHierarchy);
        Assert.Equal(1, ControllerTopic1.play);

        // In the level the arrows move the cursor (from the middle of the screen) and Space carves along its path:
        // map1/01's trail runs from (5.4, 13.0) down to (5.4, 3.3), 340 px above the middle to 630 px below it.
        var cursor = game.Engine.Cursor;
        Assert.True(cursor.Live || cursor.Claimed);
        // Distance divided by speed gives the seconds to hold the key. From the middle at 960, 340
        // px up is 620; the tolerance of 12 px leaves room for movement in whole frames.
        Hold(game, 340f / KeyCursor.KeySpeed, Key.Up);
        Assert.Equal(620f, cursor.Position.Y, 12f);
        // Space goes down a frame before the move, so the carving starts at the top of the trail.
        // Moving 1000 px from 620 reaches 1620, past the trail's end at 1590.
        game.Host.KeyDown(Key.Space);
        game.Host.Step();
        Hold(game, 1000f / KeyCursor.KeySpeed, Key.Down);
        game.Host.KeyUp(Key.Space);
        game.Host.Step();
        Assert.False(cursor.Pressing);

        var win = game.Get("A/HUD/Win");
        Assert.True(game.Host.RunUntil(() => win.ActiveInHierarchy, 15f), "The level was not won.");
        game.Host.Advance(1f);
        // The win card has the arrows back: the cursor let go when carving stopped.
        Assert.False(cursor.Claimed);
        // As in the menus, the first key just shows the focus on the card's first choice.
        Tap(game, Key.Down);
        Assert.Equal("A/HUD/Win/Next", Focused(game));
        Tap(game, Key.Left);
        Assert.Equal("A/HUD/Win/Replay", Focused(game));
        Tap(game, Key.Right, Key.Enter);
        game.Host.Step(3);
        Assert.Equal(2, ControllerTopic1.play);
    }

    [Fact]
    public void Backspace_presses_the_screens_back_button_and_nothing_where_there_is_none()
    {
        using var game = GameFixture.Start();
        game.Host.Step(2);
        var start = game.Get("Canvas/Menus/BGStartGamePanel");

        Tap(game, Key.Back);
        Assert.True(start.ActiveInHierarchy);

        game.Host.Press("Canvas/Menus/BGStartGamePanel/Play");
        game.Host.Press(game.Get("Canvas/Menus/BGSelectPanel/Maps/Pager/Content/map1"));
        var grid = game.Get("Canvas/Menus/BGSelectPanel/Topic");
        // The two screens are told apart by position and not by being active: the shown one is at
        // 0 and the other is moved aside to 100.
        Assert.Equal(0, grid.Transform.LocalPosition.X);
        Tap(game, Key.Back);
        Assert.Equal(100, grid.Transform.LocalPosition.X);
        Assert.Equal(0, game.Get("Canvas/Menus/BGSelectPanel/Maps").Transform.LocalPosition.X);
    }

    [Fact]
    public void Arrows_walk_the_start_panel_and_the_pointer_hides_the_ring()
    {
        using var game = GameFixture.Start();
        game.Host.Step(2);

        Tap(game, Key.Down);
        Assert.Equal("Canvas/Menus/BGStartGamePanel/Play", Focused(game));
        Tap(game, Key.Down);
        Assert.Equal("Canvas/Menus/BGStartGamePanel/Continue", Focused(game));
        Tap(game, Key.Down, Key.Down);
        Assert.StartsWith("Canvas/Menus/BGStartGamePanel/", Focused(game));
        Assert.Contains(Focused(game)!.Split('/')[^1], new[] { "SoundToggle", "MusicToggle" });
        // Six presses are more than the way down took, so the focus has to stop at the top and not
        // wrap round.
        Tap(game, Key.Up, Key.Up, Key.Up, Key.Up, Key.Up, Key.Up);
        Assert.Equal("Canvas/Menus/BGStartGamePanel/Play", Focused(game));

        game.Host.PointerDown(new Vector2(20, 1900));
        game.Host.PointerUp(new Vector2(20, 1900));
        game.Host.Step();
        Assert.False(game.Engine.Ui.Focus.RingShown);
    }
}

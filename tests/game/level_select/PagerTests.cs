/*
 * Checks the level-map pager, from the stored settings through arrows, drags and taps to the page
 * that ends up centred. MapScreenScene builds the map screen in a headless host; a typical test
 * seeds the store, lets the snap run out with Settle, acts, settles again and then reads the page,
 * dots, stored value or positions. Tests call the pager directly when they need exact input, and
 * use Press or pointer events when the input route itself matters. The scene resets and refills
 * process-wide statics, so two scenes must not be in use at once.
 */
using System.Numerics;
using Pelvrin.Platform;
using Pelvrin.Platform.Hosting;
using Pelvrin.Platform.Input;
using Pelvrin.Platform.Storage;
using Pelvrin.Platform.Ui;

namespace Pelvrin.Tests.Game.LevelSelect;

/// <summary>The map screen as <see cref="MapScreen.Build"/> makes it, in a scene of its own with five empty grids.</summary>
internal sealed class MapScreenScene
{
    /// <summary>
    /// The order matters: statics are cleared first, the seed is written before the screen is built
    /// so that progress and page are there to be read, and Prefs and GameLog point at this scene's
    /// store and log before the scene loads.
    /// </summary>
    public MapScreenScene(Action<MemorySettings>? seed = null)
    {
        PelvrinGame.ResetStatics();
        Store = new MemorySettings();
        seed?.Invoke(Store);
        Host = new HeadlessHost(new EngineServices { Settings = Store });
        Prefs.Store = Store;
        GameLog.Log = Host.Engine.Log;
        // Runs when the scene is loaded below, which is when Grids and Maps get their values;
        // until then they hold an empty array and null.
        Host.Engine.AddScene(new SceneDefinition("maps", (scene, _) =>
        {
            var select = scene.AddRoot(new GameObject("Select"));
            Grids = new GameObject[Topics.Count];
            for (int t = 1; t <= Topics.Count; t++)
            {
                var g = new GameObject("Grid" + t, select);
                // Grids wait at x = 100 while the map sits at the origin. Opening a tile swaps the
                // two, so the positions tell a test which one is open.
                g.Transform.LocalPosition = new Vector3(100, 0, 0);
                TopicGrid grid = t switch { 1 => new Topic(), 2 => new Topic2(), 3 => new Topic3(), 4 => new Topic4(), _ => new Topic5() };
                grid.nametopic = Topics.Ids[t - 1];
                g.AddComponent(grid);
                Grids[t - 1] = g;
            }
            Maps = MapScreen.Build(select, Grids);
        }));
        Host.Engine.LoadSceneNow(0);
        Host.Step();
        Pager = Host.Get("Select/Maps/Pager").GetComponent<ScrollRectButtonController>()!;
    }

    public HeadlessHost Host { get; }
    public MemorySettings Store { get; }
    public GameObject[] Grids { get; private set; } = Array.Empty<GameObject>();
    public GameObject Maps { get; private set; } = null!;
    public ScrollRectButtonController Pager { get; }
    public ScrollView View => Pager.scrollRect!;
    public GameObject Content => View.Content!;

    /// <summary>The page whose middle is within a hair of the view's centre, or −1.</summary>
    public int CentredPage()
    {
        // Compares world X, so it works wherever the content has been scrolled to. A pager still
        // between two pages gives −1, which fails a test that expects an index.
        for (int i = 0; i < Content.Transform.ChildCount; i++)
            if (MathF.Abs(Content.Transform.GetChild(i).Position.X - View.Transform.Position.X) < 1e-3f) return i;
        return -1;
    }

    /// <summary>
    /// One character per dot in page order, so "...o." means that page 3 of 0 to 4 is lit.
    /// </summary>
    public string Dots() => string.Concat(Pager.arayBot.Select(d => d!.Sprite == Pager.spriOn ? "o" : "."));

    /// <summary>
    /// Must outlast the snap; reading the page earlier could catch it between two positions.
    /// </summary>
    public void Settle() => Host.Advance(1.2f);
}

/// <summary>
/// The shared collection keeps xUnit from running these classes in parallel, which the game's
/// statics would not survive.
/// </summary>
[Collection("game")]
public class PagerTests
{
    /// <summary>
    /// Progress 21 marks a topic of twenty levels as finished, so Open(4) finishes the first four
    /// topics. A null selectMap leaves the page key unset.
    /// </summary>
    private static Action<MemorySettings> Open(int finishedTopics, int? selectMap = null) => s =>
    {
        for (int t = 0; t < finishedTopics; t++) s.SetInt(Topics.Ids[t], 21);
        if (selectMap is int m) s.SetInt(Keys.SelectMap, m);
    };

    [Fact]
    public void A_first_start_snaps_to_page_0_with_dot_0_lit_and_the_back_arrow_hidden()
    {
        var maps = new MapScreenScene();
        maps.Settle();
        Assert.Equal(0, maps.CentredPage());
        Assert.Equal("o....", maps.Dots());
        Assert.False(maps.Pager.back!.GameObject.ActiveSelf);
        Assert.True(maps.Pager.next!.GameObject.ActiveSelf);
    }

    [Fact]
    public void The_stored_page_is_shown_at_start()
    {
        var maps = new MapScreenScene(Open(4, selectMap: 3));
        maps.Settle();
        Assert.Equal(3, maps.CentredPage());
        Assert.Equal("...o.", maps.Dots());
    }

    /// <summary>From a page, one press of next (+1) or back (−1): the page it lands on, the dots and the stored page.</summary>
    [Theory]
    [InlineData(0, 1, 1, ".o...", 1)]
    [InlineData(2, -1, 1, ".o...", 1)]
    [InlineData(4, 1, 4, ".....", 4)]  // past the last page: snaps back to it, no dot, nothing stored
    [InlineData(0, -1, 0, ".....", 0)] // before the first page likewise
    public void Next_and_back_move_one_page(int from, int plus, int lands, string dots, int stored)
    {
        var maps = new MapScreenScene(Open(4, selectMap: from));
        maps.Settle();
        maps.Pager.nextContent(plus);
        maps.Settle();
        Assert.Equal(lands, maps.CentredPage());
        Assert.Equal(lands, maps.Pager.id);
        Assert.Equal(dots, maps.Dots());
        // In the two rows past an end the expected value equals the seed, so this checks that 5 or
        // −1 was not saved.
        Assert.Equal(stored, maps.Store.GetInt(Keys.SelectMap));
    }

    [Fact]
    public void The_arrows_press_through_the_real_input_and_hide_at_the_ends()
    {
        var maps = new MapScreenScene(Open(4, selectMap: 3));
        maps.Settle();
        // Goes by object path through the host's input, unlike nextContent above, so the link from
        // the arrow to the pager is covered too.
        maps.Host.Press("Select/Maps/Next");
        maps.Settle();
        Assert.Equal(4, maps.CentredPage());
        Assert.False(maps.Pager.next!.GameObject.ActiveSelf);
        Assert.True(maps.Pager.back!.GameObject.ActiveSelf);
        maps.Host.Press("Select/Maps/Back");
        maps.Settle();
        Assert.Equal(3, maps.CentredPage());
        Assert.True(maps.Pager.next.GameObject.ActiveSelf);
    }

    /// <summary>With clampIndex 1 the middle page is always 1, 2 or 3.</summary>
    [Theory]
    [InlineData(0, 1)]
    [InlineData(1, 1)]
    [InlineData(2, 2)]
    [InlineData(4, 3)]
    [InlineData(9, 3)]
    [InlineData(-3, 1)]
    public void The_clamp_index_keeps_the_end_pages_out_of_the_middle(int target, int middle)
    {
        var maps = new MapScreenScene(Open(4));
        // Limits the middle to pages 1 to 4 − 1 = 3: target 9 lands on 3, −3 lands on 1 and 2
        // stays as it is.
        maps.Pager.clampIndex = 1;
        maps.Pager.setMidChild(target, 0.25f);
        maps.Settle();
        Assert.Equal(middle, maps.Pager.id);
        Assert.Equal(middle, maps.CentredPage());
    }

    /// <summary>Where the content is left (in pages from page 0 at the centre) when a drag ends with no speed.</summary>
    [Theory]
    [InlineData(1.4f, 1)]
    [InlineData(1.6f, 2)]
    [InlineData(3.9f, 4)]
    [InlineData(-0.7f, 0)]
    [InlineData(6.0f, 4)]
    public void A_drag_released_without_speed_snaps_to_the_nearest_page(float pages, int expected)
    {
        var maps = new MapScreenScene(Open(4));
        maps.Settle();
        // Moving the content left by 1.4 spacings puts point 1.4 at the centre, and the nearest
        // page is 1. Points beyond the ends go to the end page, as 6 does to 4.
        maps.Content.Transform.Position -= new Vector3(pages * MapScreen.PageSpacing, 0, 0);
        // With no velocity only the position can decide the page.
        maps.View.Velocity = Vector2.Zero;
        maps.Pager.onEndDrag();
        maps.Settle();
        Assert.Equal(expected, maps.CentredPage());
    }

    [Fact]
    public void A_real_drag_past_half_a_page_snaps_to_the_next_page_and_does_not_open_a_tile()
    {
        var maps = new MapScreenScene(Open(4));
        maps.Settle();
        var at = Space.WorldToPixels(maps.View.Transform.Position2);
        maps.Host.PointerDown(at);
        maps.Host.Step();
        // Ten moves of 32 pixels make 320 to the left, with a frame after each so that the view
        // follows as in a drag by hand.
        for (int i = 1; i <= 10; i++)
        {
            maps.Host.PointerMove(at - new Vector2(32 * i, 0));
            maps.Host.Step();
        }
        maps.Host.Step(20); // held still: the release speed dies away
        maps.Host.PointerUp(at - new Vector2(320, 0));
        maps.Host.Step();
        maps.Settle();
        Assert.Equal(1, maps.CentredPage());
        Assert.Equal(".o...", maps.Dots());
        Assert.Equal(Vector3.Zero, maps.Maps.Transform.LocalPosition); // the tile under the press did not open its grid
    }

    [Fact]
    public void A_tap_on_the_middle_tile_opens_its_grid()
    {
        var maps = new MapScreenScene(Open(4, selectMap: 2));
        maps.Settle();
        maps.Host.Press("Select/Maps/Pager/Content/map3");
        Assert.Equal(Vector3.Zero, maps.Grids[2].Transform.LocalPosition);
        Assert.Equal(new Vector3(100, 0, 0), maps.Maps.Transform.LocalPosition);
    }

    /// <summary>Distance from the view's centre as a fraction of its width, and the page scale there.</summary>
    [Theory]
    [InlineData(0f, 1f)]
    [InlineData(0.125f, 1f)]
    [InlineData(0.1875f, 0.75f)]
    [InlineData(-0.1875f, 0.75f)]
    [InlineData(0.25f, 0.5f)]
    [InlineData(0.375f, 0.5f)]
    [InlineData(2f, 0.5f)]
    public void Pages_shrink_with_their_distance_from_the_middle(float fractionOfWidth, float scale)
    {
        var scaler = new ScrollRectChildScale();
        float width = 10.8f;
        // The second argument is a quarter of the width, 2.7. Up to half of it (1.35, fraction
        // 0.125) the scale is 1, and from 2.7 on it is 0.5. Fraction 0.1875 gives 2.025, midway
        // between the two, hence 0.75. The sign makes no difference.
        Assert.Equal(scale, scaler.getScale(fractionOfWidth * width, width * 0.25f), 4);
    }

    [Fact]
    public void The_middle_page_has_full_size_and_its_neighbours_half()
    {
        var maps = new MapScreenScene(Open(4, selectMap: 2));
        maps.Settle();
        var scales = Enumerable.Range(0, 5).Select(i => maps.Content.Transform.GetChild(i).LocalScale.X).ToArray();
        Assert.Equal(new[] { 0.5f, 0.5f, 1f, 0.5f, 0.5f }, scales);
    }
}

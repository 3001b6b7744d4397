/*
 * Checks which maps are locked, which can be chosen and which star picture each tile shows, all
 * from stored settings. MapScreenScene supplies the full map screen, while MapChoiceScene builds a
 * bare scene with controll_Map and five lock overlays. Both take a callback that fills the store
 * before the scene is used. Lock states are compared as strings with one character per map, L for
 * locked and a dot for open.
 */
using Pelvrin.Platform;
using Pelvrin.Platform.Storage;
using Pelvrin.Platform.Ui;

namespace Pelvrin.Tests.Game.LevelSelect;

/// <summary>
/// Keeps these tests from running in parallel with others of the collection, as they share statics
/// such as controll_Map.instance and Prefs.Store.
/// </summary>
[Collection("game")]
public class MapChoiceTests
{
    /// <summary>Topics finished (stored progress 21, from map1 on), then which tiles show a lock.</summary>
    [Theory]
    [InlineData(0, ".LLLL")]
    [InlineData(1, "..LLL")]
    [InlineData(4, ".....")]
    public void A_tile_shows_a_lock_while_its_grid_is_shut_and_every_tile_stays_pressable(int finished, string locks)
    {
        var maps = new MapScreenScene(s => { for (int t = 0; t < finished; t++) s.SetInt(Topics.Ids[t], 21); });
        var tiles = Enumerable.Range(1, 5).Select(t => maps.Host.Get("Select/Maps/Pager/Content/map" + t)).ToArray();
        Assert.Equal(locks, string.Concat(tiles.Select(t => t.FindChild("Lock")!.ActiveSelf ? "L" : ".")));
        // The same string is expected from the grids' own state, so the picture and the gate
        // cannot disagree.
        Assert.Equal(locks, string.Concat(Enumerable.Range(1, 5).Select(t => Topics.Grid(t)!.IsShut ? "L" : ".")));
        Assert.All(tiles, t => Assert.True(t.GetComponent<Button>()!.Interactable));
        // Mapmo counts from 0 and is the last open map: with one topic finished, maps 0 and 1 are
        // open and it is 1. It stops at 4, the fifth map.
        Assert.Equal(Math.Min(finished, 4), controll_Map.instance!.Mapmo);
    }

    [Fact]
    public void A_gap_in_the_stored_progress_locks_exactly_the_shut_grids()
    {
        // map2 finished but map1 not (an edited store): map2's grid is shut, map3's is open.
        var maps = new MapScreenScene(s => s.SetInt("map2", 21));
        var locks = string.Concat(Enumerable.Range(1, 5).Select(t => maps.Host.Get("Select/Maps/Pager/Content/map" + t).FindChild("Lock")!.ActiveSelf ? "L" : "."));
        // A grid depends on the topic just before it: map4 and map5 are shut because map3 and map4
        // are unfinished. Going by the highest finished topic would give "...LL" instead.
        Assert.Equal(".L.LL", locks);
    }

    /// <summary>A map with Mapmo = 2: whether contollSelect stores it.</summary>
    [Theory]
    [InlineData(0, 0)]
    [InlineData(2, 2)]
    [InlineData(3, 1)] // shut: the page stored before stays
    [InlineData(4, 1)]
    public void contollSelect_stores_only_open_maps(int map, int stored)
    {
        // The store starts at 1, a value that neither open row writes, so a refused choice shows
        // up as an unchanged 1.
        var (host, store, _) = MapChoiceScene(mapmo: 2, seed: s => s.SetInt(Keys.SelectMap, 1));
        controll_Map.instance!.contollSelect(map);
        Assert.Equal(stored, store.GetInt(Keys.SelectMap));
        host.Engine.Shutdown();
    }

    [Fact]
    public void The_open_maps_lose_their_overlays_and_a_second_map_choice_removes_itself()
    {
        var (host, _, overlays) = MapChoiceScene(mapmo: 2, twice: true);
        // Mapmo is inclusive, so overlays 0 to 2 go. The second controll_Map has Mapmo 4 and the
        // same overlays; had it acted on them, none would be left.
        Assert.Equal("...LL", string.Concat(overlays.Select(o => o.ActiveSelf ? "L" : ".")));
        Assert.Equal("First", controll_Map.instance!.Name);
        Assert.Null(host.Find("Second"));
        Assert.True(controll_Map.instance.IsAlive);
    }

    /// <summary>A stored star count, and the picture the tile shows (four pictures, 0 … 3 stars).</summary>
    [Theory]
    [InlineData(null, 0)]
    [InlineData(2, 2)]
    [InlineData(3, 3)]
    [InlineData(7, 3)]  // more than there are pictures: the nearest one
    [InlineData(-1, 0)]
    public void A_tile_shows_the_picture_of_its_stored_star_count(int? stars, int picture)
    {
        // Null leaves the key out, which must read as 0 stars. Star keys count from 0, so "Map2"
        // belongs to the tile map3; the progress key "map2" is a different one.
        var maps = new MapScreenScene(s => { if (stars is int n) s.SetInt("Map2", n); });
        var tile = maps.Host.Get("Select/Maps/Pager/Content/map3");
        var starLock = tile.GetComponent<Scrpit_StarLock>()!;
        Assert.Equal(2, starLock.Int_Map);
        Assert.Same(starLock.img_Star[picture], tile.FindChild("Stars")!.GetComponent<ImageView>()!.Sprite);
        // Only the picture is limited to the range 0 to 3; the count keeps its stored value, so 7
        // stays 7 and -1 stays -1.
        Assert.Equal(stars ?? 0, starLock.Int_Star);
    }

    [Fact]
    public void A_stored_map_lock_opens_the_tiles_up_to_it()
    {
        // No topic is stored as finished, so the locks must look as they do with an empty store,
        // whatever the map lock says.
        var maps = new MapScreenScene(s => s.SetInt(Keys.MapLock, 2));
        var tiles = Enumerable.Range(1, 5).Select(t => maps.Host.Get("Select/Maps/Pager/Content/map" + t)).ToArray();
        // The grid gate has the last word on the lock picture; the map lock only ever opens buttons.
        Assert.Equal(".LLLL", string.Concat(tiles.Select(t => t.FindChild("Lock")!.ActiveSelf ? "L" : ".")));
        Assert.All(tiles, t => Assert.True(t.GetComponent<Button>()!.Interactable));
    }

    /// <summary>
    /// Builds the scene from a clean state: statics are reset first, and the store is seeded and
    /// put into Prefs before the scene loads, so its scripts start with the seeded values. The
    /// caller gets the overlays back to see which are still active.
    /// </summary>
    private static (Pelvrin.Platform.Hosting.HeadlessHost, MemorySettings, GameObject[]) MapChoiceScene(int mapmo, bool twice = false, Action<MemorySettings>? seed = null)
    {
        PelvrinGame.ResetStatics();
        var store = new MemorySettings();
        seed?.Invoke(store);
        var host = new Pelvrin.Platform.Hosting.HeadlessHost(new EngineServices { Settings = store });
        Prefs.Store = store;
        var overlays = Enumerable.Range(0, 5).Select(i => new GameObject("Lock" + i)).ToArray();
        host.Engine.AddScene(new SceneDefinition("maps", (scene, _) =>
        {
            foreach (var o in overlays) scene.AddRoot(o);
            scene.AddRoot(new GameObject("First")).AddComponent(new controll_Map { Mapmo = mapmo, lookMap = overlays });
            // Added after "First", so it finds an instance already in place when the scene starts.
            if (twice) scene.AddRoot(new GameObject("Second")).AddComponent(new controll_Map { Mapmo = 4, lookMap = overlays });
        }));
        host.Engine.LoadSceneNow(0);
        // One frame runs before returning, so callers see the scene after its scripts have started
        // and a surplus controll_Map is gone.
        host.Step();
        return (host, store, overlays);
    }
}

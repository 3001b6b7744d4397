using System.Numerics;
using Pelvrin.Platform;
using Pelvrin.Platform.Drawing;
using Pelvrin.Platform.Input;
using Pelvrin.Platform.Ui;

/// <summary>
/// Builds the map screen in the selection panel: a horizontal pager of five topic tiles (each opens its level grid),
/// page dots, next and back arrows, pages shrinking away from the middle, the map choice and locks, and the daily
/// check on a root object of its own (it runs at every load of the scene).
/// </summary>
public static class MapScreen
{
    public const float PageSpacing = Space.WorldWidth / 2;

    /// <summary>
    /// Adds the map screen "Maps" under <paramref name="selectPanel"/> and returns it. A tile press parks the map
    /// screen off-screen and brings its grid (<paramref name="grids"/>[topic − 1], parked off-screen by the caller)
    /// to the panel; the grids' back buttons reverse that by setting the returned object's local position to zero.
    /// </summary>
    public static GameObject Build(GameObject selectPanel, GameObject[] grids)
    {
        const float w = Space.WorldWidth, h = Space.WorldHeight;
        var maps = UiKit.Node("Maps", selectPanel);
        var viewGo = UiKit.Node("Pager", maps, w / 2, h / 2 - 0.4f);
        var content = UiKit.Node("Content", viewGo);
        var view = viewGo.AddComponent(new ScrollView { Size = new Vector2(w, 9.2f), Content = content, Vertical = false });

        var overlays = new GameObject?[Topics.Count];
        var stars = MapTileArt.StarRows();
        for (int t = 1; t <= Topics.Count; t++)
            overlays[t - 1] = BuildTile(content, t, stars, grids, maps);

        var dots = new ImageView?[Topics.Count];
        var dotRow = UiKit.Node("Dots", maps, w / 2, h / 2 - 5.6f);
        for (int i = 0; i < dots.Length; i++)
        {
            var dot = UiKit.Node("Dot" + i, dotRow, (i - (dots.Length - 1) / 2f) * 0.7f, 0);
            dots[i] = dot.AddComponent(new ImageView { Size = new Vector2(0.4f, 0.4f), Sprite = MapTileArt.Dot(false) });
        }
        var next = UiKit.TextButton("Next", maps, w - 0.8f, h / 2 - 0.4f, 1.1f, 1.6f, ">", () => { }, 80, Color.Hex(0xFBE3C0));
        var back = UiKit.TextButton("Back", maps, 0.8f, h / 2 - 0.4f, 1.1f, 1.6f, "<", () => { }, 80, Color.Hex(0xFBE3C0));

        viewGo.AddComponent(new ScrollRectDrag());
        viewGo.AddComponent(new ScrollRectChildScale());
        viewGo.AddComponent(new ScrollRectButtonController
        {
            scrollRect = view,
            next = next,
            back = back,
            spriOn = MapTileArt.Dot(true),
            spriOff = MapTileArt.Dot(false),
            arayBot = dots,
        });
        maps.AddComponent(new controll_Map { Mapmo = HighestOpenMap(), lookMap = overlays });

        var daily = selectPanel.Scene?.AddRoot(new GameObject("controllDaily"));
        daily?.AddComponent(new controllDaily());
        return maps;
    }

    /// <summary>The last map of the run of open topics from the first (a topic opens once the one before is finished).</summary>
    public static int HighestOpenMap()
    {
        int open = 0;
        for (int map = 1; map < Topics.Count && Prefs.GetInt(Topics.Ids[map - 1]) > Topics.LastLevel; map++) open = map;
        return open;
    }

    /// <summary>One page: a tile button with the topic's name, its star row and its lock; returns the lock.</summary>
    private static GameObject BuildTile(GameObject content, int topic, Image[] stars, GameObject[] grids, GameObject maps)
    {
        var style = TopicStyle.For(topic);
        var tileGo = UiKit.Node("map" + topic, content, (topic - 1) * PageSpacing, 0);
        var button = tileGo.AddComponent(new Button
        {
            Size = new Vector2(4.6f, 6.6f),
            NormalColor = style.Sponge,
            PressedColor = Palette.Darker(style.Sponge, 0.85f),
            CornerRadius = 48,
            DefaultFocus = true,
        });
        var grid = grids[topic - 1];
        button.AddListener(() =>
        {
            maps.Transform.LocalPosition = new Vector3(100, 0, 0);
            grid.Transform.LocalPosition = Vector3.Zero;
        });
        var title = UiKit.Node("Title", tileGo, 0, 2.2f);
        title.AddComponent(new Label { FontSize = 64, Size = new Vector2(4.4f, 1), Padding = 16, Color = UiKit.Ink });
        title.AddComponent(new LocalizedText { Key = "topic." + topic });
        var number = UiKit.Node("Number", tileGo, 0, 1.35f);
        number.AddComponent(new Label { FontSize = 48, Size = new Vector2(4.4f, 0.8f), Padding = 16, Color = UiKit.Ink });
        number.AddComponent(new LocalizedText { Key = "map.number", Args = new object[] { topic } });
        UiKit.Node("Picture", tileGo, 0, -0.55f).AddComponent(new TileScene { Topic = topic, Size = new Vector2(3.9f, 2.3f) });
        var star = UiKit.Node("Stars", tileGo, 0, -2.35f);
        star.AddComponent(new ImageView { Size = new Vector2(3.3f, 1.1f), Sprite = stars[0] });

        // Built shut; the map choice and the grid's gate open it. The shade has the tile's own round corners, and the
        // padlock sits on the picture, so the topic's name and number stay readable.
        var lockGo = UiKit.Node("Lock", tileGo);
        lockGo.AddComponent(new TileShade { Size = new Vector2(4.6f, 6.6f), CornerRadius = button.CornerRadius });
        UiKit.Node("Padlock", lockGo, 0, -0.55f).AddComponent(new ImageView { Size = new Vector2(1.9f, 1.9f), Sprite = LevelButtonArt.Locked() });

        tileGo.AddComponent(new Scrpit_StarLock { Int_Map = topic - 1, obj_star = star, img_Star = stars, obj_lock = lockGo });
        tileGo.AddComponent(new MapTileLock { grid = grid.GetComponent<TopicGrid>(), lockObject = lockGo });
        return lockGo;
    }

    /// <summary>The grey over a shut tile, with the tile's rounded corners.</summary>
    private sealed class TileShade : UiElement
    {
        public float CornerRadius { get; init; }

        public TileShade()
        {
            RaycastTarget = false;
            Color = Color.Black.WithAlpha((byte)90);
        }

        public override void Draw(ICanvas canvas) => canvas.FillRoundedRect(ScreenRect, CornerRadius, Color);
    }

    /// <summary>A window onto the topic: its background, a layered slice of its cake and a ball of its colour.</summary>
    private sealed class TileScene : UiElement
    {
        public int Topic { get; init; }

        public TileScene() => RaycastTarget = false;

        public override void Draw(ICanvas canvas)
        {
            var r = ScreenRect;
            var picture = TopicBackground.For(Topic);
            float crop = picture.Height * (r.Height / r.Width) * 0.5f;
            canvas.DrawImage(picture, new RectF(0, picture.Height * 0.3f, picture.Width, crop), r, 0f, Color.White);
            var style = TopicStyle.For(Topic);
            float w = r.Width * 0.62f, h = r.Height * 0.36f;
            var left = new Vector2(r.Center.X - w / 2, r.Bottom - h - r.Height * 0.08f);
            Span<Vector2> quad = stackalloc Vector2[4];
            for (int i = 0; i < 3; i++)
            {
                float y0 = left.Y + i * h / 3, y1 = left.Y + (i + 1) * h / 3;
                quad[0] = new Vector2(left.X, y0);
                quad[1] = new Vector2(left.X + w, y0 - h * 0.12f);
                quad[2] = new Vector2(left.X + w, y1 - h * 0.12f);
                quad[3] = new Vector2(left.X, y1);
                canvas.FillPolygon(quad, i == 1 ? style.SpongeDark : style.Sponge);
            }
            canvas.DrawLine(left, left + new Vector2(w, -h * 0.12f), 10, style.Cream);
            var ball = new Vector2(r.Center.X + w * 0.1f, left.Y - r.Height * 0.16f);
            float br = r.Height * 0.13f;
            var colour = Topic switch { 2 => Palette.Pink, 3 => Palette.Red, _ => Palette.Green };
            canvas.FillCircle(ball, br, Palette.Darker(colour, 0.75f));
            canvas.FillCircle(ball - new Vector2(2, 2), br * 0.9f, colour);
            canvas.FillCircle(ball + new Vector2(-br * 0.35f, -br * 0.4f), br * 0.22f, Palette.Lighter(colour, 0.6f));
        }
    }
}

/*
 * Tests a scrolling view through a headless host: when a press turns into a drag, how content
 * follows, coasts and stops, and how the view clips its content. Build puts three buttons in a
 * view that scrolls sideways only. Pointer input is in pixels and positions are in units of 100
 * pixels, so Px converts where a press begins. Each pointer change is followed by a Step, so
 * press, move and release fall in separate frames. For the drawing test, ClipRecorder replaces the
 * host's canvas and notes the clip around each button.
 */
using System.Numerics;
using Pelvrin.Platform;
using Pelvrin.Platform.Drawing;
using Pelvrin.Platform.Hosting;
using Pelvrin.Platform.Input;
using Pelvrin.Platform.Ui;

namespace Pelvrin.Tests.Platform.Ui;

public class ScrollViewTests
{
    // The view is 6 × 4 units around (5.4, 9.6); the content holds three buttons 3 units apart, the first at the
    // view's centre, so the third (x 11.4) lies outside the view.
    private static (HeadlessHost Host, ScrollView View, Button[] Buttons) Build(Action<ScrollView>? setup = null)
    {
        // Assigned inside the scene callback, which has to run before this method returns it.
        ScrollView view = null!;
        var buttons = new Button[3];
        var host = EngineFixture.HostWithScene(scene =>
        {
            var viewGo = scene.AddRoot(new GameObject("View"));
            viewGo.Transform.Position = new Vector3(5.4f, 9.6f, 0);
            var content = new GameObject("Content", viewGo);
            for (int i = 0; i < buttons.Length; i++)
            {
                var b = new GameObject("B" + i, content);
                // The centres come to x 5.4, 8.4 and 11.4. The view spans 2.4 to 8.4, so the
                // second button straddles its right edge and the third, from 10.4, lies wholly
                // beyond it.
                b.Transform.LocalPosition = new Vector3(i * 3f, 0, 0);
                buttons[i] = b.AddComponent(new Button { Size = new Vector2(2, 2) });
            }
            view = viewGo.AddComponent(new ScrollView { Size = new Vector2(6, 4), Content = content, Vertical = false });
            // Runs while the scene is being built, so a test's settings are in force before the
            // first frame.
            setup?.Invoke(view);
        });
        host.Step();
        return (host, view, buttons);
    }

    private static Vector2 Px(float x, float y) => Space.WorldToPixels(new Vector2(x, y));

    /// <summary>Pointer moves (design pixels) between press and release over the first button.</summary>
    [Theory]
    [InlineData(0f, true)]
    [InlineData(6f, true)]     // a shaky tap stays a click
    [InlineData(9.9f, true)]
    [InlineData(10f, false)]   // the drag threshold: the view takes over
    [InlineData(200f, false)]
    public void A_press_is_a_click_until_it_moves_the_drag_threshold(float moved, bool clicks)
    {
        // The distance moved before the threshold is not lost: a move of 10 px puts the content at
        // 5.5, not 5.4. The content carries the button along, so even after 200 px the pointer is
        // released over it; the missing click comes from the view taking over the press.
        var (host, view, buttons) = Build();
        var start = Px(5.4f, 9.6f);
        host.PointerDown(start);
        host.Step();
        host.PointerMove(start + new Vector2(moved, 0));
        host.Step();
        // Once it is a drag the content follows the pointer from where the press began.
        Assert.Equal(clicks ? 5.4f : 5.4f + moved / 100f, view.Content!.Transform.Position.X, 3);
        host.PointerUp(start + new Vector2(moved, 0));
        host.Step();
        Assert.Equal(clicks ? 1 : 0, buttons[0].ClickCount);
        Assert.False(buttons[0].IsPressed);
    }

    [Fact]
    public void A_drag_follows_the_pointer_on_the_free_axis_only_and_raises_its_events()
    {
        var (host, view, _) = Build();
        var events = new List<string>();
        view.BeginDrag += () => events.Add("begin");
        view.EndDrag += () => events.Add("end");
        view.ValueChanged += _ => events.Add("value");

        var start = Px(5.4f, 9.6f);
        host.PointerDown(start);
        host.Step();
        // Just enough to pass the drag threshold, so the drag has begun before the larger move.
        host.PointerMove(start + new Vector2(-10, 0));
        host.Step();
        Assert.True(view.IsDragging);
        host.PointerMove(start + new Vector2(-160, 90));
        host.Step();
        var p = view.Content!.Transform.Position;
        // Measured from the press, not from the previous move: -160 px in all gives -1.6 units.
        // The 90 px upright part has no effect.
        Assert.Equal(5.4f - 1.6f, p.X, 3);
        Assert.Equal(9.6f, p.Y, 3); // vertical scrolling is off
        host.PointerUp(start + new Vector2(-160, 90));
        host.Step();

        Assert.False(view.IsDragging);
        Assert.Equal("begin", events[0]);
        Assert.Contains("value", events);
        // Value events are left out because the content may still move, and report it, after the
        // drag has ended.
        Assert.Equal("end", events.Last(e => e != "value"));
    }

    [Fact]
    public void A_released_drag_coasts_with_its_velocity_decaying_by_the_rate_each_second()
    {
        var (host, view, _) = Build(v => v.DecelerationRate = 0.135f);
        var start = Px(5.4f, 9.6f);
        host.PointerDown(start);
        host.Step();
        // The steady pace over 20 frames gives the view a clear speed to take over at release.
        for (int i = 1; i <= 20; i++)
        {
            host.PointerMove(start + new Vector2(-20 * i, 0)); // 1200 px/s to the left
            host.Step();
        }
        host.PointerUp(start + new Vector2(-400, 0));
        host.Step();

        float v0 = view.Velocity.X;
        // A range, since the speed is read a frame after the release and need not be exactly the
        // pointer's 1200.
        Assert.InRange(v0, -1250f, -1000f);
        float x0 = view.Content!.Transform.Position.X;
        host.Advance(1f);
        // Velocity is in pixels a second and falls as rate to the power of seconds: from -1100 it
        // is about -148.5 after one second. The distance covered meanwhile is at least 4.3 units
        // for a start of 1000, so the 3 asked for below leaves room.
        Assert.Equal(v0 * 0.135f, view.Velocity.X, MathF.Abs(v0) * 0.02f);
        Assert.True(view.Content.Transform.Position.X < x0 - 3f, "it coasted on");

        host.Advance(8f);
        // Decay alone would never reach zero: after nine seconds about 0.00002 px/s would be left.
        // The exact 0 needs the view to bring a very slow coast to rest, and the unchanged
        // position below confirms it.
        Assert.Equal(0f, view.Velocity.X);
        float stopped = view.Content.Transform.Position.X;
        host.Advance(0.5f);
        Assert.Equal(stopped, view.Content.Transform.Position.X);
    }

    [Fact]
    public void A_new_press_stops_the_coast()
    {
        var (host, view, _) = Build();
        // Setting the velocity starts a coast without a drag. In three frames the content moves
        // about 45 px, so the press still lands on the first button and must stop the view from
        // there.
        view.Velocity = new Vector2(-900, 0);
        host.Step(3);
        host.PointerDown(Px(5.4f, 9.6f));
        host.Step();
        Assert.Equal(Vector2.Zero, view.Velocity);
    }

    [Fact]
    public void Content_outside_the_view_neither_takes_the_pointer_nor_draws_unclipped()
    {
        var canvas = new ClipRecorder();
        var (host, view, buttons) = Build();
        // Swapped in after Build has run its own frame, so the recorder sees the draws of the
        // single Step that follows.
        host.Canvas = canvas;
        host.Step();

        var outside = buttons[2].ScreenRect.Center;
        Assert.Equal(view.ScreenRect, buttons[2].ClipRect);
        Assert.Null(host.Engine.Ui.HitTest(outside));
        Assert.Same(buttons[0], host.Engine.Ui.HitTest(buttons[0].ScreenRect.Center));
        // Every content button is drawn inside a clip of the view's rectangle.
        Assert.Equal(3, canvas.ClippedDraws.Count(c => c == view.ScreenRect));
        // Each clip pushed during the frame was popped again; one left over would clip whatever is
        // drawn later.
        Assert.Equal(0, canvas.Depth);
    }

    [Theory]
    [InlineData(0f)]
    [InlineData(0.25f)]
    [InlineData(1f)]
    public void The_normalized_position_reads_back_what_was_set(float x)
    {
        var (_, view, _) = Build();
        view.NormalizedPosition = new Vector2(x, 0);
        Assert.Equal(x, view.NormalizedPosition.X, 3);
        var bounds = view.ContentBounds()!.Value;
        // At 0 the left edges of content and view meet, at 1 the right edges. For 0.25 just the
        // round trip is checked.
        if (x == 0f) Assert.Equal(view.ScreenRect.X, bounds.X, 2);
        if (x == 1f) Assert.Equal(view.ScreenRect.Right, bounds.Right, 2);
    }

    [Fact]
    public void Clamped_content_cannot_be_dragged_past_its_end()
    {
        var (host, view, _) = Build(v => v.Movement = ScrollMovement.Clamped);
        // Starts with the content's left edge on the view's, where any move to the right would
        // open a gap.
        view.NormalizedPosition = Vector2.Zero;
        host.Step();
        var start = Px(5.4f, 9.6f);
        host.PointerDown(start);
        host.Step();
        host.PointerMove(start + new Vector2(300, 0)); // towards the left end's far side
        host.Step();
        host.PointerUp(start + new Vector2(300, 0));
        // Several frames, so that a coast left over from the drag would have time to push the
        // content past its end.
        host.Step(10);
        Assert.Equal(0f, view.NormalizedPosition.X, 3);
        Assert.Equal(view.ScreenRect.X, view.ContentBounds()!.Value.X, 2);
    }

    /// <summary>Records the clip in force for every rounded fill (buttons draw one).</summary>
    private sealed class ClipRecorder : ICanvas
    {
        private readonly Stack<RectF> _clips = new();
        public List<RectF?> ClippedDraws { get; } = new();
        public int Depth => _clips.Count;
        public void Clear(Color color) { }
        public void FillRect(RectF rect, Color color) { }
        /// <summary>
        /// Notes the innermost clip as it was pushed, not cut down by outer ones, or null when none
        /// is in force.
        /// </summary>
        public void FillRoundedRect(RectF rect, float radius, Color color) => ClippedDraws.Add(_clips.Count > 0 ? _clips.Peek() : null);
        public void FillCircle(Vector2 center, float radius, Color color) { }
        public void DrawLine(Vector2 a, Vector2 b, float thickness, Color color) { }
        public void FillPolygon(ReadOnlySpan<Vector2> points, Color color) { }
        public void DrawImage(Image image, RectF source, RectF dest, float rotation, Color tint) { }
        public void DrawText(string text, Vector2 position, float size, Color color, TextAlign align = TextAlign.Left) { }
        public Vector2 MeasureText(string text, float size) => new(text.Length * size * 0.5f, size);
        public void PushClip(RectF rect) => _clips.Push(rect);
        /// <summary>
        /// Popping an empty stack throws, so an unmatched PopClip fails the test at once.
        /// </summary>
        public void PopClip() => _clips.Pop();
    }
}

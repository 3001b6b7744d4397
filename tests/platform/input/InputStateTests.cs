using System.Globalization;
using System.Numerics;
using Pelvrin.Platform.Input;

namespace Pelvrin.Tests.Platform.Input;

/// <summary>
/// The input state after a run of frames, each written as the host hands it over: "D x,y" press, "M x,y" move,
/// "U x,y" release, "+Key" key down, "-Key" key up, frames split by ";".
/// </summary>
public class InputStateTests
{
    [Theory]
    // pointer: frames                      held   pressed released x    y    events this frame
    [InlineData("D 100,200",                true,  true,   false,   100, 200, 1)]
    [InlineData("D 100,200 U 100,200",      false, true,   true,    100, 200, 2)]   // a click within one frame
    [InlineData("D 100,200; M 150,250",     true,  false,  false,   150, 250, 1)]
    [InlineData("D 1,1; M 150,250 U 160,260", false, false, true,   160, 260, 2)]
    [InlineData("D 1,1 U 1,1 D 5,5",        true,  true,   true,    5,   5,   3)]   // a tap, then a new press
    [InlineData("D 1,1;",                   true,  false,  false,   1,   1,   0)]   // a quiet frame keeps the press
    [InlineData("D 1,1 U 1,1;",             false, false,  false,   1,   1,   0)]   // flags last one frame
    [InlineData("D 1,1; U 3,3; M 9,9",      false, false,  false,   9,   9,   1)]   // hover after release
    public void The_pointer_state_follows_the_frames_events(string frames, bool held, bool pressed, bool released, float x, float y, int events)
    {
        var state = Run(frames);

        Assert.Equal((held, pressed, released), (state.PointerHeld, state.PointerPressed, state.PointerReleased));
        Assert.Equal(new Vector2(x, y), state.PointerPixels);
        Assert.Equal(events, state.PointerEvents.Count);
        Assert.Equal(Space.PixelsToWorld(new Vector2(x, y)), state.PointerWorld);
    }

    [Theory]
    // keys: frames             down             up        held
    [InlineData("+Enter",       "Enter",         "",       "Enter")]
    [InlineData("+Enter -Enter", "Enter",        "Enter",  "")]        // a tap within one frame
    [InlineData("+Enter;",      "",              "",       "Enter")]
    [InlineData("+Enter; -Enter", "",            "Enter",  "")]
    [InlineData("+Left; +Right", "Right",        "",       "Left Right")]
    [InlineData("+Left +Up; -Left", "",          "Left",   "Up")]
    [InlineData("-Space",       "",              "Space",  "")]        // a release without a press is still a release
    public void Keys_are_down_and_up_for_one_frame_and_held_between(string frames, string down, string up, string held)
    {
        var state = Run(frames);

        foreach (var key in Enum.GetValues<Key>())
        {
            Assert.True(Has(down, key) == state.GetKeyDown(key), $"{key} down");
            Assert.True(Has(up, key) == state.GetKeyUp(key), $"{key} up");
            Assert.True(Has(held, key) == state.GetKey(key), $"{key} held");
        }
    }

    private static bool Has(string list, Key key) => list.Split(' ', StringSplitOptions.RemoveEmptyEntries).Contains(key.ToString());

    private static InputState Run(string frames)
    {
        var state = new InputState();
        var frame = new InputFrame();
        foreach (var text in frames.Split(';'))
        {
            frame.Clear();
            var parts = text.Split(' ', StringSplitOptions.RemoveEmptyEntries);
            for (int i = 0; i < parts.Length; i++)
            {
                string p = parts[i];
                if (p[0] is '+' or '-')
                {
                    var key = Enum.Parse<Key>(p[1..]);
                    (p[0] == '+' ? frame.KeysDown : frame.KeysUp).Add(key);
                    continue;
                }
                var xy = parts[++i].Split(',').Select(v => float.Parse(v, CultureInfo.InvariantCulture)).ToArray();
                var phase = p switch { "D" => PointerPhase.Down, "M" => PointerPhase.Move, _ => PointerPhase.Up };
                frame.Pointer.Add(new PointerEvent(phase, new Vector2(xy[0], xy[1])));
            }
            state.Begin(frame);
        }
        return state;
    }
}

using System.Numerics;
using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using Raylib_cs;

namespace Pelvrin.Desktop;

/// <summary>
/// Every left-button press and release in the order the window system delivered them, with the pointer where it was.
/// Raylib keeps only the button's state at each poll, so a press and release that arrive between two polls (a quick
/// click, a touchpad tap) leave no trace there. Raylib links GLFW in privately; its mouse-button setter is found in
/// the library's symbol table, and Raylib's own handler is chained after ours so its state stays as it was.
/// </summary>
public static unsafe class GlfwMouseButtons
{
    public readonly record struct ButtonEvent(bool Pressed, Vector2 At);

    private const int GlfwMouseButtonLeft = 0;
    private const int GlfwPress = 1;

    private static readonly Queue<ButtonEvent> Events = new();
    private static delegate* unmanaged[Cdecl]<nint, int, int, int, void> _raylibHandler;

    /// <summary>True once the events are being collected; otherwise only Raylib's per-poll state is there.</summary>
    public static bool Installed { get; private set; }

    /// <summary>Hooks the window's mouse-button events (after the window is open); says why not when it cannot.</summary>
    public static bool TryInstall(out string? why)
    {
        why = null;
        if (Installed) return true;
        try
        {
            if (!RaylibGlfw.TryLocate(out var library, out why)) return false;
            var getContext = (delegate* unmanaged[Cdecl]<nint>)library.Address("glfwGetCurrentContext");
            var setCallback = (delegate* unmanaged[Cdecl]<nint, delegate* unmanaged[Cdecl]<nint, int, int, int, void>, nint>)library.Address("glfwSetMouseButtonCallback");
            if (getContext == null || setCallback == null)
            {
                why = "GLFW's functions are not in the Raylib library";
                return false;
            }
            nint window = getContext();
            if (window == 0)
            {
                why = "no window is open";
                return false;
            }
            nint previous = setCallback(window, &OnMouseButton);
            if (previous == 0)
            {
                // Raylib always has a handler; without one to chain, Raylib's button state would stop.
                setCallback(window, null);
                why = "Raylib's own handler was not there";
                return false;
            }
            _raylibHandler = (delegate* unmanaged[Cdecl]<nint, int, int, int, void>)previous;
            Installed = true;
            return true;
        }
        catch (Exception e) when (RaylibGlfw.IsLookupFailure(e))
        {
            why = e.Message;
            return false;
        }
    }

    /// <summary>Hands out the events since the last call, oldest first.</summary>
    public static void Drain(List<ButtonEvent> into)
    {
        into.Clear();
        while (Events.Count > 0) into.Add(Events.Dequeue());
    }

    [UnmanagedCallersOnly(CallConvs = [typeof(CallConvCdecl)])]
    private static void OnMouseButton(nint window, int button, int action, int mods)
    {
        try
        {
            // Raylib's handler first: the pointer position it reports is the one of this event's poll.
            _raylibHandler(window, button, action, mods);
            if (button == GlfwMouseButtonLeft && Events.Count < 256)
                Events.Enqueue(new ButtonEvent(action == GlfwPress, Raylib.GetMousePosition()));
        }
        catch
        {
            // An exception must not unwind into native code.
        }
    }
}

/// <summary>The GLFW that Raylib links in privately, found through the library's symbol table.</summary>
public static class RaylibGlfw
{
    public static bool TryLocate(out ElfSymbols library, out string? why)
    {
        library = null!;
        why = null;
        if (!NativeLibrary.TryLoad("raylib", typeof(Raylib).Assembly, null, out var handle)
            || !NativeLibrary.TryGetExport(handle, "InitWindow", out var initWindow))
        {
            why = "the Raylib library could not be found";
            return false;
        }
        if (!ElfSymbols.TryLocate(initWindow, "InitWindow", out library))
        {
            why = "the Raylib library has no symbol table";
            return false;
        }
        return true;
    }

    public static bool IsLookupFailure(Exception e) =>
        e is IOException or UnauthorizedAccessException or BadImageFormatException or DllNotFoundException or EntryPointNotFoundException;
}

/// <summary>
/// The window's close flag: when the close button's request is put off (a tool with unsaved work asks first), the
/// flag is taken back so the window stays open.
/// </summary>
public static unsafe class GlfwWindow
{
    private static delegate* unmanaged[Cdecl]<nint, int, void> _setShouldClose;
    private static delegate* unmanaged[Cdecl]<nint> _getContext;
    private static bool _looked;

    /// <summary>Clears the close flag; false (and why) when GLFW cannot be reached, and the window then closes.</summary>
    public static bool KeepOpen(out string? why)
    {
        why = null;
        try
        {
            if (!_looked)
            {
                _looked = true;
                if (!RaylibGlfw.TryLocate(out var library, out why)) return false;
                _getContext = (delegate* unmanaged[Cdecl]<nint>)library.Address("glfwGetCurrentContext");
                _setShouldClose = (delegate* unmanaged[Cdecl]<nint, int, void>)library.Address("glfwSetWindowShouldClose");
            }
            if (_getContext == null || _setShouldClose == null)
            {
                why ??= "GLFW's functions are not in the Raylib library";
                return false;
            }
            nint window = _getContext();
            if (window == 0)
            {
                why = "no window is open";
                return false;
            }
            _setShouldClose(window, 0);
            return true;
        }
        catch (Exception e) when (RaylibGlfw.IsLookupFailure(e))
        {
            why = e.Message;
            return false;
        }
    }
}

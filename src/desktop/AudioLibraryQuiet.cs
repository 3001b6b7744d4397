using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using Raylib_cs;

namespace Pelvrin.Desktop;

/// <summary>
/// Keeps the audio libraries quiet while the device opens: on a machine without sound, Raylib and ALSA write some
/// thirty lines of their own errors, where the game's one line says all a player needs. Their usual output comes
/// back on dispose.
/// </summary>
public sealed unsafe class AudioLibraryQuiet : IDisposable
{
    private readonly TraceLogLevel _restore;
    private readonly delegate* unmanaged[Cdecl]<nint, int> _setAlsaHandler;

    private AudioLibraryQuiet(TraceLogLevel restore)
    {
        _restore = restore;
        Raylib.SetTraceLogLevel(TraceLogLevel.None);
        if (NativeLibrary.TryLoad("libasound.so.2", out var alsa) && NativeLibrary.TryGetExport(alsa, "snd_lib_error_set_handler", out var set))
        {
            _setAlsaHandler = (delegate* unmanaged[Cdecl]<nint, int>)set;
            _setAlsaHandler((nint)(delegate* unmanaged[Cdecl]<nint, int, nint, int, nint, void>)&IgnoreAlsaError);
        }
    }

    /// <summary>Silences both until disposed; Raylib goes back to <paramref name="restore"/>.</summary>
    public static AudioLibraryQuiet Begin(TraceLogLevel restore) => new(restore);

    // ALSA's handler is variadic; the fixed arguments come in the usual registers and the rest are never read.
    [UnmanagedCallersOnly(CallConvs = [typeof(CallConvCdecl)])]
    private static void IgnoreAlsaError(nint file, int line, nint function, int error, nint format) { }

    public void Dispose()
    {
        // A null handler is ALSA's own default printer.
        if (_setAlsaHandler != null) _setAlsaHandler(0);
        Raylib.SetTraceLogLevel(_restore);
    }
}

using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;

namespace Shadeborn.Desktop.Audio;

/// <summary>
/// The ALSA library prints its configuration errors straight to stderr (dozens of lines on a machine
/// with no sound card) while the audio device probes its back ends. Installing a handler that drops
/// them keeps the console to our own messages; the device's outcome is still logged by the caller.
/// </summary>
internal static unsafe class AlsaErrorSilencer
{
    private static bool installed;

    public static void Install()
    {
        if (installed || !OperatingSystem.IsLinux()) return;
        installed = true;
        if (!NativeLibrary.TryLoad("libasound.so.2", out var lib)) return;
        if (!NativeLibrary.TryGetExport(lib, "snd_lib_error_set_handler", out var setHandler)) return;
        // The library stays loaded on purpose: the sound device loads the same instance, which keeps the handler.
        ((delegate* unmanaged[Cdecl]<delegate* unmanaged[Cdecl]<nint, int, nint, int, nint, void>, int>)setHandler)(&Ignore);
    }

    // The C handler is variadic; ignoring every argument is safe because the caller cleans up.
    [UnmanagedCallersOnly(CallConvs = new[] { typeof(CallConvCdecl) })]
    private static void Ignore(nint file, int line, nint function, int err, nint format) { }
}

using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;

namespace ZombieSiege.Desktop;

/// <summary>
/// The ALSA library prints a screenful to stderr when a machine has no sound card. We already log
/// one line for that, so its own messages are dropped.
/// </summary>
internal static unsafe class QuietAlsa
{
    [UnmanagedCallersOnly(CallConvs = new[] { typeof(CallConvCdecl) })]
    private static void Ignore(nint file, int line, nint function, int err, nint format) { }

    public static void Install()
    {
        if (!OperatingSystem.IsLinux()) return;
        if (!NativeLibrary.TryLoad("libasound.so.2", out var lib)) return;
        if (!NativeLibrary.TryGetExport(lib, "snd_lib_error_set_handler", out var set)) return;
        ((delegate* unmanaged[Cdecl]<delegate* unmanaged[Cdecl]<nint, int, nint, int, nint, void>, int>)set)(&Ignore);
    }
}

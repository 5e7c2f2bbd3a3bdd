using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;

namespace ZombieSiege.Desktop;

/// <summary>
/// Raylib goes on drawing after its window failed to open and dies on the first OpenGL call (a
/// segmentation fault), so what it needs is tried first: a reachable X display, the GLX extension on
/// it, and an OpenGL 3.3 core context. Each missing piece is named in one line instead.
/// </summary>
internal static unsafe class DisplayProbe
{
    private const int GlxRenderType = 0x8011, GlxRgbaBit = 1, GlxDrawableType = 0x8010, GlxWindowBit = 1, GlxDoubleBuffer = 5;
    private const int GlxContextMajor = 0x2091, GlxContextMinor = 0x2092, GlxContextProfile = 0x9126, GlxCoreProfileBit = 1;

    // Set by the X error handler while the probe's context is made; the probe runs on the main thread alone.
    private static bool s_xError;
    private static nint s_display, s_close, s_x11;

    [UnmanagedCallersOnly(CallConvs = new[] { typeof(CallConvCdecl) })]
    private static int OnXError(nint display, nint error) { s_xError = true; return 0; }

    /// <param name="x11">The X display's name; the DISPLAY variable when not given.</param>
    public static string? Problem(string? x11 = null)
    {
        if (!OperatingSystem.IsLinux()) return null;
        x11 ??= Environment.GetEnvironmentVariable("DISPLAY");
        if (string.IsNullOrEmpty(x11))
            return string.IsNullOrEmpty(Environment.GetEnvironmentVariable("WAYLAND_DISPLAY")) ? "no display to open a window on (DISPLAY is not set)" : null;
        if (!NativeLibrary.TryLoad("libX11.so.6", out var x)) return null;
        try
        {
            if (!NativeLibrary.TryGetExport(x, "XOpenDisplay", out var open) || !NativeLibrary.TryGetExport(x, "XCloseDisplay", out var close)) return null;
            nint display;
            fixed (byte* nameZ = System.Text.Encoding.UTF8.GetBytes(x11 + "\0")) display = ((delegate* unmanaged<byte*, nint>)open)(nameZ);
            if (display == 0) return $"the display {x11} cannot be reached";
            var problem = OpenGl(x, display, x11);
            if (problem != null) ((delegate* unmanaged<nint, int>)close)(display);
            else (s_display, s_close, s_x11) = (display, close, x);
            return problem;
        }
        finally { if (s_x11 == 0) NativeLibrary.Free(x); }
    }

    /// <summary>
    /// Closes the probe's connection, once the window has its own. Closed earlier, it would be the
    /// display's last client: an X server starts over then, and a window opened meanwhile is refused.
    /// </summary>
    public static void Release()
    {
        if (s_display == 0) return;
        ((delegate* unmanaged<nint, int>)s_close)(s_display);
        NativeLibrary.Free(s_x11);
        (s_display, s_close, s_x11) = (0, 0, 0);
    }

    private static string? OpenGl(nint x, nint display, string name)
    {
        // The window library looks for these two, in this order.
        if (!NativeLibrary.TryLoad("libGLX.so.0", out var gl) && !NativeLibrary.TryLoad("libGL.so.1", out gl))
            return "no OpenGL library (libGL.so.1) is installed";
        // The library stays loaded: it hooks the display's closing, and the window opens with it next.
        {
            if (!Export(gl, "glXQueryExtension", out var query) || !Export(gl, "glXChooseFBConfig", out var choose) ||
                !Export(gl, "glXGetProcAddressARB", out var proc) || !Export(gl, "glXDestroyContext", out var destroy) ||
                !Export(x, "XDefaultScreen", out var screenOf) || !Export(x, "XSetErrorHandler", out var setHandler) ||
                !Export(x, "XSync", out var sync) || !Export(x, "XFree", out var free))
                return null;
            int errorBase, eventBase;
            if (((delegate* unmanaged<nint, int*, int*, int>)query)(display, &errorBase, &eventBase) == 0)
                return $"the display {name} offers no OpenGL (its GLX extension is missing)";
            int screen = ((delegate* unmanaged<nint, int>)screenOf)(display);
            int* want = stackalloc int[] { GlxRenderType, GlxRgbaBit, GlxDrawableType, GlxWindowBit, GlxDoubleBuffer, 1, 0 };
            int count = 0;
            var configs = ((delegate* unmanaged<nint, int, int*, int*, nint*>)choose)(display, screen, want, &count);
            if (configs == null || count == 0)
                return $"the display {name} has no OpenGL picture format for a window";
            try
            {
                var create = ((delegate* unmanaged<byte*, nint>)proc)((byte*)Unsafe.AsPointer(ref MemoryMarshal.GetReference("glXCreateContextAttribsARB\0"u8)));
                if (create == 0) return "the OpenGL library cannot make an OpenGL 3.3 context";
                int* version = stackalloc int[] { GlxContextMajor, 3, GlxContextMinor, 3, GlxContextProfile, GlxCoreProfileBit, 0 };
                // A refused context is an X error, which would end the process by default.
                s_xError = false;
                var old = ((delegate* unmanaged<delegate* unmanaged[Cdecl]<nint, nint, int>, nint>)setHandler)(&OnXError);
                nint context;
                try
                {
                    context = ((delegate* unmanaged<nint, nint, nint, int, int*, nint>)create)(display, configs[0], 0, 1, version);
                    ((delegate* unmanaged<nint, int, int>)sync)(display, 0);
                }
                finally { ((delegate* unmanaged<nint, nint>)setHandler)(old); }
                if (context != 0) ((delegate* unmanaged<nint, nint, void>)destroy)(display, context);
                if (context == 0 || s_xError) return $"the display {name} cannot give OpenGL 3.3, which the game needs";
                return null;
            }
            finally { ((delegate* unmanaged<nint, int>)free)((nint)configs); }
        }
    }

    private static bool Export(nint lib, string name, out nint f) => NativeLibrary.TryGetExport(lib, name, out f) && f != 0;
}

using System.Runtime.InteropServices;

namespace ZombieSiege.Desktop;

/// <summary>
/// The few OpenGL calls raylib does not offer, taken from the system's GL library. Without it each
/// call does nothing and the picture is drawn as before, only less efficiently.
/// </summary>
internal static unsafe class GlCalls
{
    private const uint DepthBufferBit = 0x00000100;
    private const uint Renderer = 0x1F01;

    private static readonly nint Lib = Load();
    private static readonly delegate* unmanaged<uint, void> s_clear = (delegate* unmanaged<uint, void>)Export("glClear");
    private static readonly delegate* unmanaged<void> s_flush = (delegate* unmanaged<void>)Export("glFlush");
    private static readonly delegate* unmanaged<uint, byte*> s_getString = (delegate* unmanaged<uint, byte*>)Export("glGetString");
    private static readonly delegate* unmanaged<uint, nint, void*, uint, void> s_bufferData = (delegate* unmanaged<uint, nint, void*, uint, void>)Export("glBufferData");
    private static readonly delegate* unmanaged<uint, nint, nint, uint, void*> s_mapRange = (delegate* unmanaged<uint, nint, nint, uint, void*>)Export("glMapBufferRange");
    private static readonly delegate* unmanaged<uint, byte> s_unmap = (delegate* unmanaged<uint, byte>)Export("glUnmapBuffer");
    private const uint ArrayBuffer = 0x8892, StreamDraw = 0x88E0;
    // Write only, the old contents of the stretch not wanted, and no wait: each stretch is written once a frame.
    private const uint MapWrite = 0x0002, MapInvalidateRange = 0x0004, MapUnsynchronized = 0x0020;

    private static nint Load()
    {
        foreach (var name in new[] { "libGL.so.1", "libGL.so", "opengl32.dll", "/System/Library/Frameworks/OpenGL.framework/OpenGL" })
            if (NativeLibrary.TryLoad(name, out var lib)) return lib;
        return 0;
    }

    private static nint Export(string name) => Lib != 0 && NativeLibrary.TryGetExport(Lib, name, out var f) ? f : 0;

    /// <summary>Clears depth so view models draw over the world; without GL access they share its depth.</summary>
    public static void ClearDepth()
    {
        if (s_clear != null) s_clear(DepthBufferBit);
    }

    /// <summary>Hands the queued commands to the renderer without waiting for them.</summary>
    public static void Flush()
    {
        if (s_flush != null) s_flush();
    }

    /// <summary>Whether the bound array buffer can be given a fresh store and written in place.</summary>
    public static bool CanMapBuffers => s_bufferData != null && s_mapRange != null && s_unmap != null;

    /// <summary>A fresh store of that size for the bound array buffer; draws still reading the old one keep it.</summary>
    public static void Orphan(int bytes) => s_bufferData(ArrayBuffer, bytes, null, StreamDraw);

    /// <summary>A stretch of the bound array buffer to write, or null.</summary>
    public static void* MapForWrite(int offset, int bytes) => s_mapRange(ArrayBuffer, offset, bytes, MapWrite | MapInvalidateRange | MapUnsynchronized);

    public static void Unmap() => s_unmap(ArrayBuffer);

    /// <summary>True for the renderers that draw on the processor (Mesa's and others').</summary>
    public static bool IsSoftware(string renderer)
    {
        foreach (var name in new[] { "llvmpipe", "softpipe", "swrast", "software", "swiftshader", "lavapipe" })
            if (renderer.Contains(name, StringComparison.OrdinalIgnoreCase)) return true;
        return false;
    }

    /// <summary>The GL renderer's name ("llvmpipe (LLVM 15.0.6, 256 bits)", a GPU's name), or "" when unknown.</summary>
    public static string RendererName()
    {
        if (s_getString == null) return "";
        var p = s_getString(Renderer);
        return p == null ? "" : Marshal.PtrToStringUTF8((nint)p) ?? "";
    }
}

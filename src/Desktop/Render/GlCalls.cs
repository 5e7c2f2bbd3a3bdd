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
    private static readonly delegate* unmanaged<uint, int, uint, void*, void> s_drawElements = (delegate* unmanaged<uint, int, uint, void*, void>)Export("glDrawElements");
    public const uint ArrayBuffer = 0x8892, ElementArrayBuffer = 0x8893;
    private const uint StreamDraw = 0x88E0, Triangles = 0x0004, UnsignedInt = 0x1405;
    // Write only, the old contents of the stretch not wanted, and no wait: each stretch is written once a frame.
    private const uint MapWrite = 0x0002, MapInvalidateRange = 0x0004, MapUnsynchronized = 0x0020;
    private static readonly delegate* unmanaged<uint, uint, void> s_bindTexture = (delegate* unmanaged<uint, uint, void>)Export("glBindTexture");
    private static readonly delegate* unmanaged<uint, uint, int, void> s_texParameteri = (delegate* unmanaged<uint, uint, int, void>)Export("glTexParameteri");
    private static readonly delegate* unmanaged<uint, uint, void> s_bindFramebuffer = (delegate* unmanaged<uint, uint, void>)Export("glBindFramebuffer");
    private static readonly delegate* unmanaged<uint, void> s_drawBuffer = (delegate* unmanaged<uint, void>)Export("glDrawBuffer");
    private static readonly delegate* unmanaged<uint, void> s_readBuffer = (delegate* unmanaged<uint, void>)Export("glReadBuffer");
    private static readonly delegate* unmanaged<float, float, void> s_polygonOffset = (delegate* unmanaged<float, float, void>)Export("glPolygonOffset");
    private static readonly delegate* unmanaged<uint, void> s_enable = (delegate* unmanaged<uint, void>)Export("glEnable");
    private static readonly delegate* unmanaged<uint, void> s_disable = (delegate* unmanaged<uint, void>)Export("glDisable");
    private static readonly delegate* unmanaged<byte, byte, byte, byte, void> s_colorMask = (delegate* unmanaged<byte, byte, byte, byte, void>)Export("glColorMask");

    /// <summary>Whether draws write colour (off: depth only).</summary>
    public static void ColorWrites(bool on)
    {
        byte b = on ? (byte)1 : (byte)0;
        if (s_colorMask != null) s_colorMask(b, b, b, b);
    }

    private const uint Texture2D = 0x0DE1, TextureMinFilter = 0x2801, TextureMagFilter = 0x2800, Linear = 0x2601;
    private const uint TextureCompareMode = 0x884C, TextureCompareFunc = 0x884D, CompareRefToTexture = 0x884E, Lequal = 0x0203;
    private const uint TextureWrapS = 0x2802, TextureWrapT = 0x2803, ClampToEdge = 0x812F;
    private const uint FramebufferTarget = 0x8D40, None = 0;
    private const uint PolygonOffsetFill = 0x8037;

    /// <summary>True when the calls a shadow map needs are all there.</summary>
    public static bool HasShadowCalls => s_bindTexture != null && s_texParameteri != null && s_bindFramebuffer != null
        && s_drawBuffer != null && s_readBuffer != null && s_polygonOffset != null && s_enable != null && s_disable != null && s_clear != null;

    /// <summary>A depth texture read as a shadow test: each read compares and filters the four nearest texels (soft edges for one read).</summary>
    public static void MakeShadowSampler(uint texture)
    {
        s_bindTexture(Texture2D, texture);
        s_texParameteri(Texture2D, TextureMinFilter, (int)Linear);
        s_texParameteri(Texture2D, TextureMagFilter, (int)Linear);
        s_texParameteri(Texture2D, TextureWrapS, (int)ClampToEdge);
        s_texParameteri(Texture2D, TextureWrapT, (int)ClampToEdge);
        s_texParameteri(Texture2D, TextureCompareMode, (int)CompareRefToTexture);
        s_texParameteri(Texture2D, TextureCompareFunc, (int)Lequal);
        s_bindTexture(Texture2D, 0);
    }

    /// <summary>Binds a framebuffer that has depth only: it draws and reads no colour.</summary>
    public static void BindDepthOnly(uint framebuffer)
    {
        s_bindFramebuffer(FramebufferTarget, framebuffer);
        s_drawBuffer(None);
        s_readBuffer(None);
    }

    /// <summary>Pushes depth written from here on away from the viewer, more on slanted faces.</summary>
    public static void DepthOffset(bool on, float slope = 0f, float units = 0f)
    {
        if (on) { s_polygonOffset(slope, units); s_enable(PolygonOffsetFill); }
        else s_disable(PolygonOffsetFill);
    }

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

    /// <summary>A fresh store of that size for the bound buffer; draws still reading the old one keep it.</summary>
    public static void Orphan(int bytes, uint target = ArrayBuffer) => s_bufferData(target, bytes, null, StreamDraw);

    /// <summary>A stretch of the bound buffer to write, or null.</summary>
    public static void* MapForWrite(int offset, int bytes, uint target = ArrayBuffer) => s_mapRange(target, offset, bytes, MapWrite | MapInvalidateRange | MapUnsynchronized);

    public static void Unmap(uint target = ArrayBuffer) => s_unmap(target);

    public static bool CanDrawElements => s_drawElements != null;

    /// <summary>Triangles of the bound vertex array by its 32-bit indices, from index <paramref name="first"/> on.</summary>
    public static void DrawTriangles(int indices, int first) => s_drawElements(Triangles, indices, UnsignedInt, (void*)((nint)first * 4));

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

using System.Buffers.Binary;
using System.Numerics;
using System.Text;
using System.Text.Json;
using System.Text.Json.Serialization;
using ZombieSiege.Platform;

namespace ZombieSiege.Desktop;

/// <summary>A replay that cannot be played: another version's, damaged, or not a replay at all. One line.</summary>
public sealed class ReplayException : Exception
{
    public ReplayException(string message) : base(message) { }
}

/// <summary>
/// What a run starts from: the build that recorded it, the seed, the options that shape the run, the
/// calendar at its start, the save and the files it reads (script, level file), all as they were.
/// </summary>
public sealed class ReplayHeader
{
    public string Version { get; set; } = "";
    public int Seed { get; set; }
    /// <summary>The run saw itself as headless (ads close by themselves, services are waited for...).</summary>
    public bool Headless { get; set; }
    public string? Scene { get; set; }
    public bool Bot { get; set; }
    public bool Offline { get; set; }
    public string? RemoteConfig { get; set; }
    public float AdFill { get; set; } = 1f;
    public float AdLatency { get; set; } = 1f;
    public float? AdClose { get; set; }
    public float? Seconds { get; set; }
    public long? Frames { get; set; }
    /// <summary>Ticks of the device calendar when the run began.</summary>
    public long WallStart { get; set; }
    public Dictionary<string, int> SaveInts { get; set; } = new();
    public Dictionary<string, string> SaveStrings { get; set; } = new();
    public string? ScriptName { get; set; }
    public string? Script { get; set; }
    public string? LevelName { get; set; }
    public string? Level { get; set; }
    /// <summary>The player's own level files and their places (path under the data folder → text), as the Custom page saw them.</summary>
    public Dictionary<string, string> DataFiles { get; set; } = new();
    /// <summary>The run's result and failure pages offered "Watch replay" (a button the run could focus or press).</summary>
    public bool WatchOffered { get; set; }
}

/// <summary>One frame as the host fed it to the engine: its time step and the devices' state.</summary>
public struct ReplayFrame
{
    public float Dt;
    public bool Focused, PointerPresent, FullscreenToggle;
    public ulong Keys0, Keys1;
    public Vector2 Pointer, Screen;
    /// <summary>Index of this frame's axes in the reader's axis table; −1 when every axis was 0.</summary>
    public int Axes;

    public readonly bool Held(int key) => key < 64 ? (Keys0 >> key & 1) != 0 : (Keys1 >> (key - 64) & 1) != 0;

    public static ReplayFrame Capture(InputState input, float dt, Vector2 screen, bool fullscreenToggle)
    {
        var f = new ReplayFrame
        {
            Dt = dt, Focused = input.WindowFocused, PointerPresent = input.PointerPresent, FullscreenToggle = fullscreenToggle,
            Pointer = input.Pointer, Screen = screen, Axes = -1,
        };
        for (int k = 0; k < InputState.KeysKnown; k++)
        {
            if (!input.DeviceHeld((Key)k)) continue;
            if (k < 64) f.Keys0 |= 1UL << k; else f.Keys1 |= 1UL << (k - 64);
        }
        return f;
    }
}

/// <summary>
/// The replay file: "ZSREPLAY", a format byte, the header (length, JSON, hash), then one record a
/// frame, each with a marker and a check byte and only what changed since the frame before. Frames
/// are flushed as they are written, so a run that dies leaves every frame it finished.
/// </summary>
public static class ReplayFile
{
    public const byte Format = 1;
    private static readonly byte[] Magic = "ZSREPLAY"u8.ToArray();
    private const byte FrameMarker = 0xF5;
    private const int MaxHeaderBytes = 16 << 20;

    [Flags]
    private enum Has : byte { Focus = 1, Pointer = 2, Fullscreen = 4, Keys = 8, Axes = 16, PointerAt = 32, Screen = 64 }

    public static readonly JsonSerializerOptions Json = new() { DefaultIgnoreCondition = JsonIgnoreCondition.WhenWritingNull };

    /// <summary>This build: the game's version and the identity of its code, so another build's replay is refused.</summary>
    public static string BuildVersion { get; } = MakeVersion();

    private static string MakeVersion()
    {
        // The code's identity: one build's modules, the same in every process that runs it.
        var ids = new List<byte>();
        foreach (var t in new[] { typeof(Engine), typeof(Game.GameSetup), typeof(ReplayFile) }) ids.AddRange(t.Assembly.ManifestModule.ModuleVersionId.ToByteArray());
        return Game.Frontend.MenuScript.AppVersion + "+" + Hash(ids.ToArray()).ToString("x8", System.Globalization.CultureInfo.InvariantCulture);
    }

    /// <summary>Streams a run to one or more files.</summary>
    public sealed class Writer : IDisposable
    {
        private readonly List<Stream> _streams = new();
        private readonly byte[] _buf = new byte[128];
        private ReplayFrame _last;
        private bool _first = true;
        private readonly float[] _axes = new float[InputState.AxesKnown];

        public Writer(ReplayHeader header, IEnumerable<Stream> streams)
        {
            _streams.AddRange(streams);
            var json = JsonSerializer.SerializeToUtf8Bytes(header, Json);
            var head = new byte[Magic.Length + 1 + 4 + json.Length + 4];
            Magic.CopyTo(head, 0);
            head[Magic.Length] = Format;
            BinaryPrimitives.WriteInt32LittleEndian(head.AsSpan(Magic.Length + 1), json.Length);
            json.CopyTo(head, Magic.Length + 5);
            BinaryPrimitives.WriteUInt32LittleEndian(head.AsSpan(Magic.Length + 5 + json.Length), Hash(json));
            foreach (var s in _streams) { s.Write(head); s.Flush(); }
        }

        public long Frames { get; private set; }

        public void Write(in ReplayFrame f, InputState input)
        {
            var has = (f.Focused ? Has.Focus : 0) | (f.PointerPresent ? Has.Pointer : 0) | (f.FullscreenToggle ? Has.Fullscreen : 0);
            if (_first || f.Keys0 != _last.Keys0 || f.Keys1 != _last.Keys1) has |= Has.Keys;
            bool axes = false;
            for (int a = 0; a < _axes.Length; a++) { _axes[a] = input.Get((Axis)a); axes |= _axes[a] != 0f; }
            if (axes) has |= Has.Axes;
            if (_first || f.Pointer != _last.Pointer) has |= Has.PointerAt;
            if (_first || f.Screen != _last.Screen) has |= Has.Screen;
            int n = 0;
            _buf[n++] = FrameMarker;
            _buf[n++] = (byte)has;
            n = Put(n, f.Dt);
            if ((has & Has.Keys) != 0)
            {
                BinaryPrimitives.WriteUInt64LittleEndian(_buf.AsSpan(n), f.Keys0); n += 8;
                BinaryPrimitives.WriteUInt64LittleEndian(_buf.AsSpan(n), f.Keys1); n += 8;
            }
            if (axes) foreach (var v in _axes) n = Put(n, v);
            if ((has & Has.PointerAt) != 0) { n = Put(n, f.Pointer.X); n = Put(n, f.Pointer.Y); }
            if ((has & Has.Screen) != 0) { n = Put(n, f.Screen.X); n = Put(n, f.Screen.Y); }
            _buf[n] = Check(_buf.AsSpan(0, n));
            n++;
            foreach (var s in _streams) { s.Write(_buf, 0, n); s.Flush(); }
            _last = f;
            _first = false;
            Frames++;
        }

        private int Put(int at, float v)
        {
            BinaryPrimitives.WriteSingleLittleEndian(_buf.AsSpan(at), v);
            return at + 4;
        }

        public void Dispose()
        {
            foreach (var s in _streams) s.Dispose();
            _streams.Clear();
        }
    }

    /// <summary>A whole replay read and checked before anything plays.</summary>
    public sealed class Contents
    {
        public ReplayHeader Header = new();
        public readonly List<ReplayFrame> Frames = new();
        public readonly List<float> Axes = new();
        /// <summary>The file ended inside a frame (the run was cut short): that frame is left out.</summary>
        public bool CutShort;
    }

    /// <summary>Reads a replay; throws <see cref="ReplayException"/> with one line when it cannot be played by this build.</summary>
    public static Contents Read(byte[] data, string? expectVersion = null)
    {
        var span = data.AsSpan();
        if (span.Length < Magic.Length + 1 || !span[..Magic.Length].SequenceEqual(Magic)) throw new ReplayException("not a replay file");
        if (span[Magic.Length] != Format) throw new ReplayException($"replay format {span[Magic.Length]} is not one this version plays");
        int at = Magic.Length + 1;
        if (span.Length < at + 4) throw new ReplayException("damaged: its header is cut short");
        int len = BinaryPrimitives.ReadInt32LittleEndian(span[at..]);
        at += 4;
        if (len < 2 || len > MaxHeaderBytes || span.Length < at + len + 4) throw new ReplayException("damaged: its header is cut short");
        var json = span.Slice(at, len);
        if (BinaryPrimitives.ReadUInt32LittleEndian(span[(at + len)..]) != Hash(json)) throw new ReplayException("damaged: its header does not match its check");
        var c = new Contents();
        try { c.Header = JsonSerializer.Deserialize<ReplayHeader>(json, Json) ?? throw new ReplayException("damaged: its header is empty"); }
        catch (JsonException) { throw new ReplayException("damaged: its header does not read"); }
        var want = expectVersion ?? BuildVersion;
        if (c.Header.Version != want) throw new ReplayException($"recorded by version {c.Header.Version}, this is version {want}");
        at += len + 4;

        var last = new ReplayFrame { Focused = true, Axes = -1 };
        while (at < span.Length)
        {
            int start = at;
            var rest = span[at..];
            if (rest[0] != FrameMarker) throw new ReplayException($"damaged at frame {c.Frames.Count + 1}");
            if (rest.Length < 6) { c.CutShort = true; break; }
            var has = (Has)rest[1];
            if ((byte)has >= 128) throw new ReplayException($"damaged at frame {c.Frames.Count + 1}");
            int size = 2 + 4 + ((has & Has.Keys) != 0 ? 16 : 0) + ((has & Has.Axes) != 0 ? 4 * InputState.AxesKnown : 0)
                       + ((has & Has.PointerAt) != 0 ? 8 : 0) + ((has & Has.Screen) != 0 ? 8 : 0);
            if (rest.Length < size + 1) { c.CutShort = true; break; }
            if (rest[size] != Check(rest[..size])) throw new ReplayException($"damaged at frame {c.Frames.Count + 1}");
            var f = last;
            f.Focused = (has & Has.Focus) != 0;
            f.PointerPresent = (has & Has.Pointer) != 0;
            f.FullscreenToggle = (has & Has.Fullscreen) != 0;
            int p = 2;
            f.Dt = BinaryPrimitives.ReadSingleLittleEndian(rest[p..]); p += 4;
            if (!float.IsFinite(f.Dt) || f.Dt < 0f || f.Dt > 1f) throw new ReplayException($"damaged at frame {c.Frames.Count + 1}");
            if ((has & Has.Keys) != 0)
            {
                f.Keys0 = BinaryPrimitives.ReadUInt64LittleEndian(rest[p..]); p += 8;
                f.Keys1 = BinaryPrimitives.ReadUInt64LittleEndian(rest[p..]); p += 8;
            }
            f.Axes = -1;
            if ((has & Has.Axes) != 0)
            {
                f.Axes = c.Axes.Count;
                for (int a = 0; a < InputState.AxesKnown; a++) { c.Axes.Add(BinaryPrimitives.ReadSingleLittleEndian(rest[p..])); p += 4; }
            }
            if ((has & Has.PointerAt) != 0)
            {
                f.Pointer = new Vector2(BinaryPrimitives.ReadSingleLittleEndian(rest[p..]), BinaryPrimitives.ReadSingleLittleEndian(rest[(p + 4)..]));
                p += 8;
            }
            if ((has & Has.Screen) != 0)
            {
                f.Screen = new Vector2(BinaryPrimitives.ReadSingleLittleEndian(rest[p..]), BinaryPrimitives.ReadSingleLittleEndian(rest[(p + 4)..]));
                p += 8;
            }
            c.Frames.Add(f);
            last = f;
            at = start + size + 1;
        }
        return c;
    }

    private static byte Check(ReadOnlySpan<byte> bytes)
    {
        uint sum = 0x5A;
        foreach (var b in bytes) sum = (sum * 31 + b) & 0xFFFF;
        return (byte)(sum ^ (sum >> 8));
    }

    private static uint Hash(ReadOnlySpan<byte> bytes)
    {
        uint h = 2166136261;
        foreach (var b in bytes) { h ^= b; h *= 16777619; }
        return h;
    }
}

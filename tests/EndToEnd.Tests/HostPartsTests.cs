/*
 * Checks pieces of the desktop host by calling them inside the test process, without starting the
 * game program. The font tests make their own bytes: Font builds one face and has Sfnt wrap its
 * tables, while FontAt shifts that face's offsets so it can sit inside a collection. The matrix
 * and mesh tests compare the game's left-handed space with the window's, which is mirrored in Z.
 * PrimitiveMeshTests feeds each shape at each detail level through one outward-facing check, and
 * measures the flat cards of far figures against the round parts they replace.
 */
using System.Buffers.Binary;
using System.Numerics;
using Raylib_cs;
using ZombieSiege.Desktop;
using ZombieSiege.Platform;

namespace ZombieSiege.EndToEnd.Tests;

/// <summary>The host's pure pieces: options, font files, sound placement, the handedness flip.</summary>
public class HostPartsTests
{
    [Fact]
    public void Options_parse_into_the_run_settings()
    {
        // The seed "-4" starts with a dash and is still taken as a value, whereas an option name
        // such as "--headless" in a value's place is refused, as the next test shows.
        var o = CommandLine.Parse(new[]
        {
            "--headless", "--data-dir", "d", "--scene", "Menu", "--seed", "-4", "--remote-config", "file:///tmp/rc.json", "--offline",
            "--ads", "fill=0.25,latency=2,close=3.5", "--bot", "--seconds", "9", "--frames", "30", "--dt", "0.05", "--dump", "o.json",
        });
        Assert.True(o.Headless && o.Offline && o.Bot);
        Assert.Equal(("d", "Menu", -4, "file:///tmp/rc.json"), (o.DataDir, o.Scene, o.Seed, o.RemoteConfig));
        Assert.Equal((0.25f, 2f, 3.5f), (o.AdFill, o.AdLatency, o.AdClose!.Value));
        Assert.Equal((9f, 30L, 0.05f, "o.json"), (o.Seconds!.Value, o.Frames!.Value, o.Dt!.Value, o.Dump));
    }

    [Theory]
    [InlineData("--ads", "fill=1,speed=2", "unknown key 'speed'")]
    [InlineData("--ads", "latency", "is not key=value")]
    [InlineData("--dt", "0", "out of range")]
    [InlineData("--seconds", "NaN", "is not a number")]
    [InlineData("--frames", "-1", "must not be negative")]
    [InlineData("--data-dir", "--headless", "needs a value")]
    public void Bad_values_say_what_is_wrong(string option, string value, string message)
    {
        // Option and value are parsed alone, so the error can come only from this pair. Just a
        // fragment of the message is compared, which leaves the wording around it free to change.
        var e = Assert.Throws<UsageException>(() => CommandLine.Parse(new[] { option, value }));
        Assert.Contains(message, e.Message);
    }

    // Options that cannot go together are refused before anything runs.
    [Theory]
    [InlineData("--watch", "--watch goes with --replay")]
    [InlineData("--tour Menu,Level1 --scene Menu --screenshot d", "--tour chooses its own scenes")]
    [InlineData("--tour Menu,Level1", "--tour needs --screenshot")]
    [InlineData("--level a.json --scene Menu", "--level and --scene cannot both")]
    [InlineData("--replay r.replay --seed 3", "--replay plays the run as it was recorded")]
    [InlineData("--replay r.replay --bot", "--replay plays the run as it was recorded")]
    public void Options_that_do_not_go_together_are_refused(string args, string message)
    {
        // The row is cut at each space, so no single argument in these rows may contain one.
        var e = Assert.Throws<UsageException>(() => CommandLine.Parse(args.Split(' ')));
        Assert.Contains(message, e.Message);
    }

    [Fact]
    public void Data_folder_follows_the_option_then_xdg_then_home()
    {
        // The variable belongs to the whole process, so its old value is kept and put back in the
        // finally block even when an assert fails. If it was unset, writing null back removes it
        // again.
        var xdg = Environment.GetEnvironmentVariable("XDG_DATA_HOME");
        try
        {
            Assert.Equal(Path.GetFullPath("given"), RunSession.ResolveDataDir("given"));
            Environment.SetEnvironmentVariable("XDG_DATA_HOME", "/tmp/xdg");
            Assert.Equal("/tmp/xdg/zombie-siege", RunSession.ResolveDataDir(null));
            // A relative XDG path is not trusted (the standard says to ignore it).
            Environment.SetEnvironmentVariable("XDG_DATA_HOME", "rel");
            // Only the end of the path is compared, since the home folder differs from machine to
            // machine.
            Assert.EndsWith(Path.Combine(".local", "share", "zombie-siege"), RunSession.ResolveDataDir(null));
        }
        finally { Environment.SetEnvironmentVariable("XDG_DATA_HOME", xdg); }
    }

    // A minimal font: head, hhea and a format 4 cmap mapping the given ranges.
    private static byte[] Font(int ascent, params (int first, int last)[] ranges)
    {
        // The cmap table opens with version 0 and one subtable record: platform 3, encoding 1, and
        // the offset 12, which is the size of this header (4 bytes plus one 8-byte record).
        var cmap = new List<byte>();
        // Font files are big-endian, so the high byte goes first: 0x0627 becomes 06 27.
        void U16(List<byte> b, int v) { b.Add((byte)(v >> 8)); b.Add((byte)v); }
        // Format 4 has to close with a segment for 0xFFFF, hence one segment more than there are
        // ranges.
        int segs = ranges.Length + 1;
        U16(cmap, 0); U16(cmap, 1); U16(cmap, 3); U16(cmap, 1); cmap.AddRange(new byte[] { 0, 0, 0, 12 });
        var sub = new List<byte>();
        // The length is 14 bytes of header, 2 of padding and four 2-byte entries per segment: one
        // range gives 2 segments and 32 bytes. The segment count is stored doubled, and the three
        // search fields after it stay zero.
        U16(sub, 4); U16(sub, 16 + 8 * segs); U16(sub, 0); U16(sub, 2 * segs); U16(sub, 0); U16(sub, 0); U16(sub, 0);
        // Format 4 keeps parallel arrays, not one record per segment: first the end codes, then a
        // padding word, then the start codes, deltas and range offsets. Callers must pass the
        // ranges in ascending order.
        foreach (var r in ranges) U16(sub, r.last);
        U16(sub, 0xFFFF); U16(sub, 0);
        foreach (var r in ranges) U16(sub, r.first);
        U16(sub, 0xFFFF);
        int glyph = 1;
        // A glyph number is the character plus this delta, modulo 65536. For 'A' (65) as glyph 1
        // the delta is -64, stored as 0xFFC0, and 65 + 0xFFC0 wraps round to 1. After 'A' to 'Z'
        // the next range starts at glyph 27.
        foreach (var r in ranges) { U16(sub, (glyph - r.first) & 0xFFFF); glyph += r.last - r.first + 1; }
        // The closing segment gets delta 1, so 0xFFFF wraps to glyph 0, the missing glyph.
        U16(sub, 1);
        // A range offset of zero means the delta alone gives the glyph, so no glyph array has to
        // follow.
        for (int i = 0; i < segs; i++) U16(sub, 0);
        cmap.AddRange(sub);
        var head = new byte[54];
        // Units per em sit at byte 18 of head; the ascent and descent below sit at bytes 4 and 6
        // of hhea. The other fields stay zero.
        BinaryPrimitives.WriteUInt16BigEndian(head.AsSpan(18), 2048);
        var hhea = new byte[36];
        BinaryPrimitives.WriteInt16BigEndian(hhea.AsSpan(4), (short)ascent);
        BinaryPrimitives.WriteInt16BigEndian(hhea.AsSpan(6), -500);
        return Sfnt(0, ("cmap", cmap.ToArray()), ("head", head), ("hhea", hhea));
    }

    /// <summary>
    /// Wraps tables into a font file: a 12-byte header, a 16-byte record per table, then the data.
    /// Offsets in the records are counted from a file start that lies "at" bytes before this font.
    /// </summary>
    private static byte[] Sfnt(int at, params (string tag, byte[] data)[] tables)
    {
        int header = 12 + 16 * tables.Length;
        // The list starts with room for the header and records, so its Count is already the next
        // table's offset: three tables put the first one at 12 + 48 = 60. The finished directory
        // is copied over this blank room at the end.
        var outp = new List<byte>(new byte[header]);
        var dir = new byte[header];
        BinaryPrimitives.WriteUInt32BigEndian(dir, 0x00010000);
        BinaryPrimitives.WriteUInt16BigEndian(dir.AsSpan(4), (ushort)tables.Length);
        for (int t = 0; t < tables.Length; t++)
        {
            // A record holds tag, checksum, offset and length, 4 bytes each. The checksum is left
            // zero, and the length is the one before padding to a multiple of four.
            int rec = 12 + 16 * t;
            for (int k = 0; k < 4; k++) dir[rec + k] = (byte)tables[t].tag[k];
            BinaryPrimitives.WriteUInt32BigEndian(dir.AsSpan(rec + 8), (uint)(at + outp.Count));
            BinaryPrimitives.WriteUInt32BigEndian(dir.AsSpan(rec + 12), (uint)tables[t].data.Length);
            outp.AddRange(tables[t].data);
            while (outp.Count % 4 != 0) outp.Add(0);
        }
        var bytes = outp.ToArray();
        dir.CopyTo(bytes, 0);
        return bytes;
    }

    [Fact]
    public void A_face_of_a_collection_is_rebuilt_as_its_own_font()
    {
        // These two stand alone with offsets from zero; the face taken out of the collection is
        // compared with the second.
        var latin = Font(1800, ('A', 'Z'));
        var arabic = Font(2200, (0x0627, 0x064A), (0xFE80, 0xFEFC));
        // A collection: header, then both faces' tables with offsets from the start of the file.
        int header = 12 + 8;
        var first = FontAt(header, 1800, ('A', 'Z'));
        var second = FontAt(header + first.Length, 2200, (0x0627, 0x064A), (0xFE80, 0xFEFC));
        var ttc = new byte[header + first.Length + second.Length];
        // Tag, version, face count and one offset per face, 4 bytes each: 12 + 2 * 4 = 20 bytes,
        // which is the header size used above.
        BinaryPrimitives.WriteUInt32BigEndian(ttc, 0x74746366);
        BinaryPrimitives.WriteUInt32BigEndian(ttc.AsSpan(4), 0x00010000);
        BinaryPrimitives.WriteUInt32BigEndian(ttc.AsSpan(8), 2);
        BinaryPrimitives.WriteUInt32BigEndian(ttc.AsSpan(12), (uint)header);
        BinaryPrimitives.WriteUInt32BigEndian(ttc.AsSpan(16), (uint)(header + first.Length));
        first.CopyTo(ttc, header);
        second.CopyTo(ttc, header + first.Length);

        // Faces count from 0, so 1 is the Arabic one. One character is tried from each of its
        // ranges, and 'A', which only face 0 has, shows that the faces are not mixed up.
        var face = FontFace.FromBytes(ttc, 1);
        Assert.True(face.Has(0x0628) && face.Has(0xFEFB));
        Assert.False(face.Has('A'));
        Assert.Equal((2048, 2200, -500), (face.UnitsPerEm, face.Ascent, face.Descent));
        Assert.Equal(FontFace.FromBytes(arabic).CharCount, face.CharCount);
        var plain = FontFace.FromBytes(latin);
        Assert.True(plain.Has('Q') && !plain.Has('a'));
        // With two faces, index 2 is the first one past the end.
        Assert.Throws<InvalidDataException>(() => FontFace.FromBytes(ttc, 2));
    }

    // The same font laid out to sit at an offset inside a collection (table offsets count from the file start).
    private static byte[] FontAt(int at, int ascent, params (int, int)[] ranges)
    {
        var alone = Font(ascent, ranges);
        int tables = BinaryPrimitives.ReadUInt16BigEndian(alone.AsSpan(4));
        for (int t = 0; t < tables; t++)
        {
            // The offset field lies 8 bytes into each 16-byte record. Once moved, the bytes no
            // longer read as a font by themselves, only at position "at" of a larger file.
            var span = alone.AsSpan(12 + 16 * t + 8, 4);
            BinaryPrimitives.WriteUInt32BigEndian(span, BinaryPrimitives.ReadUInt32BigEndian(span) + (uint)at);
        }
        return alone;
    }

    [Theory]
    // Listener at the origin facing +Z (left-handed: +X is to the right).
    [InlineData(5, 0, 0, 0f, 1f)]
    [InlineData(-5, 0, 0, 0f, -1f)]
    [InlineData(0, 0, 5, 0f, 0f)]
    // Turned 90 degrees right, the same sound on +X is straight ahead, and one at +Z is on the left.
    [InlineData(5, 0, 0, 90f, 0f)]
    [InlineData(0, 0, 5, 90f, -1f)]
    public void Placed_sounds_pan_toward_their_side(float x, float y, float z, float yaw, float side)
    {
        var rot = ZombieSiege.Platform.Rotation3.Euler(new Vector3(0, yaw, 0));
        var (_, s) = SoundPlayer.Placement(new Vector3(x, y, z), Vector3.Zero, rot, 40f);
        // Side runs from -1 on the left to 1 on the right. Three decimals are compared, since a 90
        // degree turn in floats leaves a tiny remainder where 0 is meant.
        Assert.Equal(side, s, 3);
    }

    [Fact]
    public void Placed_sounds_fade_to_silence_at_their_range()
    {
        // The range is 21. The expected values fit a straight fall from 1 at distance 1 to 0 at
        // 21, where distance 11 gives (21 - 11) / 20 = 0.5; past the range the gain stays at 0 and
        // does not go negative.
        float Gain(float d) => SoundPlayer.Placement(new Vector3(0, 0, d), Vector3.Zero, Quaternion.Identity, 21f).gain;
        Assert.Equal(1f, Gain(0.5f));
        Assert.Equal(0.5f, Gain(11f), 3);
        Assert.Equal(0f, Gain(25f));
    }

    [Fact]
    public void Matrices_reach_the_window_mirrored_in_z_and_in_its_layout()
    {
        // Raylib's own translation and rotation builders give the layout the window expects.
        Assert.Equal(Raymath.MatrixTranslate(1, 2, -3), SceneRenderer.ToGl(Matrix4x4.CreateTranslation(1, 2, 3)));
        var q = Quaternion.Normalize(new Quaternion(0.2f, 0.5f, -0.3f, 0.8f));
        // Mirroring Z turns a rotation's X and Y parts round and leaves Z and W as they are.
        var expected = Raymath.QuaternionToMatrix(new Quaternion(-q.X, -q.Y, q.Z, q.W));
        var actual = SceneRenderer.ToGl(Matrix4x4.CreateFromQuaternion(q));
        for (int r = 0; r < 4; r++)
            for (int c = 0; c < 4; c++)
                Assert.Equal(expected[r, c], actual[r, c], 4);
        // A whole transform: our point moved by our matrix equals the mirrored point moved by the window's.
        var m = Matrix4x4.CreateScale(1, 2, 3) * Matrix4x4.CreateFromQuaternion(q) * Matrix4x4.CreateTranslation(4, -1, 7);
        var p = new Vector3(0.3f, -2f, 5f);
        // The point takes two routes to the window: moved then mirrored, and mirrored then moved.
        // With row vectors the leftmost matrix acts first, so the point is scaled, turned, then
        // shifted.
        var ours = SceneRenderer.Gl(Vector3.Transform(p, m));
        var theirs = Raymath.Vector3Transform(SceneRenderer.Gl(p), SceneRenderer.ToGl(m));
        Assert.Equal(ours.X, theirs.X, 4);
        Assert.Equal(ours.Y, theirs.Y, 4);
        Assert.Equal(ours.Z, theirs.Z, 4);
    }

    [Theory]
    [InlineData(0.6f, 120f)]   // a zombie in his face: held to the cap
    [InlineData(2f, 120f)]
    [InlineData(8f, 70.6f)]    // far off: shrinks with distance as before
    public void A_health_board_never_shows_wider_than_its_cap(float depth, float pixels)
    {
        const float focal = 565f, width = 100f, scale = 0.01f;
        float k = UiRenderer.BoardScale(scale, width, focal, depth);
        // Turns the scale back into pixels on screen. Without the cap, depth 8 gives 100 * 0.01 *
        // 565 / 8 = 70.6, while depth 2 would give 282.5 and is held to 120.
        Assert.Equal(pixels, width * k * focal / depth, 1);
    }

    [Fact]
    public void Drawn_parts_sit_where_their_transforms_put_them()
    {
        var engine = new Engine(1);
        var root = engine.Create("Root");
        root.Transform.LocalPosition = new Vector3(3, 1, -2);
        root.Transform.LocalRotation = Rotation3.Euler(new Vector3(10, 40, -5));
        // Uniform above, as the rigs have it: the transform itself ignores the shear of a stretched parent.
        root.Transform.LocalScale = new Vector3(1.5f);
        var arm = engine.Create("Arm", root);
        arm.Transform.LocalPosition = new Vector3(0.3f, 1.2f, 0.1f);
        arm.Transform.LocalRotation = Rotation3.Euler(new Vector3(-70, 5, 12));
        arm.Transform.LocalScale = new Vector3(1, 3, 1);
        // The child's matrix stands on the left because row vectors meet it first: arm space to
        // root space, then root space to the world.
        var world = SceneRenderer.LocalMatrix(arm.Transform) * SceneRenderer.LocalMatrix(root.Transform);
        var p = new Vector3(0.2f, -0.4f, 0.7f);
        var expected = arm.Transform.TransformPoint(p);
        var actual = Vector3.Transform(p, world);
        Assert.True(Vector3.Distance(expected, actual) < 1e-4f, $"{actual} instead of {expected}");
    }
}

/// <summary>The primitive meshes the window draws with back faces skipped.</summary>
public class PrimitiveMeshTests
{
    /// <summary>
    /// One case per shape and detail level, so a failure names both. The digit ending a capsule's
    /// name is data: Geometry reads it and passes it to CapsuleGeometry.
    /// </summary>
    public static TheoryData<string, int> Shapes()
    {
        var d = new TheoryData<string, int>();
        foreach (var s in new[] { "Box", "Sphere", "Cylinder", "Cone", "Limb", "Trunk", "Capsule1", "Capsule3" })
            for (int level = 0; level < Meshes.Details; level++) d.Add(s, level);
        return d;
    }

    /// <summary>
    /// The last character minus '0' turns "Capsule3" into 3. Other names must match a MeshShape
    /// member, or Enum.Parse throws.
    /// </summary>
    private static (Vector3[] pos, Vector3[] nrm, int[] idx) Geometry(string shape, int detail) => shape.StartsWith("Capsule")
        ? Meshes.CapsuleGeometry(shape[^1] - '0', detail)
        : Meshes.ShapeGeometry(Enum.Parse<MeshShape>(shape), detail);

    public static TheoryData<MeshShape> Carded() => new(MeshShape.Limb, MeshShape.Trunk, MeshShape.Sphere);

    [Theory]
    [MemberData(nameof(Carded))]
    public void A_far_part_s_card_faces_the_eye_and_spans_what_the_round_part_shows_from_every_side(MeshShape shape)
    {
        var tri = FarCrowd.CardTriangles(shape)!;
        // The highest corner index plus one is how many positions and normals PlaceCard has to
        // fill.
        int corners = tri.Max() + 1;
        var round = Meshes.ShapeGeometry(shape, 0).pos;
        // A part like a figure's, leaning a little, its sides of unequal girth.
        var model = Matrix4x4.CreateScale(0.14f, 0.45f, 0.2f) * Matrix4x4.CreateRotationZ(0.3f) * Matrix4x4.CreateTranslation(1f, 1.2f, -2f);
        var pos = new Vector3[corners];
        var nrm = new Vector3[corners];
        // Walks round the part in 15 degree steps at two eye heights, always 30 units away because
        // the direction is normalized before scaling.
        for (int a = 0; a < 24; a++)
            foreach (float rise in new[] { 0f, 0.4f })
            {
                float th = MathF.Tau * a / 24;
                var eye = model.Translation + 30f * Vector3.Normalize(new Vector3(MathF.Cos(th), rise, MathF.Sin(th)));
                FarCrowd.PlaceCard(shape, model, eye, pos, nrm);
                var e = Vector3.Normalize(eye - model.Translation);
                // Right and up as the eye sees them. The cross product with the Y axis needs an
                // eye that is not straight above the part, which a rise of at most 0.4 ensures.
                var right = Vector3.Normalize(Vector3.Cross(Vector3.UnitY, e));
                var up = Vector3.Cross(e, right);
                // The extent along an axis is the largest projection minus the smallest. Card and
                // round part are measured on the same axes, so their ratio tells how well the
                // outlines agree.
                float Span(IEnumerable<Vector3> pts, Vector3 axis) => pts.Max(p => Vector3.Dot(p, axis)) - pts.Min(p => Vector3.Dot(p, axis));
                var placed = round.Select(p => Vector3.Transform(p, model)).ToArray();
                float wide = Span(pos, right) / Span(placed, right), tall = Span(pos, up) / Span(placed, up);
                Assert.True(wide is > 0.8f and < 1.25f && tall is > 0.8f and < 1.25f, $"{shape} from {a * 15}°, rise {rise}: {wide:F2} as wide, {tall:F2} as tall");
                for (int i = 0; i < tri.Length; i += 3)
                {
                    // The cross product of two edges points to the side the triangle faces; a
                    // positive dot product with the direction to the eye means it would not be
                    // skipped as a back face.
                    var face = Vector3.Cross(pos[tri[i + 1]] - pos[tri[i]], pos[tri[i + 2]] - pos[tri[i]]);
                    Assert.True(Vector3.Dot(face, e) > 0, $"{shape} from {a * 15}°: triangle {i / 3} turns away");
                }
                Assert.All(nrm, n => Assert.True(Vector3.Dot(n, e) > 0));
            }
    }

    [Theory]
    [MemberData(nameof(Shapes))]
    public void Every_face_of_a_primitive_looks_outward_in_the_window(string shape, int detail)
    {
        var g = Geometry(shape, detail);
        // The check runs on the converted mesh, because mirroring one axis reverses the winding of
        // a triangle and so decides which side counts as its front.
        var (pos, _, idx) = ZombieSiege.Desktop.Geometry.ToWindowSpace(g.pos, g.nrm, g.idx, orient: true);
        int faces = 0;
        for (int i = 0; i < idx!.Length; i += 3)
        {
            Vector3 a = pos[idx[i]], b = pos[idx[i + 1]], c = pos[idx[i + 2]];
            var face = Vector3.Cross(b - a, c - a);
            // Triangles without area have no direction to test, so they are passed over and not
            // counted.
            if (face.LengthSquared() < 1e-12f) continue;
            faces++;
            // Counter-clockwise seen from outside (the window's front faces); the shapes are convex around the origin.
            Assert.True(Vector3.Dot(face, (a + b + c) / 3f) > 0, $"{shape} level {detail}: triangle {i / 3} faces inward");
        }
        // Guards against an empty pass: a mesh with no real triangles would get through the loop
        // without one failed check.
        Assert.True(faces >= 8, $"{shape} level {detail} has only {faces} faces");
    }

    [Fact]
    public void Round_shapes_keep_short_sides_on_screen_at_every_size()
    {
        // A round outline made of sides longer than this many pixels starts to look cut.
        for (float px = 1f; px < 400f; px *= 1.1f)
        {
            // Circumference divided by the number of sides. A radius of 100 px has about 628 px of
            // outline, so it needs at least 40 sides to stay within 16 px each. Detail level 0 is
            // let off the limit.
            float side = 2f * MathF.PI * px / Meshes.SidesAt(Meshes.DetailFor(px));
            Assert.True(side <= 16f || Meshes.DetailFor(px) == 0, $"{px:F1} px radius gets {Meshes.SidesAt(Meshes.DetailFor(px))} sides");
        }
    }
}

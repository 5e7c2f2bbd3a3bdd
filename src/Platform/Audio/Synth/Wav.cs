/*
 * Builds a complete WAV file in one array: a 44-byte header written at fixed offsets, then two
 * little-endian bytes per sample.
 */
using System.Buffers.Binary;

namespace ZombieSiege.Platform;

/// <summary>16-bit mono PCM in a RIFF/WAVE container: for a device that loads sound files from memory, and for listening to clips.</summary>
public static class Wav
{
    public static byte[] Encode(ReadOnlySpan<float> samples, int rate = SoundCatalog.SampleRate)
    {
        int data = samples.Length * 2;
        var b = new byte[44 + data];
        var s = b.AsSpan();
        "RIFF"u8.CopyTo(s);
        // The RIFF size leaves out the 8 bytes up to its own end: 44 + data - 8. For 100 samples
        // data is 200 and this holds 236.
        BinaryPrimitives.WriteInt32LittleEndian(s[4..], 36 + data);
        "WAVEfmt "u8.CopyTo(s[8..]);
        BinaryPrimitives.WriteInt32LittleEndian(s[16..], 16);
        BinaryPrimitives.WriteInt16LittleEndian(s[20..], 1);      // PCM
        BinaryPrimitives.WriteInt16LittleEndian(s[22..], 1);      // mono
        BinaryPrimitives.WriteInt32LittleEndian(s[24..], rate);
        // Bytes per second, then bytes per frame: one mono 16-bit sample takes 2.
        BinaryPrimitives.WriteInt32LittleEndian(s[28..], rate * 2);
        BinaryPrimitives.WriteInt16LittleEndian(s[32..], 2);
        BinaryPrimitives.WriteInt16LittleEndian(s[34..], 16);
        "data"u8.CopyTo(s[36..]);
        BinaryPrimitives.WriteInt32LittleEndian(s[40..], data);
        for (int i = 0; i < samples.Length; i++)
        {
            // NaN and infinities become silence. The clamp keeps the scaled value within
            // -32767..32767, so the cast to short cannot overflow.
            float v = float.IsFinite(samples[i]) ? Math.Clamp(samples[i], -1f, 1f) : 0f;
            BinaryPrimitives.WriteInt16LittleEndian(s[(44 + i * 2)..], (short)MathF.Round(v * 32767f));
        }
        return b;
    }
}

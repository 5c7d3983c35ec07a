/*
 * Turns a clip's float samples into a 44-byte RIFF header followed by little-endian 16-bit
 * samples. Write creates the target folder if needed, then saves what Encode returns, replacing a
 * file already at that path.
 */
using System.Buffers.Binary;

namespace Kayma.Platform.Audio;

/// <summary>Writes clips as 16-bit PCM mono WAV files, so anyone can listen to them.</summary>
public static class WavFile
{
    public static void Write(AudioClip clip, string path)
    {
        var dir = Path.GetDirectoryName(Path.GetFullPath(path));
        if (!string.IsNullOrEmpty(dir)) Directory.CreateDirectory(dir);
        File.WriteAllBytes(path, Encode(clip));
    }

    public static byte[] Encode(AudioClip clip)
    {
        // Two bytes per sample: 3 samples give 6 data bytes, a 50-byte file and a RIFF size of 42,
        // which leaves out the first 8 bytes.
        int dataBytes = clip.SampleCount * 2;
        var bytes = new byte[44 + dataBytes];
        var s = bytes.AsSpan();
        "RIFF"u8.CopyTo(s);
        BinaryPrimitives.WriteInt32LittleEndian(s[4..], 36 + dataBytes);
        "WAVEfmt "u8.CopyTo(s[8..]);
        BinaryPrimitives.WriteInt32LittleEndian(s[16..], 16);
        BinaryPrimitives.WriteInt16LittleEndian(s[20..], 1); // PCM
        BinaryPrimitives.WriteInt16LittleEndian(s[22..], 1); // mono
        BinaryPrimitives.WriteInt32LittleEndian(s[24..], clip.SampleRate);
        BinaryPrimitives.WriteInt32LittleEndian(s[28..], clip.SampleRate * 2);
        BinaryPrimitives.WriteInt16LittleEndian(s[32..], 2);
        BinaryPrimitives.WriteInt16LittleEndian(s[34..], 16);
        "data"u8.CopyTo(s[36..]);
        BinaryPrimitives.WriteInt32LittleEndian(s[40..], dataBytes);
        var samples = clip.Samples;
        for (int i = 0; i < samples.Length; i++)
        {
            // Clamped before the cast so loud samples don't wrap: 1.5 becomes 32767 and -1 becomes
            // -32767.
            var v = (short)Math.Round(Math.Clamp(samples[i], -1f, 1f) * short.MaxValue);
            BinaryPrimitives.WriteInt16LittleEndian(s[(44 + i * 2)..], v);
        }
        return bytes;
    }
}

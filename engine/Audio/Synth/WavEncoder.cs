using System.Buffers.Binary;
using PocketParty.Engine.Logging;

namespace PocketParty.Engine.Audio.Synth;

/// <summary>Writes clips as 16-bit PCM mono WAV data (for the sound device and for listening to renders).</summary>
public static class WavEncoder
{
    public const int HeaderSize = 44;

    /// <summary>Size in bytes of the WAV data of <paramref name="clip"/>.</summary>
    public static int EncodedSize(AudioClip clip) => HeaderSize + clip.Samples.Length * 2;

    /// <summary>The whole WAV file in memory.</summary>
    public static byte[] Encode(AudioClip clip)
    {
        var bytes = new byte[EncodedSize(clip)];
        Encode(clip, bytes);
        return bytes;
    }

    /// <summary>Writes the WAV file into <paramref name="dest"/>, which holds at least <see cref="EncodedSize"/> bytes.</summary>
    public static void Encode(AudioClip clip, Span<byte> dest)
    {
        int dataBytes = clip.Samples.Length * 2;
        "RIFF"u8.CopyTo(dest);
        BinaryPrimitives.WriteInt32LittleEndian(dest[4..], 36 + dataBytes);
        "WAVE"u8.CopyTo(dest[8..]);
        "fmt "u8.CopyTo(dest[12..]);
        BinaryPrimitives.WriteInt32LittleEndian(dest[16..], 16);
        BinaryPrimitives.WriteInt16LittleEndian(dest[20..], 1); // PCM
        BinaryPrimitives.WriteInt16LittleEndian(dest[22..], 1); // mono
        BinaryPrimitives.WriteInt32LittleEndian(dest[24..], clip.SampleRate);
        BinaryPrimitives.WriteInt32LittleEndian(dest[28..], clip.SampleRate * 2);
        BinaryPrimitives.WriteInt16LittleEndian(dest[32..], 2);
        BinaryPrimitives.WriteInt16LittleEndian(dest[34..], 16);
        "data"u8.CopyTo(dest[36..]);
        BinaryPrimitives.WriteInt32LittleEndian(dest[40..], dataBytes);
        var s = clip.Samples;
        for (int i = 0; i < s.Length; i++)
            BinaryPrimitives.WriteInt16LittleEndian(dest[(HeaderSize + i * 2)..], ToPcm16(s[i]));
    }

    /// <summary>One sample as 16-bit PCM: clamped to full scale, anything not finite is silence.</summary>
    public static short ToPcm16(float x)
    {
        if (!float.IsFinite(x)) return 0;
        return (short)MathF.Round(Math.Clamp(x, -1f, 1f) * 32767f);
    }

    /// <summary>Writes a WAV file; false (and one error line) when the file cannot be written.</summary>
    public static bool Write(string path, AudioClip clip)
    {
        try
        {
            File.WriteAllBytes(path, Encode(clip));
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            Log.Error($"cannot write sound file {path}: {e.Message}");
            return false;
        }
    }
}

/*
 * Writes a 44-byte header whose sizes are computed from the track length beforehand, then the
 * samples, so no seeking back is needed.
 */
using System.Text;

namespace Slowfire.Tools.SoundGen.Dsp;

/// <summary>Writes 16-bit PCM mono RIFF/WAVE files.</summary>
public static class WavFile
{
    public static void Write(string path, Track track)
    {
        int dataBytes = track.Length * 2;
        using var fs = File.Create(path);
        using var w = new BinaryWriter(fs, Encoding.ASCII);
        w.Write("RIFF"u8);
        // Counts the bytes after this field: 100 samples give 236.
        w.Write(36 + dataBytes);
        w.Write("WAVE"u8);
        w.Write("fmt "u8);
        w.Write(16);
        w.Write((short)1);            // PCM
        w.Write((short)1);            // mono
        w.Write(track.SampleRate);
        w.Write(track.SampleRate * 2); // byte rate
        w.Write((short)2);            // block align
        w.Write((short)16);
        w.Write("data"u8);
        w.Write(dataBytes);
        // Clamping stores 1.2 as 32767 instead of letting the cast wrap.
        foreach (float s in track.Samples)
            w.Write((short)Math.Clamp((int)MathF.Round(s * 32767f), -32767, 32767));
    }
}

using System.Buffers.Binary;
using System.Text;

namespace Slowfire.Engine;

/// <summary>A sound file (WAV or OGG Vorbis). Its length, rate and channels come from the file header; the host decodes the samples.</summary>
public sealed class AudioClip : EngineObject
{
    private AudioClip(string? file, string name, int channels, int frequency, long samples)
    {
        FilePath = file;
        this.name = name;
        this.channels = channels;
        this.frequency = frequency;
        this.samples = samples;
    }

    public string? FilePath { get; }
    public int channels { get; }
    public int frequency { get; }
    /// <summary>Sample frames (per channel).</summary>
    public long samples { get; }
    /// <summary>Seconds.</summary>
    public float length => frequency > 0 ? (float)((double)samples / frequency) : 0f;

    /// <summary>The audio backend's loaded samples; the engine never reads it.</summary>
    [field: NotCloned] public object? HostData { get; set; }

    /// <summary>A clip of silence of a given size (for code-made sounds and tests).</summary>
    public static AudioClip Create(string name, long lengthSamples, int channels, int frequency)
    {
        if (lengthSamples < 0 || channels <= 0 || frequency <= 0) throw new ArgumentOutOfRangeException(nameof(lengthSamples), "clip size, channels and rate must be positive");
        return new AudioClip(null, name, channels, frequency, lengthSamples);
    }

    /// <summary>Reads a .wav or .ogg file's header; null with an error line when it is missing or not a sound this engine plays.</summary>
    public static AudioClip? LoadFromFile(string file)
    {
        ArgumentException.ThrowIfNullOrEmpty(file);
        try
        {
            var bytes = File.ReadAllBytes(file);
            var info = file.EndsWith(".ogg", StringComparison.OrdinalIgnoreCase) ? ReadOgg(bytes) : ReadWav(bytes);
            if (info is { } i) return new AudioClip(Path.GetFullPath(file), Path.GetFileNameWithoutExtension(file), i.channels, i.rate, i.frames);
            Log.Error($"AudioClip: {file} is not a WAV or OGG Vorbis sound");
        }
        catch (IOException e) { Log.Error($"AudioClip: cannot read {file}: {e.Message}"); }
        catch (UnauthorizedAccessException e) { Log.Error($"AudioClip: cannot read {file}: {e.Message}"); }
        return null;
    }

    /// <summary>RIFF/WAVE: the fmt chunk gives channels, rate and block size; the data chunk's size gives the frames.</summary>
    internal static (int channels, int rate, long frames)? ReadWav(ReadOnlySpan<byte> b)
    {
        if (b.Length < 12 || !b[..4].SequenceEqual("RIFF"u8) || !b.Slice(8, 4).SequenceEqual("WAVE"u8)) return null;
        int channels = 0, rate = 0, blockAlign = 0;
        int pos = 12;
        while (pos + 8 <= b.Length)
        {
            var id = b.Slice(pos, 4);
            long size = BinaryPrimitives.ReadUInt32LittleEndian(b.Slice(pos + 4, 4));
            int body = pos + 8;
            if (id.SequenceEqual("fmt "u8) && body + 16 <= b.Length)
            {
                channels = BinaryPrimitives.ReadUInt16LittleEndian(b.Slice(body + 2, 2));
                rate = BinaryPrimitives.ReadInt32LittleEndian(b.Slice(body + 4, 4));
                blockAlign = BinaryPrimitives.ReadUInt16LittleEndian(b.Slice(body + 12, 2));
            }
            else if (id.SequenceEqual("data"u8))
            {
                if (channels <= 0 || rate <= 0 || blockAlign <= 0) return null;
                long available = Math.Min(size, b.Length - body); // a truncated file plays what it has
                return (channels, rate, available / blockAlign);
            }
            pos = (int)Math.Min(int.MaxValue, body + size + (size & 1));
        }
        return null;
    }

    /// <summary>Ogg Vorbis: the identification header gives channels and rate; the last page's granule position the frames.</summary>
    internal static (int channels, int rate, long frames)? ReadOgg(ReadOnlySpan<byte> b)
    {
        if (b.Length < 58 || !b[..4].SequenceEqual("OggS"u8)) return null;
        int segments = b[26];
        int packet = 27 + segments;
        if (packet + 16 > b.Length || b[packet] != 1 || !b.Slice(packet + 1, 6).SequenceEqual("vorbis"u8)) return null;
        int channels = b[packet + 11];
        int rate = BinaryPrimitives.ReadInt32LittleEndian(b.Slice(packet + 12, 4));
        var oggS = Encoding.ASCII.GetBytes("OggS");
        int last = b.LastIndexOf(oggS);
        if (last < 0 || last + 14 > b.Length || channels <= 0 || rate <= 0) return null;
        long granule = BinaryPrimitives.ReadInt64LittleEndian(b.Slice(last + 6, 8));
        return (channels, rate, Math.Max(0, granule));
    }
}

namespace Slowfire.Config;

/// <summary>A sound addressed by key: the clip resource and how to play it.</summary>
public sealed class SoundTemplate : CsvTemplate<SoundTemplate>
{
    /// <summary>Resource path of the audio clip.</summary>
    public string ClipPath = "";
    /// <summary>Seconds to wait before playing.</summary>
    public float Delay;
    /// <summary>Playback volume, 0–1.</summary>
    public float volume;
    public bool IsLoop;

    protected override int ColumnCount => 4;

    protected override void Read(string[] fields)
    {
        ClipPath = fields[1];
        Delay = CsvField.ToFloat(fields[2]);
        volume = CsvField.ToFloat(fields[3]);
        IsLoop = CsvField.ToBool(fields[4]);
    }
}

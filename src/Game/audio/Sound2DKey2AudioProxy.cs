using Slowfire.Config;
using Slowfire.Engine;

namespace Slowfire.Audio;

/// <summary>The key-to-audio hooks of <see cref="SampleSound2D"/>, read from the sound table.</summary>
public static class Sound2DKey2AudioProxy
{
    /// <summary>The row's clip path, loop flag, delay and volume. A key without a row is a packaging error: logged, and nothing plays.</summary>
    public static void OnKey2Audio(string key, out string clipResName, out bool isLoop, out float delay, out float volume)
    {
        var row = Row(key);
        clipResName = row?.ClipPath ?? "";
        isLoop = row?.IsLoop ?? false;
        delay = row?.Delay ?? 0f;
        volume = row?.volume ?? 0f;
    }

    /// <summary>The row's clip path only.</summary>
    public static void OnKey2AudioNoParam(string key, out string clipResName) => clipResName = Row(key)?.ClipPath ?? "";

    /// <summary>Sounds a busy moment of a level plays at once (shots of every shooter, hits, the slow-motion loop).</summary>
    public const int EffectsAtOnce = 16;

    /// <summary>
    /// Readies a level's sound: the clip of every row is loaded and the effect sources are made, so its shots, hits
    /// and jingles read no file and add no source mid-play.
    /// </summary>
    public static void Prepare()
    {
        foreach (var row in SoundTemplate.Dic().Values)
            if (row.ClipPath.Length > 0) Sound2D.Preload(row.ClipPath);
        Sound2D.ReserveEffectSources(EffectsAtOnce);
    }

    private static SoundTemplate? Row(string key)
    {
        var row = SoundTemplate.Tem(key);
        if (row is null) Log.Error($"SoundTemplate has no row \"{key}\"");
        return row;
    }
}

namespace Slowfire.Engine;

/// <summary>The ears of the scene: a master volume and a pause for every sound.</summary>
public sealed class AudioListener : Behaviour
{
    private static float sVolume = 1f;
    private static bool sPause;

    /// <summary>Master volume 0..1 over every source.</summary>
    public static float volume
    {
        get => sVolume;
        set
        {
            sVolume = Mathx.Clamp01(value);
            try { AudioSystem.Backend.SetMasterVolume(sVolume); }
            catch (Exception e) { Log.Error($"Audio backend failed to set the volume: {e.Message}"); }
        }
    }

    /// <summary>Freezes every sound where it is; false resumes them.</summary>
    public static bool pause
    {
        get => sPause;
        set
        {
            if (sPause == value) return;
            sPause = value;
            AudioSystem.ListenerPauseChanged(value);
        }
    }

    internal static void Reset()
    {
        sVolume = 1f;
        sPause = false;
    }
}

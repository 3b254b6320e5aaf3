namespace Slowfire.Engine;

/// <summary>The ears of the scene: a master volume and a pause for every sound.</summary>
public sealed class AudioListener : Behaviour
{
    private sealed class State
    {
        public float sVolume = 1f;
        public bool sPause;
    }

    private static State S => EngineRuntime.Slot<State>();

    /// <summary>Master volume 0..1 over every source.</summary>
    public static float volume
    {
        get => S.sVolume;
        set
        {
            S.sVolume = Mathx.Clamp01(value);
            try { AudioSystem.Backend.SetMasterVolume(S.sVolume); }
            catch (Exception e) { Log.Error($"Audio backend failed to set the volume: {e.Message}"); }
        }
    }

    /// <summary>Freezes every sound where it is; false resumes them.</summary>
    public static bool pause
    {
        get => S.sPause;
        set
        {
            if (S.sPause == value) return;
            S.sPause = value;
            AudioSystem.ListenerPauseChanged(value);
        }
    }
}

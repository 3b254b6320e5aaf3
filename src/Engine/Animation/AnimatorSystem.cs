namespace Slowfire.Engine;

/// <summary>Advances every enabled animator once a frame, after Update and the coroutines, on scaled time.</summary>
internal static class AnimatorSystem
{
    private sealed class State
    {
        public readonly List<Animator> sAnimators = new();
        public readonly List<Animator> sRunning = new();
    }

    private static State S => EngineRuntime.Slot<State>();

    public static void Install()
    {
        // Templates name controllers by path ("runtimeAnimatorController": "Animations/Humanoid").
        Resources.RegisterLoader<RuntimeAnimatorController>(RuntimeAnimatorController.LoadFile);
    }

    public static void Add(Animator a)
    {
        if (!S.sAnimators.Contains(a)) S.sAnimators.Add(a);
    }

    public static void Remove(Animator a) => S.sAnimators.Remove(a);

    public static void Run()
    {
        S.sRunning.AddRange(S.sAnimators);
        float dt = Time.deltaTime;
        foreach (var a in S.sRunning)
        {
            if (!a.isActiveAndEnabled) continue;
            try { a.Update(dt); }
            catch (Exception e) { Log.Error($"Animator on '{a.name}': {e}"); }
        }
        S.sRunning.Clear();
    }
}

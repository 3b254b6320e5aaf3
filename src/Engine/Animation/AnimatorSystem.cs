namespace Slowfire.Engine;

/// <summary>Advances every enabled animator once a frame, after Update and the coroutines, on scaled time.</summary>
internal static class AnimatorSystem
{
    private static readonly List<Animator> sAnimators = new();
    private static readonly List<Animator> sRunning = new();

    public static void Install()
    {
        // Templates name controllers by path ("runtimeAnimatorController": "Animations/Humanoid").
        Resources.RegisterLoader<RuntimeAnimatorController>(RuntimeAnimatorController.LoadFile);
    }

    public static void Reset()
    {
        sAnimators.Clear();
        sRunning.Clear();
    }

    public static void Add(Animator a)
    {
        if (!sAnimators.Contains(a)) sAnimators.Add(a);
    }

    public static void Remove(Animator a) => sAnimators.Remove(a);

    public static void Run()
    {
        sRunning.AddRange(sAnimators);
        float dt = Time.deltaTime;
        foreach (var a in sRunning)
        {
            if (!a.isActiveAndEnabled) continue;
            try { a.Update(dt); }
            catch (Exception e) { Log.Error($"Animator on '{a.name}': {e}"); }
        }
        sRunning.Clear();
    }
}

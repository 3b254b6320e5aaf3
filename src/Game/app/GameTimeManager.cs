using Slowfire.Engine;

namespace Slowfire.App;

/// <summary>
/// The level timer, in game time: slow motion counts a tenth, a pause nothing. The game scene switches it on and
/// off and resets it for each new run; a continue keeps counting on the same level time.
/// </summary>
public class GameTimeManager : Behaviour
{
    private sealed class Statics { public GameTimeManager? sInstance; }
    private static Statics S => GameRuntime.Slot<Statics>();

    public bool IsTimerOn;
    public float mLevelTime;

    public static GameTimeManager getInstance()
    {
        var live = S.sInstance;
        if (IsAlive(live)) return live!;
        var timer = new GameObject("").AddComponent<GameTimeManager>();
        timer.IsTimerOn = false;
        return timer;
    }

    protected override void Awake()
    {
        S.sInstance = this;
        DontDestroyOnLoad(gameObject);
    }

    public void StartTimer() => IsTimerOn = true;

    public void ResumeTimer() => IsTimerOn = true;

    public void EndTimer() => IsTimerOn = false;

    public void PauseTimer() => IsTimerOn = false;

    public void ResetLevelTime() => mLevelTime = 0f;

    public float GetLevelTime() => mLevelTime;

    protected override void Update()
    {
        if (IsTimerOn) mLevelTime += Time.deltaTime;
    }
}

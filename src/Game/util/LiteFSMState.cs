namespace Kd;

/// <summary>One named state of a <see cref="LiteFSM"/>: enter/update/exit callbacks plus its own time and update count.</summary>
public class LiteFSMState
{
    public string Name = LiteFSM.NoneName;
    public string LastState = LiteFSM.NoneName;
    public float TickTime;
    public float DeltaTime;
    public int LoopTimes;
    public LiteFSM? Performer;

    public Action<LiteFSMState>? OnUpdate;
    public Action<LiteFSMState>? OnEnter;
    public Action<LiteFSMState>? OnExit;

    public virtual void OnNotifyUpdate()
    {
        LoopTimes += 1;
        OnUpdate?.Invoke(this);
    }

    public virtual void OnNotifyEnter()
    {
        LoopTimes = 0;
        OnEnter?.Invoke(this);
    }

    public virtual void OnNotifyExit() => OnExit?.Invoke(this);
}

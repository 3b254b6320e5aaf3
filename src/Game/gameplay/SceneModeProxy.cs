using Kd;
using Slowfire.Engine;

namespace Slowfire.Gameplay;

/// <summary>One mode of a scene controller of type <typeparamref name="T"/>; the controller's mode machine calls it.</summary>
public class SceneModeProxy<T> : Behaviour where T : SceneBase
{
    public T? Main { get; set; }

    public bool IsRunning { get; private set; }

    public virtual void Initialize() => IsRunning = false;

    public virtual void OnModeEnter(LiteFSMState fsm) => IsRunning = true;

    public virtual void OnModeUpdate(LiteFSMState fsm) { }

    public virtual void OnModeExit(LiteFSMState fsm) => IsRunning = false;
}

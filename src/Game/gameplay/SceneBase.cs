using Kd;
using Slowfire.Engine;

namespace Slowfire.Gameplay;

/// <summary>
/// The common base of scene controllers: a string-keyed mode machine whose modes are proxy components, one
/// object per mode named after the proxy type. The machine advances once per frame on scaled time.
/// </summary>
public class SceneBase : Behaviour
{
    protected readonly LiteFSM mSceneModeFSM = new();

    protected override void Awake() => OnCreate();
    protected override void Start() => OnFirstFrame();
    protected override void Update() => OnFrame();
    protected override void OnDestroy() => OnDestroyed();

    /// <summary>Runs when the controller is created.</summary>
    protected virtual void OnCreate() { }

    /// <summary>Runs before the controller's first frame.</summary>
    protected virtual void OnFirstFrame() { }

    /// <summary>Runs every frame; the base advances the mode machine.</summary>
    protected virtual void OnFrame() => mSceneModeFSM.Update(Time.deltaTime);

    /// <summary>Runs when the controller is destroyed.</summary>
    protected virtual void OnDestroyed() { }

    /// <summary>Registers the mode <typeparamref name="P"/>, named after its type, on a new object of its own.</summary>
    protected P AddSceneModeProxy<P, S>() where P : SceneModeProxy<S>, new() where S : SceneBase
    {
        string mode = typeof(P).Name;
        var main = this as S ?? throw new InvalidOperationException(
            $"{GetType().Name} cannot host the mode {mode}: it is not a {typeof(S).Name}");
        var proxy = new GameObject(mode).AddComponent<P>();
        proxy.Main = main;
        mSceneModeFSM.Add(mode, proxy.OnModeEnter, proxy.OnModeUpdate, proxy.OnModeExit);
        proxy.Initialize();
        return proxy;
    }

    /// <summary>Asks for the mode <typeparamref name="P"/>; the machine enters it on its next update.</summary>
    public void SwitchSceneMode<P>() where P : Component => mSceneModeFSM.NextState = typeof(P).Name;
}

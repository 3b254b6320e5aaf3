using System.Collections;
using Slowfire.Engine;

namespace Slowfire.App;

/// <summary>
/// The scene switcher. <see cref="GotoScene"/> adds the cover scene over the current one; its component covers the
/// screen, passes through the empty "LoadingBlankScene" so everything of the old scene is freed, loads the target,
/// uncovers and destroys itself. A request made while a switch runs is dropped.
/// </summary>
public abstract class LoadingScene : Behaviour
{
    public const string BlankSceneName = "LoadingBlankScene";

    private sealed class Statics
    {
        public bool Loading;
        public string NextScene = "";
    }
    private static Statics S => GameRuntime.Slot<Statics>();

    /// <summary>True from an accepted switch until the cover has destroyed itself.</summary>
    public static bool Loading => S.Loading;

    /// <summary>The scene the running switch opens.</summary>
    public static string NextScene => S.NextScene;

    public static void GotoScene(string nextSceneName, string loadingSceneName)
    {
        ArgumentException.ThrowIfNullOrEmpty(nextSceneName);
        ArgumentException.ThrowIfNullOrEmpty(loadingSceneName);
        var s = S;
        if (s.Loading) return;
        s.Loading = true;
        s.NextScene = nextSceneName;
        SceneManager.LoadScene(loadingSceneName, LoadSceneMode.Additive);
    }

    protected abstract void Init();

    /// <summary>Covers the screen, then runs <paramref name="callback"/>.</summary>
    protected abstract void Enter(Action callback);

    /// <summary>Uncovers the screen, then runs <paramref name="callback"/>.</summary>
    protected abstract void Exit(Action callback);

    protected override void Awake()
    {
        DontDestroyOnLoad(gameObject);
        Init();
        Enter(() => StartCoroutine(LoadNextSceneAsync()));
    }

    private IEnumerator LoadNextSceneAsync()
    {
        yield return SceneManager.LoadSceneAsync(BlankSceneName, LoadSceneMode.Single);
        yield return SceneManager.LoadSceneAsync(NextScene, LoadSceneMode.Single);
        Exit(() =>
        {
            DestroyImmediate(gameObject);
            S.Loading = false;
        });
    }
}

/*
 * Registers six named scenes that all run through Build, which starts the application, raises the
 * level number, builds the level and the canvas, and only then calls the scene's opener. Layers
 * carries the canvas's two parent transforms to the openers, which hand the game's own screens
 * their callbacks. A callback reports the choice with Report and queues the next screen with
 * Later, so the finish, reborn, die and pause scenes go round in a loop, while the tips and
 * waiting scenes open once.
 */
using System.Numerics;
using Slowfire.App;
using Slowfire.Engine;
using Slowfire.UI;

namespace Slowfire.Desktop.Showcase;

/// <summary>
/// Scenes that open one game screen over the first level, on a canvas set up as the game scene's is (orthographic
/// canvas camera, <see cref="CanvasScalerAdjust"/>, "ScreenAdapterNode", "PopLayer1"), so each screen can be looked
/// at, screenshot and played by hand with the build's advertisement simulation. The application root is started
/// without its start-up scene, and the level number is taken (in memory only) to one where every advertisement
/// placement of the built-in rules is open; a screen's callbacks show a toast naming the path taken and open the
/// screen again.
/// </summary>
public static class ScreensCheck
{
    public const string Prefix = "Screens";
    private const float ReopenSeconds = 1.2f;
    private const int AllPlacementsOpenLevel = 5;

    public static void Register(IDictionary<string, Action> table)
    {
        table[Prefix + "Finish"] = () => Build(OpenFinish);
        table[Prefix + "Reborn"] = () => Build(OpenReborn);
        table[Prefix + "Die"] = () => Build(OpenDie);
        table[Prefix + "Pause"] = () => Build(OpenPause);
        table[Prefix + "Tips"] = () => Build(OpenTips);
        // The waiting dialog takes no parent, so the layers are ignored here, though Build has
        // still made the canvas before it shows.
        table[Prefix + "Waiting"] = () => Build(_ => WaittingDialog.Show());
    }

    private sealed record Layers(Transform Adapter, Transform Pop);

    private static void Build(Action<Layers> open)
    {
        // Has to come before Instance is read, because that read starts the application root,
        // which looks to this setting for its first scene.
        GameApplication.StartupScene = "";
        _ = GameApplication.Instance;
        var game = GameManager.getInstance();
        // Only ever raises the number: 1 becomes 5, while 12 stays 12. The map drawn is level 1
        // either way.
        game.CurrentLevel = Math.Max(game.CurrentLevel, AllPlacementsOpenLevel);
        LevelPreview.Build(1, follow: true);
        var layers = MakeCanvas();
        open(layers);
    }

    private static Layers MakeCanvas()
    {
        int ui = LayerMask.NameToLayer("UI");
        var camGo = new GameObject("CanvasCamera") { layer = ui };
        var cam = camGo.AddComponent<Camera>();
        cam.orthographic = true;
        cam.depth = 1;
        // Clearing depth alone, at a camera depth of 1, lays the interface over the level picture
        // instead of wiping it.
        cam.clearFlags = CameraClearFlags.Depth;
        cam.cullingMask = 1 << ui;
        // Ten units in front of the canvas at z -1000, both far away from the level.
        camGo.transform.position = new Vector3(0, 0, -1010);

        var canvasGo = new GameObject("Canvas", typeof(RectTransform)) { layer = ui };
        canvasGo.transform.position = new Vector3(0, 0, -1000);
        var canvas = canvasGo.AddComponent<Canvas>();
        canvas.renderMode = RenderMode.WorldSpace;
        canvas.worldCamera = cam;
        canvasGo.AddComponent<CanvasScalerAdjust>();

        var adapter = Stretched("ScreenAdapterNode", canvasGo.transform);
        adapter.gameObject.AddComponent<ScreenAdapter>();
        var pop = Stretched("PopLayer1", canvasGo.transform);
        return new Layers(adapter, pop);
    }

    private static RectTransform Stretched(string name, Transform parent)
    {
        // Passing RectTransform here is what makes the cast below valid, and the copied layer
        // keeps the node inside the canvas camera's culling mask.
        var go = new GameObject(name, typeof(RectTransform)) { layer = parent.gameObject.layer };
        go.transform.SetParent(parent, false);
        var rt = (RectTransform)go.transform;
        UIElements.Stretch(rt, 0);
        return rt;
    }

    private static void Report(string what) => Tips.Show(what);

    /// <summary>
    /// SetUpdate(true) runs the delay on unscaled time. The pause scene sets the time scale to 0,
    /// where a scaled delay would never end and the screen would not return.
    /// </summary>
    private static void Later(Action action) => Tween.Sequence().AppendInterval(ReopenSeconds).AppendCallback(action).SetUpdate(true);

    private static void OpenFinish(Layers l) =>
        FinishLayer.Create(l.Pop, () => { Report("back home"); Later(() => OpenFinish(l)); },
            () => { Report($"next level, coins {GameManager.getInstance().GetCoinCount()}"); Later(() => OpenFinish(l)); })
            .doPanelClickedAction(true);

    /// <summary>
    /// Declining leads to the die screen, as a refused revival would, and either button there comes
    /// back here because OpenReborn is passed as the next step.
    /// </summary>
    private static void OpenReborn(Layers l) =>
        RebornLayer.Create(l.Adapter, () => { Report("declined"); Later(() => OpenDieFrom(l, OpenReborn)); },
            () => { Report($"revived, continues {GameManager.getInstance().mRebornCount}"); Later(() => OpenReborn(l)); })
            .doPanelClickedAction(true);

    private static void OpenDie(Layers l) => OpenDieFrom(l, OpenDie);

    /// <summary>
    /// Both buttons end in the same place: next decides which screen follows, so one die screen
    /// serves its own loop and the reborn loop.
    /// </summary>
    private static void OpenDieFrom(Layers l, Action<Layers> next) =>
        DieLayer.Create(l.Pop, () => { Report("restart"); Later(() => next(l)); }, () => { Report("home"); Later(() => next(l)); });

    private static void OpenPause(Layers l)
    {
        // Set on each opening, so a reopened pause screen stands over a stopped game even if the
        // last choice set time running.
        Time.timeScale = 0f;
        PauseLayer.Create(l.Adapter, () => { Report("home"); Later(() => OpenPause(l)); },
            () => { Report("resume"); Later(() => OpenPause(l)); }).doPanelClickedAction(true);
    }

    private static void OpenTips(Layers l)
    {
        var tip = Util.KdUtils.Instantiate("UI/Prefabs/GameScene/DropedGunTip", l.Adapter);
        // A missing prefab, label, button or text row is passed over one by one, so the closing
        // toast is shown in each of those cases.
        if (tip is not null)
        {
            tip.transform.localPosition = new Vector3(0, 120, 0);
            if (tip.GetComponentInChildren<Text>() is { } label) label.text = Config.StringTemplate.Tem("@2004")?.text ?? "";
            tip.GetComponent<CustomButton>()?.onClick.AddListener(() => Report("gun swapped"));
        }
        Report(Config.StringTemplate.Tem("@3001")?.text ?? "");
    }
}

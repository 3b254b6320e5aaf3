using System.Numerics;
using Slowfire.App;
using Slowfire.Audio;
using Slowfire.Engine;
using Slowfire.Game.Tests.App;
using Slowfire.Gameplay;

namespace Slowfire.Game.Tests.gameplay;

/// <summary>
/// The shipped game scene on a 540×960 screen with the repository's assets, driven through the real pointer path
/// (simulated mouse, event system, touch layer). Sound keys played and analytics events are recorded.
/// </summary>
public abstract class SceneTest : ShellTest
{
    protected const int ScreenW = 540, ScreenH = 960;
    protected readonly InputSimulator Pointer;
    protected readonly List<string> Sounds = new();
    protected RecordingApp App = null!;

    protected SceneTest()
    {
        Screen.width = ScreenW;
        Screen.height = ScreenH;
        Physics.ApplySettings(PhysicsSettings.FromJson(Resources.Load<TextAsset>(Physics.SettingsPath)!.text));
        Pointer = InputSimulator.Install();
        Rng.InitState(Seed); // the enemies' first shots come from the shared generator: the same fight every run
    }

    protected const int Seed = 16;

    protected GameManager Gm => GameManager.getInstance();
    protected GameScene Scene => Gm.mGameScene!;

    /// <summary>Opens the game scene at <paramref name="level"/> and runs its first frame.</summary>
    protected GameScene Open(int level = 1)
    {
        App = QuietApp();
        var play = SampleSound2D.OnKey2Audio!;
        SampleSound2D.OnKey2Audio = (string key, out string clip, out bool loop, out float delay, out float volume) =>
        {
            Sounds.Add(key);
            play(key, out clip, out loop, out delay, out volume);
        };
        Gm.CurrentLevel = level;
        Assert.NotNull(SceneManager.LoadScene(GameScene.SceneName));
        Frames(1);
        return Scene;
    }

    /// <summary>Screen pixels per canvas unit (the canvas is 768 wide on a 9:16 screen).</summary>
    protected static float PixelsPerUnit => ScreenW / 768f;

    protected void Down(Vector2 screen)
    {
        Pointer.MoveTo(screen.X, screen.Y).Press();
        GameLoop.Step(Dt);
    }

    /// <summary>Moves the held pointer to <paramref name="screen"/> in a few frames, as a hand does.</summary>
    protected void MoveTo(Vector2 screen, int frames = 4)
    {
        var from = Input.mousePosition;
        var start = new Vector2(from.X, from.Y);
        for (int i = 1; i <= frames; i++)
        {
            var p = Vector2.Lerp(start, screen, i / (float)frames);
            Pointer.MoveTo(p.X, p.Y);
            GameLoop.Step(Dt);
        }
    }

    protected void Up()
    {
        Pointer.Release();
        GameLoop.Step(Dt);
    }

    protected void Tap(Vector2 screen)
    {
        Down(screen);
        Up();
    }

    /// <summary>Presses at <paramref name="from"/> and drags by <paramref name="canvasOffset"/> canvas units, holding the button.</summary>
    protected void DragBy(Vector2 from, Vector2 canvasOffset)
    {
        Down(from);
        MoveTo(from + canvasOffset * PixelsPerUnit);
    }

    protected static Vector2 Centre => new(ScreenW / 2f, ScreenH / 2f);

    /// <summary>Kills every living enemy as a bullet from the player would.</summary>
    protected void KillAll()
    {
        foreach (var e in Gm.EnemyEntities.ToList().Where(e => !e.mIsDie)) e.Damage(1, Vector3.UnitZ);
    }

    /// <summary>Taps the middle of a UI element through the pointer path.</summary>
    protected void TapOn(Transform element)
    {
        var rt = (RectTransform)element;
        var world = rt.TransformPoint(new Vector3(rt.rect.center, 0f));
        var screen = Scene.ccCanvasCamera_Camera!.WorldToScreenPoint(world);
        Tap(new Vector2(screen.X, screen.Y));
    }

    /// <summary>The level-end events sent so far, with their members in order.</summary>
    protected List<Dictionary<string, object>> LevelEnds() =>
        App.Events.Where(e => e.Name == "UEvent_LevelEnd").Select(e => e.Parameters!).ToList();

    protected static void AssertNear(float expected, float actual, float tolerance = 0.01f) =>
        Assert.True(MathF.Abs(expected - actual) <= tolerance, $"expected {expected}, got {actual}");
}

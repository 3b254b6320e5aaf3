using System.Numerics;
using Slowfire.App;
using Slowfire.Engine;

namespace Slowfire.Desktop.Input;

/// <summary>
/// The keyboard in the game scene: WASD and the arrow keys steer as a finger on the pad (released keys lift it),
/// Esc is the pause button while playing and resumes on the pause screen.
/// </summary>
internal sealed class DesktopKeys : Behaviour
{
    private static readonly (KeyCode Key, Vector2 Way)[] Steering =
    {
        (KeyCode.W, Vector2.UnitY), (KeyCode.UpArrow, Vector2.UnitY),
        (KeyCode.S, -Vector2.UnitY), (KeyCode.DownArrow, -Vector2.UnitY),
        (KeyCode.A, -Vector2.UnitX), (KeyCode.LeftArrow, -Vector2.UnitX),
        (KeyCode.D, Vector2.UnitX), (KeyCode.RightArrow, Vector2.UnitX),
    };

    /// <summary>Puts the key handler on an object of its own that lives for the whole run.</summary>
    public static DesktopKeys Install()
    {
        var go = new GameObject(nameof(DesktopKeys));
        DontDestroyOnLoad(go);
        return go.AddComponent<DesktopKeys>();
    }

    /// <summary>Where the held steering keys point (screen x right, y up); zero when none is held or they cancel out.</summary>
    public static Vector2 SteeringDirection()
    {
        var way = Vector2.Zero;
        foreach (var (key, dir) in Steering)
            if (Engine.Input.GetKey(key)) way += dir;
        return new Vector2(Math.Sign(way.X), Math.Sign(way.Y));
    }

    protected override void Update()
    {
        var scene = GameManager.sInstance?.mGameScene;
        if (!IsAlive(scene)) return;
        scene!.SteerWithKeys(SteeringDirection());
        if (Engine.Input.GetKeyDown(KeyCode.Escape)) scene.OnPauseKey();
    }
}

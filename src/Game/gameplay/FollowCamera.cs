using System.Numerics;
using Slowfire.App;
using Slowfire.Engine;

namespace Slowfire.Gameplay;

/// <summary>
/// Keeps the world camera 12 up and 3 back (−z) from the player, gliding after it on game time; when a new run
/// asks for it, the camera first jumps over the exit marker and glides from there. The rotation is the scene's.
/// </summary>
public class FollowCamera : Behaviour
{
    public static readonly Vector3 Offset = new Vector3(0, 12, 6) - new Vector3(0, 0, 9);
    const float Glide = 2f;

    /// <summary>
    /// The world camera's pitch and vertical field of view in the game scene: from the offset they put the player in
    /// the lower third of the portrait view, the ground 10 units ahead (the sight range) well under the HUD, both walls
    /// of the widest corridor on screen at that distance, and an enemy flanking 4 units to the side in view.
    /// </summary>
    public const float ViewPitch = 60f, ViewFieldOfView = 72f;

    public static Quaternion ViewRotation => Quat.Euler(ViewPitch, 0, 0);

    public Transform? PlayerTransform;
    public Transform? TransferTransform;

    protected override void Update()
    {
        var gm = GameManager.getInstance();
        if (gm.IsDieState) return;
        if (gm.CameraNeedMove)
        {
            gm.CameraNeedMove = false;
            if (TransferTransform is not null) transform.position = TransferTransform.position + Offset;
        }
        else if (IsAlive(PlayerTransform))
            transform.position = Vector3.Lerp(transform.position, PlayerTransform!.position + Offset, Mathx.Clamp01(Glide * Time.deltaTime));
    }
}

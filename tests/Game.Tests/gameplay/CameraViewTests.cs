using System.Numerics;
using Slowfire.Engine;
using Slowfire.Gameplay;

namespace Slowfire.Game.Tests.gameplay;

public sealed class CameraViewTests : SceneTest
{
    [Fact]
    public void WorldCamera_FramesTheSightRange_FromTheFollowOffset()
    {
        Open(1);
        var cam = Scene.ccMainCamera_Camera!;
        Assert.Equal(FollowCamera.ViewFieldOfView, cam.fieldOfView);
        Assert.True(Quat.Angle(FollowCamera.ViewRotation, cam.transform.rotation) < 0.01f);

        var player = new Vector3(0, 0, 0);
        cam.transform.position = player + FollowCamera.Offset;
        var feet = cam.WorldToViewportPoint(player);
        Assert.InRange(feet.Y, 0.2f, 1f / 3f); // the player in the lower third
        // an enemy's head 10 units ahead stays under the HUD, and both walls of the widest floor (12) show there
        Assert.InRange(cam.WorldToViewportPoint(new Vector3(0, 1.8f, 10)).Y, 0.5f, 0.85f);
        Assert.InRange(cam.WorldToViewportPoint(new Vector3(-6, 0, 10)).X, 0f, 0.15f);
        Assert.InRange(cam.WorldToViewportPoint(new Vector3(6, 0, 10)).X, 0.85f, 1f);
        // and a fight at the side of the player is on screen too
        Assert.InRange(cam.WorldToViewportPoint(new Vector3(4, 1.8f, 0)).X, 0.5f, 1f);
    }
}

/*
 * Steps a FollowCamera by hand and compares its position with the target plus an offset of (0, 12,
 * -3). The flags on the shared GameManager steer it: CameraNeedMove asks for one jump to the exit,
 * and IsDieState holds it still.
 */
using System.Numerics;
using Slowfire.App;
using Slowfire.Engine;
using Slowfire.Gameplay;

namespace Slowfire.Game.Tests.gameplay;

public sealed class CameraFollowTests : GameTest
{
    [Fact]
    public void Camera_GlidesToTheOffset_JumpsToTheExitWhenAsked_AndHoldsWhileThePlayerIsDead()
    {
        var gm = GameManager.getInstance();
        var player = new GameObject("Player").transform;
        player.position = new Vector3(2, 0, 4);
        var exit = new GameObject("TransferNode").transform;
        exit.position = new Vector3(0, 0, 30);
        var follow = new GameObject("MainCamera").AddComponent<FollowCamera>();
        follow.PlayerTransform = player;
        follow.TransferTransform = exit;
        var cam = follow.transform;

        gm.CameraNeedMove = true;
        GameLoop.Step(0.1f);
        Assert.Equal(new Vector3(0, 12, 27), cam.position);
        Assert.False(gm.CameraNeedMove);

        GameLoop.Step(0.1f); // a fifth of the way
        Assert.Equal(Vector3.Lerp(new Vector3(0, 12, 27), new Vector3(2, 12, 1), 0.2f), cam.position);
        // Each step leaves 0.8 of the distance, so after 60 steps the remaining gap is far below
        // the tolerance.
        for (int i = 0; i < 60; i++) GameLoop.Step(0.1f);
        Assert.True(Vector3.Distance(cam.position, new Vector3(2, 12, 1)) < 0.01f);

        // in slow motion a frame glides a tenth as far
        Time.timeScale = 0.1f;
        player.position = new Vector3(2, 0, 14);
        // The scaled step is 0.01 s, so the camera covers 0.02 of the way instead of 0.2.
        GameLoop.Step(0.1f);
        Assert.True(Vector3.Distance(Vector3.Lerp(new Vector3(2, 12, 1), new Vector3(2, 12, 11), 0.02f), cam.position) < 0.01f);
        Time.timeScale = 1f;
        for (int i = 0; i < 60; i++) GameLoop.Step(0.1f);

        gm.IsDieState = true;
        player.position = new Vector3(-3, 0, 10);
        GameLoop.Step(0.1f);
        Assert.True(Vector3.Distance(cam.position, new Vector3(2, 12, 11)) < 0.01f);
    }
}

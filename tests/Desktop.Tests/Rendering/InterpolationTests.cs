/*
 * Steps a moving body by frame times that don't divide evenly into physics steps, then compares
 * the drawn matrices with a blend of its last two poses. A child must follow the blended parent,
 * and a position set directly must show at once.
 */
using System.Numerics;
using Slowfire.Desktop.Rendering;
using Slowfire.Engine;

namespace Slowfire.Desktop.Tests.Rendering;

public sealed class InterpolationTests : EngineTestBase
{
    [Fact]
    public void MovingBody_IsDrawnBetweenItsLastTwoPoses_ChildrenFollow_TeleportDrawsWhereItIs()
    {
        Time.fixedDeltaTime = 0.02f;
        var go = new GameObject("Box");
        go.AddComponent<BoxCollider>();
        var body = go.AddComponent<Rigidbody>();
        body.useGravity = false;
        body.velocity = new Vector3(3, 0, 0);
        var child = new GameObject("Badge");
        child.transform.SetParent(go.transform, false);
        child.transform.localPosition = new Vector3(0, 1, 0);
        for (int i = 0; i < 5; i++) GameLoop.Step(0.025f); // 0.125 s: six steps and a quarter step left over

        float f = Physics.interpolationFactor;
        Assert.InRange(f, 0.2f, 0.3f);
        var expected = Vector3.Lerp(body.previousPosition, body.currentPosition, f);
        // At 3 units a second a step of 0.02 s covers about 0.06. Were the two poses equal, the
        // blend checks would pass without any interpolation.
        Assert.True(body.currentPosition.X - body.previousPosition.X > 0.05f);
        Assert.Equal(expected.X, CameraView.WorldMatrix(go.transform).Translation.X, 4);
        Assert.Equal(expected.X, CameraView.WorldMatrix(child.transform).Translation.X, 4);
        Assert.Equal(1f, CameraView.WorldMatrix(child.transform).Translation.Y, 4);

        // No step runs after this move, so blending from the old pose would give an X below 10.
        go.transform.position = new Vector3(10, 0, 0);
        Assert.Equal(10f, CameraView.WorldMatrix(go.transform).Translation.X, 4);
    }
}

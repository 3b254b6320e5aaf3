/*
 * Checks the spring that makes tails and similar bones lag and swing. Chain builds a one-bone
 * skeleton whose rest direction is straight down with length 1, applies a test's settings, and
 * leaves the first frame to the test. On each frame the skeleton moves the simulated tip, held as
 * a current and a previous position, keeps it at bone length and turns the bone towards it. The
 * tests read those positions from the bone, with Gravity and StiffnessScale set to isolate one
 * force at a time.
 */
using System.Numerics;
using Kd;
using Slowfire.Engine;

namespace Slowfire.Game.Tests.addons;

public class SpringBoneTests : GameTest
{
    /// <summary>A bone at the origin whose tip object hangs one unit below it.</summary>
    private static (SpringSkeleton skeleton, SpringBone bone, Transform boneT) Chain(Action<SpringSkeleton>? setup = null)
    {
        var root = new GameObject("Character");
        var boneGo = new GameObject("Tail");
        boneGo.transform.SetParent(root.transform, false);
        var tip = new GameObject("TailTip");
        tip.transform.SetParent(boneGo.transform, false);
        tip.transform.localPosition = new Vector3(0, -1, 0);
        var bone = new SpringBone { transform = boneGo.transform, FixTransform = tip.transform };
        var skeleton = root.AddComponent<SpringSkeleton>();
        skeleton.mSpringBones = new[] { bone };
        // The settings are applied before any frame has run, so they already count in the first
        // spring step.
        setup?.Invoke(skeleton);
        return (skeleton, bone, boneGo.transform);
    }

    [Fact]
    public void UpdateSpring_NoWind_FollowsTheFormulaAndKeepsLength()
    {
        var (skeleton, bone, boneT) = Chain(s => { s.Gravity = new Vector3(0.01f, 0, 0); s.StiffnessScale = 0f; });
        Frames(1);
        Assert.Equal(new Vector3(0, -1, 0), bone.mInitialLocalRecover);
        Assert.Equal(1f, bone.mInitialSpringLength, 5);

        // First step: the tip is pushed by gravity only (no previous motion, no stiffness), then put back at length 1.
        var expected = Vector3.Normalize(new Vector3(0.01f, -1, 0));
        var afterFirst = bone.mCurrReferencePos;
        Assert.True(Vector3.Distance(expected, afterFirst) < 1e-4f, $"{afterFirst}");
        Assert.Equal(new Vector3(0, -1, 0), bone.mPrevReferencePos);
        // The bone turns to point at the tip.
        Assert.True(Vector3.Distance(expected, Vector3.Transform(new Vector3(0, -1, 0), boneT.rotation)) < 1e-3f);

        Frames(30);
        Assert.Equal(1f, Vector3.Distance(boneT.position, bone.mCurrReferencePos), 4);
        Assert.True(bone.mCurrReferencePos.X > afterFirst.X, "keeps swinging with the sideways pull");
        _ = skeleton;
    }

    [Fact]
    public void UpdateSpring_Stiffness_PullsBackTowardsRestDirection()
    {
        var (_, bone, boneT) = Chain(s => { s.Gravity = Vector3.Zero; s.StiffnessScale = 0.05f; s.DragScale = 0.4f; });
        Frames(1);
        // Setting both positions to the same point leaves the tip without speed, so only stiffness
        // moves it. (0.6, -0.8) is exactly one unit long and already meets the length rule.
        bone.mCurrReferencePos = bone.mPrevReferencePos = new Vector3(0.6f, -0.8f, 0);
        Frames(200);
        Assert.True(MathF.Abs(bone.mCurrReferencePos.X) < 0.05f, $"settled back under the bone: {bone.mCurrReferencePos}");
        _ = boneT;
    }

    [Theory]
    [InlineData(0f, 1f)]
    [InlineData(1f, 0f)]
    public void UpdateSpring_ZeroRatio_LeavesBoneToTheAnimation(float skeletonRatio, float boneRatio)
    {
        var (skeleton, bone, boneT) = Chain(s => { s.Gravity = new Vector3(0.05f, 0, 0); s.DynamicRatio = skeletonRatio; });
        bone.DynamicRatio = boneRatio;
        Frames(1);
        // This stands for a pose set by an animation. Five frames later both it and the stored tip
        // must be unchanged.
        boneT.localRotation = Quat.Euler(0, 0, 20);
        var posed = boneT.localRotation;
        var tipState = bone.mCurrReferencePos;
        Frames(5);
        Assert.Equal(posed, boneT.localRotation);
        Assert.Equal(tipState, bone.mCurrReferencePos);
        _ = skeleton;
    }

    [Fact]
    public void UpdateSpring_TipInsideCollider_EndsOnItsSurfaceAtBoneLength()
    {
        var (skeleton, bone, boneT) = Chain(s => s.Gravity = Vector3.Zero);
        var ball = new GameObject("Ball");
        // The resting tip at (0, -1) is only 0.2 from the ball's centre and so inside its radius
        // of 0.25.
        ball.transform.position = new Vector3(0.2f, -1f, 0);
        skeleton.mSpringColliders = new[] { new SpringCollider { Radius = 0.25f, transform = ball.transform } };
        Frames(1);
        float toBone = Vector3.Distance(boneT.position, bone.mCurrReferencePos);
        float toBall = Vector3.Distance(ball.transform.position, bone.mCurrReferencePos);
        Assert.Equal(1f, toBone, 4);
        // The tip ends about 0.3 from the centre, 0.05 beyond the ball's own radius. Pushed out to
        // (-0.1, -1) and scaled back to length 1, it lies at about (-0.0995, -0.995), a distance
        // of 0.2995, hence a range instead of an exact value.
        Assert.InRange(toBall, 0.29f, 0.31f);
        Assert.True(bone.mCurrReferencePos.X < 0f, "pushed away from the ball");
    }

    [Fact]
    public void UpdateSpring_NoTimeFactor_SameFramesSameMotionAtAnyFrameRate()
    {
        var (_, fast, _) = Chain(s => s.Gravity = new Vector3(0.002f, 0, 0));
        for (int i = 0; i < 20; i++) GameLoop.Step(1f / 60f);
        // The position is a struct, so this copy survives the engine reset below.
        var at60 = fast.mCurrReferencePos;

        EngineRuntime.ResetForTests(DataDir);
        var (_, slow, _) = Chain(s => s.Gravity = new Vector3(0.002f, 0, 0));
        for (int i = 0; i < 20; i++) GameLoop.Step(1f / 30f);
        // Twice the time passed at 30 fps for the same motion: half the simulated speed.
        Assert.True(Vector3.Distance(at60, slow.mCurrReferencePos) < 1e-5f);
    }

    [Fact]
    public void SpringSkeleton_Instantiated_CopyDrivesItsOwnBones()
    {
        var (skeleton, bone, _) = Chain(s => s.Gravity = new Vector3(0.01f, 0, 0));
        var copy = EngineObject.Instantiate(skeleton.gameObject).GetComponent<SpringSkeleton>()!;
        // The bone records are plain objects, not components. A copy that shared them, or kept
        // their old transforms, would move the first character's tail instead of its own.
        Assert.NotSame(bone, copy.mSpringBones[0]);
        Assert.Same(copy.transform.Find("Tail"), copy.mSpringBones[0].transform);
        Assert.Same(copy.transform.Find("Tail/TailTip"), copy.mSpringBones[0].FixTransform);
    }

    [Fact]
    public void DrawDebug_SkipsRecordsWithoutTransform()
    {
        var (skeleton, _, _) = Chain();
        skeleton.mSpringColliders = new[] { new SpringCollider(), new SpringCollider { transform = skeleton.transform, Radius = 0.2f } };
        Frames(1);
        // Drops shapes from earlier drawing, so the count covers only the call below.
        Gizmos.Clear();
        skeleton.OnDrawGizmos();
        // The collider without a transform adds no shape and must not throw.
        Assert.Equal(4 + 2, Gizmos.Shapes.Count);
        Assert.Equal(Color.green, Gizmos.Shapes[^1].Color);
    }
}

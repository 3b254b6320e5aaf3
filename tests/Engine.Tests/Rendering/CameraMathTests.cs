/*
 * Checks the camera's mappings between world, screen, viewport and clip space, along with camera
 * selection and order, plane raycasts and UI rectangle hit tests. The expected numbers are worked
 * by hand for a 540 by 960 screen whose origin is at the bottom left, with z holding the depth
 * along the view direction. An unrotated camera looks along +z. Several tests feed the result of
 * one mapping into its inverse, so the two directions must agree with each other.
 */
using System.Numerics;

namespace Slowfire.Engine.Tests;

public sealed class CameraMathTests : EngineTest
{
    /// <summary>
    /// Compares by distance, since the trigonometry and matrix products leave small rounding
    /// errors.
    /// </summary>
    private static void Near(Vector3 expected, Vector3 actual, float tolerance = 1e-3f) =>
        Assert.True(Vector3.Distance(expected, actual) < tolerance, $"expected {expected}, got {actual}");

    private static void Near(Vector2 expected, Vector2 actual, float tolerance = 1e-3f) =>
        Assert.True(Vector2.Distance(expected, actual) < tolerance, $"expected {expected}, got {actual}");

    /// <summary>
    /// The camera is live as soon as it is added, so the order of these calls is also the enable
    /// order that the selection and draw order tests rely on.
    /// </summary>
    private static Camera MakeCamera(Vector3 position, Vector3 euler, bool ortho = false)
    {
        var cam = new GameObject("Camera").AddComponent<Camera>();
        cam.transform.position = position;
        cam.transform.eulerAngles = euler;
        cam.orthographic = ortho;
        return cam;
    }

    [Fact]
    public void WorldToScreenPoint_PointStraightAhead_MapsToScreenCentre()
    {
        var cam = MakeCamera(new Vector3(1, 2, 3), new Vector3(0, 90, 0));

        // Yaw 90 looks along +x.
        var s = cam.WorldToScreenPoint(new Vector3(11, 2, 3));

        // Half of 540 by 960 is (270, 480), and the depth is 11 - 1 = 10.
        Near(new Vector3(270, 480, 10), s);
    }

    [Fact]
    public void WorldToScreenPoint_FieldOfViewEdges_MapToScreenEdges()
    {
        var cam = MakeCamera(Vector3.Zero, Vector3.Zero);
        cam.fieldOfView = 90f;
        // The field of view is vertical, so at 90 degrees the half height equals the depth. At
        // depth 10 the half width is 10 * 0.5625 = 5.625.
        float halfWidth = 10f * 540f / 960f;

        Near(new Vector3(270, 960, 10), cam.WorldToScreenPoint(new Vector3(0, 10, 10)));
        Near(new Vector3(540, 0, 10), cam.WorldToScreenPoint(new Vector3(halfWidth, -10, 10)));
        // At depth 20 the half width doubles to 11.25, so this point lies exactly on the left
        // edge.
        Near(new Vector3(0, 480, 20), cam.WorldToScreenPoint(new Vector3(-2 * halfWidth, 0, 20)));
    }

    [Fact]
    public void WorldToScreenPoint_Orthographic_SizeIsHalfTheHeightAtAnyDepth()
    {
        var cam = MakeCamera(new Vector3(0, 0, -10), Vector3.Zero, ortho: true);
        cam.orthographicSize = 5f;

        // The camera sits at z = -10, so z = -5 is depth 5 and z = 100 is depth 110. Depth changes
        // the third component but not the pixel.
        Near(new Vector3(270, 960, 5), cam.WorldToScreenPoint(new Vector3(0, 5, -5)));
        Near(new Vector3(540, 0, 110), cam.WorldToScreenPoint(new Vector3(5 * 540f / 960f, -5, 100)));
    }

    [Theory]
    [InlineData(false, 0f, 0f, 0f, 0f, 1f)]
    [InlineData(false, 35f, -120f, 10f, 0.5f, 0.5f)]
    [InlineData(true, 35f, -120f, 10f, 0f, 1f)]
    [InlineData(true, -60f, 45f, 0f, 0.25f, 0.5f)]
    public void ScreenToWorldPoint_RoundTripsThroughWorldToScreenPoint(bool ortho, float pitch, float yaw, float roll, float rectX, float rectW)
    {
        var cam = MakeCamera(new Vector3(3, 8, -4), new Vector3(pitch, yaw, roll), ortho);
        // The viewport leaves part of the screen free: it starts 96 pixels up and is 768 high. In
        // the row with rectX 0.5 it begins at x = 270, so the screen point at x = 10 lies outside
        // it and must still round-trip.
        cam.rect = new Rect(rectX, 0.1f, rectW, 0.8f);
        cam.fieldOfView = 50f;

        foreach (var screen in new[] { new Vector3(10, 200, 5), new Vector3(300, 700, 42), new Vector3(cam.pixelRect.center, 0.5f) })
        {
            var world = cam.ScreenToWorldPoint(screen);
            Near(screen, cam.WorldToScreenPoint(world), 1e-2f);
            Near(cam.ScreenToViewportPoint(screen), cam.WorldToViewportPoint(world), 1e-4f);
        }
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void ScreenPointToRay_ThroughAPointsPixel_HitsThatPoint(bool ortho)
    {
        var cam = MakeCamera(new Vector3(0, 20, -15), new Vector3(50, 10, 0), ortho);
        // The target has y = 0, so it lies on the ground plane and the ray through its pixel must
        // meet the plane there.
        var target = new Vector3(4, 0, 6);
        var pixel = cam.WorldToScreenPoint(target);

        var ray = cam.ScreenPointToRay(new Vector2(pixel.X, pixel.Y));
        var ground = new Plane(Vector3.UnitY, Vector3.Zero);

        Assert.True(ground.Raycast(ray, out float enter));
        Near(target, ray.GetPoint(enter), 1e-2f);
        Assert.Equal(1f, ray.direction.Length(), 4);
        // Measured along the view direction, which shows that the ray does not begin at the
        // camera's own position.
        Assert.True(Vector3.Dot(ray.origin - cam.transform.position, cam.transform.forward) > 0.29f, "the ray starts at the near plane");
    }

    [Fact]
    public void ProjectionMatrix_MapsNearFarAndEdgesToClipCube()
    {
        var cam = MakeCamera(Vector3.Zero, Vector3.Zero);
        cam.nearClipPlane = 1f;
        cam.farClipPlane = 100f;
        cam.fieldOfView = 90f;
        cam.aspect = 2f;

        static Vector3 Ndc(Camera c, Vector3 view)
        {
            // System.Numerics multiplies row vectors from the left. The division by W gives the
            // perspective foreshortening; in the orthographic case W is 1.
            var clip = Vector4.Transform(new Vector4(view, 1f), c.projectionMatrix);
            return new Vector3(clip.X, clip.Y, clip.Z) / clip.W;
        }

        // View space has +z forward here: the near plane at 1 maps to -1 and the far plane at 100
        // maps to 1.
        Near(new Vector3(0, 0, -1), Ndc(cam, new Vector3(0, 0, 1)));
        // At depth 100 a 90 degree view is 100 high from the centre, and an aspect of 2 makes it
        // 200 wide.
        Near(new Vector3(1, 1, 1), Ndc(cam, new Vector3(200, 100, 100)));
        cam.orthographic = true;
        cam.orthographicSize = 4f;
        // Size 4 is the half height, so the half width is 8 at both the near and the far plane.
        Near(new Vector3(-1, 1, -1), Ndc(cam, new Vector3(-8, 4, 1)));
        Near(new Vector3(1, -1, 1), Ndc(cam, new Vector3(8, -4, 100)));
    }

    [Fact]
    public void Aspect_FollowsViewportAndTargetUntilSet()
    {
        var cam = MakeCamera(Vector3.Zero, Vector3.Zero);
        Assert.Equal(540f / 960f, cam.aspect, 5);

        cam.rect = new Rect(0, 0, 1, 0.5f);
        // Half of the 960 pixel height is 480. With the 256 by 128 target the same rect gives 256
        // by 64, an aspect of 4.
        Assert.Equal(540f / 480f, cam.aspect, 5);
        cam.targetTexture = new RenderTexture(256, 128);
        Assert.Equal((256, 64), (cam.pixelWidth, cam.pixelHeight));
        Assert.Equal(4f, cam.aspect, 5);

        // An assigned aspect stays in force until ResetAspect, which goes back to the viewport's
        // 4.
        cam.aspect = 1.5f;
        Assert.Equal(1.5f, cam.aspect);
        cam.ResetAspect();
        Assert.Equal(4f, cam.aspect, 5);
    }

    [Fact]
    public void Main_IsFirstEnabledCameraTaggedMainCamera()
    {
        var side = MakeCamera(Vector3.Zero, Vector3.Zero);
        var first = MakeCamera(Vector3.Zero, Vector3.Zero);
        var second = MakeCamera(Vector3.Zero, Vector3.Zero);
        first.tag = second.tag = "MainCamera";

        // The camera made first carries no tag and is passed over. Disabling the component and
        // deactivating the object both take a camera out of the running.
        Assert.Same(first, Camera.main);
        first.enabled = false;
        Assert.Same(second, Camera.main);
        second.gameObject.SetActive(false);
        Assert.Null(Camera.main);
        Assert.Equal(new[] { side }, Camera.allCameras);
    }

    [Fact]
    public void GetInDrawOrder_SortsByDepthKeepingEnableOrderAndRefills()
    {
        var a = MakeCamera(Vector3.Zero, Vector3.Zero);
        var b = MakeCamera(Vector3.Zero, Vector3.Zero);
        var c = MakeCamera(Vector3.Zero, Vector3.Zero);
        var d = MakeCamera(Vector3.Zero, Vector3.Zero);
        a.depth = 1; b.depth = -1; c.depth = 1; d.depth = 0;
        // The list starts with a stale entry, which the call must clear; appending would leave a
        // in it twice.
        var list = new List<Camera> { a };

        Camera.GetInDrawOrder(list);
        // Depths -1, 0, 1, 1: a and c tie, and a was enabled earlier.
        Assert.Equal(new[] { b, d, a, c }, list);

        b.enabled = false;
        a.enabled = false;
        a.enabled = true; // re-enabled: now after c among depth 1
        Camera.GetInDrawOrder(list);
        Assert.Equal(new[] { d, c, a }, list);
    }

    [Fact]
    public void Plane_Raycast_ParallelOrBehindMisses()
    {
        var plane = new Plane(Vector3.UnitY, new Vector3(0, 2, 0));

        Assert.False(plane.Raycast(new Ray(Vector3.Zero, Vector3.UnitX), out float parallel));
        // A miss still sets the distance: 0 for a parallel ray, and the negative distance, here
        // -2, for a plane behind the origin.
        Assert.Equal(0f, parallel);
        Assert.False(plane.Raycast(new Ray(Vector3.Zero, -Vector3.UnitY), out float behind));
        Assert.Equal(-2f, behind, 5);
        Assert.True(plane.Raycast(new Ray(Vector3.Zero, new Vector3(1, 1, 0)), out float hit));
        // The direction is normalised, so climbing 2 units on a 45 degree slope takes 2 * sqrt(2)
        // = sqrt(8). An unnormalised direction would give 2.
        Assert.Equal(MathF.Sqrt(8f), hit, 4);
    }

    private static RectTransform MakeRect(Vector3 position, float rotationZ, float scale)
    {
        var rt = new GameObject("Button", typeof(RectTransform)).GetComponent<RectTransform>()!;
        rt.sizeDelta = new Vector2(200, 100);
        // With the pivot at the corner, local coordinates run from (0, 0) to (200, 100) and
        // position is where local (0, 0) lies.
        rt.pivot = new Vector2(0, 0);
        rt.position = position;
        rt.localRotation = Quat.Euler(0, 0, rotationZ);
        rt.localScale = new Vector3(scale);
        return rt;
    }

    [Fact]
    public void ScreenPointToLocalPoint_OverlayRotatedScaledRect_GivesRectUnits()
    {
        // Turned 90° about z and doubled: local +x runs up the screen, local +y to the left.
        var rt = MakeRect(new Vector3(300, 400, 0), 90f, 2f);

        Assert.True(RectTransformUtility.ScreenPointToLocalPointInRectangle(rt, new Vector2(280, 500), null, out var local));

        // The pixel is (-20, 100) from the pivot. Turned back by 90 degrees that is (100, 20), and
        // halving for the scale gives (50, 10).
        Near(new Vector2(50, 10), local);
        Assert.True(RectTransformUtility.RectangleContainsScreenPoint(rt, new Vector2(280, 500)));
        // 20 pixels to the right of the pivot gives local y = -10, which is outside the rect.
        Assert.False(RectTransformUtility.RectangleContainsScreenPoint(rt, new Vector2(320, 500)));
        // Without a camera, world units are taken as pixels, so the position comes back unchanged.
        Near(new Vector2(300, 400), RectTransformUtility.WorldToScreenPoint(null, rt.position));
    }

    [Fact]
    public void ScreenPointToLocalPoint_WithCamera_IntersectsTheRectPlane()
    {
        var cam = MakeCamera(new Vector3(0, 0, -10), Vector3.Zero);
        // The scale of 0.01 makes the rect 2 by 1 world units, centred on the origin, so the
        // screen centre falls inside it.
        var rt = MakeRect(new Vector3(-1, -0.5f, 0), 0f, 0.01f);

        var pixel = RectTransformUtility.WorldToScreenPoint(cam, rt.TransformPoint(new Vector3(150, 60, 0)));
        Assert.True(RectTransformUtility.ScreenPointToLocalPointInRectangle(rt, pixel, cam, out var local));

        // The tolerance is in rect units: 0.05 there is 0.0005 world units.
        Near(new Vector2(150, 60), local, 0.05f);
        Assert.True(RectTransformUtility.RectangleContainsScreenPoint(rt, new Vector2(270, 480), cam));
        Assert.False(RectTransformUtility.RectangleContainsScreenPoint(rt, new Vector2(10, 10), cam));
    }
}

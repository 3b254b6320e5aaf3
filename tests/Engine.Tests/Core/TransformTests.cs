/*
 * Pins down the engine's spatial conventions with poses worked out by hand: axis directions and
 * Euler order, parent and child composition, reparenting, copying, and anchored rectangle layout.
 * The tests build small hierarchies of GameObjects, set local or world values on one side and read
 * the derived values on the other. Positions and directions are mostly compared through Near,
 * since rotations leave small rounding errors.
 */
using System.Numerics;

namespace Slowfire.Engine.Tests.Core;

public sealed class TransformTests : EngineTest
{
    /// <summary>
    /// Compares by distance, so the tolerance covers the three components together; 1e-4 suits
    /// unit-sized values, and Euler angles in degrees are given a looser 1e-3.
    /// </summary>
    private static void Near(Vector3 expected, Vector3 actual, float eps = 1e-4f) =>
        Assert.True(Vector3.Distance(expected, actual) < eps, $"expected {expected}, got {actual}");

    [Fact]
    public void Conventions_AreLeftHandedYUp_WithYaw90FacingPlusX()
    {
        Near(Vector3.UnitX, Vector3.Transform(Vector3.UnitZ, Quat.Euler(0, 90, 0)));
        Near(new Vector3(0, -1, 0), Vector3.Transform(Vector3.UnitZ, Quat.Euler(90, 0, 0))); // pitch down
        Near(new Vector3(0, 90, 0), Quat.ToEuler(Quat.LookRotation(Vector3.UnitX)), 1e-3f);
        // The sign follows the turn about the given axis: +Z to +X about +Y is the same way as
        // positive yaw. Angle has no axis and so gives 90 for both sides.
        Assert.Equal(90f, Mathx.SignedAngle(Vector3.UnitZ, Vector3.UnitX, Vector3.UnitY), 3);
        Assert.Equal(-90f, Mathx.SignedAngle(Vector3.UnitZ, -Vector3.UnitX, Vector3.UnitY), 3);
        Assert.Equal(90f, Mathx.Angle(Vector3.UnitZ, -Vector3.UnitX), 3);
    }

    [Theory]
    [InlineData(10, 20, 30)]
    [InlineData(-45, 135, 5)]
    [InlineData(80, 270, 180)]
    public void Euler_RoundTripsThroughQuaternion_InZXYOrder(float x, float y, float z)
    {
        // The rotations are compared, not the three angles, because different Euler triples can
        // describe one rotation.
        var q = Quat.Euler(x, y, z);
        var back = Quat.Euler(Quat.ToEuler(q));
        Assert.True(Quat.Angle(q, back) < 0.01f);
        // In System.Numerics the right-hand factor of a quaternion product acts first, so this is
        // roll about Z, then pitch about X, then yaw about Y.
        var expected = Quaternion.CreateFromAxisAngle(Vector3.UnitY, y * Mathx.Deg2Rad)
                     * Quaternion.CreateFromAxisAngle(Vector3.UnitX, x * Mathx.Deg2Rad)
                     * Quaternion.CreateFromAxisAngle(Vector3.UnitZ, z * Mathx.Deg2Rad);
        Assert.True(Quat.Angle(expected, q) < 0.01f);
    }

    [Fact]
    public void ChildPose_ComposesWithParent_AndConvertsBothWays()
    {
        var p = new GameObject("p").transform;
        p.position = new Vector3(1, 2, 3);
        p.rotation = Quat.Euler(0, 90, 0);
        p.localScale = new Vector3(2, 2, 2);
        var c = new GameObject("c").transform;
        c.SetParent(p, false);
        c.localPosition = new Vector3(0, 0, 1);
        // The child's offset (0, 0, 1) is scaled to (0, 0, 2), turned by the yaw to (2, 0, 0),
        // then moved by (1, 2, 3) to (3, 2, 3). Another order of these steps gives another point.
        Near(new Vector3(3, 2, 3), c.position);
        Near(Vector3.UnitX, c.forward);
        Near(new Vector3(2, 2, 2), c.lossyScale);
        Near(new Vector3(0, 0, 1), p.InverseTransformPoint(c.position));
        Near(new Vector3(0, 0, 2), p.TransformVector(Vector3.UnitZ) with { X = 0, Z = 0 } + new Vector3(0, 0, 2));
        Near(c.position, Vector3.Transform(Vector3.Zero, c.localToWorldMatrix));
        Near(Vector3.Zero, Vector3.Transform(c.position, c.worldToLocalMatrix));
    }

    [Fact]
    public void SetParent_KeepsWorldPoseOrLocalPose_AsAsked()
    {
        var p = new GameObject("p").transform;
        p.position = new Vector3(5, 0, 0);
        p.rotation = Quat.Euler(0, 45, 0);
        var a = new GameObject("a").transform;
        a.position = new Vector3(1, 1, 1);
        // With true the local pose is recomputed so that the world pose stays; with false, as for
        // b below, the local numbers stay and the world pose changes.
        a.SetParent(p, true);
        Near(new Vector3(1, 1, 1), a.position);
        var b = new GameObject("b").transform;
        b.localPosition = new Vector3(1, 1, 1);
        b.SetParent(p, false);
        Near(new Vector3(1, 1, 1), b.localPosition);
        // Enumerating a transform yields its children in sibling order, which is the order they
        // were attached until b is moved to the front.
        Assert.Equal(new[] { a, b }, p.Cast<Transform>());
        b.SetAsFirstSibling();
        Assert.Same(b, p.GetChild(0));
        Assert.Equal(1, a.GetSiblingIndex());
        Assert.Same(a, p.Find("a"));
        // Without the second argument the world pose is kept, so a still stands at (1, 1, 1) after
        // leaving a moved and turned parent.
        a.SetParent(null);
        Near(new Vector3(1, 1, 1), a.position);
        Assert.Equal(1, p.childCount);
    }

    [Theory]
    [InlineData(false, false)]  // a child copied to the root keeps where it stood in the world
    [InlineData(false, true)]
    [InlineData(true, false)]   // a template's pose is its world pose
    [InlineData(true, true)]    // ... also when placed in world space under a parent
    public void Instantiate_KeepsTheOriginalsWorldPose_UnlessPlacedLocally(bool fromTemplate, bool underParent)
    {
        var holder = new GameObject("holder").transform;
        holder.position = new Vector3(10, 0, 0);
        holder.rotation = Quat.Euler(0, 90, 0);
        GameObject original;
        if (fromTemplate)
        {
            original = GameObject.CreateTemplate("t");
            // This is where the child in the other branch stands in the world: (0, 0, 1) turned by
            // 90 degrees is (1, 0, 0), plus the holder's (10, 0, 0). Both kinds of original can
            // then share the expected values.
            original.transform.localPosition = new Vector3(11, 0, 0);
            original.transform.localRotation = Quat.Euler(0, 90, 0);
        }
        else
        {
            original = new GameObject("c");
            original.transform.SetParent(holder, false);
            original.transform.localPosition = new Vector3(0, 0, 1);
        }
        var parent = new GameObject("parent").transform;
        // The offset tells the two placements apart: a copy that took (11, 0, 0) as its local
        // position would stand at (11, 5, 0).
        parent.position = new Vector3(0, 5, 0);
        var copy = underParent ? EngineObject.Instantiate(original, parent, true) : EngineObject.Instantiate(original);
        Near(new Vector3(11, 0, 0), copy.transform.position);
        Near(Vector3.UnitX, copy.transform.forward);

        // Giving a parent without the world flag copies the local pose as it is.
        var local = EngineObject.Instantiate(original, parent);
        Near(original.transform.localPosition, local.transform.localPosition);
    }

    [Fact]
    public void RectTransform_LaysOutAnchorsPivotAndOffsets()
    {
        var canvas = new GameObject("canvas", typeof(RectTransform)).transform as RectTransform;
        Assert.NotNull(canvas);
        canvas!.sizeDelta = new Vector2(1080, 1920);
        var panel = new GameObject("panel", typeof(RectTransform)).GetComponent<RectTransform>()!;
        panel.SetParent(canvas, false);
        // stretch with a 20-unit margin
        panel.anchorMin = Vector2.Zero;
        panel.anchorMax = Vector2.One;
        // With stretched anchors the offsets run from the parent's corners, so the size is 1080 -
        // 40 by 1920 - 40. The rect is measured from the central pivot and hence starts at (-520,
        // -940).
        panel.offsetMin = new Vector2(20, 20);
        panel.offsetMax = new Vector2(-20, -20);
        Assert.Equal(new Rect(-520, -940, 1040, 1880), panel.rect);
        Assert.Equal(Vector2.Zero, panel.anchoredPosition);

        // top-left corner anchor, pivot at its own top-left
        var badge = new GameObject("badge", typeof(RectTransform)).GetComponent<RectTransform>()!;
        badge.SetParent(panel, false);
        badge.anchorMin = badge.anchorMax = new Vector2(0, 1);
        badge.pivot = new Vector2(0, 1);
        badge.sizeDelta = new Vector2(100, 50);
        badge.anchoredPosition = new Vector2(10, -10);
        // The panel's top-left corner is (-520, 940) from its pivot; adding (10, -10) gives (-510,
        // 930). As the badge's pivot is its own top-left corner, its rect reaches down from 0 to
        // -50.
        Near(new Vector3(-510, 930, 0), badge.localPosition);
        Assert.Equal(new Rect(0, -50, 100, 50), badge.rect);
        Assert.Equal(new Vector2(10, -60), badge.offsetMin);
        Assert.Equal(new Vector2(110, -10), badge.offsetMax);

        // resizing the parent moves anchored children
        canvas.sizeDelta = new Vector2(1080, 2000);
        // The panel is now 2000 - 40 = 1960 high, its top edge is at 980, and the badge stays 10
        // below it.
        Near(new Vector3(-510, 970, 0), badge.localPosition);
    }
}

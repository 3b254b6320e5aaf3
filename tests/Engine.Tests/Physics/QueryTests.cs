/*
 * Checks ray and sphere casts: what they hit, which colliders they skip, the distances they
 * report, and that they allocate nothing. Wall builds static targets whose front face is half a
 * metre before the given z, so expected distances can be worked out by hand. Many casts run before
 * any step, so a query must itself take in colliders that were just created, moved, resized or
 * switched off. Masks and layer names come from the settings applied at engine start.
 */
using System.Numerics;
using P = Slowfire.Engine.Physics;

namespace Slowfire.Engine.Tests.Physics;

public class QueryTests : PhysicsTest
{
    /// <summary>
    /// The box is 4 wide, 2 high and 1 deep, centred at y = 1: it spans x from -2 to 2, y from 0 to
    /// 2 and z by half a metre either way. A wall at z = 5 therefore has its front face at 4.5.
    /// </summary>
    private static BoxCollider Wall(string name, float z, int layer = 0)
    {
        var go = new GameObject(name) { layer = layer };
        go.transform.position = new Vector3(0, 1, z);
        var box = go.AddComponent<BoxCollider>();
        box.size = new Vector3(4, 2, 1);
        return box;
    }

    [Fact]
    public void Raycast_NearestHit_ReportsObjectPointNormalDistance()
    {
        var near = Wall("Near", 5);
        Wall("Far", 9);
        // The direction has length 3 on purpose: distance must come back in world units, 4.5, and
        // not scaled by the vector's length.
        Assert.True(P.Raycast(new Vector3(0.5f, 1, 0), Vector3.UnitZ * 3f, out var hit, 20f));
        Assert.Same(near, hit.collider);
        Assert.Same(near.transform, hit.transform);
        Assert.Null(hit.rigidbody);
        AssertNear(new Vector3(0.5f, 1, 4.5f), hit.point, 1e-3f);
        AssertNear(-Vector3.UnitZ, hit.normal, 1e-3f);
        Assert.Equal(4.5f, hit.distance, 3);
        // The front face is 4.5 away, so a reach of 4.4 must fall short.
        Assert.False(P.Raycast(new Vector3(0.5f, 1, 0), Vector3.UnitZ, 4.4f));
        Assert.False(P.Raycast(new Vector3(0.5f, 1, 0), -Vector3.UnitZ, 100f));
    }

    [Fact]
    public void Raycast_LayerMaskDisabledAndStartInside_AreSkipped()
    {
        var near = Wall("Near", 5, layer: LayerMask.NameToLayer("Enemy"));
        var mid = Wall("Mid", 7);
        var far = Wall("Far", 9);
        var from = new Vector3(0, 1, 0);

        // The Enemy wall is closer but outside the mask, so the ray has to pass through it and go
        // on to the next one.
        Assert.True(P.Raycast(from, Vector3.UnitZ, out var hit, 20f, LayerMask.GetMask("Default")));
        Assert.Same(mid, hit.collider);
        Assert.True(P.Raycast(from, Vector3.UnitZ, out hit, 20f, LayerMask.GetMask("Enemy")));
        Assert.Same(near, hit.collider);

        // A disabled collider must vanish from queries at once, with no step in between.
        mid.enabled = false;
        Assert.True(P.Raycast(from, Vector3.UnitZ, out hit, 20f, LayerMask.GetMask("Default")));
        Assert.Same(far, hit.collider);

        // From inside the near wall the ray sees past it.
        Assert.True(P.Raycast(new Vector3(0, 1, 5), Vector3.UnitZ, out hit, 20f));
        Assert.Same(far, hit.collider);
    }

    [Fact]
    public void Raycast_DefaultMask_SkipsLayersTheSettingsIgnore()
    {
        // The game's settings file is applied when the engine starts.
        Wall("Bullet", 3, LayerMask.NameToLayer("Bullet"));
        Wall("Hidden", 4, LayerMask.NameToLayer("Ignore Raycast"));
        var wall = Wall("Wall", 6);
        Assert.True(P.Raycast(new Vector3(0, 1, 0), Vector3.UnitZ, out var hit, 20f));
        Assert.Same(wall, hit.collider);
        // An explicit mask replaces the default one, so the nearest wall of the three, on layer
        // Bullet, is now hit.
        Assert.True(P.Raycast(new Vector3(0, 1, 0), Vector3.UnitZ, out hit, 20f, P.AllLayers));
        Assert.Equal("Bullet", hit.transform.name);
    }

    [Fact]
    public void Raycast_ChildColliderOfBody_ReportsTheBodysTransform()
    {
        var body = new GameObject("Body");
        body.transform.position = new Vector3(0, 1, 5);
        var rb = body.AddComponent<Rigidbody>();
        rb.useGravity = false;
        var child = new GameObject("Arm");
        child.transform.SetParent(body.transform, false);
        // The arm's world position is (2, 1, 5), so a sphere of radius 0.5 is met at z = 4.5.
        child.transform.localPosition = new Vector3(2, 0, 0);
        var sphere = child.AddComponent<SphereCollider>();
        sphere.radius = 0.5f;

        Assert.True(P.Raycast(new Vector3(2, 1, 0), Vector3.UnitZ, out var hit, 20f));
        Assert.Same(sphere, hit.collider);
        Assert.Same(rb, hit.rigidbody);
        // The collider belongs to the arm, yet transform must be that of the body which owns it;
        // the collider field still tells which limb was hit.
        Assert.Same(body.transform, hit.transform);
        Assert.Equal(4.5f, hit.distance, 3);
    }

    [Fact]
    public void SphereCast_ReportsContactPointSurfaceNormalAndTravel()
    {
        var wall = Wall("Wall", 5);
        Assert.True(P.SphereCast(new Vector3(1, 1, 0), 0.5f, Vector3.UnitZ, out var hit, 10f));
        Assert.Same(wall, hit.collider);
        // Distance is how far the sphere's centre travels: 4.5 to the face less the radius of 0.5
        // gives 4. The hit point lies on the surface, at 4.5.
        Assert.Equal(4f, hit.distance, 2);
        AssertNear(new Vector3(1, 1, 4.5f), hit.point, 0.02f);
        AssertNear(-Vector3.UnitZ, hit.normal, 0.02f);
        Assert.False(P.SphereCast(new Vector3(1, 1, 0), 0.5f, Vector3.UnitZ, out _, 3.9f));
        // A sphere grazing past the wall's side misses.
        Assert.False(P.SphereCast(new Vector3(2.6f, 1, 0), 0.5f, Vector3.UnitZ, out _, 10f));
        // The wall ends at x = 2. At 2.6 the sphere reaches only to 2.1 and misses; at 2.4 it
        // reaches 1.9 and hits.
        Assert.True(P.SphereCast(new Vector3(2.4f, 1, 0), 0.5f, Vector3.UnitZ, out _, 10f));
    }

    [Fact]
    public void SphereCast_StartingOverlapped_SeesTheNextCollider()
    {
        var self = new GameObject("Bullet");
        self.transform.position = new Vector3(0, 1, 0);
        self.AddComponent<SphereCollider>().radius = 0.05f;
        var wall = Wall("Wall", 5);
        // The cast starts around the bullet's own collider, which must be skipped, or every bullet
        // would hit itself at distance 0.
        Assert.True(P.SphereCast(self.transform.position, 0.2f, Vector3.UnitZ, out var hit, 10f));
        Assert.Same(wall, hit.collider);
        wall.gameObject.SetActive(false);
        // With the wall inactive nothing is left to hit except the overlapped start collider, so a
        // miss proves that one is not reported.
        Assert.False(P.SphereCast(self.transform.position, 0.2f, Vector3.UnitZ, out _, 10f));
    }

    [Fact]
    public void Casts_ZeroDirection_HitNothing()
    {
        // The wall stands straight ahead of the start point, so the misses come from the zero
        // direction and not from an empty scene.
        Wall("Wall", 0);
        Assert.False(P.Raycast(new Vector3(0, 1, -5), Vector3.Zero, 10f));
        Assert.False(P.SphereCast(new Vector3(0, 1, -5), 0.1f, Vector3.Zero, 10f));
    }

    [Fact]
    public void SphereCast_ZeroRadius_HitsLikeARay()
    {
        var wall = Wall("Wall", 5);
        // With radius 0 the result must match a ray's: the full 4.5 to the face and the same reach
        // limit. A negative radius is an error and throws.
        Assert.True(P.SphereCast(new Vector3(0.5f, 1, 0), 0f, Vector3.UnitZ, out var hit, 10f));
        Assert.Same(wall, hit.collider);
        AssertNear(new Vector3(0.5f, 1, 4.5f), hit.point, 1e-3f);
        AssertNear(-Vector3.UnitZ, hit.normal, 1e-3f);
        Assert.Equal(4.5f, hit.distance, 3);
        Assert.False(P.SphereCast(new Vector3(0.5f, 1, 0), 0f, Vector3.UnitZ, 4.4f));
        Assert.Throws<ArgumentOutOfRangeException>(() => P.SphereCast(Vector3.Zero, -0.1f, Vector3.UnitZ, 10f));
    }
    [Fact]
    public void Raycast_AfterMovingObjectsByCode_SeesTheirNewPlace()
    {
        var wall = new GameObject("Wall");
        wall.AddComponent<BoxCollider>();
        var crate = DynamicBox("Crate", new Vector3(0, 0, 0));
        // Without gravity the crate stays where the code puts it, even across the step further
        // down.
        crate.useGravity = false;
        wall.transform.position = new Vector3(0, 5, 10);
        crate.transform.position = new Vector3(0, 8, 10);
        Assert.True(Slowfire.Engine.Physics.Raycast(new Vector3(0, 5, 0), Vector3.UnitZ, out var hit, 20f));
        Assert.Same(wall.transform, hit.transform);
        Assert.Equal(9.5f, hit.distance, 3);
        Assert.True(Slowfire.Engine.Physics.Raycast(new Vector3(0, 8, 0), Vector3.UnitZ, out hit, 20f));
        Assert.Same(crate.transform, hit.transform);
        // Both objects were created at the origin, so a ray through it shows that neither left a
        // shape behind.
        Assert.False(Slowfire.Engine.Physics.Raycast(new Vector3(0, 0, -5), Vector3.UnitZ, 20f));

        // A dropped gun's 1.2 scale, or a wall resized: the next cast sees the new size.
        wall.transform.localScale = new Vector3(1, 1, 3);
        crate.transform.localScale = new Vector3(1, 1, 3);
        Assert.True(Slowfire.Engine.Physics.Raycast(new Vector3(0, 5, 0), Vector3.UnitZ, out hit, 20f));
        // A depth of 3 puts the front face 1.5 before the centre: 10 - 1.5 = 8.5.
        Assert.Equal(8.5f, hit.distance, 3);
        Assert.True(Slowfire.Engine.Physics.Raycast(new Vector3(0, 8, 0), Vector3.UnitZ, out hit, 20f));
        Assert.Equal(8.5f, hit.distance, 3);

        // Moved again after a step and between two casts: each cast still sees where things are now.
        GameLoop.Step(Time.fixedDeltaTime);
        // This cast takes in the present state first, so the move after it tests that a later
        // change is noticed again.
        Assert.True(Slowfire.Engine.Physics.Raycast(new Vector3(0, 8, 0), Vector3.UnitZ, out hit, 20f));
        crate.transform.position = new Vector3(0, 8, 4);
        Assert.True(Slowfire.Engine.Physics.Raycast(new Vector3(0, 8, 0), Vector3.UnitZ, out hit, 20f));
        // 4 - 1.5 = 2.5 for the crate, and 3 - 1.5 = 1.5 for the wall below.
        Assert.Equal(2.5f, hit.distance, 3);
        wall.transform.position = new Vector3(0, 5, 3);
        Assert.True(Slowfire.Engine.Physics.Raycast(new Vector3(0, 5, 0), Vector3.UnitZ, out hit, 20f));
        Assert.Equal(1.5f, hit.distance, 3);
    }

    [Fact]
    public void Casts_HitMissMaskedAndFromInside_AllocateNothing()
    {
        Wall("Near", 5, layer: LayerMask.NameToLayer("Enemy"));
        var far = Wall("Far", 9);
        var crate = DynamicBox("Crate", new Vector3(0, 1, 2));
        crate.useGravity = false;
        int enemy = LayerMask.GetMask("Enemy"), ground = LayerMask.GetMask("Default");
        var from = new Vector3(0, 1, 0);
        // A hit, a masked-out near wall, a miss, a ray from inside a wall and the bullets' sphere sweep.
        int Cast()
        {
            // Called directly and never turned into a delegate, so the captured locals need no
            // heap object that would spoil the measurement.
            int hits = 0;
            if (P.Raycast(from, Vector3.UnitZ, out _, 20f)) hits++;
            // The ray starts at z = 3 and must reach the far wall's face at 8.5, a distance of
            // 5.5. Had the mask failed, the near wall would answer at 1.5.
            if (P.Raycast(from + Vector3.UnitZ * 3f, Vector3.UnitZ, out var hit, 20f, ground) && hit.distance > 5f) hits++;
            if (!P.Raycast(from, -Vector3.UnitZ, 20f, enemy)) hits++;
            // Starting at the centre of the near wall, the far face is 3.5 away.
            if (P.Raycast(new Vector3(0, 1, 5), Vector3.UnitZ, out hit, 20f) && hit.distance > 3f) hits++;
            if (P.SphereCast(from, 0.2f, Vector3.UnitZ, out _, 20f)) hits++;
            return hits;
        }
        // Also serves as a warm-up: code compiled or set up on first use is done before counting
        // starts.
        Assert.Equal(5, Cast());
        GameLoop.Step(Step);

        long before = GC.GetAllocatedBytesForCurrentThread();
        int total = 0;
        for (int i = 0; i < 20; i++)
        {
            // Game code moves a body and a static wall between casts, as characters and doors do.
            crate.transform.position = new Vector3(0.01f * i, 1, 2);
            far.transform.position = new Vector3(0.01f * i, 1, 9);
            total += Cast();
        }
        // Read before the asserts, so anything they allocate is not counted.
        long allocated = GC.GetAllocatedBytesForCurrentThread() - before;
        // 20 rounds of 5 successful checks each. The crate shifts by at most 0.19 m, so it stays
        // in the ray's path.
        Assert.Equal(100, total);
        Assert.Equal(0, allocated);
    }
}

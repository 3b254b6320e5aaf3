using System.Numerics;
using Slowfire.Desktop.Rendering;
using Slowfire.Engine;

namespace Slowfire.Desktop.Tests.Rendering;

public sealed class GeometryTests : EngineTestBase
{
    [Theory]
    [InlineData(PrimitiveType.Cube, 24)]
    [InlineData(PrimitiveType.Sphere, 0)]
    [InlineData(PrimitiveType.Capsule, 0)]
    [InlineData(PrimitiveType.Cylinder, 0)]
    [InlineData(PrimitiveType.Plane, 121)]
    [InlineData(PrimitiveType.Quad, 4)]
    public void Primitive_FacesWindClockwiseFromOutside_WithUnitOutwardNormals(PrimitiveType type, int expectedVertices)
    {
        var m = PrimitiveMeshes.Build(type);
        if (expectedVertices > 0) Assert.Equal(expectedVertices, m.vertexCount);
        var v = m.vertices;
        var n = m.normals;
        var t = m.triangles;
        Assert.Equal(v.Length, n.Length);
        Assert.Equal(v.Length, m.uv.Length);
        var centre = m.bounds.center;
        for (int i = 0; i < t.Length; i += 3)
        {
            var face = Vector3.Cross(v[t[i + 2]] - v[t[i]], v[t[i + 1]] - v[t[i]]);
            if (face.LengthSquared() < 1e-12f) continue;
            var mid = (v[t[i]] + v[t[i + 1]] + v[t[i + 2]]) / 3;
            Assert.True(Vector3.Dot(face, n[t[i]] + n[t[i + 1]] + n[t[i + 2]]) > 0, $"{type} triangle {i / 3} winds the wrong way");
            if (type is not (PrimitiveType.Plane or PrimitiveType.Quad))
                Assert.True(Vector3.Dot(face, mid - centre) > 0, $"{type} triangle {i / 3} faces inwards");
        }
        Assert.All(n, x => Assert.Equal(1f, x.Length(), 3));
    }

    [Theory]
    [InlineData(PrimitiveType.Cube, 1f, 1f)]
    [InlineData(PrimitiveType.Sphere, 1f, 1f)]
    [InlineData(PrimitiveType.Capsule, 1f, 2f)]
    [InlineData(PrimitiveType.Cylinder, 1f, 2f)]
    [InlineData(PrimitiveType.Plane, 10f, 0f)]
    public void Primitive_HasTheUsualSize(PrimitiveType type, float width, float height)
    {
        var b = PrimitiveMeshes.Build(type).bounds;
        Assert.Equal(width, b.size.X, 3);
        Assert.Equal(height, b.size.Y, 3);
    }

    [Theory]
    [InlineData(false, 1f, 2f, 8f)]
    [InlineData(false, -3f, 0.5f, 20f)]
    [InlineData(true, 2f, -1f, 5f)]
    public void RaylibMatrices_ProjectLikeTheEngineCamera(bool orthographic, float x, float y, float z)
    {
        var cam = NewCamera(540, 960, orthographic, 55f, new Vector3(0.5f, 7f, -9f), Quat.Euler(35f, 20f, 0f));
        var go = cam.gameObject;
        var world = go.transform.TransformPoint(new Vector3(x, y, z));

        var expected = cam.WorldToViewportPoint(world);
        var view = Matrix4x4.Transpose(RaylibSpace.View(go.transform.position, go.transform.rotation));
        var proj = Matrix4x4.Transpose(orthographic
            ? RaylibSpace.Orthographic(cam.orthographicSize, cam.aspect, cam.nearClipPlane, cam.farClipPlane)
            : RaylibSpace.Perspective(cam.fieldOfView, cam.aspect, cam.nearClipPlane, cam.farClipPlane));
        var clip = Vector4.Transform(new Vector4(RaylibSpace.Point(world), 1), view * proj);
        var ndc = new Vector3(clip.X, clip.Y, clip.Z) / clip.W;
        Assert.Equal(expected.X, ndc.X * 0.5f + 0.5f, 4);
        Assert.Equal(expected.Y, ndc.Y * 0.5f + 0.5f, 4);
        Assert.InRange(ndc.Z, -1f, 1f);
        // The model matrix keeps a mesh in place: a point of an object at the world point lands on the same spot.
        var model = Matrix4x4.Transpose(RaylibSpace.Model(Matrix4x4.CreateTranslation(world)));
        Assert.Equal(RaylibSpace.Point(world), Vector3.Transform(Vector3.Zero, model));
    }

    public enum Damage { None, TriangleRemoved, TriangleFlipped }

    // Closed meshes cast shadows from their front faces only; a hole or a face turned round must keep both sides.
    [Theory]
    [InlineData(PrimitiveType.Cube, Damage.None, true)]
    [InlineData(PrimitiveType.Cube, Damage.TriangleRemoved, false)]
    [InlineData(PrimitiveType.Cube, Damage.TriangleFlipped, false)]
    [InlineData(PrimitiveType.Plane, Damage.None, false)]
    [InlineData(PrimitiveType.Quad, Damage.None, false)]
    public void ClosedMesh_IsOneWithoutHolesAndWithItsFacesTurnedOneWay(PrimitiveType type, Damage damage, bool closed)
    {
        var m = PrimitiveMeshes.Build(type);
        var tris = m.triangles.ToList();
        if (damage == Damage.TriangleRemoved) tris.RemoveRange(0, 3);
        if (damage == Damage.TriangleFlipped) (tris[1], tris[2]) = (tris[2], tris[1]);
        Assert.Equal(closed, new ClosedSurface().Check(m.vertices, tris.ToArray()));
    }

    // Renderers outside a view are not drawn, so whatever may show in it, even a corner, must count as inside.
    [Theory]
    [InlineData(false, 0f, 0f, 10f, true)]   // ahead
    [InlineData(false, 0f, 0f, -10f, false)] // behind
    [InlineData(false, 40f, 0f, 10f, false)] // far to one side
    [InlineData(false, 0f, -30f, 10f, false)] // far below
    [InlineData(false, 6.5f, 0f, 10f, true)] // only its edge inside the view's right side
    [InlineData(false, 0f, 0f, 150f, false)] // past the far plane
    [InlineData(true, 7.5f, 0f, 10f, true)]  // orthographic, its edge inside
    [InlineData(true, 12f, 0f, 10f, false)]  // orthographic, beside the view
    public void ViewVolume_KeepsWhatMayShowAndLeavesOutWhatCannot(bool orthographic, float x, float y, float z, bool inside)
    {
        var cam = NewCamera(800, 800, orthographic, 60f, new Vector3(2f, 3f, -4f), Quat.Euler(0f, 30f, 0f));
        cam.farClipPlane = 100f;
        var centre = cam.transform.TransformPoint(new Vector3(x, y, z));
        // A box two units across; at 10 ahead the view reaches 5.8 to either side (6 when orthographic).
        Assert.Equal(inside, ViewVolume.Of(cam).Touches(new Bounds(centre, new Vector3(2f))));
    }

    /// <summary>A camera on a screen of the given size, orthographic ones 6 units high.</summary>
    private static Camera NewCamera(int screenWidth, int screenHeight, bool orthographic, float fieldOfView, Vector3 position, Quaternion rotation)
    {
        Screen.width = screenWidth;
        Screen.height = screenHeight;
        var go = new GameObject("Cam");
        var cam = go.AddComponent<Camera>();
        cam.orthographic = orthographic;
        cam.orthographicSize = 6f;
        cam.fieldOfView = fieldOfView;
        go.transform.position = position;
        go.transform.rotation = rotation;
        return cam;
    }
}

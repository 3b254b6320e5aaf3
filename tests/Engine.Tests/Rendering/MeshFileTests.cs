/*
 * Checks that a JSON mesh file loads through Resources into a mesh that a skinned renderer can
 * bake, and that malformed files give null and a reported error rather than an exception.
 * WriteResource has to put the file in place first; the load then uses the same path without its
 * extension.
 */
using System.Numerics;

namespace Slowfire.Engine.Tests;

public class MeshFileTests : AssetTest
{
    [Fact]
    public void Load_SkinnedMeshFile_FollowsItsBones()
    {
        // one triangle on bone 1, whose bind pose is a shift of -1 in x
        WriteResource("Meshes/tri.mesh", """
            { "vertices": [1,0,0, 2,0,0, 1,1,0], "colors": [1,0,0,1, 1,0,0,1, 1,0,0,1], "triangles": [0,1,2],
              "bones": [1,1,1], "bindposes": [1,0,0,0, 0,1,0,0, 0,0,1,0, 0,0,0,1,  1,0,0,0, 0,1,0,0, 0,0,1,0, -1,0,0,1] }
            """);
        var mesh = Resources.Load<Mesh>("Meshes/tri");
        Assert.NotNull(mesh);
        Assert.Equal(3, mesh.vertexCount);
        Assert.Equal(new Color(1, 0, 0, 1), mesh.colors[2]);
        Assert.Equal(3, mesh.normals.Length); // made when the file has none

        var go = new GameObject("Body");
        var bone0 = new GameObject("Root").transform;
        var bone1 = new GameObject("Arm").transform;
        bone1.position = new Vector3(5, 0, 0);
        var skin = go.AddComponent<SkinnedMeshRenderer>();
        skin.sharedMesh = mesh;
        // The order matters, since the file's bone indices point into this array: index 1 is Arm.
        skin.bones = [bone0, bone1];
        // The bind pose moves vertex (1, 0, 0) to the bone's origin, and the bone then carries it
        // to x = 5.
        Assert.Equal(new Vector3(5, 0, 0), skin.BakeWorld().vertices[0]);
    }

    /// <summary>
    /// In turn: no vertices, a triangle index beyond the last vertex, one bone index for three
    /// vertices, and five coordinates, which do not divide into threes.
    /// </summary>
    [Theory]
    [InlineData("""{ "triangles": [0,1,2] }""")]
    [InlineData("""{ "vertices": [0,0,0, 1,0,0], "triangles": [0,1,2] }""")]
    [InlineData("""{ "vertices": [0,0,0, 1,0,0, 0,1,0], "triangles": [0,1,2], "bones": [0] }""")]
    [InlineData("""{ "vertices": [0,0,0, 1,0], "triangles": [] }""")]
    public void Load_MalformedMeshFile_ReportsAndGivesNull(string json)
    {
        WriteResource("Meshes/bad.mesh", json);
        Assert.Null(Resources.Load<Mesh>("Meshes/bad"));
        Assert.Contains(Errors, e => e.Contains("mesh 'bad'") || e.Contains("groups of"));
    }
}

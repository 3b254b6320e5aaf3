/*
 * Awake builds the banner's grid once and keeps its flat shape in mRest; Update works out each
 * frame's vertices from that shape, so errors never pile up. Movement follows Time.time, so the
 * banner slows with the time scale.
 */
using System.Numerics;
using Slowfire.Engine;

namespace Slowfire.Desktop.Showcase;

/// <summary>A two-sided banner mesh built from data whose vertices ripple every frame (a mesh that changes shape).</summary>
internal sealed class WavingFlag : Behaviour
{
    private const int Columns = 16, Rows = 8;
    private const float Width = 1.4f, Height = 0.8f;
    private Mesh? mMesh;
    private Vector3[] mRest = Array.Empty<Vector3>();

    protected override void Awake()
    {
        var v = new List<Vector3>();
        var uv = new List<Vector2>();
        var colors = new List<Engine.Color>();
        var tris = new List<int>();
        // Two layers of the same grid, one for each side, so the banner shows from both sides.
        for (int side = 0; side < 2; side++)
        {
            // Each side has its own 17 × 9 = 153 vertices. Sharing them would make the opposite
            // faces' normals cancel out.
            int first = v.Count;
            for (int y = 0; y <= Rows; y++)
                for (int x = 0; x <= Columns; x++)
                {
                    float u = x / (float)Columns, w = y / (float)Rows;
                    v.Add(new Vector3(u * Width, w * Height, 0));
                    uv.Add(new Vector2(u, w));
                    colors.Add(Engine.Color.Lerp(new Engine.Color(0.95f, 0.35f, 0.25f), new Engine.Color(1f, 0.75f, 0.3f), u));
                }
            for (int y = 0; y < Rows; y++)
                for (int x = 0; x < Columns; x++)
                {
                    // Corners of one cell: the first has a 0, b 1, c 17, d 18. The second side
                    // lists them in reverse winding, so it faces the other way.
                    int a = first + y * (Columns + 1) + x, b = a + 1, c = a + Columns + 1, d = c + 1;
                    if (side == 0) tris.AddRange(new[] { a, c, b, b, c, d });
                    else tris.AddRange(new[] { a, b, c, b, d, c });
                }
        }
        mRest = v.ToArray();
        mMesh = new Mesh { name = "Flag" };
        mMesh.vertices = mRest;
        mMesh.uv = uv.ToArray();
        mMesh.colors = colors.ToArray();
        mMesh.triangles = tris.ToArray();
        mMesh.RecalculateNormals();
        gameObject.AddComponent<MeshFilter>().sharedMesh = mMesh;
    }

    protected override void Update()
    {
        if (mMesh is null) return;
        float t = Time.time * 3f;
        var v = new Vector3[mRest.Length];
        for (int i = 0; i < v.Length; i++)
        {
            var p = mRest[i];
            float along = p.X / Width;
            // Droop and ripple grow with the distance from the pole: nothing moves at x 0, while
            // the free edge hangs 0.08 lower and swings up to 0.12 either way. Subtracting t sends
            // the waves towards the free edge.
            v[i] = new Vector3(p.X, p.Y - along * along * 0.08f, MathF.Sin(p.X * 4f - t) * 0.12f * along);
        }
        mMesh.vertices = v;
        // The surface tilts as it ripples, so the lighting needs new normals after each change.
        mMesh.RecalculateNormals();
    }
}

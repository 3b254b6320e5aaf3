using System.Numerics;

namespace Slowfire.Desktop.Rendering;

/// <summary>
/// Tells whether a mesh is a closed surface with its faces turned one way: every edge is met once in each
/// direction by the triangles, taking corners at the same place as one (faces split for their own normals share
/// positions, not vertices). Seen from outside, every line of sight then meets a front face first. The tables are
/// kept between checks, so checking allocates nothing once they have grown to the largest mesh.
/// </summary>
internal sealed class ClosedSurface
{
    private readonly Dictionary<Vector3, int> mCorners = new();
    private readonly Dictionary<(int from, int to), int> mEdges = new();
    private int[] mWelded = Array.Empty<int>();

    public bool Check(ReadOnlySpan<Vector3> vertices, ReadOnlySpan<int> triangles)
    {
        mCorners.Clear();
        mEdges.Clear();
        if (mWelded.Length < vertices.Length) mWelded = new int[vertices.Length];
        for (int i = 0; i < vertices.Length; i++)
        {
            if (!mCorners.TryGetValue(vertices[i], out int c)) mCorners.Add(vertices[i], c = mCorners.Count);
            mWelded[i] = c;
        }
        for (int t = 0; t + 2 < triangles.Length; t += 3)
            for (int k = 0; k < 3; k++)
            {
                int a = mWelded[triangles[t + k]], b = mWelded[triangles[t + (k + 1) % 3]];
                if (a != b) mEdges[(a, b)] = mEdges.GetValueOrDefault((a, b)) + 1;
            }
        foreach (var (edge, count) in mEdges)
            if (mEdges.GetValueOrDefault((edge.to, edge.from)) != count) return false;
        return mEdges.Count > 0;
    }
}

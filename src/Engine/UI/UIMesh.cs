using System.Numerics;

namespace Slowfire.Engine;

/// <summary>A UI vertex: position in the element's local units, texture coordinate (0..1, v up) and tint.</summary>
public readonly record struct UIVertex(Vector2 Position, Vector2 Uv, Color Color);

/// <summary>Triangles a graphic draws with its texture; rebuilt by the graphic when asked.</summary>
public sealed class UIMesh
{
    public readonly List<UIVertex> Vertices = new();
    public readonly List<int> Indices = new();

    public void Clear()
    {
        Vertices.Clear();
        Indices.Clear();
    }

    public int Add(Vector2 position, Vector2 uv, Color color)
    {
        Vertices.Add(new UIVertex(position, uv, color));
        return Vertices.Count - 1;
    }

    /// <summary>An axis-aligned quad from <paramref name="min"/> to <paramref name="max"/> with the uv corners given.</summary>
    public void AddQuad(Vector2 min, Vector2 max, Vector2 uvMin, Vector2 uvMax, Color color)
    {
        int a = Add(min, uvMin, color);
        int b = Add(new Vector2(min.X, max.Y), new Vector2(uvMin.X, uvMax.Y), color);
        int c = Add(max, uvMax, color);
        int d = Add(new Vector2(max.X, min.Y), new Vector2(uvMax.X, uvMin.Y), color);
        AddTriangle(a, b, c);
        AddTriangle(a, c, d);
    }

    public void AddTriangle(int a, int b, int c)
    {
        Indices.Add(a);
        Indices.Add(b);
        Indices.Add(c);
    }
}

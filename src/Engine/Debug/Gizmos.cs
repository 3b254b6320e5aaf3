using System.Numerics;

namespace Slowfire.Engine;

public enum GizmoKind { Sphere, WireSphere, Cube, WireCube, Line }

/// <summary>One debug shape: a sphere or cube at <see cref="Center"/> of size <see cref="Size"/>, or a line to <see cref="End"/>.</summary>
public readonly record struct GizmoShape(GizmoKind Kind, Color Color, Vector3 Center, Vector3 Size, Vector3 End);

/// <summary>
/// Debug shapes in world space for a debug view to draw (components draw them from an OnDrawGizmos method,
/// which the view calls by name). Shapes collect until <see cref="Clear"/>; nothing is drawn in a normal run.
/// </summary>
public static class Gizmos
{
    private sealed class State
    {
        public readonly List<GizmoShape> sShapes = new();
        public Color color = new(1f, 1f, 1f, 1f);
    }

    private static State S => EngineRuntime.Slot<State>();

    public static Color color { get => S.color; set => S.color = value; }

    public static IReadOnlyList<GizmoShape> Shapes => S.sShapes;

    public static void Clear() => S.sShapes.Clear();

    public static void DrawSphere(Vector3 center, float radius) => Add(GizmoKind.Sphere, center, new Vector3(radius), default);

    public static void DrawWireSphere(Vector3 center, float radius) => Add(GizmoKind.WireSphere, center, new Vector3(radius), default);

    public static void DrawCube(Vector3 center, Vector3 size) => Add(GizmoKind.Cube, center, size, default);

    public static void DrawWireCube(Vector3 center, Vector3 size) => Add(GizmoKind.WireCube, center, size, default);

    public static void DrawLine(Vector3 from, Vector3 to) => Add(GizmoKind.Line, from, Vector3.Zero, to);

    private static void Add(GizmoKind kind, Vector3 center, Vector3 size, Vector3 end) => S.sShapes.Add(new GizmoShape(kind, color, center, size, end));
}

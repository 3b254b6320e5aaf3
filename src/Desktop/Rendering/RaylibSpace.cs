using System.Numerics;

namespace Slowfire.Desktop.Rendering;

/// <summary>
/// The one place where the engine's left-handed world (+z forward) becomes raylib's right-handed one: z is mirrored.
/// Mirroring also turns the engine's clockwise front faces into raylib's counter-clockwise ones, so meshes keep
/// their winding. Matrices handed to raylib are transposed (raylib reads them column by column).
/// </summary>
internal static class RaylibSpace
{
    internal static readonly Matrix4x4 Mirror = Matrix4x4.CreateScale(1, 1, -1);

    public static Vector3 Point(Vector3 engine) => new(engine.X, engine.Y, -engine.Z);

    /// <summary>A model matrix for DrawMesh from an engine local-to-world matrix.</summary>
    public static Matrix4x4 Model(Matrix4x4 engineLocalToWorld) => Matrix4x4.Transpose(engineLocalToWorld * Mirror);

    /// <summary>The view matrix (raylib layout) of an engine camera pose.</summary>
    public static Matrix4x4 View(Vector3 position, Quaternion rotation)
    {
        var fwd = Vector3.Transform(Vector3.UnitZ, rotation);
        var up = Vector3.Transform(Vector3.UnitY, rotation);
        return Matrix4x4.Transpose(Matrix4x4.CreateLookAt(Point(position), Point(position + fwd), Point(up)));
    }

    /// <summary>An OpenGL perspective projection (raylib layout).</summary>
    public static Matrix4x4 Perspective(float fovYDegrees, float aspect, float near, float far)
    {
        float f = 1f / MathF.Tan(fovYDegrees * MathF.PI / 360f);
        var m = new Matrix4x4
        {
            M11 = f / aspect,
            M22 = f,
            M33 = (far + near) / (near - far),
            M34 = -1f,
            M43 = 2f * far * near / (near - far),
        };
        return Matrix4x4.Transpose(m);
    }

    /// <summary>An OpenGL orthographic projection (raylib layout) of half height <paramref name="size"/>.</summary>
    public static Matrix4x4 Orthographic(float size, float aspect, float near, float far)
    {
        var m = new Matrix4x4
        {
            M11 = 1f / (size * aspect),
            M22 = 1f / size,
            M33 = -2f / (far - near),
            M43 = -(far + near) / (far - near),
            M44 = 1f,
        };
        return Matrix4x4.Transpose(m);
    }

    /// <summary>A 2D affine map as a raylib matrix for Rlgl.MultMatrixf.</summary>
    public static Matrix4x4 Affine(Matrix3x2 m) => Matrix4x4.Transpose(new Matrix4x4(
        m.M11, m.M12, 0, 0,
        m.M21, m.M22, 0, 0,
        0, 0, 1, 0,
        m.M31, m.M32, 0, 1));
}

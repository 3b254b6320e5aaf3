using System.Numerics;

namespace Slowfire.Engine;

/// <summary>
/// Screen points against rect transforms. With no camera the canvas is a screen-space overlay: its world units
/// are screen pixels (origin bottom-left, y up) and the view runs along +z. With a camera, the pixel's ray is cast
/// onto the rect's plane.
/// </summary>
public static class RectTransformUtility
{
    /// <summary>The world point on the rect's plane under <paramref name="screenPoint"/>; false when the view runs along the plane or away from it.</summary>
    public static bool ScreenPointToWorldPointInRectangle(RectTransform rect, Vector2 screenPoint, Camera? cam, out Vector3 worldPoint)
    {
        ArgumentNullException.ThrowIfNull(rect);
        worldPoint = Vector3.Zero;
        var plane = new Plane(Vector3.Transform(Vector3.UnitZ, rect.rotation), rect.position);
        if (cam is null)
        {
            // The overlay's view line through the pixel is parallel to z; solve the plane for its z.
            var n = plane.normal;
            if (MathF.Abs(n.Z) < 1e-6f) return false;
            float z = -(plane.distance + n.X * screenPoint.X + n.Y * screenPoint.Y) / n.Z;
            worldPoint = new Vector3(screenPoint, z);
            return true;
        }
        var ray = cam.ScreenPointToRay(screenPoint);
        if (!plane.Raycast(ray, out float enter)) return false;
        worldPoint = ray.GetPoint(enter);
        return true;
    }

    /// <summary>The point in the rect's local space (its pivot is the origin) under <paramref name="screenPoint"/>.</summary>
    public static bool ScreenPointToLocalPointInRectangle(RectTransform rect, Vector2 screenPoint, Camera? cam, out Vector2 localPoint)
    {
        localPoint = Vector2.Zero;
        if (!ScreenPointToWorldPointInRectangle(rect, screenPoint, cam, out var world)) return false;
        var local = rect.InverseTransformPoint(world);
        localPoint = new Vector2(local.X, local.Y);
        return true;
    }

    /// <summary>Whether the pixel falls inside the rect.</summary>
    public static bool RectangleContainsScreenPoint(RectTransform rect, Vector2 screenPoint, Camera? cam = null) =>
        ScreenPointToLocalPointInRectangle(rect, screenPoint, cam, out var local) && rect.rect.Contains(local);

    /// <summary>The pixel a world point shows at: the point's x and y with no camera, else the camera's projection.</summary>
    public static Vector2 WorldToScreenPoint(Camera? cam, Vector3 worldPoint)
    {
        if (cam is null) return new Vector2(worldPoint.X, worldPoint.Y);
        var s = cam.WorldToScreenPoint(worldPoint);
        return new Vector2(s.X, s.Y);
    }
}

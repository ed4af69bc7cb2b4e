using System.Numerics;
using Gravenhold.Engine.Core;
using Gravenhold.Engine.Rendering;

namespace Gravenhold.Engine.UI;

/// <summary>
/// Conversions between window pixels (from the top-left, y down), world space and rect transforms. The world
/// space of a screen-space canvas is window pixels from the lower-left corner, y up; that of a world-space
/// canvas is the 3D world, seen through a camera. Methods without a camera use the one of the rectangle's canvas.
/// </summary>
public static class RectUtility
{
    public static readonly Vector2 DefaultWindowSize = new(1280f, 720f);

    /// <summary>The window size of the world the component lives in.</summary>
    public static Vector2 WindowSizeOf(Component c) => c.WorldOrNull?.Ui.ScreenSize ?? DefaultWindowSize;

    /// <summary>The window pixel where a world point shows: through <paramref name="camera"/>, or under a screen-space canvas when null.</summary>
    public static Vector2 WorldToScreenPoint(Camera? camera, Vector3 world, Vector2 windowSize)
    {
        if (camera == null) return new Vector2(world.X, windowSize.Y - world.Y);
        var s = camera.WorldToScreenPoint(world);
        return new Vector2(s.X, s.Y);
    }

    /// <summary>The point of the rectangle's plane under a window pixel.</summary>
    public static bool ScreenPointToWorldPointInRectangle(RectTransform rect, Vector2 screen, Camera? camera, Vector2 windowSize, out Vector3 world)
    {
        Vector3 origin, dir;
        if (camera == null)
        {
            origin = new Vector3(screen.X, windowSize.Y - screen.Y, -100000f);
            dir = Vector3.UnitZ;
        }
        else
        {
            var ray = camera.ScreenPointToRay(screen);
            origin = ray.Origin;
            dir = ray.Direction;
        }
        var normal = rect.TransformDirection(Vector3.UnitZ);
        float denom = Vector3.Dot(dir, normal);
        if (MathF.Abs(denom) < 1e-6f)
        {
            world = default;
            return false;
        }
        float t = Vector3.Dot(rect.Position - origin, normal) / denom;
        world = origin + dir * t;
        return t >= 0f;
    }

    /// <summary>A window pixel as a point of the rectangle's own space (relative to its pivot, y up).</summary>
    public static bool ScreenPointToLocalPointInRectangle(RectTransform rect, Vector2 screen, Camera? camera, Vector2 windowSize, out Vector2 local)
    {
        if (!ScreenPointToWorldPointInRectangle(rect, screen, camera, windowSize, out var world))
        {
            local = default;
            return false;
        }
        var l = rect.InverseTransformPoint(world);
        local = new Vector2(l.X, l.Y);
        return true;
    }

    public static bool RectangleContainsScreenPoint(RectTransform rect, Vector2 screen, Camera? camera, Vector2 windowSize) =>
        ScreenPointToLocalPointInRectangle(rect, screen, camera, windowSize, out var local) && rect.Rect.Contains(local);

    public static bool ScreenPointToWorldPointInRectangle(RectTransform rect, Vector2 screen, out Vector3 world) =>
        ScreenPointToWorldPointInRectangle(rect, screen, CameraOf(rect), WindowSizeOf(rect), out world);

    public static bool ScreenPointToLocalPoint(RectTransform rect, Vector2 screen, out Vector2 local) =>
        ScreenPointToLocalPointInRectangle(rect, screen, CameraOf(rect), WindowSizeOf(rect), out local);

    public static bool ContainsScreenPoint(RectTransform rect, Vector2 screen) =>
        RectangleContainsScreenPoint(rect, screen, CameraOf(rect), WindowSizeOf(rect));

    /// <summary>The camera that shows the rectangle's canvas: none for screen space.</summary>
    public static Camera? CameraOf(RectTransform rect) => rect.Canvas?.EventCamera;

    /// <summary>The window pixel where a point of the rectangle's space shows.</summary>
    public static Vector2 LocalToScreenPoint(RectTransform rect, Vector2 local) =>
        WorldToScreenPoint(CameraOf(rect), rect.TransformPoint(new Vector3(local, 0f)), WindowSizeOf(rect));

    /// <summary>The window-pixel bounds of the rectangle (top-left corner, y down).</summary>
    public static UiRect GetScreenRect(RectTransform rect)
    {
        Span<Vector3> corners = stackalloc Vector3[4];
        rect.GetWorldCorners(corners);
        var cam = CameraOf(rect);
        var size = WindowSizeOf(rect);
        var min = new Vector2(float.MaxValue);
        var max = new Vector2(float.MinValue);
        for (int i = 0; i < 4; i++)
        {
            var p = WorldToScreenPoint(cam, corners[i], size);
            min = Vector2.Min(min, p);
            max = Vector2.Max(max, p);
        }
        return UiRect.FromMinMax(min, max);
    }

    /// <summary>The window pixel at the centre of the rectangle (where a test taps it).</summary>
    public static Vector2 GetScreenCenter(RectTransform rect) => LocalToScreenPoint(rect, rect.Rect.Center);

    /// <summary>
    /// The world position, in the space of <paramref name="canvas"/>, of the place where a 3D world point shows
    /// through <paramref name="camera"/> (an icon that springs from a unit and flies to a header cell starts
    /// there). Null when the point is behind the camera.
    /// </summary>
    public static Vector3? WorldToCanvasPosition(Vector3 world, Camera camera, Canvas canvas)
    {
        var s = camera.WorldToScreenPoint(world);
        if (s.Z <= 0f) return null;
        return canvas.ScreenToWorld(new Vector2(s.X, s.Y));
    }
}

using System.Numerics;
using Gobble.Engine.Rendering;

namespace Gobble.Engine.Ui;

/// <summary>
/// Conversions between the spaces the UI meets. Window pixels: from the window's top-left corner, y down (the input
/// and the 3D camera's projection use them). Screen points: pixels from the lower-left corner, y up; this is the world
/// space of overlay canvases and the position pointer events carry. Local points: a rectangle's own space.
/// </summary>
public static class RectTransformUtility
{
    /// <summary>A window pixel (top-left origin) as a screen point (lower-left origin) on a screen <paramref name="screenHeight"/> tall.</summary>
    public static Vector2 WindowToScreenPoint(Vector2 windowPixel, float screenHeight) => new(windowPixel.X, screenHeight - windowPixel.Y);

    /// <summary>A screen point (lower-left origin) as a window pixel (top-left origin).</summary>
    public static Vector2 ScreenToWindowPixel(Vector2 screenPoint, float screenHeight) => new(screenPoint.X, screenHeight - screenPoint.Y);

    /// <summary>
    /// A 3D world point as a screen point, through the camera's projection <paramref name="worldToWindowPixels"/>
    /// (which returns window pixels from the top-left corner, as the 3D renderer's cameras do).
    /// </summary>
    public static Vector2 WorldToScreenPoint(Func<Vector3, Vector2> worldToWindowPixels, Vector3 worldPoint, Screen screen) =>
        WindowToScreenPoint(worldToWindowPixels(worldPoint), screen.Height);

    /// <summary>A 3D world point as a screen point (lower-left origin) through <paramref name="camera"/>.</summary>
    public static Vector2 WorldToScreenPoint(Camera camera, Vector3 worldPoint) =>
        WorldToScreenPoint(Project(camera), worldPoint, camera.Runtime.Screen);

    /// <summary>A 3D world point as a UI world position through <paramref name="camera"/> (see the other overload).</summary>
    public static Vector3 WorldToUiPosition(Camera camera, Vector3 worldPoint) =>
        WorldToUiPosition(Project(camera), worldPoint, camera.Runtime.Screen);

    /// <summary>
    /// A 3D world point where it shows in <paramref name="rect"/>'s own space (for example the anchored position of a
    /// child placed over it when the child's anchors sit at <paramref name="rect"/>'s pivot).
    /// </summary>
    public static Vector2 WorldToLocalPointInRectangle(RectTransform rect, Func<Vector3, Vector2> worldToWindowPixels, Vector3 worldPoint)
    {
        var screen = WorldToScreenPoint(worldToWindowPixels, worldPoint, rect.Runtime.Screen);
        ScreenPointToLocalPointInRectangle(rect, screen, out var local);
        return local;
    }

    /// <summary>
    /// A 3D world point as a UI world position (what <see cref="Transform.Position"/> of an overlay-canvas element
    /// takes), so an element can be put over a thing of the 3D scene.
    /// </summary>
    public static Vector3 WorldToUiPosition(Func<Vector3, Vector2> worldToWindowPixels, Vector3 worldPoint, Screen screen) =>
        new(WorldToScreenPoint(worldToWindowPixels, worldPoint, screen), 0f);

    // The camera's projection gives window pixels (top-left origin), which the overloads above expect.
    private static Func<Vector3, Vector2> Project(Camera camera) => p =>
    {
        var s = camera.WorldToScreenPoint(p);
        return new Vector2(s.X, s.Y);
    };

    /// <summary>A screen point in <paramref name="rect"/>'s own space; false when the rectangle cannot be inverted (zero scale).</summary>
    public static bool ScreenPointToLocalPointInRectangle(RectTransform rect, Vector2 screenPoint, out Vector2 localPoint)
    {
        if (!Matrix4x4.Invert(rect.LocalToWorldMatrix, out var inverse))
        {
            localPoint = Vector2.Zero;
            return false;
        }
        var local = Vector3.Transform(new Vector3(screenPoint, 0f), inverse);
        localPoint = new Vector2(local.X, local.Y);
        return true;
    }

    /// <summary>A screen point as a UI world position: for overlay canvases the two are the same.</summary>
    public static bool ScreenPointToWorldPointInRectangle(RectTransform rect, Vector2 screenPoint, out Vector3 worldPoint)
    {
        _ = rect;
        worldPoint = new Vector3(screenPoint, 0f);
        return true;
    }

    public static bool RectangleContainsScreenPoint(RectTransform rect, Vector2 screenPoint) => rect.ContainsWorldPoint(screenPoint);
}

using System.Numerics;

namespace Gobble.Engine.Rendering;

/// <summary>What a camera draws before the scene.</summary>
public enum CameraClearFlags
{
    /// <summary>The render settings' sky; the background colour when there is none.</summary>
    Skybox,

    SolidColor,

    /// <summary>Nothing: the camera draws over what earlier cameras drew.</summary>
    Nothing,
}

/// <summary>
/// A perspective view of the scene from its object's position along its forward axis. The picture is mirrored so
/// that the engine's left-handed convention holds on screen: with the camera looking along +Z, world +X is screen
/// right and world +Y (and +Z, seen from above) is screen up. Screen points are window pixels from the top-left
/// corner, like the pointer; the conversions below know the mirror and the camera's <see cref="Rect"/>, and work
/// headless.
/// </summary>
public sealed class Camera : Component
{
    /// <summary>Vertical field of view, degrees.</summary>
    public float FieldOfView = 60f;

    public float NearClipPlane = 0.1f;

    public float FarClipPlane = 200f;

    public CameraClearFlags ClearFlags = CameraClearFlags.Skybox;

    public Color BackgroundColor = Color.FromHex("#3A4D66");

    /// <summary>Cameras draw from the lowest depth up; the lowest screen camera is the main one.</summary>
    public float Depth;

    /// <summary>Layers drawn (bit per <see cref="GameObject.Layer"/>); all by default.</summary>
    public int CullingMask = -1;

    /// <summary>Draws into this instead of the screen.</summary>
    public RenderTexture? TargetTexture;

    /// <summary>
    /// The part of the target the camera draws into, as shares of its width and height from the top-left corner (the
    /// whole target by default). The picture is framed for that part alone; the rest of the target is left to others.
    /// </summary>
    public RectangleF Rect = new(0f, 0f, 1f, 1f);

    /// <summary>The part of the target drawn into, in pixels from its top-left corner.</summary>
    public RectangleF PixelRect
    {
        get
        {
            var (width, height) = TargetSize();
            var r = ClampedRect;
            return new RectangleF(r.X * width, r.Y * height, r.Width * width, r.Height * height);
        }
    }

    /// <summary>Width of what the camera draws into (its <see cref="Rect"/> of the target), in pixels.</summary>
    public int PixelWidth => Math.Max(1, (int)MathF.Round(PixelRect.Width));

    public int PixelHeight => Math.Max(1, (int)MathF.Round(PixelRect.Height));

    public float Aspect => PixelRect.Width / MathF.Max(1f, PixelRect.Height);

    /// <summary>Whether the camera draws over its whole target.</summary>
    public bool CoversTarget => ClampedRect == new RectangleF(0f, 0f, 1f, 1f);

    private RectangleF ClampedRect
    {
        get
        {
            var x = Math.Clamp(Rect.X, 0f, 1f);
            var y = Math.Clamp(Rect.Y, 0f, 1f);
            return new RectangleF(x, y, Math.Clamp(Rect.Width, 0f, 1f - x), Math.Clamp(Rect.Height, 0f, 1f - y));
        }
    }

    /// <summary>World to eye space (right-handed eye space looking down −Z, as the GPU expects), row-vector convention.</summary>
    public Matrix4x4 ViewMatrix
    {
        get
        {
            var t = Transform;
            var position = t.Position;
            return Matrix4x4.CreateLookAt(position, position + t.Forward, t.Up);
        }
    }

    /// <summary>Eye to clip space (OpenGL depth range) with the horizontal mirror, row-vector convention.</summary>
    public Matrix4x4 ProjectionMatrix => Perspective(FieldOfView, Aspect, NearClipPlane, FarClipPlane);

    public Matrix4x4 ViewProjectionMatrix => ViewMatrix * ProjectionMatrix;

    /// <summary>
    /// Screen pixel (x from the left, y from the top) of a world point, and in z its distance in front of the camera
    /// along the view axis (negative behind it).
    /// </summary>
    public Vector3 WorldToScreenPoint(Vector3 world)
    {
        var clip = Vector4.Transform(new Vector4(world, 1f), ViewProjectionMatrix);
        var w = MathF.Abs(clip.W) < 1e-7f ? 1e-7f : clip.W;
        var ndcX = clip.X / w;
        var ndcY = clip.Y / w;
        var r = PixelRect;
        return new Vector3(r.X + (ndcX * 0.5f + 0.5f) * r.Width, r.Y + (0.5f - ndcY * 0.5f) * r.Height, clip.W);
    }

    /// <summary>The world point at screen pixel (x, y) that lies <c>screen.Z</c> in front of the camera along the view axis.</summary>
    public Vector3 ScreenToWorldPoint(Vector3 screen)
    {
        var (xs, ys) = Scales(FieldOfView, Aspect);
        var r = PixelRect;
        var ndcX = (screen.X - r.X) / MathF.Max(1f, r.Width) * 2f - 1f;
        var ndcY = 1f - (screen.Y - r.Y) / MathF.Max(1f, r.Height) * 2f;
        var d = screen.Z;
        // Inverse of the projection above (mirror included), in eye space.
        var eye = new Vector3(-ndcX * d / xs, ndcY * d / ys, -d);
        Matrix4x4.Invert(ViewMatrix, out var inverseView);
        return Vector3.Transform(eye, inverseView);
    }

    /// <summary>The ray from the near plane through screen pixel (x, y), for picking.</summary>
    public Ray ScreenPointToRay(Vector2 screen)
    {
        var near = ScreenToWorldPoint(new Vector3(screen, NearClipPlane));
        var far = ScreenToWorldPoint(new Vector3(screen, NearClipPlane + 1f));
        return new Ray(near, Vector3.Normalize(far - near));
    }

    /// <summary>Whether a sphere can be seen (touches the view volume).</summary>
    public bool IsVisible(Vector3 center, float radius) => Frustum.FromViewProjection(ViewProjectionMatrix).Intersects(center, radius);

    protected override void OnEnable() => Runtime.Graphics.Add(this);

    protected override void OnDisable() => Runtime.Graphics.Remove(this);

    internal static Matrix4x4 Perspective(float fovDegrees, float aspect, float near, float far)
    {
        var (xs, ys) = Scales(fovDegrees, aspect);
        var depth = far - near;
        return new Matrix4x4(
            -xs, 0, 0, 0,
            0, ys, 0, 0,
            0, 0, -(far + near) / depth, -1,
            0, 0, -2f * far * near / depth, 0);
    }

    private static (float X, float Y) Scales(float fovDegrees, float aspect)
    {
        var ys = 1f / MathF.Tan(Math.Clamp(fovDegrees, 1f, 179f) * MathUtil.DEG_TO_RAD * 0.5f);
        return (ys / Math.Max(aspect, 1e-4f), ys);
    }

    private (float Width, float Height) TargetSize()
    {
        if (TargetTexture != null) return (TargetTexture.Width, TargetTexture.Height);
        var screen = ScreenOf();
        return (screen.Width, screen.Height);
    }

    private Screen ScreenOf() =>
        GameObject.Scene?.Runtime.Screen ?? throw new InvalidOperationException($"Camera '{Name}' is not in a scene and has no target texture.");
}

/// <summary>The six planes of a view volume, facing inwards.</summary>
internal readonly struct Frustum
{
    private readonly Vector4 _left, _right, _bottom, _top, _near, _far;

    private Frustum(Vector4 left, Vector4 right, Vector4 bottom, Vector4 top, Vector4 near, Vector4 far)
    {
        (_left, _right, _bottom, _top, _near, _far) = (Normalize(left), Normalize(right), Normalize(bottom), Normalize(top), Normalize(near), Normalize(far));
    }

    /// <summary>From a row-vector view-projection matrix with OpenGL clip depth (−w..w).</summary>
    public static Frustum FromViewProjection(in Matrix4x4 m)
    {
        var c1 = new Vector4(m.M11, m.M21, m.M31, m.M41);
        var c2 = new Vector4(m.M12, m.M22, m.M32, m.M42);
        var c3 = new Vector4(m.M13, m.M23, m.M33, m.M43);
        var c4 = new Vector4(m.M14, m.M24, m.M34, m.M44);
        return new Frustum(c4 + c1, c4 - c1, c4 + c2, c4 - c2, c4 + c3, c4 - c3);
    }

    public bool Intersects(Vector3 center, float radius) =>
        Distance(_left, center) >= -radius && Distance(_right, center) >= -radius && Distance(_bottom, center) >= -radius
        && Distance(_top, center) >= -radius && Distance(_near, center) >= -radius && Distance(_far, center) >= -radius;

    private static float Distance(Vector4 plane, Vector3 p) => plane.X * p.X + plane.Y * p.Y + plane.Z * p.Z + plane.W;

    private static Vector4 Normalize(Vector4 plane)
    {
        var length = new Vector3(plane.X, plane.Y, plane.Z).Length();
        return length > 0f ? plane / length : plane;
    }
}

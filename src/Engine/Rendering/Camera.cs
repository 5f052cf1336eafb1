/*
 * Builds view and projection matrices from the object's transform and the lens settings, and
 * converts points between world, viewport and screen space. World points go through both matrices
 * to viewport units and are then scaled to pixels. The way back rebuilds a ray from the field of
 * view or orthographic size, with no matrix inverted, so both directions must keep the same
 * conventions. Enabling a camera enters it in the runtime's list, which the main camera is picked
 * from.
 */
using System.Numerics;

namespace Quelvar.Engine;

/// <summary>
/// A perspective (or orthographic) camera looking along its forward. Screen points are pixels from the top-left;
/// viewport points are 0..1 from the top-left; z is the distance in front of the camera.
/// </summary>
public sealed class Camera : Component
{
    private static List<Camera> All => EngineRuntime.Current.Cameras;

    public float FieldOfView { get; set; } = 60f;
    public float NearClip { get; set; } = 0.3f;
    public float FarClip { get; set; } = 500f;
    public bool Orthographic { get; set; }
    public float OrthographicSize { get; set; } = 5f;
    public Color BackgroundColor { get; set; } = new(0.75f, 0.85f, 0.95f);
    /// <summary>Lower depth draws first; the main camera is the enabled camera with the lowest depth.</summary>
    public float Depth { get; set; }
    public RenderTexture? TargetTexture { get; set; }
    public int CullingMask { get; set; } = -1;

    public static Camera? Main
    {
        get
        {
            // Equal depths keep the camera earlier in the list, as only a strictly lower depth
            // replaces it. Null when no enabled camera draws to the screen.
            Camera? best = null;
            foreach (var c in All)
                if (c.IsActiveAndEnabled && c.TargetTexture == null && (best == null || c.Depth < best.Depth)) best = c;
            return best;
        }
    }

    internal static IReadOnlyList<Camera> AllCameras => All;

    public float Aspect => TargetTexture != null ? (float)TargetTexture.Width / Math.Max(1, TargetTexture.Height) : Screen.Aspect;
    public int PixelWidth => TargetTexture?.Width ?? Screen.Width;
    public int PixelHeight => TargetTexture?.Height ?? Screen.Height;

    /// <summary>Left-handed view matrix (row-vector convention).</summary>
    public Matrix4x4 ViewMatrix
    {
        get
        {
            var p = Transform.Position;
            return Matrix4x4.CreateLookAtLeftHanded(p, p + Transform.Forward, Transform.Up);
        }
    }

    /// <summary>Left-handed projection mapping depth to [0, 1].</summary>
    public Matrix4x4 ProjectionMatrix => Orthographic
        ? Matrix4x4.CreateOrthographicLeftHanded(OrthographicSize * 2 * Aspect, OrthographicSize * 2, NearClip, FarClip)
        : Matrix4x4.CreatePerspectiveFieldOfViewLeftHanded(FieldOfView * MathUtil.Deg2Rad, Aspect, NearClip, FarClip);

    public Vector3 WorldToViewportPoint(Vector3 world)
    {
        var view = Vector3.Transform(world, ViewMatrix);
        var clip = Vector4.Transform(new Vector4(view, 1), ProjectionMatrix);
        // In perspective w equals the distance in front of the camera, so it reaches zero in the
        // camera's own plane; the view's centre is returned there instead of dividing by zero.
        if (MathF.Abs(clip.W) < 1e-8f) return new Vector3(0.5f, 0.5f, view.Z);
        float x = clip.X / clip.W, y = clip.Y / clip.W;
        // Behind a perspective camera w is negative and x and y come out mirrored, so callers must
        // check that z is positive before using them.
        return new Vector3((x + 1) * 0.5f, (1 - y) * 0.5f, view.Z);
    }

    public Vector3 WorldToScreenPoint(Vector3 world)
    {
        var v = WorldToViewportPoint(world);
        return new Vector3(v.X * PixelWidth, v.Y * PixelHeight, v.Z);
    }

    public Ray ViewportPointToRay(Vector2 viewport)
    {
        float ndcX = viewport.X * 2 - 1, ndcY = 1 - viewport.Y * 2;
        if (Orthographic)
        {
            var origin = Transform.Position + Transform.Right * (ndcX * OrthographicSize * Aspect) + Transform.Up * (ndcY * OrthographicSize);
            return new Ray(origin + Transform.Forward * NearClip, Transform.Forward);
        }
        float tan = MathF.Tan(FieldOfView * MathUtil.Deg2Rad / 2);
        // At depth 1 the view reaches tan above and below its centre: 60 degrees gives about
        // 0.577, so the top middle is (0, 0.577, 1).
        var dirLocal = new Vector3(ndcX * tan * Aspect, ndcY * tan, 1);
        var dir = Vector3.Normalize(Transform.TransformDirection(dirLocal));
        return new Ray(Transform.Position, dir);
    }

    public Ray ScreenPointToRay(Vector2 screen) =>
        ViewportPointToRay(new Vector2(screen.X / Math.Max(1, PixelWidth), screen.Y / Math.Max(1, PixelHeight)));

    public Vector3 ScreenToWorldPoint(Vector3 screen)
    {
        var ray = ScreenPointToRay(new Vector2(screen.X, screen.Y));
        float cos = Vector3.Dot(ray.Direction, Transform.Forward);
        // The given z is depth along forward, but the point is taken along the slanted ray: depth
        // 10 at a cosine of 0.5 needs 20 units.
        return ray.GetPoint(cos > 1e-6f ? screen.Z / cos : screen.Z);
    }

    protected internal override void OnEnable() { if (!GameObject.Runtime.Cameras.Contains(this)) GameObject.Runtime.Cameras.Add(this); }
    protected internal override void OnDisable() => GameObject.Runtime.Cameras.Remove(this);
    protected internal override void OnDestroy() => GameObject.Runtime.Cameras.Remove(this);
}

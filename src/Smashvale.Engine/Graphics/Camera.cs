using System.Numerics;
using Smashvale.Engine.MathX;
using Smashvale.Engine.Scene;

namespace Smashvale.Engine.Graphics;

/// <summary>A rectangle in 0..1 fractions of the screen, origin at the bottom-left.</summary>
public readonly record struct ViewRect(float X, float Y, float Width, float Height)
{
    public static readonly ViewRect Full = new(0f, 0f, 1f, 1f);
}

/// <summary>A rectangle in pixels, origin at the bottom-left.</summary>
public readonly record struct PixelRect(int X, int Y, int Width, int Height);

public enum CameraClear
{
    /// <summary>Fills its viewport with <see cref="Camera.Background"/> first.</summary>
    Color,
    /// <summary>Keeps what cameras before it drew, but draws over it (clears depth only).</summary>
    DepthOnly,
    Nothing,
}

/// <summary>
/// A view of the world drawn into a part of the screen. Several cameras may be on; they draw in order of
/// <see cref="Depth"/> (lower first). The camera looks along its transform's +z with +y up. Viewport and
/// screen points have their origin at the bottom-left; their z is the distance in front of the camera.
/// </summary>
public sealed class Camera : Component
{
    float fieldOfView = 60f, orthographicSize = 5f, near = 0.3f, far = 1000f;
    ViewRect viewport = ViewRect.Full;

    /// <summary>Vertical field of view in degrees (1..179).</summary>
    public float FieldOfView { get => fieldOfView; set => fieldOfView = Math.Clamp(float.IsNaN(value) ? 60f : value, 1f, 179f); }

    public bool Orthographic { get; set; }

    /// <summary>Half the height of the orthographic view in world units.</summary>
    public float OrthographicSize { get => orthographicSize; set => orthographicSize = float.IsNaN(value) ? 5f : Math.Max(1e-4f, value); }

    public float NearClip { get => near; set => near = Math.Max(1e-4f, value); }
    public float FarClip { get => far; set => far = Math.Max(near + 1e-3f, value); }

    /// <summary>Drawing order: lower depth draws first, so higher depth draws on top.</summary>
    public float Depth { get; set; }

    /// <summary>Where on the screen the camera draws, clamped to the screen.</summary>
    public ViewRect Viewport
    {
        get => viewport;
        set
        {
            float x0 = Mathf.Clamp01(value.X), y0 = Mathf.Clamp01(value.Y);
            float x1 = Mathf.Clamp01(value.X + value.Width), y1 = Mathf.Clamp01(value.Y + value.Height);
            viewport = new ViewRect(x0, y0, MathF.Max(0f, x1 - x0), MathF.Max(0f, y1 - y0));
        }
    }

    public CameraClear Clear { get; set; } = CameraClear.Color;
    public Color Background { get; set; } = new(0.19f, 0.3f, 0.47f);

    /// <summary>Layers drawn (bit n for layer n); all by default.</summary>
    public int CullingMask { get; set; } = -1;

    // ---------- screen ----------

    (int w, int h) ScreenSize()
    {
        var scene = Owner.World?.GetModule<GraphicsScene>();
        return scene != null ? (scene.ScreenWidth, scene.ScreenHeight) : (GraphicsScene.DefaultScreenWidth, GraphicsScene.DefaultScreenHeight);
    }

    /// <summary>The viewport in pixels of the current screen.</summary>
    public PixelRect PixelRect
    {
        get
        {
            var (w, h) = ScreenSize();
            int x0 = (int)MathF.Round(viewport.X * w), y0 = (int)MathF.Round(viewport.Y * h);
            int x1 = (int)MathF.Round((viewport.X + viewport.Width) * w), y1 = (int)MathF.Round((viewport.Y + viewport.Height) * h);
            return new PixelRect(x0, y0, x1 - x0, y1 - y0);
        }
    }

    /// <summary>Width over height of the viewport (1 for an empty one).</summary>
    public float Aspect
    {
        get
        {
            var r = PixelRect;
            return r.Width > 0 && r.Height > 0 ? (float)r.Width / r.Height : 1f;
        }
    }

    // ---------- matrices (System.Numerics row-vector convention: p' = p × M) ----------

    /// <summary>World to camera space: camera at the origin looking along +z, +y up.</summary>
    public Matrix4x4 WorldToCameraMatrix =>
        Matrix4x4.CreateTranslation(-Transform.Position) * Matrix4x4.CreateFromQuaternion(Quaternion.Conjugate(Transform.Rotation));

    /// <summary>
    /// Camera space to clip space with the depth range of OpenGL (-1 at the near plane, 1 at the far one):
    /// the camera's +z maps into the screen, which is where the frame's handedness is mirrored for drawing.
    /// </summary>
    public Matrix4x4 ProjectionMatrix => ProjectionFor(Aspect);

    /// <summary>The projection for an aspect, its far plane brought in to <paramref name="farLimit"/> when that is nearer.</summary>
    public Matrix4x4 ProjectionFor(float aspect, float farLimit = float.PositiveInfinity)
    {
        float n = near, f = MathF.Max(near + 1e-3f, MathF.Min(far, farLimit));
        var m = new Matrix4x4();
        if (Orthographic)
        {
            float s = orthographicSize;
            m.M11 = 1f / (s * aspect);
            m.M22 = 1f / s;
            m.M33 = 2f / (f - n);
            m.M43 = -(f + n) / (f - n);
            m.M44 = 1f;
        }
        else
        {
            float t = 1f / MathF.Tan(fieldOfView * Mathf.Deg2Rad * 0.5f);
            m.M11 = t / aspect;
            m.M22 = t;
            m.M33 = (f + n) / (f - n);
            m.M34 = 1f;
            m.M43 = -2f * f * n / (f - n);
        }
        return m;
    }

    // ---------- conversions ----------

    /// <summary>A world point in viewport fractions (0..1 from the bottom-left), z = distance in front of the camera.</summary>
    public Vector3 WorldToViewportPoint(Vector3 world)
    {
        var cam = Vector3.Transform(world, WorldToCameraMatrix);
        var clip = Vector4.Transform(new Vector4(cam, 1f), ProjectionMatrix);
        float w = clip.W;
        if (MathF.Abs(w) < 1e-12f) w = 1e-12f;
        return new Vector3((clip.X / w + 1f) * 0.5f, (clip.Y / w + 1f) * 0.5f, cam.Z);
    }

    /// <summary>A world point in screen pixels (origin bottom-left), z = distance in front of the camera.</summary>
    public Vector3 WorldToScreenPoint(Vector3 world) => ViewportToScreenPoint(WorldToViewportPoint(world));

    public Vector3 ViewportToScreenPoint(Vector3 v)
    {
        var r = PixelRect;
        return new Vector3(r.X + v.X * r.Width, r.Y + v.Y * r.Height, v.Z);
    }

    public Vector3 ScreenToViewportPoint(Vector3 s)
    {
        var r = PixelRect;
        return new Vector3(r.Width > 0 ? (s.X - r.X) / r.Width : 0f, r.Height > 0 ? (s.Y - r.Y) / r.Height : 0f, s.Z);
    }

    /// <summary>The world point at viewport (x, y) and distance z in front of the camera.</summary>
    public Vector3 ViewportToWorldPoint(Vector3 v) => Transform.TransformPointUnscaled(CameraSpacePoint(v));

    public Vector3 ScreenToWorldPoint(Vector3 s) => ViewportToWorldPoint(ScreenToViewportPoint(s));

    /// <summary>The ray from the camera through viewport point (x, y); orthographic rays start on the camera plane.</summary>
    public Ray ViewportPointToRay(Vector3 v)
    {
        if (Orthographic)
        {
            var origin = CameraSpacePoint(new Vector3(v.X, v.Y, 0f));
            return new Ray(Transform.TransformPointUnscaled(origin), Transform.Forward);
        }
        var p = CameraSpacePoint(new Vector3(v.X, v.Y, 1f));
        return new Ray(Transform.Position, Transform.TransformDirection(p));
    }

    public Ray ScreenPointToRay(Vector3 s) => ViewportPointToRay(ScreenToViewportPoint(s));

    Vector3 CameraSpacePoint(Vector3 v)
    {
        float aspect = Aspect;
        float halfH = Orthographic ? orthographicSize : v.Z * MathF.Tan(fieldOfView * Mathf.Deg2Rad * 0.5f);
        float halfW = halfH * aspect;
        return new Vector3((v.X * 2f - 1f) * halfW, (v.Y * 2f - 1f) * halfH, v.Z);
    }

    protected internal override void OnEnable() => GraphicsScene.Of(World).Cameras.Add(this);
    protected internal override void OnDisable() => Owner.World?.GetModule<GraphicsScene>()?.Cameras.Remove(this);
}

internal static class TransformExtensions
{
    /// <summary>A point from the transform's axes to the world, ignoring scale (cameras are never scaled).</summary>
    public static Vector3 TransformPointUnscaled(this Transform t, Vector3 local) => t.Position + Vector3.Transform(local, t.Rotation);
}

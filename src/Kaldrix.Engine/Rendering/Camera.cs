using System.Numerics;

namespace Kaldrix.Engine;

/// <summary>
/// Draws the world from its object's pose, looking along +z with +y up. Cameras draw in order of
/// <see cref="Depth"/>. Screen points are window pixels from the top-left corner, y down.
/// </summary>
public sealed class Camera : Component, IRegistered
{
    public const string MainCameraTag = "MainCamera";

    private int _registryIndex = -1;

    int IRegistered.RegistryIndex { get => _registryIndex; set => _registryIndex = value; }

    /// <summary>Vertical field of view in degrees.</summary>
    public float FieldOfView { get; set; } = 60f;

    public float NearClipPlane { get; set; } = 0.3f;
    public float FarClipPlane { get; set; } = 1000f;
    public float Depth { get; set; }
    public CameraClearFlags ClearFlags { get; set; } = CameraClearFlags.Sky;
    public Color BackgroundColor { get; set; } = new(0.19f, 0.3f, 0.47f);

    /// <summary>Part of the window drawn into, in fractions of its size (0..1, from the top-left).</summary>
    public Rect Viewport { get; set; } = new(0f, 0f, 1f, 1f);

    /// <summary>Layers drawn: bit n set draws objects on layer n.</summary>
    public int CullingMask { get; set; } = -1;

    public bool Orthographic { get; set; }

    /// <summary>Half the view's height in metres when <see cref="Orthographic"/>.</summary>
    public float OrthographicSize { get; set; } = 5f;

    /// <summary>The body this camera rides on, if any; it follows that body's interpolated pose.</summary>
    public IInterpolatedPose? InterpolationSource { get; private set; }

    /// <summary>The first enabled camera tagged "MainCamera", else the first enabled camera.</summary>
    public static Camera? Main => GameHost.Current is { } host ? MainOf(host) : null;

    public static Camera? MainOf(GameHost host)
    {
        var cameras = RenderWorld.Of(host).Cameras.AsSpan();
        Camera? fallback = null;
        foreach (var c in cameras)
        {
            if (c.CompareTag(MainCameraTag)) return c;
            fallback ??= c;
        }
        return fallback;
    }

    public float Aspect => Screen.Height > 0 ? Screen.Width * Viewport.Width / (Screen.Height * Viewport.Height) : 1f;

    /// <summary>Where the camera is drawn from this frame.</summary>
    public Matrix4x4 RenderMatrix
    {
        get
        {
            if (InterpolationSource is null) RefreshInterpolationSource();
            var m = RenderPose.WorldMatrix(Transform, InterpolationSource);
            // Scale is not part of a view.
            var position = m.Translation;
            var forward = VectorMath.NormalizedOrZero(new Vector3(m.M31, m.M32, m.M33));
            var up = VectorMath.NormalizedOrZero(new Vector3(m.M21, m.M22, m.M23));
            return Matrix4x4.CreateFromQuaternion(Quat.LookRotation(forward, up)) * Matrix4x4.CreateTranslation(position);
        }
    }

    /// <summary>World to camera space: x right, y up, z forward (distance in front of the camera).</summary>
    public Matrix4x4 WorldToCameraMatrix => Matrix4x4.Invert(RenderMatrix, out var inv) ? inv : Matrix4x4.Identity;

    /// <summary>Point in the viewport: x, y from 0 at the top-left to 1 at the bottom-right, z the distance in front of the camera.</summary>
    public Vector3 WorldToViewportPoint(Vector3 world)
    {
        var p = Vector3.Transform(world, WorldToCameraMatrix);
        float halfHeight = Orthographic ? OrthographicSize : MathF.Tan(FieldOfView * Mathf.Deg2Rad * 0.5f) * p.Z;
        if (MathF.Abs(halfHeight) < 1e-6f) halfHeight = 1e-6f;
        float halfWidth = halfHeight * Aspect;
        return new Vector3(0.5f + 0.5f * p.X / halfWidth, 0.5f - 0.5f * p.Y / halfHeight, p.Z);
    }

    public Vector3 WorldToScreenPoint(Vector3 world)
    {
        var v = WorldToViewportPoint(world);
        return new Vector3((Viewport.X + v.X * Viewport.Width) * Screen.Width, (Viewport.Y + v.Y * Viewport.Height) * Screen.Height, v.Z);
    }

    /// <summary>A ray from the camera through a screen point (pixels from the top-left).</summary>
    public (Vector3 Origin, Vector3 Direction) ScreenPointToRay(Vector2 screen)
    {
        float vx = (screen.X / Screen.Width - Viewport.X) / Viewport.Width;
        float vy = (screen.Y / Screen.Height - Viewport.Y) / Viewport.Height;
        float x = vx * 2f - 1f, y = 1f - vy * 2f;
        var m = RenderMatrix;
        if (Orthographic)
        {
            var local = new Vector3(x * OrthographicSize * Aspect, y * OrthographicSize, 0f);
            return (Vector3.Transform(local, m), Vector3.TransformNormal(Vector3.UnitZ, m));
        }
        float t = MathF.Tan(FieldOfView * Mathf.Deg2Rad * 0.5f);
        var dir = Vector3.Normalize(new Vector3(x * t * Aspect, y * t, 1f));
        return (m.Translation, Vector3.Normalize(Vector3.TransformNormal(dir, m)));
    }

    public void RefreshInterpolationSource() => InterpolationSource = PoseSource.Find(this);

    protected internal override void OnEnable()
    {
        RefreshInterpolationSource();
        RenderWorld.For(GameObject).Cameras.Add(this);
    }

    protected internal override void OnDisable() => RenderWorld.For(GameObject).Cameras.Remove(this);

    protected internal override void OnCloned(Component template)
    {
        _registryIndex = -1;
        InterpolationSource = null;
    }
}

using System.Numerics;

namespace Engine;

/// <summary>
/// A view into the world. Screen points are window pixels with the origin at the top left (as
/// <see cref="Input.mousePosition"/>) and z the distance along the camera's forward axis; viewport points run
/// from (0, 0) at the bottom left to (1, 1) at the top right. The pixel size is the target texture's, else the window's.
/// </summary>
public sealed class Camera : Behaviour
{
    public const string MainCameraTag = "MainCamera";

    public bool orthographic;
    /// <summary>Vertical field of view in degrees.</summary>
    public float fieldOfView = 60f;
    public float nearClipPlane = 0.3f;
    public float farClipPlane = 1000f;
    /// <summary>Half the view height in world units when orthographic.</summary>
    public float orthographicSize = 5f;
    public CameraClearFlags clearFlags = CameraClearFlags.Skybox;
    public Color backgroundColor = new(0.19f, 0.30f, 0.47f);
    /// <summary>Cameras draw in ascending depth; later ones draw over earlier ones.</summary>
    public float depth;
    /// <summary>Layer bits this camera draws.</summary>
    public int cullingMask = -1;
    public RenderTexture? targetTexture;

    /// <summary>The first enabled camera tagged "MainCamera", or null.</summary>
    public static Camera? main
    {
        get
        {
            foreach (var c in RenderRegistry.cameras)
                if (c.isActiveAndEnabled && c.CompareTag(MainCameraTag)) return c;
            return null;
        }
    }

    /// <summary>The camera being drawn right now; null outside drawing.</summary>
    public static Camera? current { get; internal set; }

    public static int allCamerasCount
    {
        get
        {
            int n = 0;
            foreach (var c in RenderRegistry.cameras) if (c.isActiveAndEnabled) n++;
            return n;
        }
    }

    /// <summary>Enabled cameras in the order they were enabled.</summary>
    public static Camera[] allCameras
    {
        get
        {
            var list = new List<Camera>(RenderRegistry.cameras.Count);
            foreach (var c in RenderRegistry.cameras) if (c.isActiveAndEnabled) list.Add(c);
            return list.ToArray();
        }
    }

    public int pixelWidth => targetTexture is { } t && IsAlive(t) ? t.width : Screen.width;
    public int pixelHeight => targetTexture is { } t && IsAlive(t) ? t.height : Screen.height;
    public float aspect => (float)pixelWidth / pixelHeight;

    protected override void OnEnable() => RenderRegistry.Add(this);
    protected override void OnDisable() => RenderRegistry.Remove(this);

    /// <summary>World to camera space (left-handed, +Z forward), ignoring the transform's scale.</summary>
    public Matrix4x4 worldToCameraMatrix
    {
        get
        {
            var pose = Matrix4x4.CreateFromQuaternion(transform.rotation) * Matrix4x4.CreateTranslation(transform.position);
            Matrix4x4.Invert(pose, out var inv);
            return inv;
        }
    }

    /// <summary>Camera space to GL clip space for the current pixel size.</summary>
    public Matrix4x4 projectionMatrix => ProjectionFor(aspect);

    internal Matrix4x4 ProjectionFor(float aspectRatio) =>
        RenderMath.Projection(orthographic, fieldOfView, orthographicSize, aspectRatio, nearClipPlane, farClipPlane);

    Vector3 ToCamera(Vector3 world) => Vector3.Transform(world - transform.position, Quaternion.Inverse(transform.rotation));

    Vector3 FromCamera(Vector3 local) => transform.position + Vector3.Transform(local, transform.rotation);

    /// <summary>Half the view size at distance <paramref name="z"/> (x half-width, y half-height).</summary>
    Vector2 HalfExtentAt(float z)
    {
        float halfH = orthographic ? orthographicSize : z * MathF.Tan(fieldOfView * MathF.PI / 360f);
        return new Vector2(halfH * aspect, halfH);
    }

    public Vector3 WorldToViewportPoint(Vector3 world)
    {
        var c = ToCamera(world);
        // Points behind a perspective camera come out mirrored, as the projection does.
        var half = HalfExtentAt(orthographic ? 1f : c.Z);
        if (half.X == 0f || half.Y == 0f) return new Vector3(0.5f, 0.5f, c.Z);
        return new Vector3(c.X / half.X * 0.5f + 0.5f, c.Y / half.Y * 0.5f + 0.5f, c.Z);
    }

    public Vector3 ViewportToWorldPoint(Vector3 viewport)
    {
        var half = HalfExtentAt(viewport.Z);
        return FromCamera(new Vector3((viewport.X * 2f - 1f) * half.X, (viewport.Y * 2f - 1f) * half.Y, viewport.Z));
    }

    public Vector3 WorldToScreenPoint(Vector3 world) => ViewportToScreenPoint(WorldToViewportPoint(world));

    public Vector3 ScreenToWorldPoint(Vector3 screen) => ViewportToWorldPoint(ScreenToViewportPoint(screen));

    public Vector3 ScreenToViewportPoint(Vector3 screen) => new(screen.X / pixelWidth, 1f - screen.Y / pixelHeight, screen.Z);

    public Vector3 ViewportToScreenPoint(Vector3 viewport) => new(viewport.X * pixelWidth, (1f - viewport.Y) * pixelHeight, viewport.Z);

    /// <summary>A ray from the near plane through a viewport point.</summary>
    public Ray ViewportPointToRay(Vector3 viewport)
    {
        var origin = ViewportToWorldPoint(new Vector3(viewport.X, viewport.Y, nearClipPlane));
        var dir = orthographic ? transform.forward : origin - transform.position;
        return new Ray(origin, dir);
    }

    /// <summary>A ray from the near plane through a screen point (top-left pixels; z is ignored).</summary>
    public Ray ScreenPointToRay(Vector3 screen) => ViewportPointToRay(ScreenToViewportPoint(screen));

    public Ray ScreenPointToRay(Vector2 screen) => ScreenPointToRay(new Vector3(screen, 0f));

    /// <summary>Draws this camera once into its target texture, or the window, now (window only).</summary>
    public void Render() => Renderer3D.RenderNow(this);
}

using System.Numerics;

namespace Platform;

/// <summary>
/// A view of the scene: orthographic or perspective, looking along its transform's forward (+Z),
/// drawn to the screen or into a render texture. Screen points are in pixels from the bottom-left.
/// </summary>
public sealed partial class Camera : Behaviour
{
    private const float Deg2Rad = MathF.PI / 180f;

    public bool orthographic { get; set; }
    public float orthographicSize { get; set; } = 5f;
    public float fieldOfView { get; set; } = 60f;
    public float nearClipPlane { get; set; } = 0.3f;
    public float farClipPlane { get; set; } = 1000f;
    public CameraClearFlags clearFlags { get; set; } = CameraClearFlags.SolidColor;
    public Color backgroundColor { get; set; } = new(0.19215687f, 0.3019608f, 0.4745098f, 0f);
    public float depth { get; set; }
    public int cullingMask { get; set; } = -1;
    public RenderTexture? targetTexture { get; set; }

    /// <summary>The viewport in normalised target coordinates.</summary>
    public Rect rect { get; set; } = new(0f, 0f, 1f, 1f);

    public Rect pixelRect
    {
        get
        {
            var (w, h) = TargetSize;
            return new Rect(rect.x * w, rect.y * h, rect.width * w, rect.height * h);
        }
    }

    public int pixelWidth => (int)pixelRect.width;

    public int pixelHeight => (int)pixelRect.height;

    public float aspect
    {
        get
        {
            var r = pixelRect;
            return r.height <= 0f ? 1f : r.width / r.height;
        }
    }

    private (int Width, int Height) TargetSize => targetTexture is { } t ? (t.width, t.height) : (Screen.width, Screen.height);

    /// <summary>The first enabled camera tagged "MainCamera".</summary>
    public static Camera? main
    {
        get
        {
            foreach (var c in World.Current.Rendering.Cameras)
            {
                if (c.isActiveAndEnabled && c.gameObject.tag == "MainCamera")
                    return c;
            }
            return null;
        }
    }

    public static Camera[] allCameras => World.Current.Rendering.Cameras.FindAll(c => c.isActiveAndEnabled).ToArray();

    internal override void Activated() => World.Current.Rendering.Cameras.Add(this);

    internal override void Deactivated() => World.Current.Rendering.Cameras.Remove(this);

    private Matrix4x4 CameraToWorld => Matrix4x4.CreateFromQuaternion(transform.rotation) * Matrix4x4.CreateTranslation(transform.position);

    private Matrix4x4 WorldToCamera => Matrix4x4.Invert(CameraToWorld, out var inv) ? inv : Matrix4x4.Identity;

    /// <summary>World point to screen pixels (x, y from the bottom-left) and its distance along the view (z).</summary>
    public Vector3 WorldToScreenPoint(Vector3 position) => ViewToScreen(Vector3.Transform(position, WorldToCamera));

    internal Vector3 ViewToScreen(Vector3 v)
    {
        var ndc = ViewToNdc(v);
        var r = pixelRect;
        return new Vector3(r.x + (ndc.X + 1f) * 0.5f * r.width, r.y + (ndc.Y + 1f) * 0.5f * r.height, v.Z);
    }

    internal Matrix4x4 WorldToCameraMatrix => WorldToCamera;

    public Vector3 WorldToViewportPoint(Vector3 position)
    {
        var ndc = ViewToNdc(Vector3.Transform(position, WorldToCamera));
        return new Vector3((ndc.X + 1f) * 0.5f, (ndc.Y + 1f) * 0.5f, ndc.Z);
    }

    private Vector2 Extent(float distance)
    {
        if (orthographic)
            return new Vector2(orthographicSize * aspect, orthographicSize);
        var t = MathF.Tan(fieldOfView * 0.5f * Deg2Rad) * distance;
        return new Vector2(t * aspect, t);
    }

    private Vector3 ViewToNdc(Vector3 v)
    {
        var e = Extent(v.Z);
        var x = e.X == 0f ? 0f : v.X / e.X;
        var y = e.Y == 0f ? 0f : v.Y / e.Y;
        return new Vector3(x, y, v.Z);
    }

    /// <summary>Screen pixels and a distance along the view (z) to a world point.</summary>
    public Vector3 ScreenToWorldPoint(Vector3 position)
    {
        var r = pixelRect;
        var ndcX = r.width <= 0f ? 0f : (position.X - r.x) / r.width * 2f - 1f;
        var ndcY = r.height <= 0f ? 0f : (position.Y - r.y) / r.height * 2f - 1f;
        var e = Extent(position.Z);
        return Vector3.Transform(new Vector3(ndcX * e.X, ndcY * e.Y, position.Z), CameraToWorld);
    }

    /// <summary>The ray from the near plane through a screen point.</summary>
    public Ray ScreenPointToRay(Vector3 position)
    {
        var origin = ScreenToWorldPoint(new Vector3(position.X, position.Y, nearClipPlane));
        var direction = orthographic ? transform.forward : Vector3.Normalize(origin - transform.position);
        return new Ray(origin, direction);
    }
}

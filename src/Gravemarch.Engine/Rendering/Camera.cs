namespace Gravemarch.Engine;

/// <summary>A ray from an origin along a unit direction.</summary>
public readonly record struct Ray(Vector3 origin, Vector3 direction)
{
    public Vector3 GetPoint(float distance) => origin + direction * distance;
}

/// <summary>
/// A perspective camera looking along its transform's forward. Screen points have their origin
/// at the bottom-left, y up; z of <see cref="WorldToScreenPoint"/> is the distance along the view.
/// </summary>
public sealed class Camera : Behaviour
{

    public float fieldOfView = 40f;
    public float nearClipPlane = 0.3f;
    public float farClipPlane = 500f;
    public Color backgroundColor = new(0.08f, 0.09f, 0.11f);
    public int depth;

    /// <summary>The enabled camera with the highest depth.</summary>
    public static Camera? main
    {
        get
        {
            if (!GameHost.HasCurrent) return null;
            Camera? best = null;
            foreach (var c in GameHost.Current.GetSystem<CameraSet>().cameras)
            {
                if (c.isActiveAndEnabled && (best is null || c.depth > best.depth)) best = c;
            }
            return best;
        }
    }

    protected override void OnEnable() => GameHost.Current.GetSystem<CameraSet>().cameras.Add(this);

    protected override void OnDisable() => GameHost.Current.GetSystem<CameraSet>().cameras.Remove(this);

    public float aspect => Screen.height > 0 ? Screen.width / (float)Screen.height : 16f / 9f;

    /// <summary>Left-handed view: +X right, +Y up, +Z into the screen.</summary>
    public Matrix4x4 viewMatrix
    {
        get
        {
            var t = transform;
            var pos = t.position;
            return Matrix4x4.CreateLookAtLeftHanded(pos, pos + t.forward, t.up);
        }
    }

    public Matrix4x4 GetProjectionMatrix(float aspectRatio) =>
        Matrix4x4.CreatePerspectiveFieldOfViewLeftHanded(fieldOfView * Mathf.Deg2Rad, aspectRatio, nearClipPlane, farClipPlane);

    public Vector3 WorldToScreenPoint(Vector3 world)
    {
        var vp = viewMatrix * GetProjectionMatrix(aspect);
        var clip = Vector4.Transform(new Vector4(world, 1f), vp);
        float w = clip.W;
        if (MathF.Abs(w) < 1e-6f) w = 1e-6f;
        float nx = clip.X / w, ny = clip.Y / w;
        float depthAlong = Vector3.Dot(world - transform.position, transform.forward);
        return new Vector3((nx * 0.5f + 0.5f) * Screen.width, (ny * 0.5f + 0.5f) * Screen.height, depthAlong);
    }

    public Vector3 WorldToViewportPoint(Vector3 world)
    {
        var s = WorldToScreenPoint(world);
        return new Vector3(s.X / Screen.width, s.Y / Screen.height, s.Z);
    }

    public Ray ScreenPointToRay(Vector2 screen)
    {
        float nx = screen.X / Screen.width * 2f - 1f;
        float ny = screen.Y / Screen.height * 2f - 1f;
        float tanHalf = MathF.Tan(fieldOfView * Mathf.Deg2Rad * 0.5f);
        var t = transform;
        var dir = t.forward + t.right * (nx * tanHalf * aspect) + t.up * (ny * tanHalf);
        return new Ray(t.position, Vector3.Normalize(dir));
    }

    public Ray ScreenPointToRay(Vector3 screen) => ScreenPointToRay(new Vector2(screen.X, screen.Y));

    public Vector3 ScreenToWorldPoint(Vector3 screen)
    {
        var ray = ScreenPointToRay(new Vector2(screen.X, screen.Y));
        float cos = Vector3.Dot(ray.direction, transform.forward);
        return ray.GetPoint(screen.Z / MathF.Max(cos, 1e-6f));
    }

    /// <summary>Whether a world point lies inside the view (used for on-screen checks).</summary>
    public bool IsVisible(Vector3 world, float margin = 0f)
    {
        var s = WorldToScreenPoint(world);
        return s.Z > nearClipPlane && s.X >= -margin && s.X <= Screen.width + margin && s.Y >= -margin && s.Y <= Screen.height + margin;
    }
}

/// <summary>The enabled cameras of one host.</summary>
internal sealed class CameraSet : EngineSystem
{
    public readonly List<Camera> cameras = new();
}

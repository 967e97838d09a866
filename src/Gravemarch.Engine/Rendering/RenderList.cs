namespace Gravemarch.Engine;

/// <summary>
/// Unit shapes, centred on the origin and one unit across in each axis before scaling: a box;
/// a sphere of diameter 1; a cylinder, capsule (ends included) and cone (tip up) of diameter 1
/// from y = -0.5 to 0.5; a quad lying in the XZ plane facing +Y.
/// </summary>
public enum PrimitiveShape { Box, Sphere, Cylinder, Capsule, Cone, Quad }

/// <summary>One solid primitive in world space (unit-sized shape transformed by <see cref="world"/>).</summary>
public struct MeshDraw
{
    public PrimitiveShape shape;
    public Matrix4x4 world;
    public Color color;
    /// <summary>Drawn without lighting (glows, muzzle flashes).</summary>
    public bool unlit;
}

/// <summary>A camera-facing quad (particles, flashes, world labels' backgrounds).</summary>
public struct BillboardDraw
{
    public Vector3 position;
    public Vector2 size;
    public Color color;
    public Sprite? sprite;
    public float rotationDegrees;
    public bool additive;
}

/// <summary>A world-space line strip segment (tracers, lightning).</summary>
public struct LineDraw
{
    public Vector3 from;
    public Vector3 to;
    public float width;
    public Color color;
}

/// <summary>A soft dark disc on the ground under a unit.</summary>
public struct ShadowDraw
{
    public Vector3 position;
    public float radius;
    public float alpha;
}

public enum UiDrawKind { Rect, Image, Text, PushClip, PopClip }

public enum ImageFill { None, Horizontal, Vertical, Radial360 }

public enum TextAnchor
{
    UpperLeft, UpperCenter, UpperRight,
    MiddleLeft, MiddleCenter, MiddleRight,
    LowerLeft, LowerCenter, LowerRight,
}

/// <summary>
/// One interface drawing command in screen pixels (origin bottom-left, y up, like every
/// screen coordinate of the engine). Commands are drawn in list order.
/// </summary>
public struct UiDraw
{
    public UiDrawKind kind;
    /// <summary>x, y of the bottom-left corner, then width and height.</summary>
    public Vector4 rect;
    public Color color;
    /// <summary>Corner radius in pixels for rounded rectangles; 0 for square corners.</summary>
    public float cornerRadius;
    public Sprite? sprite;
    /// <summary>Nine-slice drawing using the sprite's border (scaled by <see cref="sliceScale"/>).</summary>
    public bool sliced;
    public float sliceScale;
    public ImageFill fill;
    public float fillAmount;
    /// <summary>Fill starts at the left/bottom (0) or the right/top (1); radial fills start at the top.</summary>
    public int fillOrigin;
    public bool fillClockwise;
    /// <summary>Rotation in degrees around the rect's pivot (wheels, spinners).</summary>
    public float rotationDegrees;
    public Vector2 pivot;
    public string? text;
    public float fontSize;
    public TextAnchor alignment;
    public bool wrap;
    public Color outlineColor;
    public float outlineWidth;
    public Vector2 shadowOffset;
    public Color shadowColor;
    public bool bold;
}

/// <summary>What the backend draws for one frame: the 3D scene, then the interface.</summary>
public sealed class RenderList
{
    public bool hasCamera;
    public Matrix4x4 view;
    public Matrix4x4 projection;
    public Vector3 cameraPosition;
    public Color clearColor = new(0.08f, 0.09f, 0.11f);
    /// <summary>Direction the sunlight travels (world space).</summary>
    public Vector3 lightDirection = Vector3.Normalize(new Vector3(-0.4f, -1f, 0.35f));
    public Color ambient = new(0.42f, 0.42f, 0.48f);
    public Color fogColor = new(0.1f, 0.1f, 0.12f, 0f);
    public readonly List<MeshDraw> meshes = new(1024);
    public readonly List<BillboardDraw> billboards = new(512);
    public readonly List<LineDraw> lines = new(64);
    public readonly List<ShadowDraw> shadows = new(256);
    public readonly List<UiDraw> ui = new(1024);
    public int screenWidth;
    public int screenHeight;

    public void Clear()
    {
        hasCamera = false;
        meshes.Clear();
        billboards.Clear();
        lines.Clear();
        shadows.Clear();
        ui.Clear();
    }
}

/// <summary>Something that adds to the frame's render list (model renderers, particles, canvases).</summary>
public interface IRenderContributor
{
    /// <summary>Lower runs first; the interface draws after the world.</summary>
    int renderOrder { get; }
    void Contribute(RenderList list, Camera? camera);
}

/// <summary>Builds the render list at the end of each frame from the registered contributors.</summary>
public sealed class RenderSystem : EngineSystem
{
    private readonly List<IRenderContributor> contributors = new();
    private bool sorted = true;

    public RenderList list { get; } = new();

    /// <summary>False in headless runs that never draw: skips the work entirely.</summary>
    public bool enabled { get; set; } = true;

    public override int order => 1000;

    public void Add(IRenderContributor c)
    {
        contributors.Add(c);
        sorted = false;
    }

    public void Remove(IRenderContributor c) => contributors.Remove(c);

    protected internal override void EndOfFrame()
    {
        if (!enabled) return;
        if (!sorted)
        {
            contributors.Sort(static (a, b) => a.renderOrder.CompareTo(b.renderOrder));
            sorted = true;
        }
        var l = list;
        l.Clear();
        l.screenWidth = Screen.width;
        l.screenHeight = Screen.height;
        var cam = Camera.main;
        if (cam is not null)
        {
            float aspect = Screen.height > 0 ? Screen.width / (float)Screen.height : 16f / 9f;
            l.hasCamera = true;
            l.view = cam.viewMatrix;
            l.projection = cam.GetProjectionMatrix(aspect);
            l.cameraPosition = cam.transform.position;
            l.clearColor = cam.backgroundColor;
        }
        for (int i = 0; i < contributors.Count; i++) contributors[i].Contribute(l, cam);
    }
}

/// <summary>Size of the drawing area in pixels; set by the backend each frame.</summary>
public static class Screen
{
    public static int width { get; set; } = 1280;
    public static int height { get; set; } = 720;
    public static float dpi => 96f;
}

/// <summary>Text measuring for layout; the backend installs its font's measurer.</summary>
public static class TextMeasure
{
    /// <summary>Width and height in pixels of one line of text at a font size.</summary>
    public static Func<string, float, Vector2> measure { get; set; } = static (s, size) => new Vector2(s.Length * size * 0.52f, size);

    /// <summary>The bold face's measurer; null measures bold text with <see cref="measure"/>.</summary>
    public static Func<string, float, Vector2>? measureBold { get; set; }

    public static Vector2 Measure(string text, float fontSize) => measure(text ?? "", fontSize);

    public static Vector2 Measure(string text, float fontSize, bool bold) =>
        bold && measureBold is { } b ? b(text ?? "", fontSize) : measure(text ?? "", fontSize);
}

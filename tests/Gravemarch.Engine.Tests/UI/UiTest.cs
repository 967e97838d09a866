/*
 * Builds hosts, canvases and panels for the interface tests and feeds them input. Host comes
 * first, because HitAt and Emit find the canvas system through CanvasSystem.Of() and take no host.
 * Pointer and Feed each run one tick, while HitAt and Emit look at the present state without one.
 */
using Gravemarch.Engine.UI;

namespace Gravemarch.Engine.Tests.UI;

/// <summary>Small builders shared by the interface tests.</summary>
internal static class UiTest
{
    public static GameHost Host(int width = 1280, int height = 720)
    {
        var host = new GameHost(new HostOptions { strict = true });
        Screen.width = width;
        Screen.height = height;
        return host;
    }

    /// <summary>A canvas without a scaler: one canvas unit is one pixel.</summary>
    public static Canvas Canvas(string name = "Canvas", int sortingOrder = 0)
    {
        var go = Gravemarch.Engine.UI.UI.CreateUIObject(name, null);
        var c = go.AddComponent<Canvas>();
        c.sortingOrder = sortingOrder;
        return c;
    }

    public static RectTransform Box(string name, Transform parent, float x, float y, float w, float h)
    {
        var rt = Gravemarch.Engine.UI.UI.CreateUIObject(name, parent).AsRect();
        // Anchored to the parent's bottom-left corner, so x and y give the box's lower-left corner
        // measured from there.
        rt.Place(Vector2.Zero, new Vector2(x, y), new Vector2(w, h));
        return rt;
    }

    public static Image Panel(string name, Transform parent, float x, float y, float w, float h, Color? color = null)
    {
        var rt = Box(name, parent, x, y, w, h);
        var img = rt.gameObject.AddComponent<Image>();
        img.color = color ?? Color.white;
        return img;
    }

    public static Button Button(string name, Transform parent, float x, float y, float w, float h)
    {
        var img = Panel(name, parent, x, y, w, h);
        return img.gameObject.AddComponent<Button>();
    }

    /// <summary>
    /// One call is one frame, so a click takes two calls, one pressed and one released.
    /// </summary>
    public static void Pointer(GameHost host, Vector2 position, bool pressed)
    {
        host.GetSystem<InputSystem>().FeedPointer(position, pressed);
        host.Tick(1f / 60f);
    }

    public static void Pointer(GameHost host, float x, float y, bool pressed) => Pointer(host, new Vector2(x, y), pressed);

    /// <summary>
    /// Replaces the whole input state, so fields the caller leaves out are fed with their defaults.
    /// </summary>
    public static void Feed(GameHost host, InputState state)
    {
        host.GetSystem<InputSystem>().Feed(state);
        host.Tick(1f / 60f);
    }

    public static List<UiDraw> Emit()
    {
        var list = new List<UiDraw>();
        CanvasSystem.Of().EmitTo(list);
        return list;
    }

    /// <summary>
    /// Gives the object hit at a screen point, or null when the raycast finds nothing.
    /// </summary>
    public static GameObject? HitAt(float x, float y) =>
        CanvasSystem.Of().Raycast(new Vector2(x, y), out var r) ? r.gameObject : null;
}

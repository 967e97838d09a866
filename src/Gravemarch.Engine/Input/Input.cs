namespace Gravemarch.Engine;

public enum KeyCode
{
    None, Escape, Return, Space, Backspace, Tab, Delete,
    LeftArrow, RightArrow, UpArrow, DownArrow,
    Alpha0, Alpha1, Alpha2, Alpha3, Alpha4, Alpha5, Alpha6, Alpha7, Alpha8, Alpha9,
    A, B, C, D, E, F, G, H, I, J, K, L, M, N, O, P, Q, R, S, T, U, V, W, X, Y, Z,
    F1, F2, F3, F4, F5, F6, F7, F8, F9, F10, F11, F12,
    LeftShift, RightShift, LeftControl, RightControl, Minus, Equals, Period,
    LeftAlt, RightAlt,
}

/// <summary>
/// The state the backend reports for this frame. Pointer positions are screen pixels,
/// origin bottom-left; the mouse stands in for the finger.
/// </summary>
public sealed class InputState
{
    public Vector2 mousePosition;
    public Vector2 scrollDelta;
    public readonly bool[] buttons = new bool[3];
    public readonly HashSet<KeyCode> keys = new();
    /// <summary>Characters typed this frame.</summary>
    public string typed = "";
    /// <summary>The platform's back action this frame (Escape on the desktop).</summary>
    public bool backPressed;
}

/// <summary>Turns the reported state into per-frame down/up edges.</summary>
public sealed class InputSystem : EngineSystem
{
    private readonly bool[] prevButtons = new bool[3];
    private readonly bool[] nowButtons = new bool[3];
    private readonly HashSet<KeyCode> prevKeys = new();
    private readonly HashSet<KeyCode> nowKeys = new();
    private InputState pending = new();

    public override int order => -1000;

    public Vector2 mousePosition { get; private set; }
    public Vector2 scrollDelta { get; private set; }
    public string typed { get; private set; } = "";
    public bool backDown { get; private set; }

    /// <summary>
    /// Played input (an automatic player): edits the reported state at the start of each frame,
    /// after the backend fed it, so it takes the same path as the mouse.
    /// </summary>
    public Action<InputState>? driver;

    /// <summary>Reports the state to use in the next frame (called by the backend or a test before Tick).</summary>
    public void Feed(InputState state) => pending = state ?? throw new ArgumentNullException(nameof(state));

    /// <summary>Convenience for tests and scripted play: moves the pointer and sets the first button.</summary>
    public void FeedPointer(Vector2 position, bool pressed)
    {
        var s = new InputState { mousePosition = position };
        s.buttons[0] = pressed;
        foreach (var k in pending.keys) s.keys.Add(k);
        pending = s;
    }

    protected internal override void EarlyUpdate()
    {
        Array.Copy(nowButtons, prevButtons, 3);
        prevKeys.Clear();
        prevKeys.UnionWith(nowKeys);
        var s = pending;
        driver?.Invoke(s);
        mousePosition = s.mousePosition;
        scrollDelta = s.scrollDelta;
        typed = s.typed;
        backDown = s.backPressed;
        Array.Copy(s.buttons, nowButtons, 3);
        nowKeys.Clear();
        nowKeys.UnionWith(s.keys);
        // One-shot parts of the state are consumed by this frame.
        s.scrollDelta = Vector2.Zero;
        s.typed = "";
        s.backPressed = false;
    }

    public bool GetMouseButton(int b) => (uint)b < 3 && nowButtons[b];
    public bool GetMouseButtonDown(int b) => (uint)b < 3 && nowButtons[b] && !prevButtons[b];
    public bool GetMouseButtonUp(int b) => (uint)b < 3 && !nowButtons[b] && prevButtons[b];
    public bool GetKey(KeyCode k) => nowKeys.Contains(k);
    public bool GetKeyDown(KeyCode k) => nowKeys.Contains(k) && !prevKeys.Contains(k);
    public bool GetKeyUp(KeyCode k) => !nowKeys.Contains(k) && prevKeys.Contains(k);
}

/// <summary>Static access to the current host's input.</summary>
public static class Input
{
    private static InputSystem S => GameHost.Current.GetSystem<InputSystem>();

    public static Vector3 mousePosition => new(S.mousePosition, 0f);
    public static Vector2 mouseScrollDelta => S.scrollDelta;
    public static string inputString => S.typed;
    public static bool GetMouseButton(int button) => S.GetMouseButton(button);
    public static bool GetMouseButtonDown(int button) => S.GetMouseButtonDown(button);
    public static bool GetMouseButtonUp(int button) => S.GetMouseButtonUp(button);
    public static bool GetKey(KeyCode key) => S.GetKey(key);
    public static bool GetKeyDown(KeyCode key) => S.GetKeyDown(key);
    public static bool GetKeyUp(KeyCode key) => S.GetKeyUp(key);
    /// <summary>The back action went down this frame (Escape on the desktop; never the window's close button).</summary>
    public static bool backKeyDown => S.backDown || S.GetKeyDown(KeyCode.Escape);
}

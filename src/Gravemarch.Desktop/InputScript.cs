using System.Globalization;
using System.Numerics;
using Gravemarch.Engine;
using Gravemarch.Game.UI.Framework;

namespace Gravemarch.Desktop;

/// <summary>
/// Scripted player input for unattended windowed runs (--input-script FILE). Each line is
/// <c>at SECONDS ACTION ...</c>; the script edits the input state read from the window before it
/// is fed to the engine, so scripted keys and clicks take exactly the path of the real keyboard
/// and mouse (the event system raycasts the scripted pointer like any other).
/// </summary>
/// <remarks>
/// Actions: <c>key NAME</c> (down one frame, up the next), <c>type TEXT</c>, <c>move X Y</c> and
/// <c>click X Y</c> (pixels of the drawing area from its top-left, as in a screenshot),
/// <c>click-path PATH</c> (the centre of an active object's rectangle), <c>wheel DY</c>,
/// <c>report FILE</c> (the run's report as it stands), <c>dialog NAME</c> (open a dialog over the
/// empty view, a developer shortcut) and <c>quit</c>. '#' starts a comment.
/// Times are seconds of game clock; a slow frame never makes several steps land on one frame.
/// </remarks>
public sealed class InputScript
{
    /// <summary>Longest frame the script clock counts, so a slow first frame cannot skip steps.</summary>
    public const float MaxStepSeconds = 0.1f;

    public sealed record Step(double at, string verb, string argument, int line);

    private readonly List<Step> steps;
    private readonly Queue<Action<InputState>> frames = new();
    private int next;
    private double clock;
    private Vector2? pointer;
    private Vector2 realPointerAtTakeover;

    private InputScript(List<Step> steps) => this.steps = steps;

    public IReadOnlyList<Step> allSteps => steps;

    /// <summary>Set once a <c>quit</c> step has run.</summary>
    public bool quitRequested { get; private set; }

    /// <summary>True while steps or the frames of a running step are left.</summary>
    public bool running => next < steps.Count || frames.Count > 0;

    /// <summary>Reads a script; null with <paramref name="error"/> naming the first bad line.</summary>
    public static InputScript? Parse(string text, out string? error)
    {
        ArgumentNullException.ThrowIfNull(text);
        error = null;
        var steps = new List<Step>();
        var lines = text.Replace("\r\n", "\n", StringComparison.Ordinal).Split('\n');
        for (int i = 0; i < lines.Length; i++)
        {
            var line = lines[i];
            int hash = line.IndexOf('#', StringComparison.Ordinal);
            if (hash >= 0) line = line[..hash];
            line = line.Trim();
            if (line.Length == 0) continue;
            var parts = line.Split((char[]?)null, 4, StringSplitOptions.RemoveEmptyEntries);
            if (parts.Length < 3 || parts[0] != "at"
                || !double.TryParse(parts[1], NumberStyles.Float, CultureInfo.InvariantCulture, out double at) || at < 0 || !double.IsFinite(at))
            {
                error = $"input script line {i + 1}: expected 'at SECONDS ACTION'";
                return null;
            }
            string verb = parts[2];
            string arg = parts.Length > 3 ? parts[3].Trim() : "";
            if (Check(verb, arg) is { } problem)
            {
                error = $"input script line {i + 1}: {problem}";
                return null;
            }
            steps.Add(new Step(at, verb, arg, i + 1));
        }
        // Stable: steps at the same time keep their order in the file.
        var ordered = steps.Select((s, k) => (s, k)).OrderBy(p => p.s.at).ThenBy(p => p.k).Select(p => p.s).ToList();
        return new InputScript(ordered);
    }

    public static InputScript? Load(string path, out string? error)
    {
        string text;
        try
        {
            text = File.ReadAllText(path);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            error = $"could not read the input script {path}: {e.Message}";
            return null;
        }
        return Parse(text, out error);
    }

    private static string? Check(string verb, string arg)
    {
        switch (verb)
        {
            case "key":
                return TryChord(arg, out _) ? null : $"unknown key '{arg}'";
            case "resize":
                return TryPoint(arg, out var size) && size.X >= 320 && size.Y >= 180 && size.X <= 8192 && size.Y <= 8192 ? null : "resize needs a width and height of at least 320 180";
            case "type":
                return arg.Length > 0 ? null : "type needs some text";
            case "move" or "click":
                return TryPoint(arg, out _) ? null : $"{verb} needs X Y";
            case "click-path" or "hover-path":
                return arg.Length > 0 && !arg.Contains(' ', StringComparison.Ordinal) ? null : $"{verb} needs an object path";
            case "wheel":
                return float.TryParse(arg, NumberStyles.Float, CultureInfo.InvariantCulture, out float w) && float.IsFinite(w) ? null : "wheel needs a number";
            case "report":
                return arg.Length > 0 ? null : "report needs a file";
            case "dialog":
                return Enum.TryParse<DialogIndex>(arg, out var d) && Enum.IsDefined(d) && !int.TryParse(arg, out _) ? null : $"unknown dialog '{arg}'";
            case "quit":
                return arg.Length == 0 ? null : "quit takes nothing";
            default:
                return $"unknown action '{verb}'";
        }
    }

    /// <summary>One key, or keys held together ("LeftAlt+Return").</summary>
    private static bool TryChord(string text, out KeyCode[] keys)
    {
        var parts = text.Split('+', StringSplitOptions.TrimEntries);
        keys = new KeyCode[parts.Length];
        for (int i = 0; i < parts.Length; i++)
        {
            if (!TryKey(parts[i], out keys[i])) return false;
        }
        return parts.Length > 0;
    }

    private static bool TryKey(string name, out KeyCode key) =>
        Enum.TryParse(name, ignoreCase: true, out key) && key != KeyCode.None && Enum.IsDefined(key) && !int.TryParse(name, out _);

    private static bool TryPoint(string arg, out Vector2 p)
    {
        p = default;
        var xy = arg.Split(' ', StringSplitOptions.RemoveEmptyEntries);
        if (xy.Length != 2) return false;
        if (!float.TryParse(xy[0], NumberStyles.Float, CultureInfo.InvariantCulture, out float x) || !float.IsFinite(x)) return false;
        if (!float.TryParse(xy[1], NumberStyles.Float, CultureInfo.InvariantCulture, out float y) || !float.IsFinite(y)) return false;
        p = new Vector2(x, y);
        return true;
    }

    /// <summary>
    /// Applies the script to the state read from the window for the coming frame.
    /// <paramref name="frameSeconds"/> is the time the frame before took.
    /// </summary>
    public void Apply(InputState state, float frameSeconds, GameHost host, TextWriter log)
    {
        ArgumentNullException.ThrowIfNull(state);
        ArgumentNullException.ThrowIfNull(host);
        ArgumentNullException.ThrowIfNull(log);
        clock += Math.Clamp(frameSeconds, 0f, MaxStepSeconds);
        // A step spread over frames finishes before the next one starts.
        if (frames.Count == 0 && next < steps.Count && steps[next].at <= clock) Start(steps[next++], state, host, log);
        if (pointer is { } p)
        {
            // Once the real mouse moves, it has the pointer back.
            if (frames.Count == 0 && state.mousePosition != realPointerAtTakeover)
            {
                pointer = null;
            }
            else
            {
                state.mousePosition = p;
                state.buttons[0] = false;
            }
        }
        if (frames.Count > 0) frames.Dequeue()(state);
    }

    private void Start(Step step, InputState state, GameHost host, TextWriter log)
    {
        switch (step.verb)
        {
            case "key":
            {
                TryChord(step.argument, out var chord);
                frames.Enqueue(s =>
                {
                    foreach (var key in chord)
                    {
                        s.keys.Add(key);
                        if (key == KeyCode.Escape) s.backPressed = true;
                    }
                });
                // The release frame: the key is simply not held.
                frames.Enqueue(static _ => { });
                break;
            }
            case "type":
            {
                string text = step.argument;
                frames.Enqueue(s => s.typed += text);
                break;
            }
            case "resize":
                // The window follows the drawing area it is given, as it does for a replay.
                TryPoint(step.argument, out var size);
                Screen.width = (int)size.X;
                Screen.height = (int)size.Y;
                break;
            case "move":
                TryPoint(step.argument, out var mp);
                Take(state, ToScreen(mp));
                frames.Enqueue(_ => { });
                break;
            case "click":
                TryPoint(step.argument, out var cp);
                Click(state, ToScreen(cp));
                break;
            case "click-path" or "hover-path":
            {
                var go = GameObject.Find(step.argument);
                if (go is null || !go.activeInHierarchy || go.transform is not Gravemarch.Engine.UI.RectTransform rt)
                {
                    log.WriteLine($"input script line {step.line}: no active interface object at '{step.argument}'");
                    break;
                }
                if (step.verb == "hover-path")
                {
                    Take(state, rt.screenRect.center);
                    frames.Enqueue(_ => { });
                }
                else
                {
                    Click(state, rt.screenRect.center);
                }
                break;
            }
            case "wheel":
            {
                float dy = float.Parse(step.argument, NumberStyles.Float, CultureInfo.InvariantCulture);
                frames.Enqueue(s => s.scrollDelta += new Vector2(0f, dy));
                break;
            }
            case "report":
                Report.Write(host, step.argument, log);
                break;
            case "dialog":
            {
                // A developer shortcut: the dialog opens over the empty view as its home button opens it.
                var d = Enum.Parse<DialogIndex>(step.argument);
                if (DialogManager.instance is not { } dialogs || !dialogs.ShowFullScreenDialog(d))
                    log.WriteLine($"input script line {step.line}: the dialog {step.argument} could not be shown");
                break;
            }
            case "quit":
                quitRequested = true;
                break;
        }
    }

    /// <summary>Hover, press, release: three frames, as a quick tap of the mouse button.</summary>
    private void Click(InputState state, Vector2 at)
    {
        Take(state, at);
        frames.Enqueue(_ => { });
        frames.Enqueue(static s => s.buttons[0] = true);
        frames.Enqueue(_ => { });
    }

    private void Take(InputState state, Vector2 at)
    {
        if (pointer is null) realPointerAtTakeover = state.mousePosition;
        pointer = at;
    }

    /// <summary>Drawing-area pixels from the top-left (as in a screenshot) to the engine's screen space.</summary>
    private static Vector2 ToScreen(Vector2 topLeft) => new(topLeft.X, Screen.height - topLeft.Y);
}

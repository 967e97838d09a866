using System.Text.Json;

namespace Gravemarch.Engine;

/// <summary>What a backend measured for one frame besides the input: its length, the drawing area, a focus change.</summary>
public readonly record struct TapeFrame(float seconds, int width, int height, bool? focus = null);

/// <summary>
/// Every frame of a run as the host was fed it: length, screen size, focus changes and the whole
/// input state. Played back into a host with the same seed and starting data, it gives the same
/// run, whatever the player did with pointer and keys. Only frames that differ from the one
/// before are kept.
/// </summary>
public sealed class InputTape
{
    private sealed class Change
    {
        public int frame;
        public TapeFrame info;
        public readonly InputState state = new();
    }

    private readonly List<Change> changes = new();
    private int cursor = -1;

    /// <summary>Frames recorded, or frames a loaded tape holds.</summary>
    public int frameCount { get; private set; }

    /// <summary>The frame <see cref="Play"/> gives next.</summary>
    public int playedFrames { get; private set; }

    public bool atEnd => playedFrames >= frameCount;

    /// <summary>Appends the coming frame; the state is copied, as the host consumes parts of it.</summary>
    public void Add(TapeFrame frame, InputState state)
    {
        ArgumentNullException.ThrowIfNull(state);
        var last = changes.Count > 0 ? changes[^1] : null;
        if (last is null || frame.focus is not null || last.info with { focus = null } != frame with { focus = null } || !Same(last.state, state))
        {
            var c = new Change { frame = frameCount, info = frame };
            Copy(state, c.state);
            changes.Add(c);
        }
        frameCount++;
    }

    /// <summary>Fills <paramref name="into"/> with the next frame's input and returns the frame; false past the end.</summary>
    public bool Play(InputState into, out TapeFrame frame)
    {
        ArgumentNullException.ThrowIfNull(into);
        frame = default;
        if (atEnd || changes.Count == 0) return false;
        bool changed = cursor + 1 < changes.Count && changes[cursor + 1].frame == playedFrames;
        if (changed) cursor++;
        var c = changes[cursor];
        Copy(c.state, into);
        // A focus change happens on its own frame only.
        frame = changed ? c.info : c.info with { focus = null };
        playedFrames++;
        return true;
    }

    private static bool Same(InputState a, InputState b) =>
        a.mousePosition == b.mousePosition && a.scrollDelta == b.scrollDelta && a.typed == b.typed && a.backPressed == b.backPressed
        && a.buttons.AsSpan().SequenceEqual(b.buttons) && a.keys.SetEquals(b.keys);

    private static void Copy(InputState from, InputState to)
    {
        to.mousePosition = from.mousePosition;
        to.scrollDelta = from.scrollDelta;
        from.buttons.CopyTo(to.buttons, 0);
        to.keys.Clear();
        to.keys.UnionWith(from.keys);
        to.typed = from.typed;
        to.backPressed = from.backPressed;
    }

    // ---------------------------------------------------------------- text form

    public void Write(Utf8JsonWriter json)
    {
        ArgumentNullException.ThrowIfNull(json);
        json.WriteStartObject();
        json.WriteNumber("frames", frameCount);
        json.WriteStartArray("changes");
        foreach (var c in changes)
        {
            json.WriteStartObject();
            json.WriteNumber("frame", c.frame);
            json.WriteNumber("dt", c.info.seconds);
            json.WriteNumber("w", c.info.width);
            json.WriteNumber("h", c.info.height);
            if (c.info.focus is { } f) json.WriteBoolean("focus", f);
            var s = c.state;
            json.WriteNumber("x", s.mousePosition.X);
            json.WriteNumber("y", s.mousePosition.Y);
            int buttons = (s.buttons[0] ? 1 : 0) | (s.buttons[1] ? 2 : 0) | (s.buttons[2] ? 4 : 0);
            if (buttons != 0) json.WriteNumber("buttons", buttons);
            if (s.keys.Count > 0)
            {
                json.WriteStartArray("keys");
                // Sorted, so the same run writes the same file.
                foreach (var k in s.keys.Order()) json.WriteStringValue(k.ToString());
                json.WriteEndArray();
            }
            if (s.scrollDelta != Vector2.Zero)
            {
                json.WriteNumber("wheel_x", s.scrollDelta.X);
                json.WriteNumber("wheel_y", s.scrollDelta.Y);
            }
            if (s.typed.Length > 0) json.WriteString("typed", s.typed);
            if (s.backPressed) json.WriteBoolean("back", true);
            json.WriteEndObject();
        }
        json.WriteEndArray();
        json.WriteEndObject();
    }

    /// <summary>Reads what <see cref="Write"/> wrote; throws <see cref="FormatException"/> on anything else.</summary>
    public static InputTape Read(JsonElement e)
    {
        try
        {
            var tape = new InputTape { frameCount = e.GetProperty("frames").GetInt32() };
            if (tape.frameCount < 0) throw new FormatException("a tape cannot hold fewer than 0 frames");
            int last = -1;
            foreach (var c in e.GetProperty("changes").EnumerateArray())
            {
                var change = new Change { frame = c.GetProperty("frame").GetInt32() };
                if (change.frame <= last || change.frame >= tape.frameCount) throw new FormatException($"tape change at frame {change.frame} is out of order");
                if (last < 0 && change.frame != 0) throw new FormatException("a tape starts at frame 0");
                last = change.frame;
                float dt = c.GetProperty("dt").GetSingle();
                if (!float.IsFinite(dt) || dt < 0) throw new FormatException($"frame {change.frame} has no length");
                bool? focus = c.TryGetProperty("focus", out var f) ? f.GetBoolean() : null;
                change.info = new TapeFrame(dt, c.GetProperty("w").GetInt32(), c.GetProperty("h").GetInt32(), focus);
                var s = change.state;
                s.mousePosition = new Vector2(c.GetProperty("x").GetSingle(), c.GetProperty("y").GetSingle());
                int buttons = c.TryGetProperty("buttons", out var b) ? b.GetInt32() : 0;
                for (int i = 0; i < 3; i++) s.buttons[i] = (buttons & (1 << i)) != 0;
                if (c.TryGetProperty("keys", out var keys))
                {
                    foreach (var k in keys.EnumerateArray())
                    {
                        if (!Enum.TryParse<KeyCode>(k.GetString(), out var key) || !Enum.IsDefined(key)) throw new FormatException($"unknown key '{k.GetString()}'");
                        s.keys.Add(key);
                    }
                }
                if (c.TryGetProperty("wheel_x", out var wx)) s.scrollDelta = new Vector2(wx.GetSingle(), c.GetProperty("wheel_y").GetSingle());
                if (c.TryGetProperty("typed", out var t)) s.typed = t.GetString() ?? "";
                s.backPressed = c.TryGetProperty("back", out var back) && back.GetBoolean();
                tape.changes.Add(change);
            }
            if (tape.frameCount > 0 && tape.changes.Count == 0) throw new FormatException("a tape with frames needs its first frame");
            return tape;
        }
        catch (Exception ex) when (ex is KeyNotFoundException or InvalidOperationException)
        {
            throw new FormatException("not an input tape: " + ex.Message, ex);
        }
    }
}

/*
 * Checks that recorded input replays exactly and that malformed tapes are rejected. State builds
 * one frame's input, and ThroughText writes a tape to JSON and reads it back. The replay test
 * feeds frames in, sends the tape through text and plays it into a dirtied state, comparing frame
 * by frame. The refusal cases feed hand-written JSON straight to InputTape.Read.
 */
using System.Text;
using System.Text.Json;

namespace Gravemarch.Engine.Tests.Input;

public class InputTapeTests
{
    private static InputState State(float x, float y, bool press = false, KeyCode[]? keys = null, string typed = "", float wheel = 0f, bool back = false)
    {
        var s = new InputState { mousePosition = new Vector2(x, y), typed = typed, backPressed = back, scrollDelta = new Vector2(0f, wheel) };
        // Only the first button is ever set; the others keep the value a new state gives them.
        s.buttons[0] = press;
        foreach (var k in keys ?? []) s.keys.Add(k);
        return s;
    }

    private static InputTape ThroughText(InputTape tape)
    {
        using var buffer = new MemoryStream();
        // The writer has to be disposed before the buffer is read, because it holds back output
        // until it is flushed.
        using (var json = new Utf8JsonWriter(buffer)) tape.Write(json);
        using var doc = JsonDocument.Parse(buffer.ToArray());
        // The document is disposed on return, so the tape must have copied its values out by then;
        // an element read later would throw.
        return InputTape.Read(doc.RootElement);
    }

    [Fact]
    public void Every_frame_plays_back_as_it_was_fed_after_a_trip_through_text()
    {
        // A drag with a held key, a wheel turn, typing, the back key, a focus loss, a resized window and odd frame lengths.
        (TapeFrame frame, InputState state)[] fed =
        [
            (new(1f / 60f, 1280, 720), State(0f, 0f)),
            (new(1f / 60f, 1280, 720), State(100.25f, 200.5f, press: true, keys: [KeyCode.LeftShift])),
            (new(0.0213f, 1280, 720), State(140.75f, 210f, press: true, keys: [KeyCode.LeftShift])),
            (new(0.0213f, 1280, 720), State(140.75f, 210f, press: true, keys: [KeyCode.LeftShift])),
            (new(0.0213f, 1280, 720, focus: false), State(140.75f, 210f)),
            (new(0.0213f, 1280, 720), State(140.75f, 210f, wheel: -1.5f)),
            (new(1f / 3f, 960, 540), State(1f, 2f, typed: "ok", keys: [KeyCode.O, KeyCode.K])),
            (new(1f / 3f, 960, 540), State(1f, 2f, back: true, keys: [KeyCode.Escape])),
            (new(1f / 3f, 960, 540), State(1f, 2f)),
        ];
        var tape = new InputTape();
        foreach (var (frame, state) in fed) tape.Add(frame, state);

        var played = ThroughText(tape);
        Assert.Equal(fed.Length, played.frameCount);
        foreach (var (frame, state) in fed)
        {
            // The target starts with a pressed button, a held key and old text, so Play must clear
            // what a frame lacks as well as set what it has.
            var into = State(-1f, -1f, press: true, keys: [KeyCode.Z], typed: "stale");
            Assert.True(played.Play(into, out var f));
            Assert.Equal(frame, f);
            Assert.Equal((state.mousePosition, state.scrollDelta, state.typed, state.backPressed), (into.mousePosition, into.scrollDelta, into.typed, into.backPressed));
            Assert.Equal(state.buttons, into.buttons);
            Assert.True(state.keys.SetEquals(into.keys));
        }
        Assert.True(played.atEnd);
        // Past the last frame Play returns false instead of repeating the final state.
        Assert.False(played.Play(new InputState(), out _));
    }

    [Fact]
    public void The_state_is_copied_when_recorded_because_the_host_consumes_it()
    {
        var tape = new InputTape();
        var s = State(5f, 5f, wheel: 2f, typed: "a");
        tape.Add(new TapeFrame(0.02f, 100, 100), s);
        // These writes come after Add, so a tape that kept a reference would play back a zero
        // wheel and no text.
        s.scrollDelta = Vector2.Zero;
        s.typed = "";
        var into = new InputState();
        Assert.True(tape.Play(into, out _));
        Assert.Equal((new Vector2(0f, 2f), "a"), (into.scrollDelta, into.typed));
    }

    /// <summary>
    /// Change frames must begin at 0, rise strictly and stay below the frame count: with frames 2,
    /// a second change at 0 or at 2 is refused. The remaining cases cover a negative length, an
    /// unknown key name, no changes at all and a missing dt.
    /// </summary>
    [Theory]
    [InlineData("""{"frames":2,"changes":[{"frame":1,"dt":0.1,"w":1,"h":1,"x":0,"y":0}]}""", "starts at frame 0")]
    [InlineData("""{"frames":2,"changes":[{"frame":0,"dt":0.1,"w":1,"h":1,"x":0,"y":0},{"frame":0,"dt":0.1,"w":1,"h":1,"x":0,"y":0}]}""", "out of order")]
    [InlineData("""{"frames":2,"changes":[{"frame":0,"dt":0.1,"w":1,"h":1,"x":0,"y":0},{"frame":2,"dt":0.1,"w":1,"h":1,"x":0,"y":0}]}""", "out of order")]
    [InlineData("""{"frames":1,"changes":[{"frame":0,"dt":-1,"w":1,"h":1,"x":0,"y":0}]}""", "no length")]
    [InlineData("""{"frames":1,"changes":[{"frame":0,"dt":0.1,"w":1,"h":1,"x":0,"y":0,"keys":["Hyper"]}]}""", "unknown key")]
    [InlineData("""{"frames":3,"changes":[]}""", "needs its first frame")]
    [InlineData("""{"frames":1,"changes":[{"frame":0,"w":1,"h":1,"x":0,"y":0}]}""", "not an input tape")]
    public void A_broken_tape_is_refused(string text, string reason)
    {
        using var doc = JsonDocument.Parse(Encoding.UTF8.GetBytes(text));
        var e = Assert.Throws<FormatException>(() => InputTape.Read(doc.RootElement));
        Assert.Contains(reason, e.Message, StringComparison.Ordinal);
    }
}

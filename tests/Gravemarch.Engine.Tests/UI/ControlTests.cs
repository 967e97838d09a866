/*
 * Checks the slider, toggle group and input field by feeding pointer and key states to a host and
 * reading back values, events and emitted draws. The tests build a host, then a canvas, then the
 * control through MakeSlider, MakeField or a local function, so positions in the tests are the
 * rectangles set there. Input goes through UiTest.Pointer, Type or EventSystem.SimulateClick. A
 * press is followed by a release at the same place, because the state carries over from one call
 * to the next.
 */
using Gravemarch.Engine.UI;

namespace Gravemarch.Engine.Tests.UI;

public class ControlTests
{
    /// <summary>A 200-unit track at (100, 100) with a fill area, a fill and a handle.</summary>
    private static Slider MakeSlider(Transform parent)
    {
        // The track spans x 100 to 300, so a press at x stands for the fraction (x - 100) / 200 of
        // the value range.
        var back = UiTest.Panel("slider", parent, 100, 100, 200, 20);
        var s = back.gameObject.AddComponent<Slider>();
        var area = Gravemarch.Engine.UI.UI.CreateUIObject("Fill Area", back.transform).AsRect().Fill();
        var fill = Gravemarch.Engine.UI.UI.CreateImage("Fill", area, Color.green).rectTransform;
        fill.sizeDelta = Vector2.Zero;
        var handleArea = Gravemarch.Engine.UI.UI.CreateUIObject("Handle Slide Area", back.transform).AsRect().Fill();
        var handle = Gravemarch.Engine.UI.UI.CreateImage("Handle", handleArea, Color.white).rectTransform;
        // The handle is 20 units wide, so it covers 10 units either side of the value's position.
        // Tests that press the bare track must stay outside that span.
        handle.sizeDelta = new Vector2(20, 0);
        s.fillRect = fill;
        s.handleRect = handle;
        return s;
    }

    /// <summary>
    /// The expected value is min + (x - 100) / 200 * (max - min). At x = 250 on the range -1 to 1
    /// that is -1 + 0.75 * 2 = 0.5. With whole numbers, x = 164 gives 3.2, which rounds to 3. The
    /// ends 100 and 300 give exactly min and max.
    /// </summary>
    [Theory]
    [InlineData(0f, 100f, false, 150f, 25f)]
    [InlineData(0f, 100f, false, 100f, 0f)]
    [InlineData(0f, 100f, false, 300f, 100f)]
    [InlineData(0f, 10f, true, 164f, 3f)]
    [InlineData(-1f, 1f, false, 250f, 0.5f)]
    public void Pressing_the_track_sets_the_value(float min, float max, bool whole, float x, float expected)
    {
        var host = UiTest.Host();
        var s = MakeSlider(UiTest.Canvas().transform);
        s.minValue = min;
        s.maxValue = max;
        s.wholeNumbers = whole;
        // Starting at 40% puts the handle at x 170 to 190, which none of the pressed positions
        // touch. The listener is added afterwards, so this assignment is not recorded.
        s.value = min + 0.4f * (max - min);
        var seen = new List<float>();
        s.onValueChanged.AddListener(seen.Add);
        // Press just above the track's middle line, clear of the handle at the start.
        UiTest.Pointer(host, x, 112, true);
        UiTest.Pointer(host, x, 112, false);
        Assert.Equal(expected, s.value, 3);
        // One entry means the press raised the event once and the release at the same place raised
        // nothing.
        Assert.Equal(new[] { expected }, seen);
        Assert.Equal(Mathf.InverseLerp(min, max, expected), s.fillRect!.anchorMax.X, 3);
        Assert.Equal(Mathf.InverseLerp(min, max, expected), s.handleRect!.anchorMin.X, 3);
    }

    [Fact]
    public void Dragging_moves_the_value_without_waiting_for_the_threshold()
    {
        var host = UiTest.Host();
        var s = MakeSlider(UiTest.Canvas().transform);
        s.value = 0.5f;
        // Grab the handle a little right of its centre: the value does not jump.
        UiTest.Pointer(host, 205, 110, true);
        Assert.Equal(0.5f, s.value, 3);
        // The grab was 5 units right of the centre at 200, and that offset is kept: 209 - 5 = 204,
        // or 0.52 of the track. The move is only 4 units, below the 10 at which an ordinary drag
        // begins.
        UiTest.Pointer(host, 209, 110, true);
        Assert.Equal(0.52f, s.value, 3);
        UiTest.Pointer(host, 255, 110, true);
        Assert.Equal(0.75f, s.value, 3);
        UiTest.Pointer(host, 255, 110, false);
        s.interactable = false;
        // On an interactive slider a press at 120 would give 0.1, so an unchanged 0.75 shows the
        // press was ignored.
        UiTest.Pointer(host, 120, 110, true);
        UiTest.Pointer(host, 120, 110, false);
        Assert.Equal(0.75f, s.value, 3);
    }

    [Fact]
    public void Toggles_in_a_group_keep_one_on()
    {
        var host = UiTest.Host();
        var c = UiTest.Canvas();
        var group = c.gameObject.AddComponent<ToggleGroup>();
        Toggle Make(string name, float x)
        {
            var t = UiTest.Panel(name, c.transform, x, 0, 50, 50).gameObject.AddComponent<Toggle>();
            t.graphic = Gravemarch.Engine.UI.UI.CreateImage("Checkmark", t.transform, Color.green);
            t.group = group;
            return t;
        }
        var a = Make("a", 0);
        var b = Make("b", 100);
        // Turned on before the listeners are added, so the list below holds only what the click on
        // b causes.
        a.isOn = true;
        var changes = new List<string>();
        a.onValueChanged.AddListener(v => changes.Add("a " + v));
        b.onValueChanged.AddListener(v => changes.Add("b " + v));
        Assert.True(a.graphic!.enabled);
        Assert.False(b.graphic!.enabled);
        Assert.True(EventSystem.current.SimulateClick(b.gameObject));
        Assert.False(a.isOn);
        Assert.True(b.isOn);
        // The order matters: the group switches the old toggle off before the new one reports that
        // it is on.
        Assert.Equal(new[] { "a False", "b True" }, changes);
        Assert.True(b.graphic.enabled);
        Assert.False(a.graphic.enabled);
        // Clicking the one that is on leaves it on.
        EventSystem.current.SimulateClick(b.gameObject);
        Assert.True(b.isOn);
        // With switching off allowed, the same click that was refused above now leaves the group
        // with nothing on.
        group.allowSwitchOff = true;
        EventSystem.current.SimulateClick(b.gameObject);
        Assert.False(group.AnyTogglesOn());
        host.Tick(1f / 60f);
    }

    private static InputField MakeField(Transform parent, InputField.ContentType type, int limit = 0)
    {
        var back = UiTest.Panel("field", parent, 100, 100, 200, 40);
        var f = back.gameObject.AddComponent<InputField>();
        var label = Gravemarch.Engine.UI.UI.CreateText("Text", back.transform, "", 20, TextAnchor.MiddleLeft);
        label.rectTransform.Stretch();
        // The label covers the whole field, so it must not catch the pointer. The press then lands
        // on the panel that carries the InputField.
        label.raycastTarget = false;
        f.textComponent = label;
        f.contentType = type;
        f.characterLimit = limit;
        return f;
    }

    /// <summary>
    /// Sends one state with the text and keys, then an empty one, so that a key is not still held
    /// when the next call presses it. The mouse stays at (1000, 700) with no button down, away from
    /// the field, so typing does not end the edit.
    /// </summary>
    private static void Type(GameHost host, string typed, params KeyCode[] keys)
    {
        var s = new InputState { mousePosition = new Vector2(1000, 700), typed = typed };
        foreach (var k in keys) s.keys.Add(k);
        UiTest.Feed(host, s);
        UiTest.Feed(host, new InputState { mousePosition = new Vector2(1000, 700) });
    }

    /// <summary>
    /// A minus is kept only at the start, so "12a3-4" loses it and "-5x" does not. A second decimal
    /// point is dropped. A limit of 0 means no limit, while 3 cuts "98765" to "987".
    /// </summary>
    [Theory]
    [InlineData(InputField.ContentType.IntegerNumber, 0, "12a3-4", "1234")]
    [InlineData(InputField.ContentType.IntegerNumber, 0, "-5x", "-5")]
    [InlineData(InputField.ContentType.IntegerNumber, 3, "98765", "987")]
    [InlineData(InputField.ContentType.Standard, 0, "Ab 1!", "Ab 1!")]
    [InlineData(InputField.ContentType.DecimalNumber, 0, "1.2.5", "1.25")]
    public void Typed_characters_are_filtered_by_content_type(InputField.ContentType type, int limit, string typed, string expected)
    {
        var host = UiTest.Host();
        var f = MakeField(UiTest.Canvas().transform, type, limit);
        UiTest.Pointer(host, 150, 120, true);
        UiTest.Pointer(host, 150, 120, false);
        Assert.True(f.isFocused);
        Type(host, typed);
        Assert.Equal(expected, f.text);
        Assert.Equal(expected, f.textComponent!.text);
    }

    [Fact]
    public void Backspace_deletes_and_return_or_a_press_elsewhere_ends_the_edit()
    {
        var host = UiTest.Host();
        var f = MakeField(UiTest.Canvas().transform, InputField.ContentType.IntegerNumber);
        var ends = new List<string>();
        f.onEndEdit.AddListener(ends.Add);
        Type(host, "42");
        Assert.Equal("", f.text); // not focused yet
        EventSystem.current.SimulateClick(f.gameObject);
        Type(host, "42");
        Type(host, "", KeyCode.Backspace);
        Assert.Equal("4", f.text);
        // The draws are captured now, while the field is focused and holds "4", because the edit
        // is over by the time they are checked.
        var caret = UiTest.Emit().Where(d => d.kind == UiDrawKind.Rect).ToList();
        // The character and Return arrive in the same state. The 7 must be added before the edit
        // ends, or the event would carry "4".
        Type(host, "7", KeyCode.Return);
        Assert.False(f.isFocused);
        Assert.Equal(new[] { "47" }, ends);
        Type(host, "9");
        Assert.Equal("47", f.text);

        EventSystem.current.SimulateClick(f.gameObject);
        Assert.True(f.isFocused);
        UiTest.Pointer(host, 900, 600, true);
        UiTest.Pointer(host, 900, 600, false);
        Assert.False(f.isFocused);
        // Ending the second edit raises the event again although the text did not change.
        Assert.Equal(new[] { "47", "47" }, ends);
        // While focused the label drew a caret after the text.
        Assert.Contains(caret, d => d.rect.Z <= 2.01f && d.rect.X > 100 + TextMeasure.Measure("4", 20).X - 0.1f);
    }
}

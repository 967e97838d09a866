/*
 * Checks what controls report when driven by pointer input, and how bold text is measured. The
 * toggle and slider tests build a small canvas, attach a listener that records values, and send
 * pointer positions with the button up or down, so events pass through the same route as real
 * input. The text test swaps the static measuring functions for simple formulas and reads the
 * resulting layout after emitting the interface.
 */
using Gravemarch.Engine.UI;

namespace Gravemarch.Engine.Tests.UI;

public class ControlEventTests
{
    public enum Setup { Plain, NotInteractable, GroupNotInteractable, InGroupKeepsOne, InGroupMaySwitchOff }

    /// <summary>
    /// An empty string means that no event was raised. In a group that must keep one toggle on,
    /// clicking the one that is on changes nothing; with switching off allowed, it reports False.
    /// </summary>
    [Theory]
    [InlineData(Setup.Plain, false, "True", true)]
    [InlineData(Setup.Plain, true, "False", false)]
    [InlineData(Setup.NotInteractable, false, "", false)]
    [InlineData(Setup.GroupNotInteractable, false, "", false)]
    [InlineData(Setup.InGroupKeepsOne, true, "", true)]
    [InlineData(Setup.InGroupMaySwitchOff, true, "False", false)]
    public void A_pointer_click_on_a_toggle_raises_one_change_or_none(Setup setup, bool startOn, string expected, bool endsOn)
    {
        var host = UiTest.Host();
        var c = UiTest.Canvas();
        var holder = UiTest.Box("holder", c.transform, 0, 0, 400, 400);
        if (setup == Setup.GroupNotInteractable) holder.gameObject.AddComponent<CanvasGroup>().interactable = false;
        var toggle = UiTest.Panel("toggle", holder, 100, 100, 60, 60).gameObject.AddComponent<Toggle>();
        toggle.graphic = Gravemarch.Engine.UI.UI.CreateImage("Check", toggle.transform, Color.green);
        // Keeps the check mark from catching the pointer in place of the toggle beneath it.
        toggle.graphic.raycastTarget = false;
        if (setup is Setup.InGroupKeepsOne or Setup.InGroupMaySwitchOff)
        {
            var group = holder.gameObject.AddComponent<ToggleGroup>();
            group.allowSwitchOff = setup == Setup.InGroupMaySwitchOff;
            toggle.group = group;
        }
        toggle.interactable = setup != Setup.NotInteractable;
        toggle.SetIsOnWithoutNotify(startOn);
        var seen = new List<string>();
        // Added after the start state is set, so the list holds just what the click raises.
        toggle.onValueChanged.AddListener(v => seen.Add(v.ToString()));

        // Hover, press and release at one point, the middle of the 60 wide toggle at 100, make up
        // a click.
        UiTest.Pointer(host, 130, 130, false);
        UiTest.Pointer(host, 130, 130, true);
        UiTest.Pointer(host, 130, 130, false);

        // Joining the values also exposes a repeated event, which would read True,True.
        Assert.Equal(expected, string.Join(",", seen));
        Assert.Equal(endsOn, toggle.isOn);
        Assert.Equal(endsOn, toggle.graphic.enabled);
    }

    [Fact]
    public void Dragging_a_stepped_slider_reports_each_new_step_once()
    {
        var host = UiTest.Host();
        var back = UiTest.Panel("slider", UiTest.Canvas().transform, 100, 100, 200, 20);
        var s = back.gameObject.AddComponent<Slider>();
        var handleArea = Gravemarch.Engine.UI.UI.CreateUIObject("Handle Slide Area", back.transform).AsRect().Fill();
        var handle = Gravemarch.Engine.UI.UI.CreateImage("Handle", handleArea, Color.white).rectTransform;
        handle.sizeDelta = new Vector2(10, 0);
        s.handleRect = handle;
        s.minValue = 0;
        s.maxValue = 4;
        s.wholeNumbers = true;
        // Sets the start without an event; the range and whole numbers come first so that 0 is
        // judged against the final settings.
        s.SetValueWithoutNotify(0);
        var seen = new List<float>();
        s.onValueChanged.AddListener(seen.Add);

        // Press on the track left of the middle, then sweep right in small moves.
        UiTest.Pointer(host, 150, 110, true);
        // The track spans 100 to 300, so the four steps lie 50 apart and moves of 4 send many
        // positions for each step. Only a change of step may be reported, and running past 300
        // must stay at 4.
        for (float x = 152; x <= 310; x += 4) UiTest.Pointer(host, x, 110, true);
        // Back left past the start: every step is reported again, in order.
        for (float x = 310; x >= 90; x -= 20) UiTest.Pointer(host, x, 110, true);
        UiTest.Pointer(host, 90, 110, false);

        Assert.Equal(new float[] { 1, 2, 3, 4, 3, 2, 1, 0 }, seen);
        Assert.Equal(0f, s.value);
    }

    [Fact]
    public void Bold_text_is_laid_out_with_the_bold_measure_and_falls_back_without_one()
    {
        // The measuring functions are static and outlive the test, so the regular one is kept here
        // and put back in the finally block even when an assertion fails.
        var regular = TextMeasure.measure;
        try
        {
            TextMeasure.measure = static (s, size) => new Vector2(s.Length * size * 0.5f, size);
            var host = UiTest.Host();
            var c = UiTest.Canvas();
            // Builds labels that differ in style alone. Best fit may choose 10 to 40 for six
            // letters in a box 120 wide, so the chosen size reveals which measure was used.
            Text Label(string name, FontStyle style)
            {
                var t = Gravemarch.Engine.UI.UI.CreateText(name, c.transform, "ATTACK", 40);
                t.rectTransform.Place(Vector2.Zero, Vector2.Zero, new Vector2(120, 60));
                t.fontStyle = style;
                t.horizontalOverflow = HorizontalWrapMode.Overflow;
                t.resizeTextForBestFit = true;
                t.resizeTextMinSize = 10;
                t.resizeTextMaxSize = 40;
                return t;
            }
            var plain = Label("plain", FontStyle.Normal);
            var bold = Label("bold", FontStyle.Bold);

            // Fitted sizes are read after emitting, once the labels have been laid out.
            UiTest.Emit();
            // No bold measure installed: both sizes come from the regular one (6 letters × 0.5 em in 120).
            Assert.Equal(40, plain.cachedFontSize);
            Assert.Equal(40, bold.cachedFontSize);

            TextMeasure.measureBold = static (s, size) => new Vector2(s.Length * size * 0.6f, size);
            var wide = Label("wide", FontStyle.Bold);
            UiTest.Emit();
            // At 0.6 em, six letters fit 120 up to size 33.3, so the whole size is 33. The
            // preferred width ignores the fitting and uses the full 40: 144 for bold, 120 for
            // regular.
            Assert.Equal(33, wide.cachedFontSize);
            Assert.Equal(6 * 40 * 0.6f, wide.preferredWidth, 3);
            Assert.Equal(6 * 40 * 0.5f, plain.preferredWidth, 3);

            // Wrapping breaks bold lines where the bold face runs out of room.
            var para = Gravemarch.Engine.UI.UI.CreateText("para", c.transform, "aaaa bbbb", 10);
            para.rectTransform.Place(Vector2.Zero, new Vector2(0, 200), new Vector2(50, 100));
            Assert.Contains(UiTest.Emit(), d => d.kind == UiDrawKind.Text && d.text == "aaaa bbbb");
            para.fontStyle = FontStyle.Bold;
            Assert.Contains(UiTest.Emit(), d => d.kind == UiDrawKind.Text && d.bold && d.text == "aaaa\nbbbb");
            host.Tick(1f / 60f);
        }
        finally
        {
            TextMeasure.measure = regular;
            // Back to no bold measure, the state that the fallback half of this test depends on.
            TextMeasure.measureBold = null;
        }
    }
}

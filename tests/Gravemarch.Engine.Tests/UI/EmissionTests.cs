/*
 * Checks the list of draw commands that a canvas tree produces: order, visibility, alpha, pixel
 * scaling, rotation, fills, text fitting and clipping. The tests build a small tree, call
 * UiTest.Emit and compare the commands, often by index, so adding a graphic to a tree shifts the
 * later expectations. Emitting again after a change must show the new state. Rectangles are x, y,
 * width and height in pixels with y upwards. The default 1280 × 720 host maps one canvas unit to
 * one pixel, and the 1920 × 1080 host scales by 1.5.
 */
using System.Globalization;
using Gravemarch.Engine.UI;
using Xunit.Abstractions;

namespace Gravemarch.Engine.Tests.UI;

public class EmissionTests(ITestOutputHelper output)
{
    /// <summary>
    /// Turns draws back into names through their colour, which works only while the colours are
    /// unique and reach the draw unchanged. Text and clip commands are left out, and a colour
    /// missing from the dictionary throws.
    /// </summary>
    private static List<string> Names(List<UiDraw> draws, Dictionary<Color, string> byColor) =>
        draws.Where(d => d.kind is UiDrawKind.Rect or UiDrawKind.Image).Select(d => byColor[d.color]).ToList();

    [Fact]
    public void Canvases_draw_by_sorting_order_then_hierarchy()
    {
        UiTest.Host();
        // Created first but sorted at 10, so creation order alone would put it in the wrong place.
        // Main and Hud share order 0 and fall back to their order in the hierarchy.
        var dialogs = UiTest.Canvas("Dialogs", 10);
        var main = UiTest.Canvas("Main", 0);
        var hud = UiTest.Canvas("Hud", 0);
        var colors = new Dictionary<Color, string>();
        Image P(string name, Transform parent, float shade)
        {
            var c = new Color(shade, 0, 0);
            // The colour is the key, so two panels with the same shade would overwrite each
            // other's name.
            colors[c] = name;
            return UiTest.Panel(name, parent, 0, 0, 10, 10, c);
        }
        P("dialog", dialogs.transform, 0.1f);
        var back = P("back", main.transform, 0.2f);
        P("front", main.transform, 0.3f);
        P("backChild", back.transform, 0.4f);
        P("hud", hud.transform, 0.5f);
        // A nested canvas with its own order draws above everything below 20.
        var popup = Gravemarch.Engine.UI.UI.CreateUIObject("popup", main.transform).AddComponent<Canvas>();
        popup.overrideSorting = true;
        popup.sortingOrder = 20;
        P("popupChild", popup.transform, 0.6f);

        Assert.Equal(new[] { "back", "backChild", "front", "hud", "dialog", "popupChild" }, Names(UiTest.Emit(), colors));
        // Moving back to the end takes its child along and puts both after front. It now also
        // follows popup in the hierarchy, yet popupChild stays last because sorting order 20 wins
        // over sibling position.
        back.transform.SetAsLastSibling();
        Assert.Equal(new[] { "front", "back", "backChild", "hud", "dialog", "popupChild" }, Names(UiTest.Emit(), colors));
    }

    [Fact]
    public void A_canvas_under_a_plain_object_inside_another_canvas_still_draws()
    {
        UiTest.Host();
        var outer = UiTest.Canvas("Outer");
        // This object has a plain transform and no canvas or rectangle, so the inner canvas has no
        // layout parent to take its size from.
        var holder = new GameObject("DialogRoot");
        holder.transform.SetParent(outer.transform, false);
        var inner = Gravemarch.Engine.UI.UI.CreateUIObject("DialogCanvas", holder.transform).AddComponent<Canvas>();
        UiTest.Panel("p", inner.transform, 0, 0, 10, 10);
        // The inner canvas counts as a root and gets the full screen size, even though another
        // canvas sits further up the tree.
        Assert.True(inner.isRootCanvas);
        Assert.Equal(new Vector2(1280, 720), inner.size);
        Assert.Single(UiTest.Emit());
    }

    /// <summary>
    /// A graphic's final alpha is its own alpha times that of the groups above it and on it.
    /// Inactive objects, disabled graphics and anything under a group with zero alpha emit no
    /// command at all.
    /// </summary>
    [Fact]
    public void Group_alpha_multiplies_down_and_hidden_things_are_skipped()
    {
        UiTest.Host();
        var c = UiTest.Canvas();
        var outer = UiTest.Panel("outer", c.transform, 0, 0, 100, 100, new Color(1, 1, 1, 1));
        outer.gameObject.AddComponent<CanvasGroup>().alpha = 0.5f;
        var inner = UiTest.Panel("inner", outer.transform, 0, 0, 50, 50, new Color(1, 1, 1, 0.8f));
        var innerGroup = inner.gameObject.AddComponent<CanvasGroup>();
        innerGroup.alpha = 0.5f;
        var leaf = UiTest.Panel("leaf", inner.transform, 0, 0, 10, 10, new Color(1, 1, 1, 1));
        var off = UiTest.Panel("off", c.transform, 0, 0, 10, 10);
        off.gameObject.SetActive(false);
        var disabled = UiTest.Panel("disabled", c.transform, 0, 0, 10, 10);
        disabled.enabled = false;

        var alphas = UiTest.Emit().Select(d => d.color.a).ToArray();
        // In draw order: outer 1 * 0.5 = 0.5, inner 0.8 * 0.5 * 0.5 = 0.2, leaf 1 * 0.5 * 0.5 =
        // 0.25. The two hidden panels add no entry. Rounding removes float error from the
        // products.
        Assert.Equal(new[] { 0.5f, 0.2f, 0.25f }, alphas.Select(a => MathF.Round(a, 4)));

        // Inner's group now cuts off outer's 0.5, for itself and for the leaf below it: 0.8 * 0.5
        // = 0.4 and 1 * 0.5 = 0.5.
        innerGroup.ignoreParentGroups = true;
        Assert.Equal(new[] { 0.5f, 0.4f, 0.5f }, UiTest.Emit().Select(d => MathF.Round(d.color.a, 4)));

        innerGroup.ignoreParentGroups = false;
        outer.GetComponent<CanvasGroup>()!.alpha = 0f;
        Assert.Empty(UiTest.Emit());
        outer.GetComponent<CanvasGroup>()!.alpha = 1f;
        // Deactivating inner also removes the leaf beneath it, so outer's own draw is the one
        // left.
        inner.gameObject.SetActive(false);
        Assert.Single(UiTest.Emit());
    }

    [Fact]
    public void Canvas_units_become_pixels_through_the_scaler()
    {
        // 1920 / 1280 and 1080 / 720 are both 1.5, so lengths grow by that factor: position 100 to
        // 150, corner 10 to 15, font 20 to 30, outline 2 to 3. A length that missed the scaling
        // would look wrong only on screens of another size.
        UiTest.Host(1920, 1080);
        var canvas = Gravemarch.Engine.UI.UI.CreateCanvas("Canvas");
        var img = Gravemarch.Engine.UI.UI.CreateImage("panel", canvas.transform, Color.white);
        img.rectTransform.Place(Vector2.Zero, new Vector2(100, 100), new Vector2(200, 100));
        img.cornerRadius = 10;
        var t = Gravemarch.Engine.UI.UI.CreateText("label", img.transform, "Hi", 20);
        t.rectTransform.Stretch();
        t.outlineWidth = 2;
        t.shadowOffset = new Vector2(1, -1);

        var draws = UiTest.Emit();
        Assert.Equal(new Vector4(150, 150, 300, 150), draws[0].rect);
        Assert.Equal(15f, draws[0].cornerRadius, 3);
        Assert.Equal(UiDrawKind.Text, draws[1].kind);
        // The label is stretched over the image, so both commands carry the same rectangle.
        Assert.Equal(new Vector4(150, 150, 300, 150), draws[1].rect);
        Assert.Equal(30f, draws[1].fontSize, 3);
        Assert.Equal(3f, draws[1].outlineWidth, 3);
        Assert.Equal(new Vector2(1.5f, -1.5f), draws[1].shadowOffset);
    }

    [Fact]
    public void Rotated_images_carry_their_angle_and_pivot()
    {
        UiTest.Host();
        var c = UiTest.Canvas();
        var wheel = UiTest.Panel("wheel", c.transform, 0, 0, 200, 200);
        wheel.rectTransform.Place(new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(200, 200));
        // A sprite makes the panel emit an Image command instead of a plain Rect.
        wheel.sprite = new Sprite("wheel", new Texture2D("wheel", 4, 4));
        wheel.rectTransform.localEulerAngles = new Vector3(0, 0, 30);
        var d = UiTest.Emit().Single();
        Assert.Equal(UiDrawKind.Image, d.kind);
        Assert.Equal(30f, d.rotationDegrees, 3);
        // The rectangle is reported as it was before rotation: the centre (640, 360) less half of
        // 200 gives (540, 260). The renderer has to apply the angle around the pivot itself.
        Assert.Equal(new Vector4(540, 260, 200, 200), Round(d.rect));
        Assert.Equal(new Vector2(0.5f, 0.5f), d.pivot);
    }

    /// <summary>
    /// A fill without a sprite is done by cutting the rectangle. Origin 0 keeps the left or bottom
    /// part and origin 1 the right or top part. With 0.25 of 200 the bar is 50 wide, starting at 0
    /// for origin 0 and at 200 - 50 = 150 for origin 1.
    /// </summary>
    [Theory]
    [InlineData(Image.FillMethod.Horizontal, 0, 0.25f, 0f, 0f, 50f, 100f)]
    [InlineData(Image.FillMethod.Horizontal, 1, 0.25f, 150f, 0f, 50f, 100f)]
    [InlineData(Image.FillMethod.Vertical, 0, 0.5f, 0f, 0f, 200f, 50f)]
    [InlineData(Image.FillMethod.Vertical, 1, 0.5f, 0f, 50f, 200f, 50f)]
    public void Plain_filled_bars_shorten_their_rectangle(Image.FillMethod method, int origin, float amount, float x, float y, float w, float h)
    {
        UiTest.Host();
        var bar = UiTest.Panel("bar", UiTest.Canvas().transform, 0, 0, 200, 100);
        bar.type = Image.Type.Filled;
        bar.fillMethod = method;
        bar.fillOrigin = origin;
        bar.fillAmount = amount;
        var d = UiTest.Emit().Single();
        Assert.Equal(UiDrawKind.Rect, d.kind);
        Assert.Equal(new Vector4(x, y, w, h), d.rect);
        // An empty bar emits nothing, not a rectangle of zero size.
        bar.fillAmount = 0f;
        Assert.Empty(UiTest.Emit());
    }

    [Fact]
    public void Long_text_is_wrapped_to_the_rectangle_and_truncated_when_asked()
    {
        UiTest.Host();
        var t = Gravemarch.Engine.UI.UI.CreateText("para", UiTest.Canvas().transform, "one two three four five", 10);
        // 10 characters of the headless measure per line.
        t.rectTransform.Place(Vector2.Zero, Vector2.Zero, new Vector2(TextMeasure.Measure("one two th", 10).X, 25));
        var d = UiTest.Emit().Single();
        // "three four" is exactly 10 characters and stays on one line, while "one two three" would
        // be 13 and breaks. All three lines are kept although they are taller than the 25 units,
        // because overflow is still allowed.
        Assert.Equal("one two\nthree four\nfive", d.text);
        Assert.True(d.wrap);
        t.verticalOverflow = VerticalWrapMode.Truncate;
        // Two lines of size 10 fit into 25 units and a third does not, so the last line is
        // dropped.
        Assert.Equal("one two\nthree four", UiTest.Emit().Single().text);
        // The preferred height still counts three lines. It measures the full text and not what is
        // left after truncating.
        Assert.Equal(3 * TextLayout.LineHeight(10), t.preferredHeight, 3);
    }

    /// <summary>
    /// For the single line, 21 * 0.52 * 15 = 163.8 fits in 170 while size 16 would need 174.7. For
    /// the wrapped caption, three lines of 27 would need 81 of the 80 units, so 26 is the largest.
    /// Text that could grow further stops at the maximum of 40.
    /// </summary>
    [Theory]
    [InlineData("OK", true, 40)] // short: the largest size
    [InlineData("A much longer caption", false, 15)] // one line: 21 letters of 0.52 em across 170 units
    [InlineData("A much longer caption", true, 26)] // three lines of 26 fill 78 of the 80 units
    [InlineData("Two words", true, 40)] // two lines of 40 exactly fill the height
    public void Best_fit_picks_the_largest_size_that_fits(string text, bool wrap, int expected)
    {
        UiTest.Host();
        var t = Gravemarch.Engine.UI.UI.CreateText("caption", UiTest.Canvas().transform, text, 24);
        t.rectTransform.Place(Vector2.Zero, Vector2.Zero, new Vector2(170, 80));
        t.horizontalOverflow = wrap ? HorizontalWrapMode.Wrap : HorizontalWrapMode.Overflow;
        t.resizeTextForBestFit = true;
        t.resizeTextMinSize = 10;
        t.resizeTextMaxSize = 40;
        // Emitting must come first, since the chosen size is read from cachedFontSize afterwards.
        var d = UiTest.Emit().Single();
        Assert.Equal(expected, t.cachedFontSize);
        Assert.Equal(expected, d.fontSize, 3);
    }

    [Fact]
    public void A_mask_can_hide_its_own_graphic_and_still_clip()
    {
        UiTest.Host();
        var c = UiTest.Canvas();
        var outer = UiTest.Panel("outer", c.transform, 0, 0, 300, 300);
        outer.gameObject.AddComponent<RectMask2D>();
        var m = UiTest.Panel("mask", outer.transform, 100, 100, 200, 100);
        m.gameObject.AddComponent<Mask>().showMaskGraphic = false;
        UiTest.Panel("child", m.transform, 0, 0, 500, 50);
        var draws = UiTest.Emit();
        // Outer draws itself and opens its clip. The mask opens a second one without drawing its
        // panel, then the child is drawn and both clips close. Pushes and pops have to balance, or
        // a clip would leak onto later graphics.
        Assert.Equal(new[] { UiDrawKind.Rect, UiDrawKind.PushClip, UiDrawKind.PushClip, UiDrawKind.Rect, UiDrawKind.PopClip, UiDrawKind.PopClip },
            draws.Select(d => d.kind));
        // The inner clip is already cut by the outer one; popping restores the outer clip.
        Assert.Equal(new Vector4(100, 100, 200, 100), draws[2].rect);
        Assert.Equal(new Vector4(0, 0, 300, 300), draws[4].rect);
        // The child keeps its full width of 500, so the cutting is left to the clip commands.
        Assert.Equal(new Vector4(100, 100, 500, 50), draws[3].rect);
        m.rectTransform.anchoredPosition = new Vector2(250, 100);
        // The mask now spans x 250 to 450, but outer ends at 300, which leaves a clip 50 wide.
        Assert.Equal(new Vector4(250, 100, 50, 100), UiTest.Emit()[2].rect);
    }

    [Fact]
    public void Demo_canvas_emits_the_expected_commands()
    {
        UiTest.Host(1920, 1080);
        var canvas = Gravemarch.Engine.UI.UI.CreateCanvas("Canvas");
        var panel = Gravemarch.Engine.UI.UI.CreateImage("Panel", canvas.transform, new Color(0.1f, 0.12f, 0.15f, 0.85f));
        panel.cornerRadius = 16;
        panel.rectTransform.Place(new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(480, 320));
        var title = Gravemarch.Engine.UI.UI.CreateText("Title", panel.transform, "SETTINGS", 32, TextAnchor.UpperCenter);
        title.rectTransform.Fill(20, 0, 20, 20);
        title.shadowOffset = new Vector2(0, -2);
        var ok = Gravemarch.Engine.UI.UI.CreateButton("btnOk", panel.transform, "OK", new Color(0.2f, 0.6f, 0.3f));
        ok.rectTransform.Place(new Vector2(0.5f, 0f), new Vector2(0, 24), new Vector2(160, 56), new Vector2(0.5f, 0f));
        var timer = Gravemarch.Engine.UI.UI.CreateImage("Timer", panel.transform, Color.yellow);
        // The baked sprite turns the timer into an Image command, which carries the radial fill as
        // data. Its rectangle stays whole, unlike the plain bars that are shortened.
        timer.sprite = SpritePainter.Bake("ring", 32, 32, p => p.FillCircle(new Vector2(16, 16), 15, Color.white));
        timer.type = Image.Type.Filled;
        timer.fillMethod = Image.FillMethod.Radial360;
        timer.fillAmount = 0.75f;
        timer.rectTransform.Place(new Vector2(1, 1), new Vector2(-16, -16), new Vector2(48, 48));

        var draws = UiTest.Emit();
        foreach (var d in draws)
        {
            // The invariant culture keeps the decimal points the same on machines with other
            // regional settings.
            output.WriteLine(string.Create(CultureInfo.InvariantCulture,
                $"{d.kind,-6} rect=({d.rect.X:0.#},{d.rect.Y:0.#},{d.rect.Z:0.#},{d.rect.W:0.#}) color=({d.color.r:0.##},{d.color.g:0.##},{d.color.b:0.##},{d.color.a:0.##}) r={d.cornerRadius:0.#} text={d.text} size={d.fontSize:0.#} fill={d.fill}:{d.fillAmount:0.##} sprite={d.sprite}"));
        }
        Assert.Equal(new[] { UiDrawKind.Rect, UiDrawKind.Text, UiDrawKind.Rect, UiDrawKind.Text, UiDrawKind.Image }, draws.Select(d => d.kind));
        // Panel centred: 480 × 320 canvas units are 720 × 480 pixels at 1.5.
        Assert.Equal(new Vector4(600, 300, 720, 480), draws[0].rect);
        Assert.Equal(24f, draws[0].cornerRadius, 3);
        Assert.Equal(48f, draws[1].fontSize, 3);
        // The button is centred at x 960, so its left edge is 960 - 120 = 840. It sits 24 units,
        // or 36 pixels, above the panel's bottom edge at 300.
        Assert.Equal(new Vector4(840, 336, 240, 84), draws[2].rect);
        Assert.Equal("OK", draws[3].text);
        Assert.Equal(ImageFill.Radial360, draws[4].fill);
        // The panel's top right corner is (1320, 780). Moving in by 16 units is 24 pixels, and
        // taking off the 72-pixel size gives 1320 - 24 - 72 = 1224 and 780 - 24 - 72 = 684.
        Assert.Equal(new Vector4(1224, 684, 72, 72), draws[4].rect);
    }

    /// <summary>
    /// Rounds to two decimals so that float error in a rotated rectangle does not break an exact
    /// comparison.
    /// </summary>
    private static Vector4 Round(Vector4 v) => new(MathF.Round(v.X, 2), MathF.Round(v.Y, 2), MathF.Round(v.Z, 2), MathF.Round(v.W, 2));
}

/*
 * Checks how anchors, pivot, offsets, rotation and scale turn into rectangles in canvas space.
 * Most tests hang a child under the box from Parent and compare worldRect with numbers worked out
 * by hand, y running upwards. Nothing here ticks the host, so a rectangle read right after a
 * setter, a reparenting or a screen resize must already be up to date.
 */
using Gravemarch.Engine.UI;

namespace Gravemarch.Engine.Tests.UI;

public class RectTransformTests
{
    /// <summary>
    /// Starts the host as well, so it has to run before a test creates other objects. The canvas
    /// can be reached afterwards as parent.parent.
    /// </summary>
    private static RectTransform Parent()
    {
        UiTest.Host();
        var canvas = UiTest.Canvas();
        // 400 × 300 at (100, 50) in canvas units.
        return UiTest.Box("parent", canvas.transform, 100, 50, 400, 300);
    }

    /// <summary>
    /// Size is the anchor span plus sizeDelta, and the pivot lands on the anchor reference point
    /// plus anchoredPosition. In the stretched row the width is 400 - 40 = 360 and the pivot x is
    /// 300 - 10 = 290, so the left edge is 290 - 180 = 110. In the bar row the pivot y is the
    /// parent's top, 350, so the bottom edge is 350 - 30 = 320.
    /// </summary>
    [Theory]
    // anchorMin, anchorMax, pivot, anchoredPosition, sizeDelta -> world rect
    [InlineData(0.5f, 0.5f, 0.5f, 0.5f, 0.5f, 0.5f, 0f, 0f, 100f, 50f, 250f, 175f, 100f, 50f)] // centred
    [InlineData(0f, 0f, 1f, 1f, 0.5f, 0.5f, -10f, -10f, -40f, -60f, 110f, 70f, 360f, 240f)] // stretched with margins
    [InlineData(1f, 1f, 1f, 1f, 1f, 1f, -10f, -10f, 80f, 40f, 410f, 300f, 80f, 40f)] // top-right corner
    [InlineData(0f, 0f, 0f, 0f, 0.5f, 0.5f, 0f, 0f, 60f, 60f, 70f, 20f, 60f, 60f)] // centred on the bottom-left corner
    [InlineData(0f, 1f, 1f, 1f, 0.5f, 1f, 0f, 0f, -20f, 30f, 110f, 320f, 380f, 30f)] // bar along the top
    public void Anchors_pivot_and_size_place_the_rectangle(float aminX, float aminY, float amaxX, float amaxY, float pX, float pY,
        float posX, float posY, float sdX, float sdY, float ex, float ey, float ew, float eh)
    {
        var parent = Parent();
        var rt = Gravemarch.Engine.UI.UI.CreateUIObject("child", parent).AsRect();
        rt.anchorMin = new Vector2(aminX, aminY);
        rt.anchorMax = new Vector2(amaxX, amaxY);
        rt.pivot = new Vector2(pX, pY);
        rt.anchoredPosition = new Vector2(posX, posY);
        rt.sizeDelta = new Vector2(sdX, sdY);

        var w = rt.worldRect;
        Assert.Equal(ex, w.x, 3);
        Assert.Equal(ey, w.y, 3);
        Assert.Equal(ew, w.width, 3);
        Assert.Equal(eh, w.height, 3);
        // The local rectangle has its origin at the pivot.
        Assert.Equal(-pX * ew, rt.rect.x, 3);
        Assert.Equal(-pY * eh, rt.rect.y, 3);
        // transform.position follows the pivot in canvas space.
        Assert.Equal(ex + pX * ew, rt.position.X, 3);
        Assert.Equal(ey + pY * eh, rt.position.Y, 3);
    }

    [Fact]
    public void Offsets_round_trip_and_keep_the_opposite_corner()
    {
        var parent = Parent();
        var rt = Gravemarch.Engine.UI.UI.CreateUIObject("child", parent).AsRect();
        rt.anchorMin = Vector2.Zero;
        rt.anchorMax = Vector2.One;
        // An off-centre pivot shows that the offsets measure the corners and do not depend on
        // where the pivot sits.
        rt.pivot = new Vector2(0.25f, 0.75f);
        rt.offsetMin = new Vector2(10, 20);
        rt.offsetMax = new Vector2(-30, -40);
        Assert.Equal(new Vector2(10, 20), rt.offsetMin);
        Assert.Equal(new Vector2(-30, -40), rt.offsetMax);
        // The min corner is (100 + 10, 50 + 20) and the max corner (500 - 30, 350 - 40), which
        // leaves 360 × 240.
        Assert.Equal(new Rect(110, 70, 360, 240), rt.worldRect);

        // Moving the min corner back by (10, 20) must grow the size by the same amount and leave
        // the max corner at (470, 310).
        rt.offsetMin = new Vector2(0, 0);
        Assert.Equal(new Vector2(-30, -40), rt.offsetMax);
        Assert.Equal(new Rect(100, 50, 370, 260), rt.worldRect);
    }

    [Fact]
    public void SetSizeWithCurrentAnchors_accounts_for_stretched_anchors()
    {
        var parent = Parent();
        var rt = Gravemarch.Engine.UI.UI.CreateUIObject("child", parent).AsRect();
        rt.anchorMin = new Vector2(0.25f, 0.5f);
        rt.anchorMax = new Vector2(0.75f, 0.5f);
        rt.SetSizeWithCurrentAnchors(RectTransform.Axis.Horizontal, 300);
        // The vertical anchors coincide, so there is no span to subtract and sizeDelta.Y is the
        // height itself.
        rt.SetSizeWithCurrentAnchors(RectTransform.Axis.Vertical, 40);
        Assert.Equal(300f, rt.rect.width, 3);
        Assert.Equal(40f, rt.rect.height, 3);
        Assert.Equal(100f, rt.sizeDelta.X, 3); // 300 - 0.5 × 400
    }

    [Fact]
    public void Rotation_and_scale_turn_the_corners_and_the_hit_area()
    {
        var parent = Parent();
        var img = UiTest.Panel("wheel", parent, 0, 0, 200, 100);
        var rt = img.rectTransform;
        // Panel anchors to the parent's bottom-left corner. Moving anchors and pivot to the centre
        // makes the rectangle turn and shrink about its own middle.
        rt.anchorMin = rt.anchorMax = rt.pivot = new Vector2(0.5f, 0.5f);
        rt.anchoredPosition = Vector2.Zero; // centre at (300, 200)
        Assert.Same(img.gameObject, UiTest.HitAt(300, 200));
        // Unrotated, the panel spans y 150 to 250, so 280 is above it. After the quarter turn it
        // spans x 250 to 350 and y 100 to 300, which swaps the results for this point and for
        // (380, 200).
        Assert.Null(UiTest.HitAt(300, 280));

        rt.localRotation = Quat.Euler(0, 0, 90);
        var corners = new Vector3[4];
        rt.GetWorldCorners(corners);
        // Counter-clockwise: the bottom-left corner moves to the bottom-right.
        Assert.Equal(350f, corners[0].X, 2);
        Assert.Equal(100f, corners[0].Y, 2);
        Assert.Equal(new Rect(250, 100, 100, 200), Round(rt.worldRect));
        Assert.Same(img.gameObject, UiTest.HitAt(300, 280));
        Assert.Null(UiTest.HitAt(380, 200));

        rt.localRotation = Quaternion.Identity;
        rt.localScale = new Vector3(0.5f, 0.5f, 1f);
        Assert.Equal(new Rect(250, 175, 100, 50), Round(rt.worldRect));
        // At half size the panel ends at x 350. At full size it would reach 400 and take this hit.
        Assert.Null(UiTest.HitAt(370, 200));
    }

    [Fact]
    public void A_screen_resize_moves_stretched_children_without_a_frame()
    {
        UiTest.Host();
        var canvas = UiTest.Canvas();
        var full = Gravemarch.Engine.UI.UI.CreateUIObject("full", canvas.transform).AsRect().Fill(10, 10, 10, 10);
        Assert.Equal(1260f, full.rect.width, 3);
        // The canvas has no scaler, so it grows with the screen in pixels: 1600 - 20 = 1580 and
        // 900 - 20 = 880.
        Screen.width = 1600;
        Screen.height = 900;
        Assert.Equal(1580f, full.rect.width, 3);
        Assert.Equal(880f, full.rect.height, 3);
    }

    [Fact]
    public void Reparenting_recomputes_against_the_new_parent()
    {
        var parent = Parent();
        var other = UiTest.Box("other", parent.parent!, 600, 400, 200, 100);
        var rt = Gravemarch.Engine.UI.UI.CreateUIObject("child", parent).AsRect();
        rt.Stretch();
        Assert.Equal(new Rect(100, 50, 400, 300), rt.worldRect);
        // False keeps the anchors and offsets instead of the place on screen, so the stretched
        // child fills its new parent.
        rt.SetParent(other, false);
        Assert.Equal(new Rect(600, 400, 200, 100), rt.worldRect);
    }

    /// <summary>
    /// Rotation leaves small float errors, and comparing whole Rect values takes no tolerance, so
    /// the fields are rounded to two decimals first.
    /// </summary>
    private static Rect Round(Rect r) => new(MathF.Round(r.x, 2), MathF.Round(r.y, 2), MathF.Round(r.width, 2), MathF.Round(r.height, 2));
}

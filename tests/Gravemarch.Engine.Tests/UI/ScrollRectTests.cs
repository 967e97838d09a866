/*
 * Drives a vertical scroll list through drags, flicks, the wheel and its normalized position.
 * MakeList builds the list and Drag feeds the pointer one tick at a time. Each test ticks once
 * after building, so that the content has its laid-out height before anything scrolls. Scrolling
 * is read from content.anchoredPosition.Y, which is 0 at the top and grows as the content moves
 * up.
 */
using Gravemarch.Engine.UI;

namespace Gravemarch.Engine.Tests.UI;

public class ScrollRectTests
{
    /// <summary>A 200 × 300 viewport at (100, 100) over a column of 60-unit rows.</summary>
    internal static ScrollRect MakeList(Transform parent, out RectTransform content, int items)
    {
        var view = UiTest.Panel("list", parent, 100, 100, 200, 300, new Color(0, 0, 0, 0.5f));
        var scroll = view.gameObject.AddComponent<ScrollRect>();
        scroll.horizontal = false;
        content = Gravemarch.Engine.UI.UI.CreateUIObject("content", view.transform).AsRect();
        // Anchors on the parent's top edge and a pivot at the top keep that edge fixed while the
        // height grows downwards. This is what makes anchoredPosition.Y the distance scrolled.
        content.anchorMin = new Vector2(0, 1);
        content.anchorMax = new Vector2(1, 1);
        content.pivot = new Vector2(0.5f, 1);
        content.sizeDelta = Vector2.Zero;
        var vlg = content.gameObject.AddComponent<VerticalLayoutGroup>();
        vlg.childControlWidth = true;
        // Rows keep their own height of 60, so the fitter below gives ten rows a content height of
        // 600.
        vlg.childControlHeight = false;
        vlg.childForceExpandWidth = true;
        content.gameObject.AddComponent<ContentSizeFitter>().verticalFit = ContentSizeFitter.FitMode.PreferredSize;
        for (int i = 0; i < items; i++) UiTest.Panel("row" + i, content, 0, 0, 200, 60);
        scroll.content = content;
        return scroll;
    }

    /// <summary>
    /// Presses at the start, moves in equal steps of one tick each and lets go at the end point.
    /// From y 300 to 150 in four steps the pointer passes 262.5, 225 and 187.5. With release false
    /// the pointer stays down, and the caller has to feed the release.
    /// </summary>
    private static void Drag(GameHost host, Vector2 from, Vector2 to, int steps = 4, bool release = true)
    {
        UiTest.Pointer(host, from, true);
        for (int i = 1; i <= steps; i++) UiTest.Pointer(host, Vector2.Lerp(from, to, i / (float)steps), true);
        if (release) UiTest.Pointer(host, to, false);
    }

    [Fact]
    public void The_content_is_laid_out_and_clipped_to_the_viewport()
    {
        var host = UiTest.Host();
        var c = UiTest.Canvas();
        MakeList(c.transform, out var content, items: 10);
        host.Tick(1f / 60f);
        Assert.Equal(600f, content.rect.height, 2);
        // The viewport's top edge is at y 100 + 300 = 400, so the first row starts at 400 - 60 =
        // 340.
        Assert.Equal(new Rect(100, 340, 200, 60), content.GetChild(0).AsRectOf().worldRect);
        var draws = UiTest.Emit();
        int push = draws.FindIndex(d => d.kind == UiDrawKind.PushClip);
        int pop = draws.FindIndex(d => d.kind == UiDrawKind.PopClip);
        Assert.Equal(new Vector4(100, 100, 200, 300), draws[push].rect);
        // Rows 0-4 fill the view; row 5 only touches its bottom edge and is culled with the rest.
        Assert.Equal(5, draws.Skip(push).Take(pop - push).Count(d => d.kind == UiDrawKind.Rect));
    }

    [Fact]
    public void Clamped_movement_never_leaves_the_bounds()
    {
        var host = UiTest.Host();
        var c = UiTest.Canvas();
        var scroll = MakeList(c.transform, out var content, items: 10);
        scroll.movementType = ScrollRect.MovementType.Clamped;
        // With inertia the content could drift on after a release, and the exact positions below
        // would not hold.
        scroll.inertia = false;
        host.Tick(1f / 60f);
        Drag(host, new Vector2(200, 200), new Vector2(200, 100));
        Assert.Equal(0f, content.anchoredPosition.Y, 2); // cannot pull the top down
        Drag(host, new Vector2(200, 120), new Vector2(200, 380));
        Assert.Equal(260f, content.anchoredPosition.Y, 2);
        // A second drag of 260 would reach 520, but the travel ends at 300.
        Drag(host, new Vector2(200, 120), new Vector2(200, 380));
        Assert.Equal(300f, content.anchoredPosition.Y, 2); // 600 content - 300 view
        Assert.Equal(0f, scroll.verticalNormalizedPosition, 3);
    }

    [Fact]
    public void Elastic_overshoot_springs_back()
    {
        var host = UiTest.Host();
        var c = UiTest.Canvas();
        var scroll = MakeList(c.transform, out var content, items: 10);
        host.Tick(1f / 60f);
        // The pointer stays down so that the overshoot can be read before the content springs
        // back. It moves 150, and the content must follow by less than that.
        Drag(host, new Vector2(200, 300), new Vector2(200, 150), release: false);
        float pulled = content.anchoredPosition.Y;
        Assert.True(pulled < -10f && pulled > -150f, $"rubber band {pulled}");
        UiTest.Pointer(host, new Vector2(200, 150), false);
        host.Run(60);
        Assert.Equal(0f, content.anchoredPosition.Y, 0);
        // This comparison is exact, so the velocity has to end at zero and not merely become
        // small.
        Assert.Equal(Vector2.Zero, scroll.velocity);
    }

    [Fact]
    public void A_flick_keeps_moving_then_slows_down()
    {
        var host = UiTest.Host();
        var c = UiTest.Canvas();
        // Thirty rows are 1800 high and leave 1500 of travel, where ten rows leave 300, so the
        // flick has room to run on.
        var scroll = MakeList(c.transform, out var content, items: 30);
        host.Tick(1f / 60f);
        Drag(host, new Vector2(200, 150), new Vector2(200, 250), steps: 4);
        float released = content.anchoredPosition.Y;
        host.Run(5);
        float later = content.anchoredPosition.Y;
        Assert.True(later > released + 5f, $"{released} -> {later}");
        host.Run(600);
        Assert.Equal(Vector2.Zero, scroll.velocity);
    }

    [Fact]
    public void The_wheel_scrolls_by_the_sensitivity_and_clamps_at_the_ends()
    {
        var host = UiTest.Host();
        var c = UiTest.Canvas();
        var scroll = MakeList(c.transform, out var content, items: 10);
        scroll.scrollSensitivity = 50;
        host.Tick(1f / 60f);
        // The pointer has to be over the viewport for the list to receive the wheel. A negative y
        // scrolls towards the bottom.
        void Wheel(float y) => UiTest.Feed(host, new InputState { mousePosition = new Vector2(200, 200), scrollDelta = new Vector2(0, y) });
        Wheel(-2);
        Assert.Equal(100f, content.anchoredPosition.Y, 2);
        // From 100 this would lead to -50, and the wheel stops at 0 in the same tick, although the
        // movement type is the default that lets a drag overshoot.
        Wheel(3);
        Assert.Equal(0f, content.anchoredPosition.Y, 2);
        Wheel(-20);
        Assert.Equal(300f, content.anchoredPosition.Y, 2);
    }

    [Fact]
    public void Normalized_position_maps_top_to_one_and_bottom_to_zero()
    {
        var host = UiTest.Host();
        var c = UiTest.Canvas();
        var scroll = MakeList(c.transform, out var content, items: 10);
        host.Tick(1f / 60f);
        Assert.Equal(1f, scroll.verticalNormalizedPosition, 3);
        scroll.verticalNormalizedPosition = 0f;
        Assert.Equal(300f, content.anchoredPosition.Y, 2);
        // The position is (1 - value) × 300, so 0.5 gives 150. The setter moves the content at
        // once, without a tick.
        scroll.verticalNormalizedPosition = 0.5f;
        Assert.Equal(150f, content.anchoredPosition.Y, 2);
        Assert.Equal(0.5f, scroll.normalizedPosition.Y, 3);
    }
}

internal static class RectTestExtensions
{
    /// <summary>
    /// A plain cast, so a transform that is not a RectTransform throws here instead of giving a
    /// wrong result later.
    /// </summary>
    public static RectTransform AsRectOf(this Transform t) => (RectTransform)t;
}

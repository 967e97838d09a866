/*
 * Checks which interface object takes a pointer hit when several overlap. Most tests start a host,
 * lay panels at fixed canvas units and ask UiTest.HitAt, which raycasts at once without a frame.
 * The scaler test instead feeds pointer positions through whole ticks and asks the EventSystem.
 * Properties are changed between hits within one test, so the order of the assertions matters, and
 * a changed property has to count at the next raycast.
 */
using Gravemarch.Engine.UI;

namespace Gravemarch.Engine.Tests.UI;

public class RaycastTests
{
    [Fact]
    public void Higher_sorting_order_wins_regardless_of_creation_order()
    {
        UiTest.Host();
        var top = UiTest.Canvas("Top", 5);
        var bottom = UiTest.Canvas("Bottom", 0);
        var a = UiTest.Panel("a", top.transform, 0, 0, 200, 200);
        UiTest.Panel("b", bottom.transform, 100, 100, 200, 200);
        // The point lies in both panels, a spanning 0 to 200 and b spanning 100 to 300. Top was
        // created first, so its win comes from order 5 against 0.
        Assert.Same(a.gameObject, UiTest.HitAt(150, 150));
        Assert.Equal("b", UiTest.HitAt(250, 250)?.name);
        bottom.sortingOrder = 10;
        Assert.Equal("b", UiTest.HitAt(150, 150)?.name);
    }

    [Fact]
    public void Later_siblings_and_children_are_on_top()
    {
        UiTest.Host();
        var c = UiTest.Canvas();
        var first = UiTest.Panel("first", c.transform, 0, 0, 200, 200);
        var second = UiTest.Panel("second", c.transform, 100, 100, 200, 200);
        var child = UiTest.Panel("child", first.transform, 50, 50, 20, 20);
        Assert.Same(second.gameObject, UiTest.HitAt(150, 150));
        // The child spans 50 to 70 in canvas units, since its offset is taken from first's corner
        // at 0. The second panel starts at 100 and plays no part here.
        Assert.Same(child.gameObject, UiTest.HitAt(60, 60));
        first.transform.SetAsLastSibling();
        Assert.Same(first.gameObject, UiTest.HitAt(150, 150));
    }

    [Fact]
    public void Groups_that_do_not_block_rays_let_the_pointer_through()
    {
        UiTest.Host();
        var c = UiTest.Canvas();
        var under = UiTest.Panel("under", c.transform, 0, 0, 400, 400);
        var dialog = UiTest.Panel("dialog", c.transform, 0, 0, 400, 400);
        var inner = UiTest.Panel("inner", dialog.transform, 10, 10, 50, 50);
        var group = dialog.gameObject.AddComponent<CanvasGroup>();
        Assert.Same(inner.gameObject, UiTest.HitAt(20, 20));
        // The group sits on the dialog, so it opens both the dialog's own image and the inner
        // panel below it. At (20, 20) all three panels overlap and the hit falls to the one
        // behind.
        group.blocksRaycasts = false;
        Assert.Same(under.gameObject, UiTest.HitAt(20, 20));
        Assert.Same(under.gameObject, UiTest.HitAt(200, 200));
        // A lower group that ignores its parents takes hits again.
        var own = inner.gameObject.AddComponent<CanvasGroup>();
        own.ignoreParentGroups = true;
        Assert.Same(inner.gameObject, UiTest.HitAt(20, 20));
        // Alpha alone does not let rays through.
        group.blocksRaycasts = true;
        // The point (200, 200) lies outside the inner panel, whose own group is still there, so
        // this tests the dialog's group alone.
        group.alpha = 0f;
        Assert.Same(dialog.gameObject, UiTest.HitAt(200, 200));
    }

    [Fact]
    public void Clipped_parts_of_scroll_content_take_no_hits()
    {
        UiTest.Host();
        var c = UiTest.Canvas();
        var back = UiTest.Panel("back", c.transform, 0, 0, 600, 600);
        var view = UiTest.Panel("view", c.transform, 100, 100, 200, 200);
        // The viewport's own image would otherwise take hits inside its area. With it out of the
        // way, a point is answered by either the item or the back panel.
        view.raycastTarget = false;
        view.gameObject.AddComponent<RectMask2D>();
        // Sticks out of the viewport to the right.
        var item = UiTest.Panel("item", view.transform, 150, 50, 200, 50);
        // The item spans x 250 to 450 and y 150 to 200, while the mask ends at x 300. So 280 is in
        // the visible part and 350 in the clipped part.
        Assert.Same(item.gameObject, UiTest.HitAt(280, 170));
        Assert.Same(back.gameObject, UiTest.HitAt(350, 170));
        view.GetComponent<RectMask2D>()!.enabled = false;
        Assert.Same(item.gameObject, UiTest.HitAt(350, 170));
    }

    [Fact]
    public void Raycast_targets_inactive_objects_and_disabled_raycasters_are_skipped()
    {
        UiTest.Host();
        var c = UiTest.Canvas();
        var back = UiTest.Panel("back", c.transform, 0, 0, 300, 300);
        var label = UiTest.Panel("label", c.transform, 0, 0, 100, 100);
        var hidden = UiTest.Panel("hidden", c.transform, 0, 0, 100, 100);
        // Hidden and label are later siblings than back and would both cover it at (50, 50). One
        // drops out by being inactive, the other by not being a raycast target.
        hidden.gameObject.SetActive(false);
        label.raycastTarget = false;
        Assert.Same(back.gameObject, UiTest.HitAt(50, 50));
        // UiTest.Canvas adds no raycaster itself, and the hit above shows such a canvas still
        // takes hits. A raycaster that is present but disabled shuts off the whole canvas, back
        // included.
        var ray = c.gameObject.AddComponent<GraphicRaycaster>();
        ray.enabled = false;
        Assert.Null(UiTest.HitAt(50, 50));
    }

    [Fact]
    public void Pointer_over_ui_follows_the_pointer_and_the_scaler()
    {
        var host = UiTest.Host(1920, 1080);
        var canvas = Gravemarch.Engine.UI.UI.CreateCanvas("Canvas");
        var img = Gravemarch.Engine.UI.UI.CreateImage("btn", canvas.transform, Color.white);
        img.rectTransform.Place(Vector2.Zero, new Vector2(100, 100), new Vector2(100, 100)); // 150..300 px at scale 1.5
        UiTest.Pointer(host, 200, 200, false);
        Assert.True(EventSystem.IsPointerOverUI());
        // 140 px is about 93 canvas units, just outside the button. Without the scaling it would
        // fall inside 100 to 200 and the check would fail.
        UiTest.Pointer(host, 140, 140, false);
        Assert.False(EventSystem.current.IsPointerOverGameObject());
        // 299 px is about 199.3 units, just inside the far edge. Unscaled it would miss.
        UiTest.Pointer(host, 299, 299, false);
        Assert.True(EventSystem.IsPointerOverUI());
    }

    [Fact]
    public void A_raycast_filter_opens_a_hole_for_a_tutorial_tap()
    {
        UiTest.Host();
        var c = UiTest.Canvas();
        var button = UiTest.Panel("btnPlay", c.transform, 100, 100, 50, 50);
        var dim = UiTest.Panel("dim", c.transform, 0, 0, 1280, 720, new Color(0, 0, 0, 0.6f));
        var hole = dim.gameObject.AddComponent<HoleFilter>();
        // The filter is asked in screen coordinates, so the hole is taken from screenRect. It
        // spans 100 to 150 on both axes, and (120, 120) falls through the dimmer to the button
        // beneath.
        hole.hole = button.rectTransform.screenRect;
        Assert.Same(button.gameObject, UiTest.HitAt(120, 120));
        Assert.Same(dim.gameObject, UiTest.HitAt(400, 400));
    }

    private sealed class HoleFilter : Behaviour, ICanvasRaycastFilter
    {
        public Rect hole;
        /// <summary>
        /// False means the image on this object is not hit at that point, so the raycast goes on to
        /// what lies behind it.
        /// </summary>
        public bool IsRaycastLocationValid(Vector2 screenPoint) => !hole.Contains(screenPoint);
    }
}

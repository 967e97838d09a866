/*
 * Checks how pointer states become events: click, hover, drag, scroll and the fallback to objects
 * in the world. The tests feed a sequence of positions and button states through UiTest.Pointer,
 * and a press or release is the change between two successive states, so the order of the calls is
 * the gesture. Results are read from listener counts, from the event names kept by Recorder and
 * PressRecorder, or from the button's state and draws. Which recorder is used matters, because the
 * interfaces an object implements decide which events stop at it.
 */
using Gravemarch.Engine.UI;

namespace Gravemarch.Engine.Tests.UI;

public class PointerEventTests
{
    /// <summary>
    /// Handles drags and scrolls as well as presses, so it keeps those events from travelling
    /// further up the tree. The log holds them in order of arrival.
    /// </summary>
    private sealed class Recorder : Behaviour, IPointerDownHandler, IPointerUpHandler, IPointerClickHandler,
        IPointerEnterHandler, IPointerExitHandler, IBeginDragHandler, IDragHandler, IEndDragHandler, IScrollHandler
    {
        public readonly List<string> log = new();
        public void OnPointerDown(PointerEventData e) => log.Add("down");
        public void OnPointerUp(PointerEventData e) => log.Add("up");
        public void OnPointerClick(PointerEventData e) => log.Add("click");
        public void OnPointerEnter(PointerEventData e) => log.Add("enter");
        public void OnPointerExit(PointerEventData e) => log.Add("exit");
        public void OnBeginDrag(PointerEventData e) => log.Add("begin");
        public void OnDrag(PointerEventData e) => log.Add("drag");
        public void OnEndDrag(PointerEventData e) => log.Add("end");
        public void OnScroll(PointerEventData e) => log.Add("scroll " + e.scrollDelta.Y);
    }

    /// <summary>
    /// Leaves out the drag interfaces on purpose: on a button in a scroll list a drag then passes
    /// by and reaches the list.
    /// </summary>
    private sealed class PressRecorder : Behaviour, IPointerDownHandler, IPointerUpHandler, IPointerClickHandler
    {
        public readonly List<string> log = new();
        public void OnPointerDown(PointerEventData e) => log.Add("down");
        public void OnPointerUp(PointerEventData e) => log.Add("up");
        public void OnPointerClick(PointerEventData e) => log.Add("click");
    }

    /// <summary>
    /// Button a covers y 0 to 200, b covers 300 to 500, and 700 is above both. The first case moves
    /// 100 units, far past the drag threshold, and still clicks, so distance alone does not cancel
    /// a click when nothing takes the drag.
    /// </summary>
    [Theory]
    // press at, release at, clicks on a, clicks on b
    [InlineData(50f, 150f, 1, 0)] // down and up on a
    [InlineData(50f, 350f, 0, 0)] // down on a, up on b
    [InlineData(350f, 50f, 0, 0)] // down on b, up on a
    [InlineData(50f, 700f, 0, 0)] // down on a, up on nothing
    public void A_click_needs_down_and_up_on_the_same_button(float pressY, float releaseY, int clicksA, int clicksB)
    {
        var host = UiTest.Host();
        var c = UiTest.Canvas();
        var a = UiTest.Button("a", c.transform, 0, 0, 200, 200);
        var b = UiTest.Button("b", c.transform, 0, 300, 200, 200);
        int na = 0, nb = 0;
        a.onClick.AddListener(() => na++);
        b.onClick.AddListener(() => nb++);
        // Small horizontal moves stay under the drag threshold; y is what changes.
        UiTest.Pointer(host, 100, pressY, false);
        UiTest.Pointer(host, 100, pressY, true);
        UiTest.Pointer(host, 100, releaseY, true);
        UiTest.Pointer(host, 100, releaseY, false);
        Assert.Equal(clicksA, na);
        Assert.Equal(clicksB, nb);
    }

    [Fact]
    public void A_click_whose_handler_throws_fires_once_and_is_not_repeated_on_later_frames()
    {
        var host = UiTest.Host();
        var c = UiTest.Canvas();
        var b = UiTest.Button("b", c.transform, 0, 0, 200, 200);
        int n = 0;
        b.onClick.AddListener(() =>
        {
            n++;
            throw new InvalidOperationException("handler fault");
        });
        UiTest.Pointer(host, 100, 100, true);
        // The exception leaves through the frame that handles the release. The press must be over
        // by then even though the handler failed, or the following frames with the button up would
        // deliver the click again.
        Assert.Throws<InvalidOperationException>(() => UiTest.Pointer(host, 100, 100, false));
        for (int i = 0; i < 5; i++) UiTest.Pointer(host, 100, 100, false);
        Assert.Equal(1, n);
    }

    [Fact]
    public void Buttons_that_are_not_interactable_ignore_clicks()
    {
        var host = UiTest.Host();
        var c = UiTest.Canvas();
        var panel = UiTest.Panel("panel", c.transform, 0, 0, 400, 400);
        var b = UiTest.Button("b", panel.transform, 0, 0, 200, 200);
        int n = 0;
        b.onClick.AddListener(() => n++);
        void Click()
        {
            UiTest.Pointer(host, 100, 100, true);
            UiTest.Pointer(host, 100, 100, false);
        }
        Click();
        b.interactable = false;
        Click();
        b.interactable = true;
        var group = panel.gameObject.AddComponent<CanvasGroup>();
        group.interactable = false;
        // The group sits on the parent panel and blocks the button below it, although the button's
        // own flag is on. SimulateClick obeys the same rule. Of the attempts, only the first and
        // the last count, hence 2.
        Click();
        EventSystem.current.SimulateClick(b.gameObject);
        group.interactable = true;
        Click();
        Assert.Equal(2, n);
    }

    [Fact]
    public void Hover_tints_and_press_shrinks_the_button()
    {
        var host = UiTest.Host();
        var c = UiTest.Canvas();
        var b = UiTest.Button("b", c.transform, 0, 0, 200, 200);
        // Zero durations make the tint and the scale reach their targets in the same frame, so
        // they can be read straight after the pointer call.
        b.colors = b.colors with { fadeDuration = 0f, highlightedColor = new Color(0.9f, 0.9f, 0.9f), pressedColor = new Color(0.5f, 0.5f, 0.5f) };
        b.pressScaleDuration = 0f;
        UiTest.Pointer(host, 100, 100, false);
        Assert.Equal(Selectable.SelectionState.Highlighted, b.currentSelectionState);
        Assert.Equal(0.9f, b.targetGraphic!.currentTint.r, 3);
        UiTest.Pointer(host, 100, 100, true);
        Assert.Equal(0.5f, b.targetGraphic.currentTint.r, 3);
        var pressed = UiTest.Emit().Single(d => d.kind == UiDrawKind.Rect);
        // A pressed button is drawn at 95% size, so 200 becomes 190. The tint reaches the emitted
        // colour too.
        Assert.Equal(200f * 0.95f, pressed.rect.Z, 2);
        Assert.Equal(0.5f, pressed.color.r, 3);
        // The button is released away from the control, which has to restore both the normal state
        // and the full size.
        UiTest.Pointer(host, 600, 600, false);
        Assert.Equal(Selectable.SelectionState.Normal, b.currentSelectionState);
        Assert.Equal(200f, UiTest.Emit().Single(d => d.kind == UiDrawKind.Rect).rect.Z, 2);
    }

    [Fact]
    public void Events_bubble_to_the_first_handler_and_enter_exit_pair_up()
    {
        var host = UiTest.Host();
        var c = UiTest.Canvas();
        var panel = UiTest.Panel("panel", c.transform, 0, 0, 300, 300);
        var rec = panel.gameObject.AddComponent<Recorder>();
        var icon = UiTest.Panel("icon", panel.transform, 10, 10, 50, 50);
        UiTest.Pointer(host, 20, 20, false);
        UiTest.Pointer(host, 20, 20, true);
        // A move of about 2.2 units is too short for a drag, so the log has a click and no
        // "begin".
        UiTest.Pointer(host, 22, 21, false);
        // The pointer leaves the icon but is still on the panel, so there is no exit and no second
        // enter.
        UiTest.Pointer(host, 200, 200, false);
        UiTest.Pointer(host, 900, 600, false);
        // The scroll is fed directly with the pointer back over the icon, so the log gets a new
        // "enter" before "scroll 2".
        host.GetSystem<InputSystem>().Feed(new InputState { mousePosition = new Vector2(20, 20), scrollDelta = new Vector2(0, 2) });
        host.Tick(1f / 60f);
        Assert.Equal(new[] { "enter", "down", "up", "click", "exit", "enter", "scroll 2" }, rec.log);
        // The raycast names the icon that was hit, even though the panel above it in the tree
        // handled the events.
        Assert.Same(icon.gameObject, EventSystem.current.pointerData.pointerCurrentRaycast.gameObject);
    }

    /// <summary>
    /// The factors 0.6 and 0.8 make the distance equal to move: for 10 the offset is (6, 8), whose
    /// length is 10. The threshold itself already counts as a drag, while 9.9 does not.
    /// </summary>
    [Theory]
    [InlineData(5f, false)]
    [InlineData(9.9f, false)]
    [InlineData(10f, true)]
    [InlineData(30f, true)]
    public void A_drag_begins_past_the_threshold(float move, bool drags)
    {
        var host = UiTest.Host();
        var c = UiTest.Canvas();
        var rec = UiTest.Panel("panel", c.transform, 0, 0, 300, 300).gameObject.AddComponent<Recorder>();
        UiTest.Pointer(host, 100, 100, true);
        UiTest.Pointer(host, 100 + move * 0.6f, 100 + move * 0.8f, true);
        UiTest.Pointer(host, 100 + move * 0.6f, 100 + move * 0.8f, false);
        Assert.Equal(drags, rec.log.Contains("begin"));
        Assert.Equal(drags, rec.log.Contains("end"));
        // A click still lands: the drag was the panel's own.
        Assert.Contains("click", rec.log);
    }

    [Fact]
    public void A_drag_started_on_a_button_in_a_scroll_list_scrolls_and_cancels_the_click()
    {
        var host = UiTest.Host();
        var c = UiTest.Canvas();
        var scroll = ScrollRectTests.MakeList(c.transform, out var content, items: 10);
        var button = content.GetChild(0).gameObject.AddComponent<Button>();
        var rec = button.gameObject.AddComponent<PressRecorder>();
        int clicks = 0;
        button.onClick.AddListener(() => clicks++);
        // The list has to be laid out before the content position and the button's place on screen
        // are read.
        host.Tick(1f / 60f);
        var start = content.anchoredPosition;
        var p = button.GetComponent<Image>()!.rectTransform.screenRect.center;
        UiTest.Pointer(host, p, true);
        // 40 units is past the threshold, so the drag begins here and goes to the list, since the
        // button has no drag handler.
        UiTest.Pointer(host, p + new Vector2(0, 40), true);
        UiTest.Pointer(host, p + new Vector2(0, 80), true);
        UiTest.Pointer(host, p + new Vector2(0, 80), false);
        Assert.Equal(0, clicks);
        // The button still gets its "up", so it does not stay pressed, but the click is dropped
        // because another object took the drag.
        Assert.Equal(new[] { "down", "up" }, rec.log.Where(s => s is "down" or "up" or "click"));
        Assert.True(content.anchoredPosition.Y > start.Y + 50, $"{content.anchoredPosition}");
        Assert.False(scroll.isDragging);
    }

    [Fact]
    public void SimulateClick_finds_the_button_by_path_and_a_destroyed_press_is_safe()
    {
        var host = UiTest.Host();
        var c = UiTest.Canvas("Canvas");
        var view = UiTest.Box("HomeView", c.transform, 0, 0, 500, 500);
        var b = UiTest.Button("btnPlay", view, 0, 0, 100, 100);
        int n = 0;
        b.onClick.AddListener(() => n++);
        Assert.True(EventSystem.current.SimulateClick("Canvas/HomeView/btnPlay"));
        // A path that leads nowhere returns false and does not throw.
        Assert.False(EventSystem.current.SimulateClick("Canvas/HomeView/missing"));
        Assert.Equal(1, n);
        b.onClick.AddListener(() => EngineObject.DestroyImmediate(b.gameObject));
        UiTest.Pointer(host, 50, 50, true);
        // The button disappears between press and release. The release then finds no target, so no
        // click is delivered and the count stays at 1.
        EngineObject.DestroyImmediate(b.gameObject);
        UiTest.Pointer(host, 50, 50, false);
        Assert.Equal(1, n);
    }

    /// <summary>
    /// Reports a hit on the target at any screen point, so only the interface can keep events away
    /// from it. The target has to be set when the object is created.
    /// </summary>
    private sealed class FakeWorld : IWorldPointerRaycaster
    {
        public GameObject target = null!;
        public bool Raycast(Vector2 screenPoint, out RaycastResult result)
        {
            result = new RaycastResult { gameObject = target, distance = 5f };
            return true;
        }
    }

    [Fact]
    public void World_raycasters_only_get_the_pointer_where_the_interface_does_not()
    {
        var host = UiTest.Host();
        var c = UiTest.Canvas();
        UiTest.Button("b", c.transform, 0, 0, 100, 100);
        var world = new GameObject("zombie");
        var rec = world.AddComponent<Recorder>();
        EventSystem.current.RegisterWorldRaycaster(new FakeWorld { target = world });
        UiTest.Pointer(host, 50, 50, true);
        UiTest.Pointer(host, 50, 50, false);
        // The button covers the point (50, 50) and takes the press, so the world object sees
        // nothing, not even an enter.
        Assert.Empty(rec.log);
        UiTest.Pointer(host, 500, 500, true);
        UiTest.Pointer(host, 500, 500, false);
        Assert.Contains("click", rec.log);
        // The canvas spans the screen, but without a graphic under the pointer it does not count
        // as interface.
        Assert.False(EventSystem.IsPointerOverUI());
    }
}

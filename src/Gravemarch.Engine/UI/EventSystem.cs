namespace Gravemarch.Engine.UI;

public interface IEventSystemHandler { }
public interface IPointerEnterHandler : IEventSystemHandler { void OnPointerEnter(PointerEventData eventData); }
public interface IPointerExitHandler : IEventSystemHandler { void OnPointerExit(PointerEventData eventData); }
public interface IPointerDownHandler : IEventSystemHandler { void OnPointerDown(PointerEventData eventData); }
public interface IPointerUpHandler : IEventSystemHandler { void OnPointerUp(PointerEventData eventData); }
public interface IPointerClickHandler : IEventSystemHandler { void OnPointerClick(PointerEventData eventData); }
/// <summary>Called on the drag target at press time; may switch off the drag threshold.</summary>
public interface IInitializePotentialDragHandler : IEventSystemHandler { void OnInitializePotentialDrag(PointerEventData eventData); }
public interface IBeginDragHandler : IEventSystemHandler { void OnBeginDrag(PointerEventData eventData); }
public interface IDragHandler : IEventSystemHandler { void OnDrag(PointerEventData eventData); }
public interface IEndDragHandler : IEventSystemHandler { void OnEndDrag(PointerEventData eventData); }
public interface IScrollHandler : IEventSystemHandler { void OnScroll(PointerEventData eventData); }
public interface ISelectHandler : IEventSystemHandler { void OnSelect(PointerEventData? eventData); }
public interface IDeselectHandler : IEventSystemHandler { void OnDeselect(PointerEventData? eventData); }

/// <summary>
/// Finds what is under the pointer in the world when the interface is not hit (physics ray from the
/// camera). The physics side registers one with <see cref="EventSystem.RegisterWorldRaycaster"/>.
/// </summary>
public interface IWorldPointerRaycaster
{
    bool Raycast(Vector2 screenPoint, out RaycastResult result);
}

public enum PointerButton { Left, Right, Middle }

/// <summary>The pointer as the handlers see it; positions in screen pixels (origin bottom-left).</summary>
public sealed class PointerEventData
{
    public Vector2 position;
    public Vector2 delta;
    public Vector2 pressPosition;
    public Vector2 scrollDelta;
    public PointerButton button;
    public RaycastResult pointerCurrentRaycast;
    public RaycastResult pointerPressRaycast;
    public GameObject? pointerEnter;
    /// <summary>The object that took the press (receives up and click).</summary>
    public GameObject? pointerPress;
    public GameObject? rawPointerPress;
    /// <summary>The object that takes the drag.</summary>
    public GameObject? pointerDrag;
    public bool dragging;
    public bool eligibleForClick;
    public bool useDragThreshold = true;
    public int clickCount;
    public float clickTime;
    public bool used { get; private set; }

    public void Use() => used = true;

    internal void Reset() => used = false;

    public bool IsPointerMoving() => delta.LengthSquared() > 0f;
}

/// <summary>Delivers events to the first object up the hierarchy that handles them.</summary>
public static class ExecuteEvents
{
    private static readonly List<IEventSystemHandler> Scratch = new();

    private static bool IsLive(IEventSystemHandler h) => h is not Behaviour b || b.isActiveAndEnabled;

    /// <summary>Calls every live handler of type T on <paramref name="target"/>; true when there was one.</summary>
    public static bool Execute<T>(GameObject? target, Action<T> call) where T : class, IEventSystemHandler
    {
        ArgumentNullException.ThrowIfNull(call);
        if (!target.IsAlive()) return false;
        target.GetComponents(Scratch);
        var list = Scratch.ToArray();
        bool any = false;
        foreach (var h in list)
        {
            if (h is T t && IsLive(h))
            {
                any = true;
                call(t);
            }
        }
        return any;
    }

    /// <summary>The first object from <paramref name="start"/> upwards with a live handler of type T.</summary>
    public static GameObject? GetEventHandler<T>(GameObject? start) where T : class, IEventSystemHandler
    {
        if (!start.IsAlive()) return null;
        for (var t = start.transform; t is not null; t = t.parent)
        {
            t.gameObject.GetComponents(Scratch);
            foreach (var h in Scratch)
            {
                if (h is T && IsLive(h)) return t.gameObject;
            }
        }
        return null;
    }

    /// <summary>Delivers to the first handler up the hierarchy; returns the object that handled it.</summary>
    public static GameObject? ExecuteHierarchy<T>(GameObject? start, Action<T> call) where T : class, IEventSystemHandler
    {
        var target = GetEventHandler<T>(start);
        if (target is null) return null;
        Execute(target, call);
        return target;
    }
}

/// <summary>
/// Turns the pointer into interface events each frame, right after the input is read: hover,
/// press, release, click (down and up on the same object), drags past a threshold, and the wheel.
/// The interface is hit first; world raycasters get the pointer only where no canvas takes it.
/// </summary>
public sealed class EventSystem : EngineSystem
{
    private readonly PointerEventData pointer = new();
    private readonly List<IWorldPointerRaycaster> worldRaycasters = new();
    private readonly List<GameObject> enterChain = new(), newChain = new();
    private bool wasPressed;
    private bool overUI;
    private bool hasPosition;
    private GameObject? selected;

    public override int order => -900;

    /// <summary>Pixels the pointer must travel after a press before a drag begins.</summary>
    public int pixelDragThreshold = 10;

    /// <summary>When false the pointer is not processed (scripted clicks still work).</summary>
    public bool sendPointerEvents = true;

    public static EventSystem current => GameHost.Current.GetSystem<EventSystem>();

    /// <summary>Whether the pointer was over an interface graphic this frame.</summary>
    public static bool IsPointerOverUI() => current.IsPointerOverGameObject();

    public bool IsPointerOverGameObject() => overUI;

    public PointerEventData pointerData => pointer;

    public GameObject? currentSelectedGameObject => selected.IsAlive() ? selected : null;

    public void RegisterWorldRaycaster(IWorldPointerRaycaster raycaster)
    {
        ArgumentNullException.ThrowIfNull(raycaster);
        if (!worldRaycasters.Contains(raycaster)) worldRaycasters.Add(raycaster);
    }

    public void UnregisterWorldRaycaster(IWorldPointerRaycaster raycaster) => worldRaycasters.Remove(raycaster);

    public void SetSelectedGameObject(GameObject? go)
    {
        var old = currentSelectedGameObject;
        if (old == go) return;
        selected = go;
        if (old is not null) ExecuteEvents.Execute<IDeselectHandler>(old, h => h.OnDeselect(pointer));
        if (go is not null) ExecuteEvents.Execute<ISelectHandler>(go, h => h.OnSelect(pointer));
    }

    /// <summary>The topmost interface graphic, or else the nearest world object, under a screen point.</summary>
    public bool Raycast(Vector2 screenPoint, out RaycastResult result)
    {
        if (CanvasSystem.Of().Raycast(screenPoint, out result)) return true;
        bool any = false;
        foreach (var w in worldRaycasters.ToArray())
        {
            if (w.Raycast(screenPoint, out var r) && r.isValid && (!any || r.distance < result.distance))
            {
                result = r;
                any = true;
            }
        }
        return any;
    }

    protected internal override void EarlyUpdate()
    {
        if (!sendPointerEvents) return;
        var input = host.GetSystem<InputSystem>();
        Process(input.mousePosition, input.GetMouseButton(0), input.scrollDelta);
    }

    private void Process(Vector2 pos, bool pressed, Vector2 scroll)
    {
        var p = pointer;
        p.Reset();
        p.delta = hasPosition ? pos - p.position : Vector2.Zero;
        p.position = pos;
        hasPosition = true;
        p.button = PointerButton.Left;
        p.scrollDelta = scroll;
        bool uiHit = CanvasSystem.Of().Raycast(pos, out var hit);
        overUI = uiHit;
        if (!uiHit) Raycast(pos, out hit);
        p.pointerCurrentRaycast = hit;
        var target = hit.gameObject;

        // Taken before any handler runs: a handler that throws must not leave the press
        // pending, or the same click would fire again on every later frame.
        bool was = wasPressed;
        wasPressed = pressed;
        if (pressed && !was) Press(p, target);
        UpdateHover(p, target);
        if (pressed && was) Drag(p);
        if (!pressed && was) Release(p, target);
        if (scroll != Vector2.Zero) Scroll(p, target);
    }

    // Kept apart so the per-frame path above captures nothing and allocates nothing.
    private static void Scroll(PointerEventData p, GameObject? target) =>
        ExecuteEvents.ExecuteHierarchy<IScrollHandler>(target, h => h.OnScroll(p));

    private void Press(PointerEventData p, GameObject? target)
    {
        p.eligibleForClick = true;
        p.delta = Vector2.Zero;
        p.dragging = false;
        p.useDragThreshold = true;
        p.pressPosition = p.position;
        p.pointerPressRaycast = p.pointerCurrentRaycast;
        var pressed = ExecuteEvents.ExecuteHierarchy<IPointerDownHandler>(target, h => h.OnPointerDown(p))
            ?? ExecuteEvents.GetEventHandler<IPointerClickHandler>(target);
        // Pressing anywhere else takes the focus from a selected field.
        var sel = currentSelectedGameObject;
        if (sel is not null && (pressed is null || !pressed.transform.IsChildOf(sel.transform))) SetSelectedGameObject(null);
        float now = Time.unscaledTime;
        if (pressed is not null && pressed == p.pointerPress && now - p.clickTime < 0.3f) p.clickCount++;
        else p.clickCount = 1;
        p.clickTime = now;
        p.pointerPress = pressed;
        p.rawPointerPress = target;
        p.pointerDrag = ExecuteEvents.GetEventHandler<IDragHandler>(target);
        if (p.pointerDrag is not null) ExecuteEvents.Execute<IInitializePotentialDragHandler>(p.pointerDrag, h => h.OnInitializePotentialDrag(p));
    }

    private void Drag(PointerEventData p)
    {
        if (!p.pointerDrag.IsAlive()) return;
        if (!p.dragging)
        {
            float threshold = p.useDragThreshold ? pixelDragThreshold : 0f;
            if ((p.position - p.pressPosition).LengthSquared() < threshold * threshold) return;
            if (!p.useDragThreshold && p.position == p.pressPosition) return;
            p.dragging = true;
            ExecuteEvents.Execute<IBeginDragHandler>(p.pointerDrag, h => h.OnBeginDrag(p));
            // The drag belongs to another object (a scroll list under a button): the press is cancelled.
            if (p.pointerPress.IsAlive() && p.pointerPress != p.pointerDrag)
            {
                ExecuteEvents.Execute<IPointerUpHandler>(p.pointerPress, h => h.OnPointerUp(p));
                p.eligibleForClick = false;
                p.pointerPress = null;
                p.rawPointerPress = null;
            }
        }
        if (p.dragging) ExecuteEvents.Execute<IDragHandler>(p.pointerDrag, h => h.OnDrag(p));
    }

    private void Release(PointerEventData p, GameObject? target)
    {
        if (p.pointerPress.IsAlive()) ExecuteEvents.Execute<IPointerUpHandler>(p.pointerPress, h => h.OnPointerUp(p));
        var clickHandler = ExecuteEvents.GetEventHandler<IPointerClickHandler>(target);
        if (p.eligibleForClick && p.pointerPress.IsAlive() && p.pointerPress == clickHandler)
            ExecuteEvents.Execute<IPointerClickHandler>(p.pointerPress, h => h.OnPointerClick(p));
        if (p.dragging && p.pointerDrag.IsAlive()) ExecuteEvents.Execute<IEndDragHandler>(p.pointerDrag, h => h.OnEndDrag(p));
        p.eligibleForClick = false;
        p.pointerPress = null;
        p.rawPointerPress = null;
        p.pointerDrag = null;
        p.dragging = false;
    }

    // Separate so that a frame without hover changes builds no closure.
    private static void Exit(GameObject old, PointerEventData p) => ExecuteEvents.Execute<IPointerExitHandler>(old, h => h.OnPointerExit(p));

    private static void Enter(GameObject n, PointerEventData p) => ExecuteEvents.Execute<IPointerEnterHandler>(n, h => h.OnPointerEnter(p));

    private void UpdateHover(PointerEventData p, GameObject? target)
    {
        newChain.Clear();
        for (var t = target?.transform; t is not null; t = t.parent) newChain.Add(t.gameObject);
        for (int i = 0; i < enterChain.Count; i++)
        {
            var old = enterChain[i];
            if (!old.IsAlive() || newChain.Contains(old)) continue;
            Exit(old, p);
        }
        for (int i = newChain.Count - 1; i >= 0; i--)
        {
            var n = newChain[i];
            if (enterChain.Contains(n)) continue;
            Enter(n, p);
        }
        enterChain.Clear();
        enterChain.AddRange(newChain);
        p.pointerEnter = target;
    }

    /// <summary>
    /// Clicks an object as a player would have: down, up and click on the first handlers up its
    /// hierarchy. Buttons that are not interactable ignore it, as they ignore the pointer.
    /// </summary>
    public bool SimulateClick(GameObject target)
    {
        ArgumentNullException.ThrowIfNull(target);
        if (!target.activeInHierarchy) return false;
        var p = new PointerEventData { button = PointerButton.Left, eligibleForClick = true, clickCount = 1, clickTime = Time.unscaledTime };
        if (target.transform is RectTransform rt)
        {
            var r = rt.screenRect;
            p.position = p.pressPosition = r.center;
        }
        p.pointerCurrentRaycast = p.pointerPressRaycast = new RaycastResult { gameObject = target, screenPosition = p.position };
        var pressed = ExecuteEvents.ExecuteHierarchy<IPointerDownHandler>(target, h => h.OnPointerDown(p))
            ?? ExecuteEvents.GetEventHandler<IPointerClickHandler>(target);
        p.pointerPress = pressed;
        if (pressed is not null) ExecuteEvents.Execute<IPointerUpHandler>(pressed, h => h.OnPointerUp(p));
        var clickHandler = ExecuteEvents.GetEventHandler<IPointerClickHandler>(target);
        if (clickHandler is null || clickHandler != pressed) return false;
        ExecuteEvents.Execute<IPointerClickHandler>(clickHandler, h => h.OnPointerClick(p));
        return true;
    }

    /// <summary>Clicks the active object at a path ("Canvas/HomeView/btnPlay"); false when there is none.</summary>
    public bool SimulateClick(string path)
    {
        var go = GameObject.Find(path);
        return go is not null && SimulateClick(go);
    }
}

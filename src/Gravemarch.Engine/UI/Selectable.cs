/*
 * Pointer events set the down and inside flags in Selectable, which derives one selection state
 * from them and RefreshState turns a change of state into a tint fade and a press-scale blend.
 * Reading visualScale also refreshes the state, so a change in a canvas group is noticed without
 * an event. Button, Toggle and Slider build on this and report through UIEvent lists that call
 * their listeners synchronously. Toggles register with their ToggleGroup while enabled, and
 * switching one on makes the group switch the other registered ones off. Slider sends pointer
 * positions and property writes through one setter, which limits the value, moves the anchors and
 * then notifies.
 */
namespace Gravemarch.Engine.UI;

/// <summary>A list of listeners called in the order they were added.</summary>
public class UIEvent
{
    private readonly List<Action> listeners = new();

    public int listenerCount => listeners.Count;

    public void AddListener(Action listener) => listeners.Add(listener ?? throw new ArgumentNullException(nameof(listener)));

    /// <summary>
    /// Removes the first equal entry only, so a listener added twice still runs once per Invoke
    /// afterwards. Delegates compare by target and method; a lambda must be kept in a variable to
    /// be removed later.
    /// </summary>
    public void RemoveListener(Action listener) => listeners.Remove(listener);

    public void RemoveAllListeners() => listeners.Clear();

    public void Invoke()
    {
        // A listener may add or remove listeners.
        foreach (var l in listeners.ToArray()) l();
    }
}

public class UIEvent<T>
{
    private readonly List<Action<T>> listeners = new();

    public int listenerCount => listeners.Count;

    public void AddListener(Action<T> listener) => listeners.Add(listener ?? throw new ArgumentNullException(nameof(listener)));

    public void RemoveListener(Action<T> listener) => listeners.Remove(listener);

    public void RemoveAllListeners() => listeners.Clear();

    public void Invoke(T value)
    {
        // The loop runs over a copy: a listener removed during the call still gets this value, and
        // one added during it waits for the next Invoke.
        foreach (var l in listeners.ToArray()) l(value);
    }
}

/// <summary>Tint colours of a control's states (multiplied over its graphic's colour).</summary>
public struct ColorBlock
{
    public Color normalColor;
    public Color highlightedColor;
    public Color pressedColor;
    public Color disabledColor;
    public float colorMultiplier;
    public float fadeDuration;

    /// <summary>
    /// Start from this block when building a custom one: a zeroed ColorBlock has a colorMultiplier
    /// of 0, which wipes out whatever tint it is multiplied with.
    /// </summary>
    public static ColorBlock defaultColorBlock => new()
    {
        normalColor = Color.white,
        highlightedColor = new Color(0.96f, 0.96f, 0.96f),
        pressedColor = new Color(0.78f, 0.78f, 0.78f),
        disabledColor = new Color(0.78f, 0.78f, 0.78f, 0.5f),
        colorMultiplier = 1f,
        fadeDuration = 0.1f,
    };
}

/// <summary>
/// Base of the controls: interactable (also gated by canvas groups), hover and press states tinting
/// the target graphic, and a small shrink while pressed.
/// </summary>
public abstract class Selectable : Behaviour, IPointerDownHandler, IPointerUpHandler, IPointerEnterHandler, IPointerExitHandler
{
    public enum Transition { None, ColorTint }

    public enum SelectionState { Normal, Highlighted, Pressed, Disabled }

    private bool interactableV = true;
    /// <summary>
    /// Minus one matches no SelectionState, so the first RefreshState applies its result instead of
    /// returning early.
    /// </summary>
    private SelectionState lastState = (SelectionState)(-1);
    /// <summary>
    /// The running press blend: start scale, end scale and start moment in unscaled time, so the
    /// feedback also plays while the game's time scale is 0.
    /// </summary>
    private float scaleFrom = 1f, scaleTo = 1f, scaleStart;

    public Transition transition = Transition.ColorTint;
    /// <summary>
    /// Writing a colour here repaints nothing by itself, because RefreshState compares states and
    /// not colours; the new value shows at the next change of state.
    /// </summary>
    public ColorBlock colors = ColorBlock.defaultColorBlock;
    private Graphic? targetGraphicV;

    /// <summary>The graphic tinted by the state colours (the control's own graphic by default).</summary>
    public Graphic? targetGraphic
    {
        get => targetGraphicV;
        set
        {
            targetGraphicV = value;
            // Shows the current state on the new graphic at once.
            lastState = (SelectionState)(-1);
            RefreshState(true);
        }
    }
    /// <summary>Scale of the control while pressed (1 switches the feedback off).</summary>
    public float pressedScale = 0.95f;
    public float pressScaleDuration = 0.08f;

    protected bool isPointerInside { get; private set; }
    protected bool isPointerDown { get; private set; }

    public bool interactable
    {
        get => interactableV;
        set
        {
            interactableV = value;
            RefreshState(false);
        }
    }

    public RectTransform rectTransform => transform as RectTransform
        ?? throw new InvalidOperationException($"'{name}' needs a RectTransform for {GetType().Name}");

    /// <summary>Whether the control takes input now: interactable and allowed by every canvas group above.</summary>
    public bool IsInteractable() => interactableV && CanvasGroup.AllowsInteraction(transform);

    /// <summary>
    /// The order of the tests is the priority. A held pointer that slides off the control gives
    /// Normal, and Pressed again once it slides back, because the down flag survives the exit.
    /// </summary>
    public SelectionState currentSelectionState
    {
        get
        {
            if (!IsInteractable()) return SelectionState.Disabled;
            if (isPointerDown && isPointerInside) return SelectionState.Pressed;
            if (isPointerInside) return SelectionState.Highlighted;
            return SelectionState.Normal;
        }
    }

    /// <summary>The scale the control is drawn with (press feedback); pointer hits ignore it.</summary>
    internal float visualScale
    {
        get
        {
            // Nothing calls this class when a canvas group above changes, so the state is checked
            // again on each read; an unchanged state returns early and costs little.
            RefreshState(false);
            if (pressScaleDuration <= 0f) return scaleTo;
            // With the default 0.95 over 0.08 seconds, a read 0.04 seconds after the press gives t
            // = 0.5 and a scale of 0.975. The test above keeps a zero duration out of this
            // division.
            float t = (Time.unscaledTime - scaleStart) / pressScaleDuration;
            return t >= 1f ? scaleTo : Mathf.Lerp(scaleFrom, scaleTo, t);
        }
    }

    protected override void Awake()
    {
        // Read only for its exception: a control on a plain Transform fails here, with its name in
        // the message, and not at some later use.
        _ = rectTransform;
        // Fills the field directly and keeps a graphic assigned earlier. The setter is not needed,
        // since OnEnable applies the first tint.
        targetGraphicV ??= GetComponent<Graphic>();
    }

    protected override void OnEnable()
    {
        rectTransform.selectable = this;
        RefreshState(true);
    }

    protected override void OnDisable()
    {
        // Another control may have taken the slot on the same RectTransform meanwhile, so it is
        // cleared only while it still points here.
        if (ReferenceEquals(rectTransform.selectable, this)) rectTransform.selectable = null;
        // Both flags are dropped before the refresh, or a control disabled in mid-press would come
        // back pressed with no pointer on it.
        isPointerDown = false;
        isPointerInside = false;
        RefreshState(true);
    }

    /// <summary>Applies the tint and press scale of the current state when it changed.</summary>
    protected void RefreshState(bool instant)
    {
        if (destroyed) return;
        // A control that is not active is shown as Normal; the Disabled tint is kept for active
        // controls that refuse input.
        var state = isActiveAndEnabled ? currentSelectionState : SelectionState.Normal;
        if (state == lastState) return;
        // Stored before the tint and scale are applied, so a nested refresh sees the state as
        // handled and returns.
        lastState = state;
        if (transition == Transition.ColorTint && targetGraphicV.IsAlive())
        {
            var c = state switch
            {
                SelectionState.Highlighted => colors.highlightedColor,
                SelectionState.Pressed => colors.pressedColor,
                SelectionState.Disabled => colors.disabledColor,
                _ => colors.normalColor,
            } * colors.colorMultiplier;
            targetGraphicV.CrossFadeColor(c, instant ? 0f : colors.fadeDuration);
        }
        float target = state == SelectionState.Pressed ? pressedScale : 1f;
        if (target != scaleTo)
        {
            // The blend starts from the scale showing now, so a release halfway through a press
            // grows from 0.975 and does not jump. This must be read before scaleTo and scaleStart
            // are overwritten. An instant change uses equal ends, which makes the blend constant.
            scaleFrom = instant ? target : visualScaleRaw();
            scaleTo = target;
            scaleStart = Time.unscaledTime;
        }
    }

    /// <summary>
    /// The same blend as visualScale without the refresh, for use from inside RefreshState.
    /// </summary>
    private float visualScaleRaw()
    {
        if (pressScaleDuration <= 0f) return scaleTo;
        float t = (Time.unscaledTime - scaleStart) / pressScaleDuration;
        return t >= 1f ? scaleTo : Mathf.Lerp(scaleFrom, scaleTo, t);
    }

    public virtual void OnPointerDown(PointerEventData eventData)
    {
        // The flag is kept even when the control refuses input; currentSelectionState does the
        // gating, so the right state appears if input is allowed again during the hold.
        isPointerDown = true;
        RefreshState(false);
    }

    public virtual void OnPointerUp(PointerEventData eventData)
    {
        isPointerDown = false;
        RefreshState(false);
    }

    public virtual void OnPointerEnter(PointerEventData eventData)
    {
        isPointerInside = true;
        RefreshState(false);
    }

    public virtual void OnPointerExit(PointerEventData eventData)
    {
        isPointerInside = false;
        RefreshState(false);
    }
}

/// <summary>A control that raises <see cref="onClick"/> when pressed and released on it.</summary>
public class Button : Selectable, IPointerClickHandler
{
    public UIEvent onClick { get; } = new();

    public virtual void OnPointerClick(PointerEventData eventData)
    {
        // Clicks are checked here again because the pointer flags and the tint do not block the
        // event itself.
        if (!isActiveAndEnabled || !IsInteractable()) return;
        onClick.Invoke();
    }
}

/// <summary>An on/off switch; its <see cref="graphic"/> (the check mark) shows while on.</summary>
public class Toggle : Selectable, IPointerClickHandler
{
    private bool isOnV;
    private ToggleGroup? groupV;
    private Graphic? graphicV;

    /// <summary>The check mark: enabled exactly while the toggle is on.</summary>
    public Graphic? graphic
    {
        get => graphicV;
        set
        {
            graphicV = value;
            UpdateGraphic();
        }
    }
    public UIEvent<bool> onValueChanged { get; } = new();

    public ToggleGroup? group
    {
        get => groupV;
        set
        {
            // Assigning the current group again does nothing, so no toggle is switched and no
            // event is raised.
            if (groupV == value) return;
            groupV?.Unregister(this);
            groupV = value;
            // Registration has to come before NotifyToggleOn. IsOnlyOn looks only at registered
            // toggles, so without this one in the list the toggle already on would count as the
            // only one and refuse to go off.
            if (value is not null && isActiveAndEnabled) value.Register(this);
            if (value is not null && isOnV && isActiveAndEnabled) value.NotifyToggleOn(this, true);
        }
    }

    public bool isOn
    {
        get => isOnV;
        set => Set(value, true);
    }

    public void SetIsOnWithoutNotify(bool value) => Set(value, false);

    protected override void OnEnable()
    {
        base.OnEnable();
        groupV?.Register(this);
        UpdateGraphic();
    }

    protected override void OnDisable()
    {
        // A disabled toggle leaves the list but keeps its isOn value, so the group neither counts
        // it nor switches it off until it is enabled again.
        groupV?.Unregister(this);
        base.OnDisable();
    }

    private void Set(bool value, bool notify)
    {
        // An unchanged value raises no event, but the check mark is still brought into line with
        // it.
        if (isOnV == value) { UpdateGraphic(); return; }
        // The last toggle on in a group that must keep one stays on.
        if (!value && groupV is not null && !groupV.allowSwitchOff && groupV.IsOnlyOn(this) && isActiveAndEnabled) return;
        // Must be set before the group is told. With A on and B being switched on, A may go off
        // only because IsOnlyOn(A) already finds B on. A's listeners therefore run before B's, and
        // at that moment both the group and B report the new state.
        isOnV = value;
        if (value && groupV is not null && isActiveAndEnabled) groupV.NotifyToggleOn(this, notify);
        UpdateGraphic();
        if (notify) onValueChanged.Invoke(value);
    }

    private void UpdateGraphic()
    {
        if (graphicV.IsAlive()) graphicV.enabled = isOnV;
    }

    public virtual void OnPointerClick(PointerEventData eventData)
    {
        if (!isActiveAndEnabled || !IsInteractable()) return;
        isOn = !isOn;
    }
}

/// <summary>Keeps at most one of its toggles on.</summary>
public sealed class ToggleGroup : Behaviour
{
    private readonly List<Toggle> toggles = new();

    public bool allowSwitchOff;

    internal void Register(Toggle t)
    {
        if (!toggles.Contains(t)) toggles.Add(t);
    }

    internal void Unregister(Toggle t) => toggles.Remove(t);

    /// <summary>
    /// False when t itself is off, and also when another registered toggle is on; Toggle.Set uses
    /// it to refuse switching off the last one.
    /// </summary>
    internal bool IsOnlyOn(Toggle t)
    {
        foreach (var x in toggles)
        {
            if (x != t && x.isOn) return false;
        }
        return t.isOn;
    }

    internal void NotifyToggleOn(Toggle on, bool notify)
    {
        // Iterates a copy, since listeners may enable, disable or regroup toggles. Switching one
        // off does not come back here, because Set calls this method only for a true value.
        foreach (var t in toggles.ToArray())
        {
            if (t == on || !t.isOn) continue;
            if (notify) t.isOn = false;
            else t.SetIsOnWithoutNotify(false);
        }
    }

    public bool AnyTogglesOn() => toggles.Exists(static t => t.isOn);

    /// <summary>
    /// The result is a snapshot, so a caller can switch toggles while looping over it.
    /// </summary>
    public IEnumerable<Toggle> ActiveToggles() => toggles.Where(static t => t.isOn).ToArray();

    public void SetAllTogglesOff()
    {
        bool old = allowSwitchOff;
        // Lifted for the loop, because Toggle.Set would otherwise refuse to switch the last one
        // off. Listeners that run meanwhile see the flag as true.
        allowSwitchOff = true;
        foreach (var t in toggles.ToArray()) t.isOn = false;
        allowSwitchOff = old;
    }
}

/// <summary>A value between <see cref="minValue"/> and <see cref="maxValue"/> set by pressing or dragging along the track.</summary>
public class Slider : Selectable, IDragHandler, IInitializePotentialDragHandler
{
    public enum Direction { LeftToRight, RightToLeft, BottomToTop, TopToBottom }

    private float minV, maxV = 1f, valueV;
    private bool whole;
    private Direction directionV;
    private RectTransform? fillRectV, handleRectV;
    private Vector2 grabOffset;

    public UIEvent<float> onValueChanged { get; } = new();

    public RectTransform? fillRect { get => fillRectV; set { fillRectV = value; UpdateVisuals(); } }
    public RectTransform? handleRect { get => handleRectV; set { handleRectV = value; UpdateVisuals(); } }
    public Direction direction { get => directionV; set { directionV = value; UpdateVisuals(); } }

    /// <summary>
    /// Set returns early when the value still fits, yet the fraction has changed, hence the extra
    /// UpdateVisuals. Raising the minimum from 0 to 2 with value 5 and maximum 10 moves the handle
    /// from 0.5 to 0.375 without an event.
    /// </summary>
    public float minValue { get => minV; set { minV = value; Set(valueV, true); UpdateVisuals(); } }
    public float maxValue { get => maxV; set { maxV = value; Set(valueV, true); UpdateVisuals(); } }
    public bool wholeNumbers { get => whole; set { whole = value; Set(valueV, true); UpdateVisuals(); } }

    public float value
    {
        get => whole ? MathF.Round(valueV) : valueV;
        set => Set(value, true);
    }

    public void SetValueWithoutNotify(float v) => Set(v, false);

    public float normalizedValue
    {
        // Equal bounds have no fraction, so 0 is returned instead of dividing by an empty range.
        get => Mathf.Approximately(minV, maxV) ? 0f : Mathf.InverseLerp(minV, maxV, value);
        set => this.value = Mathf.Lerp(minV, maxV, value);
    }

    private bool horizontal => directionV is Direction.LeftToRight or Direction.RightToLeft;
    private bool reversed => directionV is Direction.RightToLeft or Direction.TopToBottom;

    private void Set(float v, bool notify)
    {
        // The bounds are sorted because Math.Clamp throws when the lower one exceeds the upper,
        // which can happen briefly while minValue and maxValue are set one after the other.
        float lo = MathF.Min(minV, maxV), hi = MathF.Max(minV, maxV);
        float nv = Math.Clamp(v, lo, hi);
        // MathF.Round sends halves to the even number: 2.5 becomes 2 and 3.5 becomes 4.
        if (whole) nv = MathF.Round(nv);
        // Also ends the loop when a listener writes the same value back.
        if (nv == valueV) return;
        valueV = nv;
        UpdateVisuals();
        if (notify) onValueChanged.Invoke(nv);
    }

    protected override void OnEnable()
    {
        base.OnEnable();
        UpdateVisuals();
    }

    /// <summary>Moves the fill's end and the handle to the current value.</summary>
    public void UpdateVisuals()
    {
        float n = normalizedValue;
        int axis = horizontal ? 0 : 1;
        if (fillRectV.IsAlive())
        {
            var amin = Vector2.Zero;
            var amax = Vector2.One;
            var img = fillRectV.GetComponent<Image>();
            // A filled image keeps the full anchors and shows the value by its fillAmount. Other
            // fills are resized: at 0.3, LeftToRight ends the fill at x = 0.3, while RightToLeft
            // starts it at x = 0.7.
            if (img is not null && img.type == Image.Type.Filled) img.fillAmount = n;
            else if (reversed) amin = axis == 0 ? new Vector2(1f - n, 0f) : new Vector2(0f, 1f - n);
            else amax = axis == 0 ? new Vector2(n, 1f) : new Vector2(1f, n);
            fillRectV.anchorMin = amin;
            fillRectV.anchorMax = amax;
        }
        if (handleRectV.IsAlive())
        {
            float a = reversed ? 1f - n : n;
            // Both anchors meet at the value on the sliding axis and span the whole track on the
            // other one.
            handleRectV.anchorMin = axis == 0 ? new Vector2(a, 0f) : new Vector2(0f, a);
            handleRectV.anchorMax = axis == 0 ? new Vector2(a, 1f) : new Vector2(1f, a);
        }
    }

    /// <summary>
    /// Anchors are fractions of the parent, so the parent of the fill, or else of the handle, is
    /// the area that pointer positions are measured in.
    /// </summary>
    private RectTransform clickRect =>
        (fillRectV.IsAlive() ? fillRectV.parent as RectTransform : null)
        ?? (handleRectV.IsAlive() ? handleRectV.parent as RectTransform : null)
        ?? rectTransform;

    public override void OnPointerDown(PointerEventData eventData)
    {
        ArgumentNullException.ThrowIfNull(eventData);
        base.OnPointerDown(eventData);
        if (!IsInteractable()) return;
        grabOffset = Vector2.Zero;
        // Grabbing the handle keeps it under the finger instead of jumping to its centre.
        if (handleRectV.IsAlive() && RectTransformUtility.RectangleContainsScreenPoint(handleRectV, eventData.position)
            && clickRect.ScreenPointToLocal(eventData.position, out var local))
        {
            var hc = handleRectV.worldRect.center;
            clickRect.CanvasPointToLocal(hc, out var handleLocal);
            // Pointer minus handle centre, in clickRect's own coordinates. A press at 54 on a
            // handle centred at 50 stores 4, and dragging to 64 then places the centre at 60. The
            // press alone leaves the value as it is.
            grabOffset = local - handleLocal;
        }
        else
        {
            UpdateDrag(eventData.position);
        }
    }

    public void OnInitializePotentialDrag(PointerEventData eventData)
    {
        ArgumentNullException.ThrowIfNull(eventData);
        // The drag starts with the first movement, so small adjustments are not swallowed by the
        // threshold.
        eventData.useDragThreshold = false;
    }

    public void OnDrag(PointerEventData eventData)
    {
        ArgumentNullException.ThrowIfNull(eventData);
        if (!isActiveAndEnabled || !IsInteractable()) return;
        UpdateDrag(eventData.position);
    }

    private void UpdateDrag(Vector2 screen)
    {
        var cr = clickRect;
        if (!cr.ScreenPointToLocal(screen, out var local)) return;
        local -= grabOffset;
        var r = cr.rect;
        int axis = horizontal ? 0 : 1;
        float size = axis == 0 ? r.width : r.height;
        if (size <= 0f) return;
        // On a track 200 wide with xMin -100, a local x of 50 gives 150 / 200 = 0.75, or 0.25 when
        // reversed. Positions past the ends stick to 0 or 1.
        float t = Mathf.Clamp01(((axis == 0 ? local.X - r.xMin : local.Y - r.yMin)) / size);
        normalizedValue = reversed ? 1f - t : t;
    }
}

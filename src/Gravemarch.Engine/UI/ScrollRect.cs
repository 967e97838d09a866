namespace Gravemarch.Engine.UI;

/// <summary>
/// Scrolls a content rectangle inside a clipping viewport by drag (with inertia after release) and
/// by the wheel. Elastic movement lets the content overshoot while dragged and springs it back;
/// clamped movement never lets it leave the viewport. Runs on real time, so it works while paused.
/// </summary>
public sealed class ScrollRect : Behaviour, IInitializePotentialDragHandler, IBeginDragHandler, IDragHandler, IEndDragHandler, IScrollHandler
{
    public enum MovementType { Unrestricted, Elastic, Clamped }

    public RectTransform? content;
    /// <summary>The clipping window; the scroll rect's own rectangle when unset.</summary>
    public RectTransform? viewport;
    public bool horizontal = true;
    public bool vertical = true;
    public MovementType movementType = MovementType.Elastic;
    /// <summary>Time to spring back into bounds after an overshoot.</summary>
    public float elasticity = 0.1f;
    public bool inertia = true;
    /// <summary>Fraction of the velocity kept after one second.</summary>
    public float decelerationRate = 0.135f;
    /// <summary>Canvas units moved per wheel notch.</summary>
    public float scrollSensitivity = 40f;

    public UIEvent<Vector2> onValueChanged { get; } = new();

    private Vector2 velocityV;
    private bool draggingV;
    private Vector2 pointerStartLocal;
    private Vector2 contentStartPosition;
    private Vector2 prevPosition;
    private bool hasPrev;

    public Vector2 velocity { get => velocityV; set => velocityV = value; }

    public bool isDragging => draggingV;

    public RectTransform rectTransform => transform as RectTransform
        ?? throw new InvalidOperationException($"'{name}' needs a RectTransform for ScrollRect");

    public RectTransform viewRect => viewport.IsAlive() ? viewport : rectTransform;

    protected override void Awake() => _ = rectTransform;

    // Fields are often set right after AddComponent: the clip goes on once the content is known.
    protected override void OnEnable()
    {
        if (content.IsAlive()) EnsureClip();
    }

    private void EnsureClip()
    {
        var v = viewRect;
        if (v.clipper is null && v.gameObject.GetComponent<RectMask2D>() is null) v.gameObject.AddComponent<RectMask2D>();
    }

    public void StopMovement() => velocityV = Vector2.Zero;

    // ---------------------------------------------------------------- bounds

    /// <summary>The content's rectangle in the viewport's local space.</summary>
    private Rect ContentBounds()
    {
        if (!content.IsAlive()) return default;
        var v = viewRect;
        Span<Vector2> c = stackalloc Vector2[4];
        content.CanvasCorners(c);
        for (int i = 0; i < 4; i++)
        {
            v.CanvasPointToLocal(c[i], out var l);
            c[i] = l;
        }
        return RectTransform.Bounds(c);
    }

    /// <summary>How far the content must move to sit within the view after moving by <paramref name="delta"/>.</summary>
    private Vector2 CalculateOffset(Vector2 delta)
    {
        if (movementType == MovementType.Unrestricted) return Vector2.Zero;
        var view = viewRect.rect;
        var b = ContentBounds();
        var offset = Vector2.Zero;
        var min = b.min + delta;
        var max = b.max + delta;
        if (horizontal)
        {
            // Content narrower than the view keeps its left edge at the view's left.
            if (b.width <= view.width) offset.X = view.xMin - min.X;
            else if (min.X > view.xMin) offset.X = view.xMin - min.X;
            else if (max.X < view.xMax) offset.X = view.xMax - max.X;
        }
        if (vertical)
        {
            // Content shorter than the view keeps its top edge at the view's top.
            if (b.height <= view.height) offset.Y = view.yMax - max.Y;
            else if (max.Y < view.yMax) offset.Y = view.yMax - max.Y;
            else if (min.Y > view.yMin) offset.Y = view.yMin - min.Y;
        }
        return offset;
    }

    private static float RubberDelta(float overStretching, float viewSize) =>
        (1f - 1f / (MathF.Abs(overStretching) * 0.55f / MathF.Max(1f, viewSize) + 1f)) * viewSize * MathF.Sign(overStretching);

    private void SetContentAnchoredPosition(Vector2 position)
    {
        if (!content.IsAlive()) return;
        var cur = content.anchoredPosition;
        if (!horizontal) position.X = cur.X;
        if (!vertical) position.Y = cur.Y;
        if (position == cur) return;
        content.anchoredPosition = position;
        onValueChanged.Invoke(normalizedPosition);
    }

    // ---------------------------------------------------------------- pointer

    public void OnInitializePotentialDrag(PointerEventData eventData) => velocityV = Vector2.Zero;

    public void OnBeginDrag(PointerEventData eventData)
    {
        ArgumentNullException.ThrowIfNull(eventData);
        if (!isActiveAndEnabled || !content.IsAlive()) return;
        CanvasSystem.Of().RebuildLayoutIfDirty();
        // From the press, not from where the drag threshold was crossed: the content stays under the finger.
        viewRect.ScreenPointToLocal(eventData.pressPosition, out pointerStartLocal);
        contentStartPosition = content.anchoredPosition;
        draggingV = true;
        velocityV = Vector2.Zero;
    }

    public void OnDrag(PointerEventData eventData)
    {
        ArgumentNullException.ThrowIfNull(eventData);
        if (!draggingV || !isActiveAndEnabled || !content.IsAlive()) return;
        if (!viewRect.ScreenPointToLocal(eventData.position, out var local)) return;
        var pointerDelta = local - pointerStartLocal;
        var position = contentStartPosition + pointerDelta;
        var offset = CalculateOffset(position - content.anchoredPosition);
        position += offset;
        if (movementType == MovementType.Elastic)
        {
            var view = viewRect.rect.size;
            if (offset.X != 0f) position.X -= RubberDelta(offset.X, view.X);
            if (offset.Y != 0f) position.Y -= RubberDelta(offset.Y, view.Y);
        }
        SetContentAnchoredPosition(position);
    }

    public void OnEndDrag(PointerEventData eventData) => draggingV = false;

    public void OnScroll(PointerEventData eventData)
    {
        ArgumentNullException.ThrowIfNull(eventData);
        if (!isActiveAndEnabled || !content.IsAlive()) return;
        CanvasSystem.Of().RebuildLayoutIfDirty();
        var delta = eventData.scrollDelta;
        // Wheel up shows what is above: the content moves down.
        delta.Y *= -1f;
        if (vertical && !horizontal)
        {
            if (MathF.Abs(delta.X) > MathF.Abs(delta.Y)) delta.Y = delta.X;
            delta.X = 0f;
        }
        if (horizontal && !vertical)
        {
            if (MathF.Abs(delta.Y) > MathF.Abs(delta.X)) delta.X = -delta.Y;
            delta.Y = 0f;
        }
        var position = content.anchoredPosition + delta * scrollSensitivity;
        if (movementType != MovementType.Unrestricted) position += CalculateOffset(position - content.anchoredPosition);
        velocityV = Vector2.Zero;
        SetContentAnchoredPosition(position);
    }

    protected override void LateUpdate()
    {
        if (!content.IsAlive()) return;
        EnsureClip();
        CanvasSystem.Of().RebuildLayoutIfDirty();
        float dt = Time.unscaledDeltaTime;
        var offset = CalculateOffset(Vector2.Zero);
        if (!draggingV && (offset != Vector2.Zero || velocityV != Vector2.Zero) && dt > 0f)
        {
            var position = content.anchoredPosition;
            for (int axis = 0; axis < 2; axis++)
            {
                float off = axis == 0 ? offset.X : offset.Y;
                float pos = axis == 0 ? position.X : position.Y;
                float vel = axis == 0 ? velocityV.X : velocityV.Y;
                if (movementType == MovementType.Elastic && off != 0f)
                {
                    pos = Mathf.SmoothDamp(pos, pos + off, ref vel, elasticity, dt);
                    if (MathF.Abs(vel) < 1f) vel = 0f;
                }
                else if (inertia)
                {
                    vel *= MathF.Pow(decelerationRate, dt);
                    if (MathF.Abs(vel) < 1f) vel = 0f;
                    pos += vel * dt;
                }
                else
                {
                    vel = 0f;
                }
                if (axis == 0) { position.X = pos; velocityV.X = vel; }
                else { position.Y = pos; velocityV.Y = vel; }
            }
            if (movementType == MovementType.Clamped) position += CalculateOffset(position - content.anchoredPosition);
            SetContentAnchoredPosition(position);
        }
        if (draggingV && inertia && dt > 0f && hasPrev)
        {
            var newVelocity = (content.anchoredPosition - prevPosition) / dt;
            velocityV = Vector2.Lerp(velocityV, newVelocity, MathF.Min(1f, dt * 10f));
        }
        prevPosition = content.anchoredPosition;
        hasPrev = true;
    }

    // ---------------------------------------------------------------- normalized position

    /// <summary>0 at the left / bottom end of the content, 1 at the right / top end.</summary>
    public Vector2 normalizedPosition
    {
        get => new(horizontalNormalizedPosition, verticalNormalizedPosition);
        set
        {
            horizontalNormalizedPosition = value.X;
            verticalNormalizedPosition = value.Y;
        }
    }

    public float horizontalNormalizedPosition
    {
        get => GetNormalized(0);
        set => SetNormalized(value, 0);
    }

    public float verticalNormalizedPosition
    {
        get => GetNormalized(1);
        set => SetNormalized(value, 1);
    }

    private float GetNormalized(int axis)
    {
        if (!content.IsAlive()) return 0f;
        var b = ContentBounds();
        var v = viewRect.rect;
        float contentSize = axis == 0 ? b.width : b.height;
        float viewSize = axis == 0 ? v.width : v.height;
        float contentMin = axis == 0 ? b.xMin : b.yMin;
        float viewMin = axis == 0 ? v.xMin : v.yMin;
        if (contentSize <= viewSize) return viewMin > contentMin ? 1f : 0f;
        return (viewMin - contentMin) / (contentSize - viewSize);
    }

    private void SetNormalized(float value, int axis)
    {
        if (!content.IsAlive()) return;
        CanvasSystem.Of().RebuildLayoutIfDirty();
        var b = ContentBounds();
        var v = viewRect.rect;
        float contentSize = axis == 0 ? b.width : b.height;
        float viewSize = axis == 0 ? v.width : v.height;
        float contentMin = axis == 0 ? b.xMin : b.yMin;
        float viewMin = axis == 0 ? v.xMin : v.yMin;
        float hidden = contentSize - viewSize;
        float desiredMin = viewMin - value * hidden;
        float shift = desiredMin - contentMin;
        if (MathF.Abs(shift) < 0.001f) return;
        // The shift is in viewport units; content and viewport share a scale in practice.
        var pos = content.anchoredPosition;
        if (axis == 0) pos.X += shift; else pos.Y += shift;
        content.anchoredPosition = pos;
        velocityV = Vector2.Zero;
        onValueChanged.Invoke(normalizedPosition);
    }
}

/*
 * Sizes and places UI rectangles in two passes, widths first and heights second. In each pass
 * LayoutRebuilder collects wanted sizes from the children upwards, then applies real sizes from
 * the parents downwards, so heights can depend on finished widths. Groups store their totals, and
 * LayoutUtility reads them back together with any other layout element on the same object. A
 * group's CalculateLayoutInputHorizontal has to run first, because it gathers the child list that
 * its other three steps reuse. Components announce changes through UIGeometry.MarkLayoutDirty, and
 * groups and fitters also register with CanvasSystem while enabled.
 */
namespace Gravemarch.Engine.UI;

/// <summary>Reports the sizes an object would like in a layout (negative = no opinion).</summary>
public interface ILayoutElement
{
    /// <summary>
    /// LayoutRebuilder makes these calls on layout groups, children before parents, so that the
    /// sizes below are up to date when a parent reads them.
    /// </summary>
    void CalculateLayoutInputHorizontal();
    void CalculateLayoutInputVertical();
    float minWidth { get; }
    float preferredWidth { get; }
    float flexibleWidth { get; }
    float minHeight { get; }
    float preferredHeight { get; }
    float flexibleHeight { get; }
    int layoutPriority { get; }
}

/// <summary>Sets sizes and positions: its own (fitters) or its children's (groups).</summary>
public interface ILayoutController
{
    void SetLayoutHorizontal();
    void SetLayoutVertical();
}

/// <summary>Overrides the layout sizes of its object.</summary>
public sealed class LayoutElement : Behaviour, ILayoutElement
{
    /// <summary>
    /// The -1 defaults are skipped by LayoutUtility.Get, so a size left unset falls through to the
    /// other elements on the object.
    /// </summary>
    private float minW = -1, minH = -1, prefW = -1, prefH = -1, flexW = -1, flexH = -1;
    private bool ignore;

    public bool ignoreLayout { get => ignore; set { ignore = value; UIGeometry.MarkLayoutDirty(); } }
    public float minWidth { get => minW; set { minW = value; UIGeometry.MarkLayoutDirty(); } }
    public float minHeight { get => minH; set { minH = value; UIGeometry.MarkLayoutDirty(); } }
    public float preferredWidth { get => prefW; set { prefW = value; UIGeometry.MarkLayoutDirty(); } }
    public float preferredHeight { get => prefH; set { prefH = value; UIGeometry.MarkLayoutDirty(); } }
    public float flexibleWidth { get => flexW; set { flexW = value; UIGeometry.MarkLayoutDirty(); } }
    public float flexibleHeight { get => flexH; set { flexH = value; UIGeometry.MarkLayoutDirty(); } }
    /// <summary>
    /// Beats the 0 of a LayoutGroup on the same object: setting only minWidth replaces the group's
    /// minimum and leaves its preferred width in force.
    /// </summary>
    public int layoutPriority { get; set; } = 1;

    public void CalculateLayoutInputHorizontal() { }
    public void CalculateLayoutInputVertical() { }

    protected override void OnEnable() => UIGeometry.MarkLayoutDirty();
    protected override void OnDisable() => UIGeometry.MarkLayoutDirty();
}

/// <summary>Reads the layout sizes of an object from its layout elements.</summary>
public static class LayoutUtility
{
    /// <summary>
    /// Shared by the calls to Get, including nested ones, so its contents count only until Get has
    /// copied them; it also ties Get to one thread at a time.
    /// </summary>
    private static readonly List<ILayoutElement> Scratch = new();

    public static float GetMinSize(RectTransform rt, int axis) => axis == 0 ? GetMinWidth(rt) : GetMinHeight(rt);
    public static float GetPreferredSize(RectTransform rt, int axis) => axis == 0 ? GetPreferredWidth(rt) : GetPreferredHeight(rt);
    public static float GetFlexibleSize(RectTransform rt, int axis) => axis == 0 ? GetFlexibleWidth(rt) : GetFlexibleHeight(rt);

    public static float GetMinWidth(RectTransform rt) => Get(rt, static e => e.minWidth, 0f);
    public static float GetMinHeight(RectTransform rt) => Get(rt, static e => e.minHeight, 0f);
    /// <summary>
    /// Never below the minimum: a minimum of 80 with a preferred 50 gives 80. The interpolation in
    /// SetChildrenAlongAxis counts on this order.
    /// </summary>
    public static float GetPreferredWidth(RectTransform rt) => MathF.Max(GetMinWidth(rt), Get(rt, static e => e.preferredWidth, 0f));
    public static float GetPreferredHeight(RectTransform rt) => MathF.Max(GetMinHeight(rt), Get(rt, static e => e.preferredHeight, 0f));
    public static float GetFlexibleWidth(RectTransform rt) => Get(rt, static e => e.flexibleWidth, 0f);
    public static float GetFlexibleHeight(RectTransform rt) => Get(rt, static e => e.flexibleHeight, 0f);

    /// <summary>The highest-priority element with an opinion wins; equal priorities take the largest value.</summary>
    public static float Get(RectTransform rt, Func<ILayoutElement, float> property, float fallback)
    {
        ArgumentNullException.ThrowIfNull(rt);
        ArgumentNullException.ThrowIfNull(property);
        rt.gameObject.GetComponents(Scratch);
        float best = fallback;
        // Starts at the lowest value so that the first element with a higher priority replaces the
        // fallback, even when its own size is smaller.
        int bestPriority = int.MinValue;
        // Copy: reading a property can itself query layout sizes.
        var list = Scratch.ToArray();
        foreach (var e in list)
        {
            // Disabled behaviours have no say; elements that are not a Behaviour are asked
            // regardless.
            if (e is Behaviour b && !b.isActiveAndEnabled) continue;
            float v = property(e);
            if (v < 0f) continue;
            // With 200 at priority 0 and 30 at priority 1 the result is 30; with 30 and 50 both at
            // priority 1 it is 50. The order of the components makes no difference.
            if (e.layoutPriority > bestPriority)
            {
                bestPriority = e.layoutPriority;
                best = v;
            }
            else if (e.layoutPriority == bestPriority && v > best)
            {
                best = v;
            }
        }
        return best;
    }

    internal static bool IgnoresLayout(RectTransform rt)
    {
        var le = rt.gameObject.GetComponent<LayoutElement>();
        // A disabled LayoutElement does not exempt its object, so switching it off puts the child
        // back into its group.
        return le is not null && le.isActiveAndEnabled && le.ignoreLayout;
    }
}

/// <summary>What every component that sizes rectangles does on its object and on enable and disable.</summary>
internal static class LayoutControllers
{
    public static RectTransform RectOf(Component c) => c.transform as RectTransform
        ?? throw new InvalidOperationException($"'{c.name}' needs a RectTransform for {c.GetType().Name}");

    public static void Enable(Component c)
    {
        CanvasSystem.Of().AddController(c);
        UIGeometry.MarkLayoutDirty();
    }

    public static void Disable(Component c)
    {
        // Looks the system up and does nothing if there is none, so a component can be disabled
        // when no CanvasSystem is registered.
        GameHost.Current.FindSystem<CanvasSystem>()?.RemoveController(c);
        UIGeometry.MarkLayoutDirty();
    }
}

/// <summary>Base of the layout groups: arranges the active children inside the padding.</summary>
public abstract class LayoutGroup : Behaviour, ILayoutElement, ILayoutController
{
    private RectOffset paddingV = new();
    private TextAnchor alignmentV = TextAnchor.UpperLeft;
    /// <summary>
    /// Results of the last calculation, X for widths and Y for heights, padding included. The size
    /// properties return these without computing anything.
    /// </summary>
    private Vector2 totalMin, totalPreferred, totalFlexible;
    /// <summary>
    /// Filled in the width calculation and reused until the next one; a child added in between is
    /// not arranged yet.
    /// </summary>
    protected readonly List<RectTransform> rectChildren = new();

    /// <summary>
    /// Null becomes a new RectOffset, so the layout code can read padding without a check. Changing
    /// a RectOffset in place does not pass through this setter and so does not mark the layout
    /// dirty here.
    /// </summary>
    public RectOffset padding { get => paddingV; set { paddingV = value ?? new RectOffset(); UIGeometry.MarkLayoutDirty(); } }
    public TextAnchor childAlignment { get => alignmentV; set { alignmentV = value; UIGeometry.MarkLayoutDirty(); } }

    public RectTransform rectTransform => LayoutControllers.RectOf(this);

    /// <summary>
    /// Reads the property only for its check: an object without a RectTransform throws here, not
    /// later in the middle of a layout.
    /// </summary>
    protected override void Awake() => _ = rectTransform;

    protected override void OnEnable() => LayoutControllers.Enable(this);

    protected override void OnDisable() => LayoutControllers.Disable(this);

    public float minWidth => totalMin.X;
    public float preferredWidth => totalPreferred.X;
    public float flexibleWidth => totalFlexible.X;
    public float minHeight => totalMin.Y;
    public float preferredHeight => totalPreferred.Y;
    public float flexibleHeight => totalFlexible.Y;
    public int layoutPriority => 0;

    protected float GetTotalMinSize(int axis) => axis == 0 ? totalMin.X : totalMin.Y;
    protected float GetTotalPreferredSize(int axis) => axis == 0 ? totalPreferred.X : totalPreferred.Y;
    protected float GetTotalFlexibleSize(int axis) => axis == 0 ? totalFlexible.X : totalFlexible.Y;

    public virtual void CalculateLayoutInputHorizontal()
    {
        rectChildren.Clear();
        var t = rectTransform;
        for (int i = 0; i < t.childCount; i++)
        {
            // Tests the child's own active flag and not that of its ancestors. Children without a
            // RectTransform are left out as well.
            if (t.GetChild(i) is RectTransform c && c.gameObject.activeSelf && !LayoutUtility.IgnoresLayout(c)) rectChildren.Add(c);
        }
    }

    public abstract void CalculateLayoutInputVertical();
    public abstract void SetLayoutHorizontal();
    public abstract void SetLayoutVertical();

    /// <summary>
    /// Derived groups hand in their totals here, with their padding already added; a negative
    /// flexible size means no opinion.
    /// </summary>
    protected void SetLayoutInputForAxis(float min, float preferred, float flexible, int axis)
    {
        if (axis == 0)
        {
            totalMin.X = min; totalPreferred.X = preferred; totalFlexible.X = flexible;
        }
        else
        {
            totalMin.Y = min; totalPreferred.Y = preferred; totalFlexible.Y = flexible;
        }
    }

    /// <summary>Share of the free space that goes before the children (0 start, 0.5 centre, 1 end).</summary>
    protected float GetAlignmentOnAxis(int axis)
    {
        // Treats the anchor as a cell in a 3 by 3 grid counted row by row. Value 5 is column 2 and
        // row 1, which gives 1 on the x axis and 0.5 on the y axis. Reordering the enum would
        // break this.
        int a = (int)alignmentV;
        return axis == 0 ? a % 3 * 0.5f : a / 3 * 0.5f;
    }

    /// <summary>
    /// Expects the content size without padding and adds the padding itself. For a width of 200,
    /// padding of 10 on each side, content of 100 and centre alignment, the surplus is 80 and the
    /// start is 10 + 40 = 50. If the content is too large the surplus is negative, and centre or
    /// end alignment moves the start back.
    /// </summary>
    protected float GetStartOffset(int axis, float requiredSpaceWithoutPadding)
    {
        float required = requiredSpaceWithoutPadding + (axis == 0 ? paddingV.horizontal : paddingV.vertical);
        float available = axis == 0 ? rectTransform.rect.width : rectTransform.rect.height;
        float surplus = available - required;
        return (axis == 0 ? paddingV.left : paddingV.top) + surplus * GetAlignmentOnAxis(axis);
    }

    /// <summary>Places a child from the parent's left (x) or top (y) edge.</summary>
    protected static void SetChildAlongAxis(RectTransform child, int axis, float pos, float size) => child.SetLayoutAxis(axis, pos, size);

    /// <summary>
    /// Passes the child's current sizeDelta as the size, for groups that place children without
    /// controlling their size.
    /// </summary>
    protected static void SetChildAlongAxis(RectTransform child, int axis, float pos) =>
        child.SetLayoutAxis(axis, pos, axis == 0 ? child.sizeDelta.X : child.sizeDelta.Y);
}

/// <summary>Rows or columns of children with spacing, alignment and optional size control.</summary>
public abstract class HorizontalOrVerticalLayoutGroup : LayoutGroup
{
    private float spacingV;
    private bool forceW, forceH, controlW, controlH;

    public float spacing { get => spacingV; set { spacingV = value; UIGeometry.MarkLayoutDirty(); } }
    public bool childForceExpandWidth { get => forceW; set { forceW = value; UIGeometry.MarkLayoutDirty(); } }
    public bool childForceExpandHeight { get => forceH; set { forceH = value; UIGeometry.MarkLayoutDirty(); } }
    /// <summary>When set the group sizes its children from their layout sizes; otherwise it only places them.</summary>
    public bool childControlWidth { get => controlW; set { controlW = value; UIGeometry.MarkLayoutDirty(); } }
    public bool childControlHeight { get => controlH; set { controlH = value; UIGeometry.MarkLayoutDirty(); } }

    /// <summary>
    /// Works out the group's own wanted sizes on one axis from its children. SetChildrenAlongAxis
    /// later reads the stored totals, so it needs this call for the same axis first.
    /// </summary>
    protected void CalcAlongAxis(int axis, bool isVertical)
    {
        float combinedPadding = axis == 0 ? padding.horizontal : padding.vertical;
        bool controlSize = axis == 0 ? controlW : controlH;
        bool forceExpand = axis == 0 ? forceW : forceH;
        float totalMin = combinedPadding, totalPreferred = combinedPadding, totalFlexible = 0f;
        // True when the axis runs across the stacking direction: a column (isVertical) on axis 0,
        // or a row on axis 1. Across, the largest child decides; along, the children add up.
        bool alongOtherAxis = isVertical ^ (axis == 1);
        foreach (var child in rectChildren)
        {
            GetChildSizes(child, axis, controlSize, forceExpand, out float min, out float preferred, out float flexible);
            if (alongOtherAxis)
            {
                totalMin = MathF.Max(min + combinedPadding, totalMin);
                totalPreferred = MathF.Max(preferred + combinedPadding, totalPreferred);
                totalFlexible = MathF.Max(flexible, totalFlexible);
            }
            else
            {
                totalMin += min + spacingV;
                totalPreferred += preferred + spacingV;
                totalFlexible += flexible;
            }
        }
        // The loop adds a gap after each child, and the last one has to go. Three children of 50
        // with spacing 10 and combined padding 20 give 20 + 3 * 60 - 10 = 190. An empty group has
        // no gap to remove.
        if (!alongOtherAxis && rectChildren.Count > 0)
        {
            totalMin -= spacingV;
            totalPreferred -= spacingV;
        }
        // Keeps preferred at or above minimum, so the difference used as a divisor in
        // SetChildrenAlongAxis cannot be negative.
        totalPreferred = MathF.Max(totalMin, totalPreferred);
        SetLayoutInputForAxis(totalMin, totalPreferred, totalFlexible, axis);
    }

    protected void SetChildrenAlongAxis(int axis, bool isVertical)
    {
        // The group's current size, already set for this axis by its parent or by a fitter on the
        // same object when LayoutRebuilder runs the pass.
        float size = axis == 0 ? rectTransform.rect.width : rectTransform.rect.height;
        bool controlSize = axis == 0 ? controlW : controlH;
        bool forceExpand = axis == 0 ? forceW : forceH;
        float alignment = GetAlignmentOnAxis(axis);
        bool alongOtherAxis = isVertical ^ (axis == 1);
        if (alongOtherAxis)
        {
            float inner = size - (axis == 0 ? padding.horizontal : padding.vertical);
            foreach (var child in rectChildren)
            {
                GetChildSizes(child, axis, controlSize, forceExpand, out float min, out float preferred, out float flexible);
                // A flexible child fills the inner space, another stops at its preferred size.
                // With inner 180, minimum 40 and preferred 100, the results are 180 and 100. With
                // inner 30 both get 40 and overflow.
                float required = Mathf.Clamp(inner, min, flexible > 0f ? size : preferred);
                float start = GetStartOffset(axis, required);
                if (controlSize) SetChildAlongAxis(child, axis, start, required);
                else
                {
                    float own = axis == 0 ? child.sizeDelta.X : child.sizeDelta.Y;
                    // The child keeps its size and alignment splits the slack: a slot of 180
                    // around a child of 100, centred, shifts it by 40.
                    SetChildAlongAxis(child, axis, start + (required - own) * alignment);
                }
            }
            return;
        }
        float pos = axis == 0 ? padding.left : padding.top;
        float flexMultiplier = 0f;
        // Space beyond the preferred total goes to flexible children if there are any; otherwise
        // alignment moves the whole block. A surplus of 60 over a flexible total of 3 is 20 per
        // unit, so a child with flexible 2 grows by 40.
        float surplus = size - GetTotalPreferredSize(axis);
        if (surplus > 0f)
        {
            if (GetTotalFlexibleSize(axis) == 0f)
                pos = GetStartOffset(axis, GetTotalPreferredSize(axis) - (axis == 0 ? padding.horizontal : padding.vertical));
            else
                flexMultiplier = surplus / GetTotalFlexibleSize(axis);
        }
        // How far the children grow from minimum to preferred size. A group of 150 with totals 100
        // and 200 gives 0.5, so each child ends halfway. Below the minimum total the value stays 0
        // and the children overflow. Equal totals skip the division, which would be by zero.
        float minMaxLerp = 0f;
        if (GetTotalMinSize(axis) != GetTotalPreferredSize(axis))
            minMaxLerp = Mathf.Clamp01((size - GetTotalMinSize(axis)) / (GetTotalPreferredSize(axis) - GetTotalMinSize(axis)));
        foreach (var child in rectChildren)
        {
            GetChildSizes(child, axis, controlSize, forceExpand, out float min, out float preferred, out float flexible);
            float childSize = Mathf.LerpUnclamped(min, preferred, minMaxLerp) + flexible * flexMultiplier;
            if (controlSize) SetChildAlongAxis(child, axis, pos, childSize);
            else
            {
                float own = axis == 0 ? child.sizeDelta.X : child.sizeDelta.Y;
                // Without size control, childSize is only the slot; the child sits in it by
                // alignment and keeps its own size.
                SetChildAlongAxis(child, axis, pos + (childSize - own) * alignment);
            }
            // Advances by the slot and not by the child's own size, so force-expanded children
            // stay evenly spread even when they are not resized.
            pos += childSize + spacingV;
        }
    }

    private static void GetChildSizes(RectTransform child, int axis, bool controlSize, bool forceExpand,
        out float min, out float preferred, out float flexible)
    {
        // With size control off, minimum and preferred are both the child's sizeDelta, so the
        // child's layout elements are not consulted and its slot cannot shrink.
        if (!controlSize)
        {
            min = axis == 0 ? child.sizeDelta.X : child.sizeDelta.Y;
            preferred = min;
            flexible = 0f;
        }
        else
        {
            min = LayoutUtility.GetMinSize(child, axis);
            preferred = LayoutUtility.GetPreferredSize(child, axis);
            flexible = LayoutUtility.GetFlexibleSize(child, axis);
        }
        // Raises the share to at least 1 but keeps larger ones: next to a child with none, a child
        // with flexible 3 still gets three times the extra space.
        if (forceExpand) flexible = MathF.Max(flexible, 1f);
    }
}

/// <summary>Children side by side, left to right.</summary>
public sealed class HorizontalLayoutGroup : HorizontalOrVerticalLayoutGroup
{
    public override void CalculateLayoutInputHorizontal()
    {
        // Must come first, as it rebuilds the child list that CalcAlongAxis loops over.
        base.CalculateLayoutInputHorizontal();
        CalcAlongAxis(0, false);
    }

    public override void CalculateLayoutInputVertical() => CalcAlongAxis(1, false);
    public override void SetLayoutHorizontal() => SetChildrenAlongAxis(0, false);
    public override void SetLayoutVertical() => SetChildrenAlongAxis(1, false);
}

/// <summary>Children stacked top to bottom.</summary>
public sealed class VerticalLayoutGroup : HorizontalOrVerticalLayoutGroup
{
    public override void CalculateLayoutInputHorizontal()
    {
        base.CalculateLayoutInputHorizontal();
        // Widths run across a column, so the widest child sets the group's width, while the
        // heights below are summed.
        CalcAlongAxis(0, true);
    }

    public override void CalculateLayoutInputVertical() => CalcAlongAxis(1, true);
    public override void SetLayoutHorizontal() => SetChildrenAlongAxis(0, true);
    public override void SetLayoutVertical() => SetChildrenAlongAxis(1, true);
}

/// <summary>Children in cells of one size, filled row by row (or column by column) from the top-left.</summary>
public sealed class GridLayoutGroup : LayoutGroup
{
    public enum Axis { Horizontal, Vertical }

    public enum Constraint { Flexible, FixedColumnCount, FixedRowCount }

    private Vector2 cell = new(100f, 100f);
    private Vector2 spacingV;
    private Axis startAxisV;
    private Constraint constraintV;
    private int countV = 2;

    public Vector2 cellSize { get => cell; set { cell = value; UIGeometry.MarkLayoutDirty(); } }
    public Vector2 spacing { get => spacingV; set { spacingV = value; UIGeometry.MarkLayoutDirty(); } }
    public Axis startAxis { get => startAxisV; set { startAxisV = value; UIGeometry.MarkLayoutDirty(); } }
    public Constraint constraint { get => constraintV; set { constraintV = value; UIGeometry.MarkLayoutDirty(); } }
    /// <summary>
    /// Held at 1 or more because the fixed modes divide by it.
    /// </summary>
    public int constraintCount { get => countV; set { countV = Math.Max(1, value); UIGeometry.MarkLayoutDirty(); } }

    public override void CalculateLayoutInputHorizontal()
    {
        base.CalculateLayoutInputHorizontal();
        int n = rectChildren.Count;
        int minColumns, preferredColumns;
        // The fixed row case rounds the division up: 7 children in 3 rows need (7 + 2) / 3 = 3
        // columns.
        if (constraintV == Constraint.FixedColumnCount) minColumns = preferredColumns = countV;
        else if (constraintV == Constraint.FixedRowCount) minColumns = preferredColumns = (n + countV - 1) / countV;
        else
        {
            // A flexible grid can shrink to one column but would like to be about square: 10
            // children ask for 4 columns, the square root rounded up.
            minColumns = 1;
            preferredColumns = (int)MathF.Ceiling(MathF.Sqrt(n));
        }
        // Each column brings a gap, and the surplus one is taken off: 3 columns of 100 with
        // spacing 10 make 330 - 10 = 320, plus padding. The -1 leaves the flexible size to other
        // elements.
        SetLayoutInputForAxis(
            padding.horizontal + (cell.X + spacingV.X) * minColumns - spacingV.X,
            padding.horizontal + (cell.X + spacingV.X) * preferredColumns - spacingV.X, -1f, 0);
    }

    public override void CalculateLayoutInputVertical()
    {
        int n = rectChildren.Count;
        int minRows;
        if (constraintV == Constraint.FixedColumnCount) minRows = (n + countV - 1) / countV;
        else if (constraintV == Constraint.FixedRowCount) minRows = countV;
        else
        {
            // Usable because LayoutRebuilder applies widths before it calculates heights.
            float width = rectTransform.rect.width;
            // One spacing is added since the last cell has no gap after it: 320 wide, without
            // padding, with cells of 100 and spacing 10, gives 330 / 110 = 3 per row, where 320 /
            // 110 would round down to 2. The 0.001 absorbs rounding error, and at least one cell
            // fits by definition.
            int perRow = Math.Max(1, (int)MathF.Floor((width - padding.horizontal + spacingV.X + 0.001f) / (cell.X + spacingV.X)));
            minRows = (n + perRow - 1) / perRow;
        }
        float min = padding.vertical + (cell.Y + spacingV.Y) * minRows - spacingV.Y;
        // Minimum and preferred heights are the same, so the grid asks for all its rows and offers
        // no smaller size.
        SetLayoutInputForAxis(min, min, -1f, 1);
    }

    public override void SetLayoutHorizontal() => SetCellsAlongAxis(0);
    public override void SetLayoutVertical() => SetCellsAlongAxis(1);

    private void SetCellsAlongAxis(int axis)
    {
        int n = rectChildren.Count;
        // The width pass only pins the children to the top-left corner and sizes them. With both
        // anchors on one point, sizeDelta is the full size. Positions wait for the height pass,
        // because the number of cells per line can depend on the final height.
        if (axis == 0)
        {
            foreach (var c in rectChildren)
            {
                c.anchorMin = new Vector2(0f, 1f);
                c.anchorMax = new Vector2(0f, 1f);
                c.sizeDelta = cell;
            }
            return;
        }
        // Needed before the clamps below: Math.Clamp throws when its upper bound of 0 is under its
        // lower bound of 1.
        if (n == 0) return;
        var size = rectTransform.rect.size;
        int countX, countY;
        if (constraintV == Constraint.FixedColumnCount)
        {
            countX = countV;
            countY = (n + countX - 1) / countX;
        }
        else if (constraintV == Constraint.FixedRowCount)
        {
            countY = countV;
            countX = (n + countY - 1) / countY;
        }
        else
        {
            countX = cell.X + spacingV.X <= 0 ? int.MaxValue
                : Math.Max(1, (int)MathF.Floor((size.X - padding.horizontal + spacingV.X + 0.001f) / (cell.X + spacingV.X)));
            countY = cell.Y + spacingV.Y <= 0 ? int.MaxValue
                : Math.Max(1, (int)MathF.Floor((size.Y - padding.vertical + spacingV.Y + 0.001f) / (cell.Y + spacingV.Y)));
        }
        // perMain is how many cells fill a line before the next one starts; actualX and actualY
        // are the cells that count for alignment. If 5 columns fit but there are 3 children, the
        // block is 3 wide, and centring uses that width.
        int perMain, actualX, actualY;
        if (startAxisV == Axis.Horizontal)
        {
            perMain = countX;
            actualX = Math.Clamp(countX, 1, n);
            actualY = Math.Clamp(countY, 1, (n + perMain - 1) / perMain);
        }
        else
        {
            perMain = countY;
            actualY = Math.Clamp(countY, 1, n);
            actualX = Math.Clamp(countX, 1, (n + perMain - 1) / perMain);
        }
        // Left without padding, because GetStartOffset adds it.
        var required = new Vector2(actualX * cell.X + (actualX - 1) * spacingV.X, actualY * cell.Y + (actualY - 1) * spacingV.Y);
        var start = new Vector2(GetStartOffset(0, required.X), GetStartOffset(1, required.Y));
        for (int i = 0; i < n; i++)
        {
            int px, py;
            // With 3 cells per line, child 5 lands in column 2 of row 1 when filling rows, and in
            // column 1 of row 2 when filling columns, counting from 0.
            if (startAxisV == Axis.Horizontal) { px = i % perMain; py = i / perMain; }
            else { px = i / perMain; py = i % perMain; }
            SetChildAlongAxis(rectChildren[i], 0, start.X + (cell.X + spacingV.X) * px, cell.X);
            SetChildAlongAxis(rectChildren[i], 1, start.Y + (cell.Y + spacingV.Y) * py, cell.Y);
        }
    }
}

/// <summary>Resizes its own rectangle to the layout sizes of its content (a text, or a group's children).</summary>
public sealed class ContentSizeFitter : Behaviour, ILayoutController
{
    public enum FitMode { Unconstrained, MinSize, PreferredSize }

    private FitMode h, v;

    public FitMode horizontalFit { get => h; set { h = value; UIGeometry.MarkLayoutDirty(); } }
    public FitMode verticalFit { get => v; set { v = value; UIGeometry.MarkLayoutDirty(); } }

    public RectTransform rectTransform => LayoutControllers.RectOf(this);

    protected override void Awake() => _ = rectTransform;

    protected override void OnEnable() => LayoutControllers.Enable(this);

    protected override void OnDisable() => LayoutControllers.Disable(this);

    public void SetLayoutHorizontal() => Fit(0, h);
    public void SetLayoutVertical() => Fit(1, v);

    private void Fit(int axis, FitMode mode)
    {
        // An unconstrained axis keeps the size it has, whether set by hand or by a parent group.
        if (mode == FitMode.Unconstrained) return;
        var rt = rectTransform;
        float size = mode == FitMode.MinSize ? LayoutUtility.GetMinSize(rt, axis) : LayoutUtility.GetPreferredSize(rt, axis);
        // Without a RectTransform parent the anchors span nothing, and sizeDelta becomes the
        // wanted size itself.
        var parentSize = rt.parent is RectTransform p ? p.rect.size : Vector2.Zero;
        var sd = rt.sizeDelta;
        // sizeDelta is what the rectangle has beyond its anchor span. For a wanted width of 120 in
        // a parent of 400 with anchors from 0.25 to 0.5, the span is 100 and sizeDelta becomes 20.
        if (axis == 0) sd.X = size - parentSize.X * (rt.anchorMax.X - rt.anchorMin.X);
        else sd.Y = size - parentSize.Y * (rt.anchorMax.Y - rt.anchorMin.Y);
        rt.sizeDelta = sd;
    }
}

/// <summary>Runs the two-pass layout (widths, then heights) over a tree.</summary>
public static class LayoutRebuilder
{
    /// <summary>
    /// True while a rebuild is running, so other code in the assembly can tell layout writes from
    /// ordinary ones.
    /// </summary>
    internal static bool rebuilding;
    /// <summary>Lays out everything under <paramref name="root"/> now.</summary>
    public static void ForceRebuildLayoutImmediate(RectTransform root)
    {
        ArgumentNullException.ThrowIfNull(root);
        // The earlier value is put back at the end, even after an exception, so a nested rebuild
        // does not clear the flag of the outer one.
        bool was = rebuilding;
        rebuilding = true;
        try
        {
            // The order of these four steps matters: a flexible grid derives its row count from
            // its final width, so heights cannot be collected until widths are applied.
            CalcInputs(root, 0);
            SetLayout(root, 0);
            CalcInputs(root, 1);
            SetLayout(root, 1);
        }
        finally
        {
            rebuilding = was;
        }
    }

    private static void CalcInputs(Transform t, int axis)
    {
        // Skips the whole subtree; if the root itself is inactive in the hierarchy, the rebuild
        // changes nothing.
        if (!t.gameObject.activeInHierarchy) return;
        // Children come first because a group adds up the totals its child groups have just
        // stored.
        for (int i = 0; i < t.childCount; i++) CalcInputs(t.GetChild(i), axis);
        var g = t.gameObject.GetComponent<LayoutGroup>();
        if (g is not null && g.isActiveAndEnabled)
        {
            if (axis == 0) g.CalculateLayoutInputHorizontal();
            else g.CalculateLayoutInputVertical();
        }
    }

    private static void SetLayout(Transform t, int axis)
    {
        if (!t.gameObject.activeInHierarchy) return;
        // The fitter goes before the group on the same object, as the group arranges its children
        // inside the size the fitter sets.
        var f = t.gameObject.GetComponent<ContentSizeFitter>();
        if (f is not null && f.isActiveAndEnabled)
        {
            if (axis == 0) f.SetLayoutHorizontal();
            else f.SetLayoutVertical();
        }
        var g = t.gameObject.GetComponent<LayoutGroup>();
        if (g is not null && g.isActiveAndEnabled)
        {
            if (axis == 0) g.SetLayoutHorizontal();
            else g.SetLayoutVertical();
        }
        // Children come last: their own fitters and groups need the rectangles this object's group
        // has just assigned.
        for (int i = 0; i < t.childCount; i++) SetLayout(t.GetChild(i), axis);
    }
}

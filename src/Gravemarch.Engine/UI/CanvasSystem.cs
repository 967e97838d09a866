/*
 * Lays out, draws and hit-tests registered canvases. Canvases and layout controllers enter through
 * Register and AddController, and a dirty flag plus per-controller signatures decide whether
 * RebuildLayoutIfDirty has work to do. EmitTo and Raycast both run that check first, then take the
 * list from GetDrawOrder: drawing walks it forwards through EmitNode, hit testing walks it
 * backwards through RaycastNode. The two node walks have to mirror each other in their canvas,
 * group and clip rules, or hits stop matching what is on screen. Lists and the emit context are
 * shared scratch state, reused between calls.
 */
namespace Gravemarch.Engine.UI;

/// <summary>
/// Keeps the canvases of a host: lays them out when something changed (in LateUpdate), emits their
/// drawing commands after the world, and answers pointer hits in the same order (topmost first).
/// </summary>
public sealed class CanvasSystem : EngineSystem, IRenderContributor
{
    private readonly List<Canvas> canvases = new();
    /// <summary>
    /// Holds the result of GetDrawOrder and is refilled on each call, so the returned list is only
    /// good until the next call.
    /// </summary>
    private readonly List<Canvas> ordered = new();
    private readonly List<Component> controllers = new();
    /// <summary>
    /// Controller signatures as they stood at the end of the last rebuild; a controller with no
    /// entry counts as changed.
    /// </summary>
    private readonly Dictionary<Component, int> signatures = new(ReferenceEqualityComparer.Instance);
    private readonly UiEmitContext ctx = new();
    private readonly List<ICanvasRaycastFilter> filterScratch = new();
    private readonly List<int> pathA = new(), pathB = new();
    private bool registered;
    private bool layoutDirty = true;

    public override int order => 900;

    /// <summary>After the world and its effects.</summary>
    public int renderOrder => 10000;

    /// <summary>How many times the layout has been rebuilt (lets tests see that unchanged trees are left alone).</summary>
    public int layoutRebuildCount { get; private set; }

    public static CanvasSystem Of() => GameHost.Current.GetSystem<CanvasSystem>();

    internal void Register(Canvas c)
    {
        // The first canvas hooks this system into the renderer; the flag keeps later ones from
        // adding it again, which would emit the interface twice.
        if (!registered)
        {
            registered = true;
            host.GetSystem<RenderSystem>().Add(this);
        }
        if (!canvases.Contains(c)) canvases.Add(c);
        layoutDirty = true;
    }

    internal void Unregister(Canvas c) => canvases.Remove(c);

    internal void AddController(Component c)
    {
        if (!controllers.Contains(c)) controllers.Add(c);
        layoutDirty = true;
    }

    internal void RemoveController(Component c)
    {
        controllers.Remove(c);
        signatures.Remove(c);
        layoutDirty = true;
    }

    public void MarkLayoutDirty() => layoutDirty = true;

    protected internal override void LateUpdate() => RebuildLayoutIfDirty();

    protected internal override void SceneUnloading() => layoutDirty = true;

    /// <summary>Runs the layout when anything it depends on changed since the last run.</summary>
    public void RebuildLayoutIfDirty()
    {
        // Even with the flag clear, the signatures are compared, so a resized controller or an
        // added, reordered or toggled child triggers a rebuild without anyone calling
        // MarkLayoutDirty.
        if (!layoutDirty)
        {
            foreach (var c in controllers)
            {
                int sig = Signature(c);
                if (!signatures.TryGetValue(c, out int old) || old != sig) { layoutDirty = true; break; }
            }
            if (!layoutDirty) return;
        }
        layoutRebuildCount++;
        // Loops over a copy, because a canvas registered or removed during the layout would
        // otherwise invalidate the enumeration.
        foreach (var canvas in canvases.ToArray())
        {
            if (canvas.isActiveAndEnabled && canvas.isRootCanvas) LayoutRebuilder.ForceRebuildLayoutImmediate(canvas.rectTransform);
        }
        // Layout groups outside any canvas still get their turn.
        foreach (var c in controllers.ToArray())
        {
            if (c is Behaviour b && b.isActiveAndEnabled && c.transform is RectTransform rt && rt.GetComponentInParent<Canvas>() is null)
                LayoutRebuilder.ForceRebuildLayoutImmediate(rt);
        }
        // Recorded after the layout, since the layout itself may resize controllers; signatures
        // taken earlier would differ at the next check and cause a needless rebuild.
        foreach (var c in controllers) signatures[c] = Signature(c);
        // Cleared last, which also discards marks raised by the layout's own changes. If the
        // layout throws, the flag stays set and the next call tries again.
        layoutDirty = false;
    }

    /// <summary>
    /// Hashes the controller's size and its direct children in order, with their active state.
    /// Swapping two children changes the result; a change in a child's own size or deeper down does
    /// not, and needs MarkLayoutDirty.
    /// </summary>
    private static int Signature(Component c)
    {
        if (c.transform is not RectTransform t) return 0;
        var h = new HashCode();
        h.Add(t.rect.size);
        h.Add(t.childCount);
        for (int i = 0; i < t.childCount; i++)
        {
            var ch = t.GetChild(i);
            h.Add(System.Runtime.CompilerServices.RuntimeHelpers.GetHashCode(ch));
            h.Add(ch.gameObject.activeSelf);
        }
        return h.ToHashCode();
    }

    /// <summary>The canvases that draw on their own, in drawing order (lowest sorting order, then hierarchy order).</summary>
    public IReadOnlyList<Canvas> GetDrawOrder()
    {
        ordered.Clear();
        foreach (var c in canvases)
        {
            if (c.isActiveAndEnabled && c.drawsOnItsOwn) ordered.Add(c);
        }
        ordered.Sort(compareCanvases ??= CompareCanvases);
        return ordered;
    }

    private Comparison<Canvas>? compareCanvases;

    /// <summary>
    /// Equal sorting orders fall back to hierarchy paths, compared from the root down. [0,2,1]
    /// comes before [0,3] because 2 &lt; 3 at the second step; [0,2] comes before [0,2,1] because
    /// the shorter path wins, so a parent canvas draws beneath its nested one.
    /// </summary>
    private int CompareCanvases(Canvas a, Canvas b)
    {
        int s = a.sortingOrder.CompareTo(b.sortingOrder);
        if (s != 0) return s;
        HierarchyPath(a.transform, pathA);
        HierarchyPath(b.transform, pathB);
        for (int i = 0; i < Math.Min(pathA.Count, pathB.Count); i++)
        {
            int d = pathA[i].CompareTo(pathB[i]);
            if (d != 0) return d;
        }
        return pathA.Count.CompareTo(pathB.Count);
    }

    /// <summary>
    /// Collects sibling indices from the object up to its root, then reverses them: index 2 under a
    /// root with index 0 gives [2,0], then [0,2].
    /// </summary>
    private static void HierarchyPath(Transform t, List<int> path)
    {
        path.Clear();
        for (var x = t; x is not null; x = x.parent) path.Add(x.GetSiblingIndex());
        path.Reverse();
    }

    // ---------------------------------------------------------------- drawing

    public void Contribute(RenderList list, Camera? camera)
    {
        ArgumentNullException.ThrowIfNull(list);
        EmitTo(list.ui);
    }

    /// <summary>Appends the drawing commands of every canvas to <paramref name="output"/>.</summary>
    public void EmitTo(List<UiDraw> output)
    {
        ArgumentNullException.ThrowIfNull(output);
        RebuildLayoutIfDirty();
        ctx.output = output;
        var order = GetDrawOrder();
        for (int i = 0; i < order.Count; i++)
        {
            var c = order[i];
            var rt = c.rectTransform;
            float scale = c.scaleFactor;
            var start = Matrix3x2.CreateScale(scale);
            // The left matrix applies first: parent space goes to canvas space, then to pixels.
            // With scale 2, canvas point (10,5) lands on pixel (20,10).
            if (rt.parent is RectTransform p) start = p.canvasMatrix * start;
            float alpha = 1f;
            // EmitNode only sees groups from the canvas downwards, so those above are multiplied
            // in here. Alphas 0.5 and then 0.4 give 0.2, but if the nearer group ignores its
            // parents the result stays 0.5.
            for (var t = rt.parent; t is not null; t = t.parent)
            {
                if (t is RectTransform prt && prt.group is { } g)
                {
                    alpha *= g.alpha;
                    if (g.ignoreParentGroups) break;
                }
            }
            ctx.hasClip = false;
            EmitNode(rt, start, alpha, true);
        }
    }

    private void EmitNode(RectTransform rt, Matrix3x2 parentMatrix, float alpha, bool isCanvasRoot)
    {
        // A nested canvas that overrides sorting is not drawn as part of its parent. The root flag
        // exempts the canvas the walk started from, which would otherwise skip itself.
        if (!isCanvasRoot && rt.canvasComp is { } nested && nested.isActiveAndEnabled && nested.overrideSorting) return;
        if (rt.group is { } g) alpha = g.ignoreParentGroups ? g.alpha : alpha * g.alpha;
        if (alpha <= Graphic.MinAlpha) return;
        var local = rt.localMatrix;
        if (rt.selectable is { } sel)
        {
            float k = sel.visualScale;
            // Multiplied on the left, so the node scales around its own local origin before being
            // placed; its children inherit the scale through m.
            if (k != 1f) local = Matrix3x2.CreateScale(k) * local;
        }
        var m = local * parentMatrix;
        var rect = rt.rect;
        ctx.SetNode(m, rect);
        ctx.alpha = alpha;
        var clipper = rt.clipper;
        // A mask with its graphic hidden still clips its children, and drawables on it that are
        // not a Graphic are still drawn.
        bool hideOwn = clipper is Mask mask && !mask.showMaskGraphic;
        var ds = rt.drawables;
        for (int i = 0; i < ds.Count; i++)
        {
            if (hideOwn && ds[i] is Graphic) continue;
            ds[i].Draw(ctx);
        }
        bool clips = clipper is not null && clipper.isClipping;
        Rect savedClip = ctx.clip;
        bool savedHas = ctx.hasClip;
        if (clips)
        {
            // Uses the matrix set by SetNode above, so it must run before the children overwrite
            // it. The clip is an upright bounding box, even for a rotated node.
            var b = ctx.ScreenBounds(rect);
            if (savedHas) b = b.Intersect(savedClip);
            // Leaves before PushClip is added, so pushes and pops stay paired and the context
            // keeps the outer clip.
            if (b.width <= 0f || b.height <= 0f) return;
            ctx.output.Add(new UiDraw { kind = UiDrawKind.PushClip, rect = b.ToVector4() });
            ctx.clip = b;
            ctx.hasClip = true;
        }
        var children = rt.ChildList;
        for (int i = 0; i < children.Count; i++)
        {
            if (children[i] is RectTransform c && c.gameObject.activeSelf) EmitNode(c, m, alpha, false);
        }
        if (clips)
        {
            // The pop carries the outer clip to return to, or a default rectangle when there was
            // none.
            ctx.output.Add(new UiDraw { kind = UiDrawKind.PopClip, rect = savedHas ? savedClip.ToVector4() : default });
            ctx.clip = savedClip;
            ctx.hasClip = savedHas;
        }
    }

    // ---------------------------------------------------------------- hits

    /// <summary>The topmost graphic under a screen point that takes pointer hits.</summary>
    public bool Raycast(Vector2 screenPoint, out RaycastResult result)
    {
        RebuildLayoutIfDirty();
        var order = GetDrawOrder();
        for (int i = order.Count - 1; i >= 0; i--)
        {
            var c = order[i];
            var ray = c.GetComponent<GraphicRaycaster>();
            // A canvas without a raycaster still takes hits; only a disabled raycaster lets the
            // pointer through.
            if (ray is not null && !ray.enabled) continue;
            float scale = c.scaleFactor;
            // Pixels to canvas units: at scale 2, (200,100) becomes (100,50). The lower bound
            // avoids dividing by zero.
            var p = screenPoint / MathF.Max(1e-6f, scale);
            bool blocked = false;
            for (var t = c.transform.parent; t is not null; t = t.parent)
            {
                if (t is RectTransform prt && prt.group is { } g)
                {
                    if (!g.blocksRaycasts) { blocked = true; break; }
                    if (g.ignoreParentGroups) break;
                }
            }
            // A blocked canvas is still searched, because a group inside it that ignores its
            // parents can accept hits again.
            var hit = RaycastNode(c.rectTransform, p, screenPoint, blocked, true);
            if (hit is not null)
            {
                result = new RaycastResult
                {
                    gameObject = hit.gameObject,
                    graphic = hit,
                    canvas = c,
                    screenPosition = screenPoint,
                    sortingOrder = c.sortingOrder,
                };
                return true;
            }
        }
        result = default;
        return false;
    }

    /// <summary>
    /// Runs EmitNode's order in reverse, children before own graphics and last before first, so the
    /// first match is the one drawn on top.
    /// </summary>
    private Graphic? RaycastNode(RectTransform rt, Vector2 p, Vector2 screen, bool blocked, bool isCanvasRoot)
    {
        if (!isCanvasRoot && rt.canvasComp is { } nested && nested.isActiveAndEnabled && nested.overrideSorting) return null;
        if (rt.group is { } g) blocked = g.ignoreParentGroups ? !g.blocksRaycasts : blocked || !g.blocksRaycasts;
        if (rt.clipper is { isClipping: true } && !rt.ContainsCanvasPoint(p)) return null;
        var children = rt.ChildList;
        for (int i = children.Count - 1; i >= 0; i--)
        {
            if (children[i] is RectTransform c && c.gameObject.activeSelf)
            {
                var hit = RaycastNode(c, p, screen, blocked, false);
                if (hit is not null) return hit;
            }
        }
        // Tested only after the children, since a group further down may have lifted the block for
        // its own branch.
        if (blocked) return null;
        var ds = rt.drawables;
        for (int i = ds.Count - 1; i >= 0; i--)
        {
            if (ds[i] is Graphic gr && gr.raycastTarget && gr.Raycast(p) && PassesFilters(gr.gameObject, screen)) return gr;
        }
        return null;
    }

    /// <summary>
    /// Asks only the filters on the graphic's own object; one refusal is enough, disabled filters
    /// are skipped, and having none means the hit passes.
    /// </summary>
    private bool PassesFilters(GameObject go, Vector2 screen)
    {
        go.GetComponents(filterScratch);
        foreach (var f in filterScratch)
        {
            if (f is Behaviour b && !b.isActiveAndEnabled) continue;
            if (!f.IsRaycastLocationValid(screen)) return false;
        }
        return true;
    }
}

/// <summary>Lets a graphic refuse hits at some points (a dimming overlay with a hole for a tutorial tap).</summary>
public interface ICanvasRaycastFilter
{
    /// <summary>
    /// Takes screen pixels, not canvas units. Returning false does not end the search: graphics
    /// underneath can still take the hit.
    /// </summary>
    bool IsRaycastLocationValid(Vector2 screenPoint);
}

/// <summary>What the pointer is over.</summary>
public struct RaycastResult
{
    public GameObject? gameObject;
    public Graphic? graphic;
    public Canvas? canvas;
    public Vector2 screenPosition;
    public int sortingOrder;
    /// <summary>Distance from the camera for world hits; 0 for the interface.</summary>
    public float distance;
    public Vector3 worldPosition;

    /// <summary>
    /// Depends on the object alone, as simulated clicks carry no graphic or canvas. The default
    /// value returned on a miss is therefore invalid.
    /// </summary>
    public readonly bool isValid => gameObject is not null;
}

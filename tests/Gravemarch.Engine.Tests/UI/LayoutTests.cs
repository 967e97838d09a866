/*
 * Checks where layout groups and size fitters put their children, and that layout is rebuilt only
 * when it has to be. The tests build a container and boxes, tick the host and read the rectangles.
 * Setting a property or adding a child only shows after the next tick, so a read before it would
 * return the old placement. Rectangles have y upwards, which is why a list that runs downwards has
 * falling y values.
 */
using Gravemarch.Engine.UI;

namespace Gravemarch.Engine.Tests.UI;

public class LayoutTests
{
    /// <summary>
    /// Boxes start at (0, 0), so any other position in a test was given by the layout group.
    /// </summary>
    private static RectTransform Box(Transform parent, float w, float h, string name = "item") =>
        UiTest.Box(name, parent, 0, 0, w, h);

    [Fact]
    public void Vertical_group_stacks_from_the_top_inside_the_padding()
    {
        var host = UiTest.Host();
        var c = UiTest.Canvas();
        var root = UiTest.Box("list", c.transform, 0, 0, 300, 400);
        var g = root.gameObject.AddComponent<VerticalLayoutGroup>();
        g.padding = new RectOffset(10, 10, 20, 20);
        g.spacing = 5;
        var items = Enumerable.Range(0, 3).Select(i => Box(root, 100, 50)).ToArray();
        host.Tick(1f / 60f);
        // The first item ends 20 below the top of 400: 400 - 20 - 50 = 330. Later ones step down
        // by 55, the height of 50 plus the spacing of 5. The left padding gives x = 10.
        for (int i = 0; i < 3; i++) Assert.Equal(new Rect(10, 330 - i * 55, 100, 50), items[i].worldRect);
    }

    /// <summary>
    /// The row is 3 * 50 + 2 * 10 = 170 wide and 40 high in a box of 400 × 200. Centred it starts
    /// at (400 - 170) / 2 = 115 and y = (200 - 40) / 2 = 80. Aligned to the lower right it starts
    /// at 400 - 170 = 230 and y = 0.
    /// </summary>
    [Theory]
    [InlineData(TextAnchor.UpperLeft, 0f, 160f)]
    [InlineData(TextAnchor.MiddleCenter, 115f, 80f)]
    [InlineData(TextAnchor.LowerRight, 230f, 0f)]
    public void Horizontal_group_aligns_the_row(TextAnchor alignment, float firstX, float y)
    {
        var host = UiTest.Host();
        var c = UiTest.Canvas();
        var root = UiTest.Box("row", c.transform, 0, 0, 400, 200);
        var g = root.gameObject.AddComponent<HorizontalLayoutGroup>();
        g.spacing = 10;
        g.childAlignment = alignment;
        var items = Enumerable.Range(0, 3).Select(i => Box(root, 50, 40)).ToArray();
        host.Tick(1f / 60f);
        for (int i = 0; i < 3; i++) Assert.Equal(new Rect(firstX + i * 60, y, 50, 40), items[i].worldRect);
    }

    [Fact]
    public void Controlled_sizes_share_the_surplus_by_flexibility()
    {
        var host = UiTest.Host();
        var c = UiTest.Canvas();
        var root = UiTest.Box("row", c.transform, 0, 0, 400, 100);
        var g = root.gameObject.AddComponent<HorizontalLayoutGroup>();
        // With the group in control of both sizes, the boxes' own 10 × 10 is overwritten.
        g.childControlWidth = true;
        g.childControlHeight = true;
        g.childForceExpandHeight = true;
        var a = Box(root, 10, 10, "a");
        var le = a.gameObject.AddComponent<LayoutElement>();
        le.preferredWidth = 100;
        var b = Box(root, 10, 10, "b");
        var lb = b.gameObject.AddComponent<LayoutElement>();
        lb.preferredWidth = 100;
        lb.flexibleWidth = 1;
        host.Tick(1f / 60f);
        Assert.Equal(new Rect(0, 0, 100, 100), a.worldRect);
        // The preferred widths use 200 of 400. The other 200 goes to b, the one child given a
        // flexible width, making it 300.
        Assert.Equal(new Rect(100, 0, 300, 100), b.worldRect);
        // Ignored children keep their own place.
        le.ignoreLayout = true;
        host.Tick(1f / 60f);
        // Without a, the whole row is b's: its preferred 100 plus a surplus of 300.
        Assert.Equal(new Rect(0, 0, 400, 100), b.worldRect);
    }

    [Fact]
    public void Grid_fills_rows_and_a_fitter_sizes_it_to_its_cells()
    {
        var host = UiTest.Host();
        var c = UiTest.Canvas();
        var root = UiTest.Box("grid", c.transform, 0, 0, 300, 300);
        // The pivot moves to the top left corner and the position follows it, so the box still
        // covers 0 to 300. When the fitter shrinks the grid later, that corner stays put.
        root.pivot = new Vector2(0, 1);
        root.anchoredPosition = new Vector2(0, 300);
        var g = root.gameObject.AddComponent<GridLayoutGroup>();
        g.cellSize = new Vector2(50, 50);
        g.spacing = new Vector2(10, 10);
        g.constraint = GridLayoutGroup.Constraint.FixedColumnCount;
        g.constraintCount = 2;
        var items = Enumerable.Range(0, 5).Select(i => Box(root, 10, 10)).ToArray();
        host.Tick(1f / 60f);
        // Cells step by 60, the size of 50 plus the spacing of 10. Item 3 is row 1, column 1, so x
        // = 60 and y = 300 - 60 - 50 = 190. Item 4 is alone in row 2 at y = 130.
        Assert.Equal(new Rect(0, 250, 50, 50), items[0].worldRect);
        Assert.Equal(new Rect(60, 250, 50, 50), items[1].worldRect);
        Assert.Equal(new Rect(60, 190, 50, 50), items[3].worldRect);
        Assert.Equal(new Rect(0, 130, 50, 50), items[4].worldRect);
        var fit = root.gameObject.AddComponent<ContentSizeFitter>();
        fit.verticalFit = ContentSizeFitter.FitMode.PreferredSize;
        fit.horizontalFit = ContentSizeFitter.FitMode.PreferredSize;
        host.Tick(1f / 60f);
        // Two columns need 2 * 50 + 10 = 110 and three rows need 3 * 50 + 2 * 10 = 170. The
        // half-empty last row counts in full.
        Assert.Equal(new Vector2(110, 170), root.rect.size);
    }

    [Fact]
    public void A_fitted_label_takes_its_text_size()
    {
        var host = UiTest.Host();
        var c = UiTest.Canvas();
        var t = Gravemarch.Engine.UI.UI.CreateText("label", c.transform, "Hello", 20);
        // Overflow keeps a line from wrapping at the current width, so the preferred width is that
        // of the text itself.
        t.horizontalOverflow = HorizontalWrapMode.Overflow;
        var fit = t.gameObject.AddComponent<ContentSizeFitter>();
        fit.horizontalFit = ContentSizeFitter.FitMode.PreferredSize;
        fit.verticalFit = ContentSizeFitter.FitMode.PreferredSize;
        host.Tick(1f / 60f);
        var expected = TextMeasure.Measure("Hello", 20);
        Assert.Equal(expected.X, t.rectTransform.rect.width, 3);
        Assert.Equal(expected.Y, t.rectTransform.rect.height, 3);
        t.text = "Hello\nworld, again";
        host.Tick(1f / 60f);
        // The width follows the widest line and the height the number of lines. Changing the text
        // alone is enough to have the size worked out again.
        Assert.Equal(TextMeasure.Measure("world, again", 20).X, t.rectTransform.rect.width, 3);
        Assert.Equal(2 * expected.Y, t.rectTransform.rect.height, 3);
    }

    [Fact]
    public void Layout_runs_only_when_something_changed()
    {
        var host = UiTest.Host();
        var c = UiTest.Canvas();
        var root = UiTest.Box("list", c.transform, 0, 0, 300, 400);
        root.gameObject.AddComponent<VerticalLayoutGroup>();
        var items = Enumerable.Range(0, 3).Select(i => Box(root, 100, 50)).ToArray();
        host.Tick(1f / 60f);
        var canvases = CanvasSystem.Of();
        // The count is cumulative, so the checks compare it with an earlier reading. It is read
        // after the first tick, which does the initial layout.
        int runs = canvases.layoutRebuildCount;
        items[0].anchoredPosition += Vector2.Zero; // no change
        host.Run(10);
        Assert.Equal(runs, canvases.layoutRebuildCount);

        // Hiding a child with no components of its own is noticed.
        items[0].gameObject.SetActive(false);
        host.Tick(1f / 60f);
        Assert.Equal(runs + 1, canvases.layoutRebuildCount);
        // Item 1 moves up into the free top slot at 400 - 50 = 350.
        Assert.Equal(350f, items[1].worldRect.y, 3);

        // A new child is noticed too, and a moved one is not a layout change.
        var added = Box(root, 100, 50);
        host.Tick(1f / 60f);
        // Items 1 and 2 hold the slots at 350 and 300, so the new box lands at 250.
        Assert.Equal(250f, added.worldRect.y, 3);
        int after = canvases.layoutRebuildCount;
        // Child 0 of the canvas is the list itself. Scaling it moves what is seen on screen but
        // must not cost a rebuild.
        c.transform.GetChild(0).AsRectOf().localScale = new Vector3(1.1f, 1.1f, 1f);
        host.Run(3);
        Assert.Equal(after, canvases.layoutRebuildCount);
    }
}

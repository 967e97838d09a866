/*
 * Builds the battle summary card used in end dialogs and returns its BattleStoryPanel, still
 * hidden and without data. The layout runs down the card with one running offset, y, which the
 * Line helper advances, so the order of the statements is the order on screen. Table rows, chart
 * bars and wave marks are made in advance in the numbers that BattleStoryPanel's constants give.
 * They go hidden into the panel's lists, so filling the panel means switching them on and setting
 * them, not creating objects.
 */
using Gravemarch.Engine.UI;
using Gravemarch.Game.UI.Battle;
using Gravemarch.Game.UI.Framework;
using EUI = Gravemarch.Engine.UI.UI;

namespace Gravemarch.Game.Content.Templates.Dialogs;

/// <summary>The story column of the end dialogs: a card down the right side of the dialog's body.</summary>
public static class BattleStoryTemplate
{
    public const float Width = 440f;
    public const float RowHeight = 24f;
    public const float ChartHeight = 96f;
    /// <summary>
    /// Margin inside the card on the left and right; table rows start at this x too, which matters
    /// for the column positions below.
    /// </summary>
    private const float Pad = 12f;
    /// <summary>
    /// NameX counts from the left edge of a row, the other three from the left edge of the card.
    /// Hence the heading adds Pad to NameX, while the cells subtract Pad from the others.
    /// </summary>
    private const float NameX = 30f, ShotsX = 220f, DamageX = 290f, KillsX = 370f;

    /// <param name="bottom">room kept under the card (the dialog's buttons)</param>
    public static BattleStoryPanel Build(RectTransform body, float bottom)
    {
        var card = UIKit.Card("Story", body);
        var rt = card.rectTransform;
        // Both anchors lie on the body's right edge, so the card keeps its width of 440 and
        // stretches with the body's height, less the room kept at the bottom.
        rt.anchorMin = new Vector2(1f, 0f);
        rt.anchorMax = new Vector2(1f, 1f);
        rt.pivot = new Vector2(1f, 1f);
        rt.offsetMin = new Vector2(-Width, bottom);
        rt.offsetMax = Vector2.Zero;
        var p = card.gameObject.AddComponent<BattleStoryPanel>();
        var t = card.transform;
        // Distance from the card's top to the next free line, growing downwards and negated when a
        // rect is placed. The local helpers share it.
        float y = 8f;

        // Adds a label at y and then moves y past it. The width runs from x to the right margin:
        // 440 - 12 - 12 = 416 by default.
        Text Line(string name, float height, TextStyle style = TextStyle.Small, Color? color = null, float x = Pad)
        {
            var l = UIKit.Label(name, t, "", style, TextAnchor.MiddleLeft, color ?? UITheme.TextBody);
            l.rectTransform.Place(new Vector2(0f, 1f), new Vector2(x, -y), new Vector2(Width - x - Pad, height), new Vector2(0f, 1f));
            y += height;
            return l;
        }

        Line("Caption", 20f, TextStyle.Caption, UITheme.TextCaption).text = "BATTLE STORY";
        p.summary = Line("Summary", 24f, TextStyle.Small, UITheme.TextAccent);
        p.summary.fontStyle = FontStyle.Bold;
        y += 2f;

        // Unlike Line, this leaves y alone so that the four headings share one line; the caller
        // adds their height afterwards.
        void Header(string name, string text, float x, TextAnchor anchor = TextAnchor.MiddleRight)
        {
            var h = UIKit.Label(name, t, text, TextStyle.Small, anchor, UITheme.TextCaption);
            h.fontSize = 12;
            h.rectTransform.Place(new Vector2(0f, 1f), new Vector2(x, -y), new Vector2(anchor == TextAnchor.MiddleLeft ? 150f : 64f, 18f), new Vector2(0f, 1f));
        }
        Header("HeadUnit", "UNIT / ITEM", Pad + NameX, TextAnchor.MiddleLeft);
        Header("HeadShots", "SHOTS", ShotsX);
        Header("HeadDamage", "DAMAGE", DamageX);
        Header("HeadKills", "KILLS", KillsX);
        y += 18f;

        // y stays at the top of the table during the loop and each row adds its own offset. With y
        // at 8 + 20 + 24 + 2 + 18 = 72, row 0 starts at 72 and row 3 at 144.
        for (int i = 0; i < BattleStoryPanel.Rows; i++)
        {
            var row = UIKit.Rect("Row_" + i, t);
            row.Place(new Vector2(0f, 1f), new Vector2(Pad, -y - i * RowHeight), new Vector2(Width - 2 * Pad, RowHeight), new Vector2(0f, 1f));
            // Even rows get a faint stripe; odd rows get a fully transparent one, so the rows have
            // the same structure.
            var stripe = EUI.CreateImage("Stripe", row, new Color(1f, 1f, 1f, i % 2 == 0 ? 0.04f : 0f));
            stripe.raycastTarget = false;
            stripe.rectTransform.Stretch();
            var icon = UIKit.Icon("Icon", row, "icon_skull", RowHeight - 2f);
            icon.rectTransform.Place(new Vector2(0f, 0.5f), Vector2.Zero, new Vector2(RowHeight - 2f, RowHeight - 2f), new Vector2(0f, 0.5f));
            Text Cell(string name, float x, float w, TextAnchor anchor)
            {
                var c = UIKit.Label(name, row, "", TextStyle.Small, anchor, UITheme.TextBody);
                c.rectTransform.Place(new Vector2(0f, 0.5f), new Vector2(x, 0f), new Vector2(w, RowHeight), new Vector2(0f, 0.5f));
                return c;
            }
            // Width is 220 - 30 - 70 = 120. Longer names shrink, down to size 10, before they
            // would reach the shots column.
            var n = Cell("Name", NameX, ShotsX - NameX - 70f, TextAnchor.MiddleLeft);
            n.resizeTextForBestFit = true;
            n.resizeTextMinSize = 10;
            n.resizeTextMaxSize = UITheme.SmallSize;
            // These lists run in parallel: index i means the same row in each of them, so add to
            // all of them together.
            p.rows.Add(row.gameObject);
            p.rowIcons.Add(icon);
            p.rowNames.Add(n);
            // Less Pad because the row itself starts at Pad: 208 inside the row is 220 on the
            // card, right under the heading.
            p.rowShots.Add(Cell("Shots", ShotsX - Pad, 64f, TextAnchor.MiddleRight));
            p.rowDamage.Add(Cell("Damage", DamageX - Pad, 64f, TextAnchor.MiddleRight));
            var k = Cell("Kills", KillsX - Pad, 64f, TextAnchor.MiddleRight);
            k.fontStyle = FontStyle.Bold;
            p.rowKills.Add(k);
            row.gameObject.SetActive(false);
        }
        // Sits where the last row would be when the list is longer than the table.
        p.more = UIKit.Label("More", t, "", TextStyle.Small, TextAnchor.MiddleLeft, UITheme.TextCaption);
        // Relies on y still being the top of the table, so it has to come before the table's
        // height is added.
        p.more.rectTransform.Place(new Vector2(0f, 1f), new Vector2(Pad + NameX, -y - (BattleStoryPanel.Rows - 1) * RowHeight), new Vector2(200f, RowHeight), new Vector2(0f, 1f));
        p.more.gameObject.SetActive(false);
        // Reserves the full table even when few rows are shown, so the lines below don't shift
        // with the data.
        y += BattleStoryPanel.Rows * RowHeight + 6f;

        p.lanes = Line("Lanes", 20f);
        p.waves = Line("Waves", 20f);
        // Wrapping holds the text to the label's width, so best fit shrinks a long line instead of
        // letting it run off the card.
        p.waves.horizontalOverflow = HorizontalWrapMode.Wrap;
        p.waves.resizeTextForBestFit = true;
        p.waves.resizeTextMinSize = 10;
        p.waves.resizeTextMaxSize = UITheme.SmallSize;
        p.items = Line("Items", 20f);
        p.items.resizeTextForBestFit = true;
        p.items.resizeTextMinSize = 10;
        p.items.resizeTextMaxSize = UITheme.SmallSize;
        y += 4f;
        var chartCaption = Line("ChartCaption", 18f, TextStyle.Small, UITheme.TextCaption);
        chartCaption.fontSize = 12;
        chartCaption.text = "ENEMIES ON THE FIELD";
        p.peak = UIKit.Label("Peak", t, "", TextStyle.Small, TextAnchor.MiddleRight, UITheme.TextCaption);
        p.peak.fontSize = 12;
        // y is already past the 18-high chart caption; adding 18 goes back up to that line, where
        // this text sits at the right end.
        p.peak.rectTransform.Place(new Vector2(0f, 1f), new Vector2(Pad, -y + 18f), new Vector2(Width - 2 * Pad, 18f), new Vector2(0f, 1f));

        var chartBg = EUI.CreateImage("Chart", t, new Color(0f, 0f, 0f, 0.3f));
        chartBg.raycastTarget = false;
        chartBg.rectTransform.Place(new Vector2(0f, 1f), new Vector2(Pad, -y), new Vector2(Width - 2 * Pad, ChartHeight), new Vector2(0f, 1f));
        var plot = UIKit.Rect("Plot", chartBg.transform);
        // The origin is the plot's lower left corner, so bars and marks are placed in plain chart
        // coordinates. The usable area is 440 - 24 - 8 = 408 wide and 96 - 6 = 90 high.
        plot.anchorMin = plot.anchorMax = Vector2.Zero;
        plot.pivot = Vector2.Zero;
        plot.anchoredPosition = new Vector2(4f, 2f);
        plot.sizeDelta = new Vector2(Width - 2 * Pad - 8f, ChartHeight - 6f);
        p.chart = plot;
        for (int i = 0; i < BattleStoryPanel.Bars; i++)
        {
            var bar = EUI.CreateImage("Bar_" + i, plot, UITheme.Primary);
            bar.raycastTarget = false;
            var b = bar.rectTransform;
            b.anchorMin = b.anchorMax = Vector2.Zero;
            // The lower left pivot lets a bar grow upwards from the base line. Size and position
            // aren't set here, as they depend on the data.
            b.pivot = Vector2.Zero;
            bar.gameObject.SetActive(false);
            p.bars.Add(bar);
        }
        for (int i = 0; i < BattleStoryPanel.WaveMarks; i++)
        {
            var mark = EUI.CreateImage("Wave_" + i, plot, new Color(1f, 1f, 1f, 0.35f));
            mark.raycastTarget = false;
            var m = mark.rectTransform;
            m.anchorMin = m.anchorMax = Vector2.Zero;
            // Centred on its x, so the 1.5-wide line straddles the moment it marks. Marks are
            // created after the bars and so lie over them.
            m.pivot = new Vector2(0.5f, 0f);
            m.sizeDelta = new Vector2(1.5f, ChartHeight - 6f);
            mark.gameObject.SetActive(false);
            p.marks.Add(mark);
        }
        card.gameObject.SetActive(false);
        return p;
    }
}

/*
 * Builds the next-wave panel, hidden at first, and fills a WavePreviewPanel with references to its
 * parts. A clickable header calls the panel's Toggle, and a body below it holds a two-column grid
 * of kinds, a row of lane chips, a boss row and a line of text. The panel's lists are filled in
 * step, so entry i of each kind list belongs to the same cell and entry i of each lane list to the
 * same chip. Row heights come from WavePreviewPanel's own constants, which keeps the layout here
 * and the panel's code on the same numbers.
 */
using Gravemarch.Engine.UI;
using Gravemarch.Game.UI.Battle;
using Gravemarch.Game.UI.Framework;
using EUI = Gravemarch.Engine.UI.UI;

namespace Gravemarch.Game.Content.Templates.Views;

/// <summary>
/// The next-wave panel: bottom right of the battle view, beside the item tray and below the field's
/// lanes, where the grass beside the wall is all it covers.
/// </summary>
public static class WavePreviewTemplate
{
    public const float Width = 300f;
    public const float HeaderHeight = WavePreviewPanel.HeaderHeight;
    public const float CellHeight = WavePreviewPanel.CellHeight;
    public const float Pad = WavePreviewPanel.Pad;

    public static WavePreviewPanel Build(RectTransform root)
    {
        var bg = UIKit.Sliced("WavePreview", root, UITheme.PanelSprite, new Color(0.05f, 0.06f, 0.08f, 0.78f));
        bg.raycastTarget = false;
        var rt = bg.rectTransform;
        var panel = bg.gameObject.AddComponent<WavePreviewPanel>();
        // Grows upward from the corner, so folding it leaves the header where it was.
        rt.Place(new Vector2(1f, 0f), new Vector2(-12f, 12f), new Vector2(Width, HeaderHeight), new Vector2(1f, 0f));
        panel.rect = rt;

        // A nearly transparent image that gives the Button something to hit, as the background
        // ignores the pointer. It hangs from the panel's top edge and moves with that edge when
        // the height changes.
        var header = EUI.CreateImage("btnNextWave", bg.transform, new Color(0f, 0f, 0f, 0.01f));
        header.rectTransform.Place(new Vector2(0f, 1f), Vector2.Zero, new Vector2(Width, HeaderHeight), new Vector2(0f, 1f));
        panel.btnToggle = header.gameObject.AddComponent<Button>();
        panel.btnToggle.onClick.AddListener(panel.Toggle);
        panel.title = UIKit.Label("Title", header.transform, "NEXT WAVE", TextStyle.Caption, TextAnchor.MiddleLeft, UITheme.TextAccent);
        panel.title.fontStyle = FontStyle.Bold;
        panel.title.rectTransform.Fill(Pad + 2f, 0f, 40f, 0f);
        panel.caret = UIKit.Label("Caret", header.transform, "–", TextStyle.Heading, TextAnchor.MiddleCenter, UITheme.TextBody);
        panel.caret.rectTransform.Place(new Vector2(1f, 0.5f), new Vector2(-6f, 0f), new Vector2(30f, 30f), new Vector2(1f, 0.5f));

        var body = UIKit.Rect("Body", bg.transform);
        // The rows below are placed from the body's top-left corner with fixed sizes, so its own
        // height of 10 neither moves nor scales them.
        body.Place(new Vector2(0f, 1f), new Vector2(0f, -HeaderHeight), new Vector2(Width, 10f), new Vector2(0f, 1f));
        // Room for three rows, which is six cells in two columns; with more KindCells the grid
        // would run into the lanes.
        float kindsH = 3 * CellHeight;
        float lanesH = WavePreviewPanel.LanesHeight, bossH = WavePreviewPanel.BossHeight, whenH = WavePreviewPanel.WhenHeight;
        panel.body = body.gameObject;
        float cellW = (Width - 2 * Pad) / 2f;
        for (int i = 0; i < WavePreviewPanel.KindCells; i++)
        {
            var cell = UIKit.Rect("Kind_" + i, body);
            // The remainder picks the column and the quotient the row, so i = 3 lands in the right
            // column of the second row.
            cell.Place(new Vector2(0f, 1f), new Vector2(Pad + (i % 2) * cellW, -(i / 2) * CellHeight), new Vector2(cellW - 4f, CellHeight - 2f), new Vector2(0f, 1f));
            var icon = UIKit.Icon("Icon", cell, "icon_skull", 30f);
            icon.rectTransform.Place(new Vector2(0f, 0.5f), Vector2.Zero, new Vector2(30f, 30f), new Vector2(0f, 0.5f));
            var name = UIKit.Label("Name", cell, "", TextStyle.Small, TextAnchor.MiddleLeft, UITheme.TextBody);
            name.rectTransform.Fill(34f, 0f, 34f, 0f);
            name.resizeTextForBestFit = true;
            name.resizeTextMinSize = 11;
            name.resizeTextMaxSize = UITheme.SmallSize;
            var count = UIKit.Label("Count", cell, "", TextStyle.Counter, TextAnchor.MiddleRight, UITheme.TextTitle);
            count.fontSize = 18;
            count.rectTransform.Place(new Vector2(1f, 0.5f), Vector2.Zero, new Vector2(34f, CellHeight), new Vector2(1f, 0.5f));
            cell.gameObject.SetActive(false);
            panel.kindCells.Add(cell.gameObject);
            panel.kindIcons.Add(icon);
            panel.kindNames.Add(name);
            panel.kindCounts.Add(count);
        }

        var lanes = UIKit.Rect("Lanes", body);
        lanes.Place(new Vector2(0f, 1f), new Vector2(Pad, -kindsH - 4f), new Vector2(Width - 2 * Pad, lanesH - 6f), new Vector2(0f, 1f));
        panel.lanesRow = lanes;
        var lanesLabel = UIKit.Label("Caption", lanes, "LANES", TextStyle.Small, TextAnchor.MiddleLeft, UITheme.TextCaption);
        lanesLabel.rectTransform.Place(new Vector2(0f, 0.5f), new Vector2(0f, -6f), new Vector2(56f, 22f), new Vector2(0f, 0.5f));
        // Must hold at least LaneChips entries, or the lookup by i in the loop throws.
        string[] names = ["1", "2", "3", "4", "MID"];
        float chipW = 38f, gap = 4f;
        for (int i = 0; i < WavePreviewPanel.LaneChips; i++)
        {
            // The last chip is wider and stands 8 further off. With five chips the first four
            // start at 56, 98, 140 and 182, and the last at 56 + 4 * 42 + 8 = 232, ending at 278.
            float w = i == WavePreviewPanel.LaneChips - 1 ? 46f : chipW;
            float x = 56f + i * (chipW + gap) + (i == WavePreviewPanel.LaneChips - 1 ? 8f : 0f);
            var chip = UIKit.Sliced("Lane_" + names[i], lanes, UITheme.PillSprite, WavePreviewPanel.LaneOff);
            chip.raycastTarget = false;
            chip.rectTransform.Place(new Vector2(0f, 0.5f), new Vector2(x, -6f), new Vector2(w, 22f), new Vector2(0f, 0.5f));
            var label = UIKit.Label("Name", lanes, names[i], TextStyle.Small, TextAnchor.MiddleCenter, UITheme.TextCaption);
            label.fontSize = 11;
            // The name spans 6 to 20 above the row's middle while its chip spans -17 to 5, so the
            // two do not overlap.
            label.rectTransform.Place(new Vector2(0f, 0.5f), new Vector2(x, 13f), new Vector2(w, 14f), new Vector2(0f, 0.5f));
            var n = UIKit.Label("Count", chip.transform, "–", TextStyle.Small, TextAnchor.MiddleCenter, UITheme.TextCaption);
            n.fontStyle = FontStyle.Bold;
            n.rectTransform.Stretch();
            panel.laneChips.Add(chip);
            panel.laneCounts.Add(n);
        }

        var boss = UIKit.Sliced("Boss", body, UITheme.PillSprite, new Color(0.55f, 0.08f, 0.06f, 0.85f));
        boss.raycastTarget = false;
        // Placed below the full height of grid and lanes, however many kind cells are showing.
        boss.rectTransform.Place(new Vector2(0f, 1f), new Vector2(Pad, -kindsH - lanesH), new Vector2(Width - 2 * Pad, bossH - 4f), new Vector2(0f, 1f));
        panel.bossIcon = UIKit.Icon("Icon", boss.transform, "icon_skull", 28f);
        panel.bossIcon.rectTransform.Place(new Vector2(0f, 0.5f), new Vector2(4f, 0f), new Vector2(28f, 28f), new Vector2(0f, 0.5f));
        panel.bossName = UIKit.Label("Name", boss.transform, "BOSS", TextStyle.Small, TextAnchor.MiddleLeft, UITheme.TextTitle);
        panel.bossName.fontStyle = FontStyle.Bold;
        panel.bossName.rectTransform.Fill(38f, 0f, 8f, 0f);
        panel.bossRow = boss.gameObject;

        panel.when = UIKit.Label("When", body, "", TextStyle.Small, TextAnchor.MiddleLeft, UITheme.TextCaption);
        panel.when.rectTransform.Place(new Vector2(0f, 1f), new Vector2(Pad + 2f, 0f), new Vector2(Width - 2 * Pad, whenH), new Vector2(0f, 1f));

        // The whole panel starts switched off, so whoever fills it in must also activate it.
        bg.gameObject.SetActive(false);
        return panel;
    }
}

/*
 * Builds two screens of the home menu, the scrolling achievement list and a daily quest notice.
 * The achievement builder creates the frame and an empty list, then hands the dialog the list's
 * parent and a row factory, so rows appear when that factory is called. Each row is a component
 * with its labels, bar and buttons already assigned. The daily quest builder makes fixed text and
 * an OK button, with no quest data read here.
 */
using Gravemarch.Engine.UI;
using Gravemarch.Game.Content.Icons;
using Gravemarch.Game.UI.Framework;
using Gravemarch.Game.UI.Home;

namespace Gravemarch.Game.Content.Templates.Dialogs;

public static partial class HomeDialogTemplates
{
    /// <summary>
    /// The 92-unit icon well plus 10 units above and below it gives 112, so a change here also
    /// needs the row's offsets checked.
    /// </summary>
    private const float AchievementRowH = 112f;

    private static GameObject BuildArchivement()
    {
        var s = Screen<ArchivementDialog>("ACHIEVEMENTS");
        var d = s.dialog;
        s.close!.onClick.AddListener(d.OnClose);
        ButtonAt("btnServices", s.header, "TROPHY ROOM", ButtonStyle.Info, 20f, 12f, 220f, 52f, d.OnGoogle, "icon_achievement", 19);
        var view = UIKit.Sliced("List", s.body, UITheme.CardSprite, new Color(0f, 0f, 0f, 0.25f));
        view.rectTransform.At(0f, 0f, 1184f, BodyH);
        d.scroll = UIKit.Scroll(view, out var content);
        var v = content.gameObject.AddComponent<VerticalLayoutGroup>();
        v.spacing = 10f;
        v.padding = new RectOffset { left = 10, right = 10, top = 10, bottom = 10 };
        v.childForceExpandHeight = false;
        // With height control on and forced expansion off, each row takes the height from its
        // LayoutElement, and a short list leaves empty space below instead of stretching its rows.
        v.childControlHeight = true;
        v.childControlWidth = true;
        // Rows span the list; without it they shrink to their layout width and only the icon well shows a card.
        v.childForceExpandWidth = true;
        d.cellParent = content;
        // Stored as a delegate, not called here; the caller passes the parent, which should be the
        // content above for the layout group to place the row.
        d.makeCell = AchievementRow;
        return s.root;
    }

    private static ItemArchivementSelect AchievementRow(Transform parent)
    {
        var card = UIKit.Card("Achievement", parent, UITheme.CardStrong);
        card.raycastTarget = false;
        var le = card.gameObject.AddComponent<LayoutElement>();
        le.preferredHeight = AchievementRowH;
        // The minimum equals the preferred height, so the layout group cannot squeeze rows when
        // many are listed.
        le.minHeight = AchievementRowH;
        var cell = card.gameObject.AddComponent<ItemArchivementSelect>();
        var t = card.transform;
        var well = CardAt("IconWell", t, 12f, 10f, 92f, 92f, new Color(0f, 0f, 0f, 0.3f));
        cell.icon = IconAt("icon", well.transform, "icon_skull", 6f, 6f, 80f);
        cell.nameLB = LabelAt("nameLB", t, "", 122f, 10f, 520f, 34f, TextStyle.Heading, size: 22);
        cell.descriptionLB = LabelAt("descriptionLB", t, "", 122f, 42f, 520f, 26f, TextStyle.Caption);
        cell.process = Bar("process", t, 122f, 76f, 420f, 24f, UITheme.Primary);
        cell.processLB = LabelAt("processLB", t, "", 552f, 72f, 160f, 32f, TextStyle.Counter, size: 20);
        LabelAt("RewardCaption", t, "REWARD", 730f, 10f, 100f, 24f, TextStyle.Small);
        cell.resourceTypeItemUIs.Add(CellAt("Reward", t, 730f, 26f, 80f));
        // The 1164 is the 1184 list width less 10 padding on each side. The button starts at 934
        // and ends at 1144, 20 units short of the row's right edge.
        cell.btnClaim = ButtonAt("btnClaim", t, "CLAIM", ButtonStyle.Success, 1164f - 230f, 24f, 210f, 64f, cell.OnClaim);
        // Takes the same rectangle as the claim button and neither is hidden here, so which one
        // shows is decided through the cell's two references.
        var claimed = ButtonAt("btnClaimed", t, "CLAIMED", ButtonStyle.Secondary, 1164f - 230f, 24f, 210f, 64f, () => { }, "icon_check");
        claimed.interactable = false;
        cell.btnClaimed = claimed;
        return cell;
    }

    private static GameObject BuildDailyQuest()
    {
        var s = Screen<DailyQuestDialog>("DAILY QUESTS", new Vector2(760f, 480f));
        var d = s.dialog;
        s.close!.onClick.AddListener(d.OnClose);
        var b = s.body;
        IconAt("Icon", b, "icon_notice", 0f, 0f, 96f);
        LabelAt("Message", b, "Every day the camp posts new orders.\nHold the wall, thin the horde and come back tomorrow for the next list.",
            120f, 0f, 580f, 110f, TextStyle.Body, TextAnchor.UpperLeft);
        string[] tips = ["Win a stage without losing the wall", "Bring down the dead by the hundred", "Collect from the factory and the houses"];
        for (int i = 0; i < tips.Length; i++)
        {
            // Rows are 44 high on a 50 step, leaving gaps of 6: they start at 116, 166 and 216,
            // and the last ends at 260.
            var row = CardAt("Tip" + i, b, 0f, 116f + i * 50f, 704f, 44f, UITheme.CardStrong);
            IconAt("Mark", row.transform, "icon_check", 10f, 5f, 34f);
            LabelAt("Text", row.transform, tips[i], 58f, 0f, 620f, 44f, TextStyle.Body);
        }
        var rowButtons = UIKit.ButtonRow(b);
        var ok = UIKit.Button("btnOk", rowButtons, "OK", ButtonStyle.Primary);
        ok.onClick.AddListener(d.OnClose);
        return s.root;
    }
}

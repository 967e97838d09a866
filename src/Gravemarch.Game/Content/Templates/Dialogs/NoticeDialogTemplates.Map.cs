/*
 * Builds the templates of the world map dialog and of the chapter reward dialog. The map is made
 * in stages: BuildLocation creates the frame and an empty scrolling list, and stores
 * BuildChapterCell as the delegate that makes one chapter row. Each row in turn carries a delegate
 * to BuildStageCell, so rows and stage cells come into being when those delegates are called with
 * a parent. The builders lay out the parts and hand references and click handlers to the
 * components, which hold the state. BuildUnlockLocation stands apart, with a chest to open and a
 * reward view to claim.
 */
using Gravemarch.Engine.UI;
using Gravemarch.Game.UI.Framework;
using Gravemarch.Game.UI.Home;
using EUI = Gravemarch.Engine.UI.UI;

namespace Gravemarch.Game.Content.Templates.Dialogs;

public static partial class NoticeDialogTemplates
{
    /// <summary>
    /// Row height feeds the row's own size, its layout element and the badge, which is 20 shorter.
    /// The offsets of the parts inside a row are fixed numbers, so check them when this changes.
    /// </summary>
    public const float ChapterHeight = 190f;
    /// <summary>
    /// Width of a stage cell and, with the gap, the step between cells. The height is 16 more,
    /// which makes room for the stars.
    /// </summary>
    public const float StageCell = 74f;

    /// <summary>
    /// Body of the partial method that Register calls. Both map dialogs hang on this one hook.
    /// </summary>
    static partial void RegisterMap()
    {
        Reg(DialogIndex.LocationDialog, BuildLocation);
        Reg(DialogIndex.UnlockLocationDialog, BuildUnlockLocation);
    }

    private static GameObject BuildLocation()
    {
        var s = UIKit.DialogShell<LocationDialog>(nameof(LocationDialog), "WORLD MAP", new Vector2(1160f, 670f));
        var d = s.dialog;
        var stars = UIKit.Pill("Stars", s.header, "icon_star", "0", width: 150f);
        stars.root.Place(new Vector2(0f, 0.5f), new Vector2(36f, 0f), stars.root.sizeDelta, new Vector2(0f, 0.5f));
        d.totalStartLB = stars.value;
        s.close!.onClick.AddListener(d.OnClose);

        var view = UIKit.Sliced("Scroll", s.body, UITheme.CardSprite, new Color(0f, 0f, 0f, 0.18f));
        view.rectTransform.Stretch();
        // Clips the rows to the frame; without the mask, chapters scrolled out of view would be
        // drawn over the rest of the dialog.
        view.gameObject.AddComponent<RectMask2D>();
        var scroll = view.gameObject.AddComponent<ScrollRect>();
        scroll.horizontal = false;
        scroll.vertical = true;
        scroll.scrollSensitivity = 40f;
        var content = UIKit.Rect("Content", view.transform);
        // The list is pinned to the top edge and stretched across the width, so it grows
        // downwards. Its height starts at zero and comes from the fitter, which asks the layout
        // group: three rows give 10 + 3 × 190 + 2 × 10 + 10 = 610.
        content.anchorMin = new Vector2(0f, 1f);
        content.anchorMax = new Vector2(1f, 1f);
        content.pivot = new Vector2(0.5f, 1f);
        content.sizeDelta = Vector2.Zero;
        content.gameObject.AddComponent<ContentSizeFitter>().verticalFit = ContentSizeFitter.FitMode.PreferredSize;
        var v = content.gameObject.AddComponent<VerticalLayoutGroup>();
        v.padding = new RectOffset { left = 10, right = 10, top = 10, bottom = 10 };
        v.spacing = 10f;
        // The group sets the width of the rows but leaves their height alone, so a row must bring
        // its own height.
        v.childControlWidth = true;
        v.childControlHeight = false;
        v.childForceExpandWidth = true;
        v.childForceExpandHeight = false;
        scroll.content = content;
        d.scrollRect = scroll;
        d.parentItems = content;
        // Stored, not called: the list stays empty until the dialog calls this with a parent, once
        // for each chapter row.
        d.itemTemplate = BuildChapterCell;
        return s.root;
    }

    private static LocationDialogItem BuildChapterCell(Transform parent)
    {
        var card = UIKit.Card("LocationDialogItem", parent, new Color(0.2f, 0.24f, 0.3f, 0.75f));
        card.raycastTarget = false;
        var rt = card.rectTransform;
        // The width of 0 is filled in by the layout group. The height is given both here and in
        // the layout element, so the row measures the same whether the layout reads its rect or
        // its preferred size.
        rt.sizeDelta = new Vector2(0f, ChapterHeight);
        var le = card.gameObject.AddComponent<LayoutElement>();
        le.preferredHeight = ChapterHeight;
        le.minHeight = ChapterHeight;
        var item = card.gameObject.AddComponent<LocationDialogItem>();

        var badge = UIKit.Card("Badge", card.transform, UITheme.CardStrong);
        badge.raycastTarget = false;
        // The badge takes 10 to 210 from the left edge, and the stage area starts at 224. A wider
        // badge would run into the stages.
        badge.rectTransform.Place(new Vector2(0f, 0.5f), new Vector2(10f, 0f), new Vector2(200f, ChapterHeight - 20f), new Vector2(0f, 0.5f));
        item.iconChapter = UIKit.Icon("iconChapter", badge.transform, "Noimage", 84f);
        item.iconChapter.rectTransform.Place(new Vector2(0.5f, 1f), new Vector2(-40f, -10f), new Vector2(84f, 84f), new Vector2(0.5f, 1f));
        item.nameLB = UIKit.Label("nameLB", badge.transform, "1", TextStyle.Title, TextAnchor.MiddleCenter, UITheme.TextAccent);
        item.nameLB.fontSize = 48;
        item.nameLB.rectTransform.Place(new Vector2(0.5f, 1f), new Vector2(48f, -10f), new Vector2(80f, 84f), new Vector2(0.5f, 1f));
        item.titleLB = UIKit.Label("titleLB", badge.transform, "", TextStyle.Heading, TextAnchor.MiddleCenter);
        item.titleLB.fontSize = 22;
        item.titleLB.rectTransform.Place(new Vector2(0.5f, 0f), new Vector2(0f, 40f), new Vector2(190f, 30f), new Vector2(0.5f, 0f));
        item.unlockLB = UIKit.Label("unlockLB", badge.transform, "", TextStyle.Caption, TextAnchor.MiddleCenter);
        item.unlockLB.rectTransform.Place(new Vector2(0.5f, 0f), new Vector2(0f, 12f), new Vector2(190f, 24f), new Vector2(0.5f, 0f));

        var area = UIKit.Rect("Stages", card.transform);
        // The insets run left, bottom, right, top. The 48 at the top keeps a strip free for the
        // enemy icon, the reward button and the star chip, and leaves 190 - 10 - 48 = 132 for the
        // stages.
        area.Fill(224f, 10f, 10f, 48f);
        // Stages get a group of their own inside the area, so they can be hidden apart from the
        // lock overlay, which is a sibling in the same area.
        var group = UIKit.Rect("stageGroup", area);
        group.Stretch();
        item.stageGroup = group.gameObject;
        // The position of a new cell is the count of the list at the time of the call, not when
        // the lambda is made. The caller must therefore add each cell to locationDialogItemStages
        // before asking for the next; otherwise two cells land on the same spot.
        item.stageTemplate = p => BuildStageCell(p, item.locationDialogItemStages.Count);

        item.iconEnemy = UIKit.Icon("iconEnemy", card.transform, "Noimage", 40f);
        item.iconEnemy.rectTransform.Place(new Vector2(0f, 1f), new Vector2(226f, -4f), new Vector2(40f, 40f), new Vector2(0f, 1f));
        var foe = UIKit.Label("Foe", card.transform, "FOES AHEAD", TextStyle.Small, TextAnchor.MiddleLeft);
        foe.rectTransform.Place(new Vector2(0f, 1f), new Vector2(272f, -8f), new Vector2(200f, 32f), new Vector2(0f, 1f));

        var starChip = UIKit.Sliced("starObject", card.transform, UITheme.PillSprite, new Color(0f, 0f, 0f, 0.45f));
        starChip.raycastTarget = false;
        // The chip and the reward button share the top right strip. The chip reaches from 12 to
        // 142 off the right edge and the button from 152 to 322, so they stay 10 apart.
        starChip.rectTransform.Place(new Vector2(1f, 1f), new Vector2(-12f, -8f), new Vector2(130f, 34f), new Vector2(1f, 1f));
        var si = UIKit.Icon("Icon", starChip.transform, "icon_star", 26f);
        si.rectTransform.Place(new Vector2(0f, 0.5f), new Vector2(8f, 0f), new Vector2(26f, 26f), new Vector2(0f, 0.5f));
        item.starLB = UIKit.Label("starLB", starChip.transform, "0/0", TextStyle.Counter, TextAnchor.MiddleCenter);
        item.starLB.fontSize = 19;
        item.starLB.rectTransform.Fill(34f, 0f, 8f, 0f);
        item.starObject = starChip.gameObject;

        var reward = UIKit.Button("btnReward", card.transform, "REWARD", ButtonStyle.Gold, new Vector2(170f, 38f), "icon_chest_chapter", fontSize: 18);
        reward.rectTransform.Place(new Vector2(1f, 1f), new Vector2(-152f, -6f), new Vector2(170f, 38f), new Vector2(1f, 1f));
        reward.onClick.AddListener(item.OnClaimReward);
        item.btnReward = reward;

        // Made after stageGroup, the overlay is drawn over the stages, including cells added to
        // that group later. Its raycastTarget is left alone, unlike that of the purely decorative
        // parts, so it can catch clicks meant for the cells. It covers the stage area, not the
        // badge or the top strip.
        var lockOver = UIKit.Sliced("lockObject", area, UITheme.CardSprite, new Color(0.02f, 0.03f, 0.05f, 0.72f));
        lockOver.rectTransform.Stretch();
        var li = UIKit.Icon("Icon", lockOver.transform, "icon_lock", 56f);
        li.rectTransform.Place(new Vector2(0.5f, 0.5f), new Vector2(-110f, 0f), new Vector2(56f, 56f));
        var lt = UIKit.Label("Text", lockOver.transform, "LOCKED", TextStyle.Heading, TextAnchor.MiddleLeft, UITheme.TextCaption);
        lt.rectTransform.Place(new Vector2(0.5f, 0.5f), new Vector2(-70f, 14f), new Vector2(260f, 34f), new Vector2(0f, 0.5f));
        var need = UIKit.Sliced("starNeedObject", lockOver.transform, UITheme.PillSprite, new Color(0.55f, 0.12f, 0.1f, 0.9f));
        need.raycastTarget = false;
        need.rectTransform.Place(new Vector2(0.5f, 0.5f), new Vector2(-70f, -22f), new Vector2(190f, 32f), new Vector2(0f, 0.5f));
        var ni = UIKit.Icon("Icon", need.transform, "icon_star", 24f);
        ni.rectTransform.Place(new Vector2(0f, 0.5f), new Vector2(8f, 0f), new Vector2(24f, 24f), new Vector2(0f, 0.5f));
        item.starNeedLB = UIKit.Label("starNeedLB", need.transform, "0/0", TextStyle.Counter, TextAnchor.MiddleCenter);
        item.starNeedLB.fontSize = 18;
        item.starNeedLB.rectTransform.Fill(34f, 0f, 8f, 0f);
        item.starNeedObject = need.gameObject;
        item.lockObject = lockOver.gameObject;

        // The end of the road for now: it tells the player more is on its way.
        var soon = UIKit.Button("commingSoonObject", card.transform, "MORE LANDS SOON", ButtonStyle.Secondary, new Vector2(230f, 36f), "icon_timer", fontSize: 16);
        // Sits in the lower right corner of the row and overlaps the stage area. It is created
        // after that area so that it lies on top.
        soon.rectTransform.Place(new Vector2(1f, 0f), new Vector2(-12f, 8f), new Vector2(230f, 36f), new Vector2(1f, 0f));
        soon.onClick.AddListener(static () => ScreenDoor.Open(DialogIndex.FinalDialog));
        item.commingSoonObject = soon.gameObject;
        // Rows start without this button; commingSoonObject is the handle for turning it on.
        soon.gameObject.SetActive(false);
        return item;
    }

    private static LocationDialogItemStage BuildStageCell(Transform parent, int index)
    {
        var go = EUI.CreateUIObject("LocationDialogItemStage", parent);
        var rt = go.AsRect();
        const float gap = 8f;
        // Places the cell from the left middle of the group by its index: index 0 is at 0, and
        // index 2 is at 2 × (74 + 8) = 164. No layout group is involved, so a wrong index means
        // overlapping cells or a hole.
        rt.Place(new Vector2(0f, 0.5f), new Vector2(index * (StageCell + gap), 6f), new Vector2(StageCell, StageCell + 16f), new Vector2(0f, 0.5f));
        var bg = go.AddComponent<Image>();
        bg.sprite = UITheme.CardSprite;
        bg.type = Image.Type.Sliced;
        bg.pixelsPerUnitMultiplier = UITheme.SpriteDensity;
        var cell = go.AddComponent<LocationDialogItemStage>();
        cell.bgImage = bg;
        // The tints show through a dark card, so the cell reads as stone with a coloured edge.
        bg.color = Color.white;
        // The face is inset by 3 on each side, so the tinted background stays visible as a rim 3
        // wide. Tints belong on bgImage, since the face hides nearly all that lies under it.
        var face = UIKit.Card("Face", go.transform, new Color(0.12f, 0.15f, 0.2f, 0.95f));
        face.raycastTarget = false;
        face.rectTransform.Fill(3f, 3f, 3f, 3f);
        // This button is put together by hand on the cell itself, so its colours, target graphic
        // and click sound are set here. The sound is added before OnFight because listeners run in
        // the order they were added.
        var b = go.AddComponent<Button>();
        b.colors = UIKit.ButtonColors;
        b.targetGraphic = bg;
        b.onClick.AddListener(UISoundHook.ButtonClick);
        b.onClick.AddListener(cell.OnFight);
        cell.btnPlay = b;
        cell.number = UIKit.Label("number", go.transform, "", TextStyle.Title, TextAnchor.MiddleCenter);
        cell.number.fontSize = 28;
        cell.number.rectTransform.Fill(0f, 24f, 0f, 6f);
        var starGroup = UIKit.Rect("starGroup", go.transform);
        starGroup.Place(new Vector2(0.5f, 0f), new Vector2(0f, 6f), new Vector2(66f, 20f), new Vector2(0.5f, 0f));
        cell.starGroup = starGroup.gameObject;
        // Three places at x = -21, 0 and 21, each with a dark star and a bright one on the same
        // spot. The list receives just the bright ones, from left to right, so switching one off
        // uncovers the dark star behind it.
        for (int i = 0; i < 3; i++)
        {
            var back = UIKit.Icon("StarBack_" + i, starGroup, "icon_star", 20f);
            back.color = new Color(0f, 0f, 0f, 0.45f);
            back.rectTransform.Place(new Vector2(0.5f, 0.5f), new Vector2((i - 1) * 21f, 0f), new Vector2(20f, 20f));
            var star = UIKit.Icon("Star_" + i, starGroup, "icon_star", 20f);
            star.rectTransform.Place(new Vector2(0.5f, 0.5f), new Vector2((i - 1) * 21f, 0f), new Vector2(20f, 20f));
            cell.stars.Add(star.gameObject);
        }
        cell.imageStage = UIKit.Icon("imageStage", go.transform, "Noimage", 28f);
        cell.imageStage.rectTransform.Place(new Vector2(1f, 1f), new Vector2(6f, 6f), new Vector2(30f, 30f), new Vector2(1f, 1f));
        // Created last, so it dims the number, the stars and the corner icon too. It is purely
        // visual: with raycastTarget off, it does not stop a click from reaching the button.
        var lockBg = UIKit.Sliced("lockBGObject", go.transform, UITheme.CardSprite, new Color(0.02f, 0.02f, 0.04f, 0.66f));
        lockBg.raycastTarget = false;
        lockBg.rectTransform.Stretch();
        var lockIcon = UIKit.Icon("Icon", lockBg.transform, "icon_lock", 30f);
        lockIcon.rectTransform.Place(new Vector2(0.5f, 0.5f), new Vector2(0f, 8f), new Vector2(30f, 30f));
        cell.lockBGObject = lockBg.gameObject;
        return cell;
    }

    private static GameObject BuildUnlockLocation()
    {
        var s = UIKit.DialogShell<UnlockLocationDialog>(nameof(UnlockLocationDialog), "MAP COMPLETE", new Vector2(900f, 600f), closeButton: false);
        var d = s.dialog;
        // The title takes the top 40 of the body and openGroup begins 50 down, so the two do not
        // touch.
        d.locationLB = Centred("locationLB", s.body, "", TextStyle.Heading, 0f, 40f, UITheme.TextAccent);
        var open = UIKit.Rect("openGroup", s.body);
        open.Fill(0f, 0f, 0f, 50f);
        var glow = EUI.CreateImage("Glow", open, new Color(1f, 0.75f, 0.3f, 0.5f), UITheme.GlowSprite);
        glow.raycastTarget = false;
        glow.rectTransform.Place(new Vector2(0.5f, 0.5f), new Vector2(0f, 50f), new Vector2(360f, 300f));
        var chest = UIKit.Icon("Chest", open, "icon_chest_chapter", 190f);
        chest.rectTransform.Place(new Vector2(0.5f, 0.5f), new Vector2(0f, 50f), new Vector2(190f, 190f));
        // The shell is built without a close button, so the wired path leads through this button
        // to OnOpenChestNewLocation, and then through the claim button to OnClaimed.
        var btn = UIKit.Button("btnOpen", open, "OPEN", ButtonStyle.Gold, new Vector2(240f, UITheme.ButtonHeight));
        btn.rectTransform.Place(new Vector2(0.5f, 0f), new Vector2(0f, 0f), new Vector2(240f, UITheme.ButtonHeight), new Vector2(0.5f, 0f));
        btn.onClick.AddListener(d.OnOpenChestNewLocation);
        d.openGroup = open.gameObject;
        // The reveal hangs from the root rather than from openGroup, so the chest can be hidden
        // while the rewards show. The 5 is the slot count passed to the reveal.
        d.reveal = RewardReveal.Build(s.root.transform, 5, UnlockLocationDialog.CellSize, out var claim, "CHAPTER REWARDS");
        claim.onClick.AddListener(d.OnClaimed);
        return s.root;
    }
}

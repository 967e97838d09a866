/*
 * Builds the object trees of two dialogs in code: the battle-ready dialog with its item slots and
 * item list, and the support dialog with its prize wheel. Register hands the builders to Resources
 * under the dialogs' template paths. A builder starts from a UIKit shell, adds widgets top to
 * bottom, stores them in the dialog component's fields and wires the clicks to that component's
 * methods, so the dialog later works through those fields alone. Slot, Entry and Types make the
 * pieces that repeat. The two wheel sprites are painted on first use and kept in static fields.
 */
using Gravemarch.Engine.UI;
using Gravemarch.Game.UI.Battle;
using Gravemarch.Game.UI.Framework;
using Gravemarch.Game.UI.Home;
using EUI = Gravemarch.Engine.UI.UI;

namespace Gravemarch.Game.Content.Templates.Dialogs;

/// <summary>Templates of the battle-ready dialog and the support-item wheels ("Dialog/" + name).</summary>
public static class BattleReadyTemplates
{
    /// <summary>
    /// Width of an item slot in layout units. The card is 40 taller (150 by 190) to make room for
    /// the name under the icon.
    /// </summary>
    public const float SlotSize = 150f;
    /// <summary>
    /// Edge of the square wheel image. The prize segments are placed at 0.3 of it, so a change here
    /// moves them along with the face.
    /// </summary>
    public const float WheelSize = 340f;

    /// <summary>
    /// The order fixes the index of each icon in the item_types lists: 0 attack, 1 trap, 2 support.
    /// Each string serves as both sprite name and object name.
    /// </summary>
    private static readonly string[] TypeIcons = ["icon_type_atk", "icon_type_trap", "icon_type_support"];

    /// <summary>
    /// Passes the builder methods themselves, not finished objects, so a tree is built when
    /// Resources calls its builder.
    /// </summary>
    public static void Register()
    {
        Resources.Register(DialogConfig.TemplatePath(DialogIndex.BattleReadyDialog), BuildBattleReady);
        Resources.Register(DialogConfig.TemplatePath(DialogIndex.GetItemSupportDialog), BuildSupport);
    }

    /// <summary>
    /// Makes one hidden icon per entry of TypeIcons, in the same order. They all lie on the same
    /// top-left spot, so showing more than one at a time would stack them on each other.
    /// </summary>
    private static List<GameObject> Types(Transform parent, float size)
    {
        var list = new List<GameObject>();
        foreach (var t in TypeIcons)
        {
            var ti = UIKit.Icon(t, parent, t, size);
            ti.rectTransform.Place(new Vector2(0f, 1f), new Vector2(6f, -6f), new Vector2(size, size), new Vector2(0f, 1f));
            // Leaves the card beneath as the graphic the pointer hits.
            ti.raycastTarget = false;
            ti.gameObject.SetActive(false);
            list.Add(ti.gameObject);
        }
        return list;
    }

    /// <summary>
    /// Makes one slot card; x is the offset of its centre line from the middle of the parent. The
    /// click is left unwired because the callers differ: ordinary slots call their own OnClick, the
    /// ads slot calls the dialog.
    /// </summary>
    private static BattleReadyItemSelect Slot(BattleReadyDialog d, Transform parent, string name, float x)
    {
        var card = UIKit.Card(name, parent, UITheme.CardStrong);
        // Starting 40 below the top keeps the cards clear of the stage and caption labels, which
        // end at 34. The cards end at 40 + 190 = 230.
        card.rectTransform.Place(new Vector2(0.5f, 1f), new Vector2(x, -40f), new Vector2(SlotSize, SlotSize + 40f), new Vector2(0.5f, 1f));
        var s = card.gameObject.AddComponent<BattleReadyItemSelect>();
        s.battleReadyDialog = d;
        var glow = UIKit.Sliced("groupselect", card.transform, UITheme.CardSprite, UITheme.Primary with { a = 0.35f });
        // Negative insets let the glow stick out 4 units past the card on each side, which makes
        // it read as a border.
        glow.rectTransform.Fill(-4f, -4f, -4f, -4f);
        glow.raycastTarget = false;
        s.groupselect = glow.gameObject;
        s.icon = UIKit.Icon("Icon", card.transform, "icon_plus", SlotSize * 0.62f);
        s.icon.rectTransform.Place(new Vector2(0.5f, 1f), new Vector2(0f, -16f), new Vector2(SlotSize * 0.62f, SlotSize * 0.62f), new Vector2(0.5f, 1f));
        s.icon.raycastTarget = false;
        s.nameLB = UIKit.Label("Name", card.transform, "", TextStyle.Body, TextAnchor.LowerCenter, UITheme.TextTitle);
        s.nameLB.rectTransform.Fill(6f, 12f, 6f, 0f);
        // A long name runs past the card's sides on one line instead of wrapping up into the icon.
        s.nameLB.horizontalOverflow = HorizontalWrapMode.Overflow;
        s.item_types = Types(card.transform, 30f);
        var btn = card.gameObject.AddComponent<Button>();
        btn.targetGraphic = card;
        s.btnSelectClick = btn;
        return s;
    }

    private static GameObject BuildBattleReady()
    {
        var sh = UIKit.DialogShell<BattleReadyDialog>(nameof(BattleReadyDialog), "READY FOR BATTLE", new Vector2(860f, 560f));
        var d = sh.dialog;
        // The shell is made with its default close button, so close is set here; the
        // null-forgiving mark relies on that.
        sh.close!.onClick.AddListener(d.OnClose);
        var body = sh.body;
        d.stageLB = UIKit.Label("Stage", body, "", TextStyle.Heading, TextAnchor.UpperLeft, UITheme.TextAccent);
        d.stageLB.rectTransform.Place(new Vector2(0f, 1f), new Vector2(8f, 0f), new Vector2(300f, 34f), new Vector2(0f, 1f));
        var caption = UIKit.Label("Caption", body, "Items for this battle", TextStyle.Caption, TextAnchor.UpperRight, UITheme.TextCaption);
        caption.rectTransform.Place(new Vector2(1f, 1f), new Vector2(-8f, -4f), new Vector2(360f, 30f), new Vector2(1f, 1f));
        // Distance between slot centres: 150 + 28 = 178. The three item slots land at -267, -89
        // and 89 and the ads slot at 267, so the four are centred as a group.
        float step = SlotSize + 28f;
        for (int i = 0; i < 3; i++)
        {
            var slot = Slot(d, body, "Slot_" + i, -1.5f * step + i * step);
            var s = slot;
            slot.btnSelectClick!.onClick.AddListener(s.OnClick);
            // The list holds the ordinary slots from left to right. The ads slot is kept apart in
            // adsSlot, so loops over this list don't touch it.
            d.battleReadyItemSelects.Add(slot);
        }
        var ads = Slot(d, body, "SlotAds", 1.5f * step);
        ads.btnSelectClick!.onClick.AddListener(d.OnAdsSlot);
        var badge = UIKit.Icon("Video", ads.transform, "icon_video", 34f);
        badge.rectTransform.Place(new Vector2(1f, 1f), new Vector2(-6f, -6f), new Vector2(34f, 34f), new Vector2(1f, 1f));
        badge.raycastTarget = false;
        var bonus = UIKit.Label("Bonus", ads.transform, "+1 FREE", TextStyle.Small, TextAnchor.UpperCenter, UITheme.TextGood);
        // Anchored to the card's bottom edge with the pivot at its own top, so the label hangs
        // just below the card rather than inside it.
        bonus.rectTransform.Place(new Vector2(0.5f, 0f), new Vector2(0f, -6f), new Vector2(SlotSize, 24f), new Vector2(0.5f, 1f));
        d.adsSlot = ads;

        d.selectItemMesslb = UIKit.Label("Hint", body, BattleReadyDialog.ChooseHint, TextStyle.Body, TextAnchor.MiddleCenter, UITheme.TextBody);
        d.selectItemMesslb.rectTransform.Place(new Vector2(0.5f, 1f), new Vector2(0f, -SlotSize - 110f), new Vector2(700f, 30f), new Vector2(0.5f, 1f));

        // A test stage by number; empty plays the chosen stage.
        var testBg = UIKit.Sliced("TestStage", body, UITheme.PillSprite, new Color(0f, 0f, 0f, 0.4f));
        testBg.rectTransform.Place(new Vector2(0f, 0f), new Vector2(8f, 8f), new Vector2(150f, 44f), new Vector2(0f, 0f));
        var text = UIKit.Label("Text", testBg.transform, "", TextStyle.Body, TextAnchor.MiddleCenter);
        text.rectTransform.Fill(10, 0, 10, 0);
        var hint = UIKit.Label("Placeholder", testBg.transform, "test stage", TextStyle.Caption, TextAnchor.MiddleCenter);
        hint.rectTransform.Fill(10, 0, 10, 0);
        // The typed text and the placeholder were given the same insets, so typing starts exactly
        // where the hint stood.
        var field = testBg.gameObject.AddComponent<InputField>();
        field.textComponent = text;
        field.placeholder = hint;
        field.contentType = InputField.ContentType.IntegerNumber;
        // With whole numbers only and four characters, 9999 is the largest stage that can be
        // typed.
        field.characterLimit = 4;
        d.inputMission = field;

        var fight = UIKit.Button("btnFight", body, "FIGHT", ButtonStyle.Success, new Vector2(260f, UITheme.ButtonHeight + 6f), "icon_energy");
        fight.rectTransform.Place(new Vector2(0.5f, 0f), new Vector2(0f, 4f), new Vector2(260f, UITheme.ButtonHeight + 6f), new Vector2(0.5f, 0f));
        fight.onClick.AddListener(d.OnFight);
        d.energyLB = UIKit.Label("Energy", body, "", TextStyle.Counter, TextAnchor.MiddleLeft, UITheme.TextAccent);
        // The fight button is 260 wide and centred, so its right edge is at 130; starting at 144
        // leaves a gap of 14.
        d.energyLB.rectTransform.Place(new Vector2(0.5f, 0f), new Vector2(144f, 14f), new Vector2(80f, 40f), new Vector2(0f, 0f));

        // The choice list over the slots.
        var chose = UIKit.Sliced("parentItemChose", sh.panel, UITheme.PanelSprite, Color.white);
        // Parented to the panel and kept below the header, so the open list covers the whole body
        // while the title and the close button stay in reach.
        chose.rectTransform.Fill(20f, 20f, 20f, UITheme.HeaderHeight + 10f);
        var title = UIKit.Label("Title", chose.transform, "CHOOSE AN ITEM", TextStyle.Heading, TextAnchor.UpperCenter, UITheme.TextAccent);
        title.rectTransform.Place(new Vector2(0.5f, 1f), new Vector2(0f, -14f), new Vector2(500f, 34f), new Vector2(0.5f, 1f));
        var grid = UIKit.Rect("Entries", chose.transform);
        grid.Fill(20f, 80f, 20f, 60f);
        var g = grid.gameObject.AddComponent<GridLayoutGroup>();
        // The panel is 860 wide, less 20 and 20 of insets on each side, which leaves 780. Three
        // cells and two gaps take 744, so a row holds three entries.
        g.cellSize = new Vector2(240f, 64f);
        g.spacing = new Vector2(12f, 10f);
        d.parentItemChose = grid;
        // Entries are built without a parent; the dialog gets both this template and the grid they
        // belong in.
        d.choseTemplate = new Template("BattleReadyItemChose", () => Entry(null).gameObject);
        var cancel = UIKit.Button("btnCancel", chose.transform, "BACK", ButtonStyle.Secondary, new Vector2(200f, UITheme.ButtonHeight));
        cancel.rectTransform.Place(new Vector2(0.5f, 0f), new Vector2(0f, 14f), new Vector2(200f, UITheme.ButtonHeight), new Vector2(0.5f, 0f));
        cancel.onClick.AddListener(d.OnCancelChoseItem);
        d.parentItemChose_object = chose.gameObject;
        // Enter backs out of the item list while it is open, else fights.
        d.mainButtons.Add(cancel);
        d.mainButtons.Add(fight);
        chose.gameObject.SetActive(false);
        // The hint also serves the list: it moves with it.
        d.selectItemMesslb.transform.SetParent(chose.transform, false);
        // Anchors count from the parent, so the label has to be placed afresh once it hangs under
        // the list. As a child of the list it is also hidden whenever the list is.
        d.selectItemMesslb.rectTransform.Place(new Vector2(0.5f, 1f), new Vector2(0f, -48f), new Vector2(600f, 28f), new Vector2(0.5f, 1f));
        return sh.root;
    }

    /// <summary>
    /// Builds one choice of the item list. The click can be wired here, unlike in Slot, because all
    /// entries answer it the same way.
    /// </summary>
    private static BattleReadyItemChose Entry(Transform? parent)
    {
        var card = UIKit.Card("BattleReadyItemChose", parent!, UITheme.CardStrong);
        // Same size as the grid's cellSize; change the two together, or the insets inside the card
        // no longer fit.
        card.rectTransform.sizeDelta = new Vector2(240f, 64f);
        var e = card.gameObject.AddComponent<BattleReadyItemChose>();
        e.icon = UIKit.Icon("Icon", card.transform, "icon_item", 52f);
        e.icon.rectTransform.Place(new Vector2(0f, 0.5f), new Vector2(6f, 0f), new Vector2(52f, 52f), new Vector2(0f, 0.5f));
        e.icon.raycastTarget = false;
        e.nameLB = UIKit.Label("Name", card.transform, "", TextStyle.Body, TextAnchor.MiddleLeft, UITheme.TextTitle);
        // The left inset clears the icon: 6 margin + 52 icon + 6 gap = 64.
        e.nameLB.rectTransform.Fill(64f, 0f, 6f, 0f);
        e.item_types = Types(card.transform, 20f);
        var btn = card.gameObject.AddComponent<Button>();
        btn.targetGraphic = card;
        btn.onClick.AddListener(e.OnClick);
        return e;
    }

    // ---------------------------------------------------------------- the wheels

    private static Sprite? wheelFace;

    /// <summary>Four quarters in two colours; quarter i is centred i × 90 degrees clockwise from the top.</summary>
    private static Sprite WheelFace => wheelFace ??= SpritePainter.Bake("ui_wheel", 256, 256, p =>
    {
        var c = new Vector2(128f, 128f);
        // The rim is a full disc of radius 127; the quarters painted over it reach only 121, which
        // leaves a ring 6 pixels wide.
        p.FillCircle(c, 127f, UITheme.PanelRim);
        // Starting 45 degrees early centres each quarter on its angle: quarter 0 spans -45 to 45,
        // quarter 1 spans 45 to 135. Alternating by parity gives neighbours different colours.
        for (int i = 0; i < 4; i++)
            p.FillPie(c, 121f, i * 90f - 45f, 90f, i % 2 == 0 ? Color.FromHex("#3A4A60") : Color.FromHex("#5A3A2E"));
        // Painted last so the hub covers the point where the quarters meet.
        p.FillCircle(c, 22f, UITheme.Gold);
    });

    /// <summary>
    /// Builds the wheel, its pointer, the spin buttons, a click blocker and the prize panel. The
    /// blocker and the prize panel start hidden, and their creation order decides what covers what.
    /// </summary>
    private static GameObject BuildSupport()
    {
        var sh = UIKit.DialogShell<GetItemSupportDialog>(nameof(GetItemSupportDialog), "SUPPORT DROP", new Vector2(640f, 640f));
        var d = sh.dialog;
        sh.close!.onClick.AddListener(d.OnClose);
        d.btnClose = sh.close;
        d.name_LB = sh.title;
        var body = sh.body;

        // The wheel is placed by its middle so that it turns about its own centre. That is why
        // half of WheelSize enters the offset: the centre is at -50 - 170 = -220 and the top edge
        // at -50.
        var wheel = EUI.CreateImage("animWheel", body, Color.white, WheelFace);
        wheel.raycastTarget = false;
        // Right under the pointer, with room for the spin buttons below.
        wheel.rectTransform.Place(new Vector2(0.5f, 1f), new Vector2(0f, -50f - WheelSize * 0.5f), new Vector2(WheelSize, WheelSize), new Vector2(0.5f, 0.5f));
        d.animWheel = wheel.rectTransform;
        for (int i = 0; i < 4; i++)
        {
            // Angle clockwise from the top, in step with the quarters of WheelFace. Sine gives x
            // and cosine gives y, so segment 1 sits at (102, 0), to the right, and segment 2 at
            // (0, -102), at the bottom.
            float a = i * MathF.PI / 2f;
            var seg = EUI.CreateUIObject("Segment_" + i, wheel.transform).AsRect();
            seg.Place(new Vector2(0.5f, 0.5f), new Vector2(MathF.Sin(a), MathF.Cos(a)) * (WheelSize * 0.3f), new Vector2(96f, 96f));
            // A negative turn is clockwise, so each prize has its head towards the rim and stands
            // upright once the wheel has brought it under the pointer.
            seg.localRotation = Quat.Euler(0f, 0f, -i * 90f);
            var info = seg.gameObject.AddComponent<ItemWheelShowInfo>();
            info.icon = UIKit.Icon("Icon", seg, "icon_gold", 64f);
            info.icon.rectTransform.Place(new Vector2(0.5f, 0.5f), new Vector2(0f, 8f), new Vector2(64f, 64f));
            info.icon.raycastTarget = false;
            info.numberLB = UIKit.Label("Number", seg, "", TextStyle.Counter, TextAnchor.LowerCenter, Color.white);
            info.numberLB.rectTransform.Fill(0f, -10f, 0f, 0f);
            info.numberLB.outlineWidth = 2f;
            info.numberLB.outlineColor = new Color(0f, 0f, 0f, 0.85f);
            // The list index is also the position on the wheel: entry i is i × 90 degrees
            // clockwise from the top. Keep this order, or prizes and angles no longer agree.
            d.itemWheels.Add(info);
        }
        // The pointer above the wheel, ticking as segments pass.
        var pointer = UIKit.Rect("arrowWheel", body);
        // Its lower end is at -4 - 48 = -52, 2 units over the wheel's top edge. The pivot at the
        // top means a turn of this rect swings the tip.
        pointer.Place(new Vector2(0.5f, 1f), new Vector2(0f, -4f), new Vector2(44f, 48f), new Vector2(0.5f, 1f));
        var arrow = EUI.CreateImage("Arrow", pointer, UITheme.TextAccent, PointerSprite);
        arrow.raycastTarget = false;
        // The image fills the holder rect, so whatever moves the holder through arrowKick moves
        // the arrow too.
        arrow.rectTransform.Stretch();
        d.arrowWheel = pointer.gameObject.AddComponent<ArrowWheel>();
        d.arrowKick = pointer;

        var row = UIKit.ButtonRow(body);
        d.btnGet = UIKit.Button("btnGet", row, "SPIN", ButtonStyle.Success, new Vector2(240f, UITheme.ButtonHeight));
        // Mind the names: this button starts the free spin through OnConfirm, while btnConfirm on
        // the prize panel calls OnConfirmSpin.
        d.btnGet.onClick.AddListener(d.OnConfirm);
        d.btnAds = UIKit.Button("btnAds", row, "SPIN", ButtonStyle.Gold, new Vector2(240f, UITheme.ButtonHeight), "icon_video");
        d.btnAds.onClick.AddListener(d.OnGetByAds);

        // Fully transparent, yet it still takes pointer hits, so while active it swallows clicks
        // on everything beneath it. It is created before the prize panel, which therefore stays
        // clickable above it.
        var blocker = EUI.CreateImage("lockObject", sh.panel, new Color(0f, 0f, 0f, 0f));
        blocker.rectTransform.Stretch();
        blocker.gameObject.SetActive(false);
        d.lockObject = blocker.gameObject;

        // The prize, over the wheel once it stops.
        var result = UIKit.Sliced("resultSpinObject", sh.panel, UITheme.PanelSprite, Color.white);
        result.rectTransform.Place(new Vector2(0.5f, 0.5f), new Vector2(0f, -40f), new Vector2(380f, 300f));
        var won = UIKit.Label("Title", result.transform, "YOU GOT", TextStyle.Heading, TextAnchor.UpperCenter, UITheme.TextAccent);
        won.rectTransform.Place(new Vector2(0.5f, 1f), new Vector2(0f, -16f), new Vector2(300f, 34f), new Vector2(0.5f, 1f));
        var prize = EUI.CreateUIObject("resultSpinUI", result.transform).AsRect();
        prize.Place(new Vector2(0.5f, 0.5f), new Vector2(0f, 16f), new Vector2(120f, 120f));
        // The prize uses the same component as the wheel segments. Here nameLB is filled in as
        // well, which the segments leave unset.
        var prizeInfo = prize.gameObject.AddComponent<ItemWheelShowInfo>();
        prizeInfo.icon = UIKit.Icon("Icon", prize, "icon_gold", 96f);
        prizeInfo.icon.rectTransform.Place(new Vector2(0.5f, 0.5f), new Vector2(0f, 10f), new Vector2(96f, 96f));
        prizeInfo.numberLB = UIKit.Label("Number", prize, "", TextStyle.Counter, TextAnchor.LowerCenter, Color.white);
        prizeInfo.numberLB.rectTransform.Fill(0f, -14f, 0f, 0f);
        prizeInfo.nameLB = UIKit.Label("Name", result.transform, "", TextStyle.Body, TextAnchor.LowerCenter, UITheme.TextTitle);
        prizeInfo.nameLB.rectTransform.Fill(10f, 76f, 10f, 0f);
        d.resultSpinUI = prizeInfo;
        var ok = UIKit.Button("btnConfirm", result.transform, "OK", ButtonStyle.Success, new Vector2(180f, UITheme.ButtonHeight));
        ok.rectTransform.Place(new Vector2(0.5f, 0f), new Vector2(0f, 14f), new Vector2(180f, UITheme.ButtonHeight), new Vector2(0.5f, 0f));
        ok.onClick.AddListener(d.OnConfirmSpin);
        d.btnConfirm = ok;
        // The free spin, never the video one.
        d.mainButtons.Add(ok);
        // Comes after OK, so OK takes precedence while the prize panel is open, like the list's
        // back button in the battle-ready dialog.
        d.mainButtons.Add(d.btnGet);
        d.resultSpinObject = result.gameObject;
        result.gameObject.SetActive(false);
        return sh.root;
    }

    /// <summary>
    /// Null until PointerSprite is first read; the baked sprite is then reused by later builds.
    /// </summary>
    private static Sprite? pointer;

    /// <summary>
    /// Painted white so that the image's tint alone decides the colour. The tip at x = 32 is midway
    /// between the base corners at 6 and 58.
    /// </summary>
    private static Sprite PointerSprite => pointer ??= SpritePainter.Bake("ui_wheel_pointer", 64, 64, p =>
        p.FillPolygon([new Vector2(6f, 6f), new Vector2(58f, 6f), new Vector2(32f, 60f)], Color.white));
}

/*
 * Registers the builders of the notice, chest and map dialogs and builds the five simple notices
 * itself. Register passes every builder to Reg, which files it under the template path of its
 * dialog index; the chest and map dialogs join through two partial methods. A builder starts from
 * UIKit.DialogShell, fills the body, stores the labels and images the dialog will update in its
 * fields, connects the buttons and returns the root. Texts such as "0" are starting values for
 * those fields. The class keeps no state of its own, and Centred and Offer hold layout that is
 * used more than once.
 */
using Gravemarch.Engine.UI;
using Gravemarch.Game.UI.Framework;
using Gravemarch.Game.UI.Home;
using EUI = Gravemarch.Engine.UI.UI;

namespace Gravemarch.Game.Content.Templates.Dialogs;

/// <summary>Templates of the dialogs around the home view itself: the notices, the chests and the map ("Dialog/" + name).</summary>
public static partial class NoticeDialogTemplates
{
    /// <summary>
    /// Has to run before a dialog is looked up by its template path. A new dialog needs a line here
    /// or in one of the two partial methods, or its builder is not registered.
    /// </summary>
    public static void Register()
    {
        Reg(DialogIndex.ComebackDialog, BuildComeback);
        Reg(DialogIndex.GoldDailyNoticeDialog, BuildGoldDaily);
        Reg(DialogIndex.DialogCheckEnergy, BuildCheckEnergy);
        Reg(DialogIndex.DialogShowUnlockItem, BuildShowUnlockItem);
        Reg(DialogIndex.FinalDialog, BuildFinal);
        RegisterChest();
        RegisterMap();
    }

    /// <summary>
    /// A partial method without a body is dropped by the compiler together with its call. If the
    /// implementation went missing, the code would still compile and the chest dialog would simply
    /// not be registered.
    /// </summary>
    static partial void RegisterChest();

    static partial void RegisterMap();

    /// <summary>
    /// The path is derived from the index, so the key follows DialogConfig and is not spelled out
    /// here. The builder is passed as a delegate and is not run by this line.
    /// </summary>
    private static void Reg(DialogIndex index, Func<GameObject> build) => Resources.Register(DialogConfig.TemplatePath(index), build);

    /// <summary>
    /// Makes a label as wide as its parent, with y counted downwards from the top edge. For y = 100
    /// and height = 64 the offsets become -164 and -100, a band of 64 that starts 100 down. A null
    /// colour is handed on to UIKit.Label.
    /// </summary>
    private static Text Centred(string name, Transform parent, string text, TextStyle style, float y, float height, Color? colour = null)
    {
        var t = UIKit.Label(name, parent, text, style, TextAnchor.MiddleCenter, colour);
        var rt = t.rectTransform;
        rt.anchorMin = new Vector2(0f, 1f);
        rt.anchorMax = new Vector2(1f, 1f);
        rt.pivot = new Vector2(0.5f, 1f);
        rt.offsetMin = new Vector2(0f, -y - height);
        rt.offsetMax = new Vector2(0f, -y);
        return t;
    }

    private static GameObject BuildComeback()
    {
        var s = UIKit.DialogShell<ComebackDialog>(nameof(ComebackDialog), "WELCOME BACK!", new Vector2(980f, 640f), closeButton: false);
        var d = s.dialog;
        // The reveal is attached to the root because the panel is switched off just below; as a
        // child of the panel it would disappear with it. With no close button on the shell,
        // claiming is the way out that is wired here.
        d.reveal = RewardReveal.Build(s.root.transform, 8, ComebackDialog.CellSize, out var claim, "WELCOME BACK! YOUR SUPPLIES");
        claim.onClick.AddListener(d.OnClaimed);
        // The gift is the whole dialog: the rewards pop in without a panel behind them.
        s.panel.gameObject.SetActive(false);
        // The open animation has to move something visible, so it is pointed at the reward group
        // in place of the inactive panel. Both ! marks assume that the shell made an animation and
        // the reveal a reward group; a null in either throws here.
        d.animationDialog!.rect = (RectTransform)d.reveal.rewardGroup!.transform;
        return s.root;
    }

    private static GameObject BuildGoldDaily()
    {
        var s = UIKit.DialogShell<GoldDailyNoticeDialog>(nameof(GoldDailyNoticeDialog), "DAILY GOLD", new Vector2(620f, 420f));
        var d = s.dialog;
        var glow = EUI.CreateImage("Glow", s.body, new Color(1f, 0.8f, 0.3f, 0.4f), UITheme.GlowSprite);
        glow.raycastTarget = false;
        glow.rectTransform.Place(new Vector2(0.5f, 1f), new Vector2(-70f, 20f), new Vector2(200f, 200f), new Vector2(0.5f, 1f));
        var coin = UIKit.Icon("Icon", s.body, "GOLD", 96f);
        coin.rectTransform.Place(new Vector2(0.5f, 1f), new Vector2(-70f, -14f), new Vector2(96f, 96f), new Vector2(0.5f, 1f));
        d.numberLB = UIKit.Label("numberLB", s.body, "0", TextStyle.Title, TextAnchor.MiddleLeft, UITheme.TextAccent);
        d.numberLB.fontSize = 44;
        // The left edge of the number sits on the centre line. The coin spans -118 to -22, so the
        // number starts 22 to its right and grows away from it as digits are added.
        d.numberLB.rectTransform.Place(new Vector2(0.5f, 1f), new Vector2(0f, -20f), new Vector2(200f, 84f), new Vector2(0f, 1f));
        var track = UIKit.Sliced("Progress", s.body, UITheme.PillSprite, UITheme.SliderTrack);
        track.raycastTarget = false;
        track.rectTransform.Place(new Vector2(0.5f, 1f), new Vector2(0f, -130f), new Vector2(440f, 30f), new Vector2(0.5f, 1f));
        var fill = UIKit.Sliced("progressImage", track.transform, UITheme.PillSprite, UITheme.Gold);
        fill.raycastTarget = false;
        // Progress is shown by the fill amount of the image. The rect stays at the full track less
        // 3 on each side, so code that updates the bar should leave its size alone.
        fill.type = Image.Type.Filled;
        fill.fillMethod = Image.FillMethod.Horizontal;
        fill.rectTransform.Fill(3f, 3f, 3f, 3f);
        d.progressImage = fill;
        // A child of the track made after the fill, so the text stays readable on top of the bar
        // however full it is.
        d.progressLB = UIKit.Label("progressLB", track.transform, "0/7 Day", TextStyle.Caption, TextAnchor.MiddleCenter, UITheme.TextTitle);
        d.progressLB.fontStyle = FontStyle.Bold;
        d.progressLB.rectTransform.Stretch();
        var row = UIKit.ButtonRow(s.body);
        var ok = UIKit.Button("btnClaim", row, "COLLECT", ButtonStyle.Gold);
        // Collecting and closing go through the same OnClose, so whatever is done there happens
        // for either button.
        ok.onClick.AddListener(d.OnClose);
        s.close!.onClick.AddListener(d.OnClose);
        return s.root;
    }

    private static GameObject BuildCheckEnergy()
    {
        var s = UIKit.DialogShell<DialogCheckEnergy>(nameof(DialogCheckEnergy), "OUT OF ENERGY", new Vector2(680f, 440f));
        var d = s.dialog;
        Centred("Message", s.body, "Every fight costs energy. Get more to march on.", TextStyle.Body, 0f, 40f);
        var balance = UIKit.Pill("Gold", s.body, "GOLD", "0", width: 180f);
        // Starts 50 down, which leaves 10 under the message that fills the first 40.
        balance.root.Place(new Vector2(0.5f, 1f), new Vector2(0f, -50f), balance.root.sizeDelta, new Vector2(0.5f, 1f));
        d.goldlB = balance.value;

        // The amount label is written straight into the dialog's field through out. That works
        // with a field but not with a property, so adsNumLB and goldNumLB must stay fields. The
        // cards are 260 wide at -150 and 150, which leaves 40 between them.
        Offer(s.body, "Video", -150f, "icon_video", out d.adsNumLB, "WATCH", ButtonStyle.Info, out var ads, "icon_video");
        ads.onClick.AddListener(d.OnGetBuyAds);
        Offer(s.body, "Buy", 150f, "icon_energy", out d.goldNumLB, "0", ButtonStyle.Gold, out var buy, "GOLD");
        d.btnGold = buy;
        // The price is the button's own label, reached through its child "Text". The "0" passed to
        // Offer is what stands there until the dialog writes a price.
        d.goldPriceLB = buy.transform.Find("Text")!.GetComponent<Text>();
        buy.onClick.AddListener(d.OnGetBuyGold);
        s.close!.onClick.AddListener(d.OnClose);
        return s.root;
    }

    /// <summary>A card offering energy: the amount with its icon, and the button that gets it.</summary>
    private static void Offer(Transform body, string name, float x, string icon, out Text? amount, string label, ButtonStyle style, out Button button, string buttonIcon)
    {
        var card = UIKit.Card(name, body);
        card.raycastTarget = false;
        // Cards stand on the bottom edge of the body, and x moves them sideways from its centre.
        card.rectTransform.Place(new Vector2(0.5f, 0f), new Vector2(x, 0f), new Vector2(260f, 180f), new Vector2(0.5f, 0f));
        var ic = UIKit.Icon("Icon", card.transform, "icon_energy", 56f);
        ic.rectTransform.Place(new Vector2(0.5f, 1f), new Vector2(-40f, -14f), new Vector2(56f, 56f), new Vector2(0.5f, 1f));
        _ = icon;
        var t = UIKit.Label("Amount", card.transform, "0", TextStyle.Title, TextAnchor.MiddleLeft);
        t.rectTransform.Place(new Vector2(0.5f, 1f), new Vector2(0f, -14f), new Vector2(110f, 56f), new Vector2(0f, 1f));
        amount = t;
        // The card's name goes into the button's name, giving "btnVideo" and "btnBuy", so the two
        // can be told apart in the object tree.
        button = UIKit.Button("btn" + name, card.transform, label, style, new Vector2(220f, 60f), buttonIcon);
        button.rectTransform.Place(new Vector2(0.5f, 0f), new Vector2(0f, 16f), new Vector2(220f, 60f), new Vector2(0.5f, 0f));
    }

    private static GameObject BuildShowUnlockItem()
    {
        var s = UIKit.DialogShell<DialogShowUnlockItem>(nameof(DialogShowUnlockItem), "NEW UNIT UNLOCKED", new Vector2(860f, 520f));
        var d = s.dialog;
        var well = UIKit.Card("Portrait", s.body, UITheme.CardStrong);
        well.raycastTarget = false;
        well.rectTransform.Place(new Vector2(0f, 1f), Vector2.Zero, new Vector2(280f, 300f), new Vector2(0f, 1f));
        var glow = EUI.CreateImage("Glow", well.transform, new Color(1f, 0.7f, 0.3f, 0.35f), UITheme.GlowSprite);
        glow.raycastTarget = false;
        // Negative insets push the glow 20 beyond the card on each side.
        glow.rectTransform.Fill(-20f, -20f, -20f, -20f);
        d.iconUnit = UIKit.Icon("iconUnit", well.transform, "Noimage", 200f);
        d.iconUnit.rectTransform.Place(new Vector2(0.5f, 0.5f), new Vector2(0f, 20f), new Vector2(200f, 200f));
        d.weaponUnit = UIKit.Icon("weaponUnit", well.transform, "Noimage", 90f);
        d.weaponUnit.rectTransform.Place(new Vector2(1f, 0f), new Vector2(-8f, 8f), new Vector2(120f, 70f), new Vector2(1f, 0f));
        d.level_lb = UIKit.Label("level_lb", well.transform, "lv 1", TextStyle.Counter, TextAnchor.UpperLeft, UITheme.TextAccent);
        d.level_lb.rectTransform.Fill(12f, 0f, 0f, 10f);

        var info = UIKit.Rect("Info", s.body);
        // Leaves 300 on the left for the portrait, which is 280 wide, and keeps the bottom free
        // for the button row plus a margin.
        info.Fill(300f, UITheme.ButtonHeight + UITheme.SpaceM, 0f, 0f);
        d.name_lb = UIKit.Label("name_lb", info, "", TextStyle.Heading, TextAnchor.UpperLeft, UITheme.TextTitle);
        d.name_lb.rectTransform.Place(new Vector2(0f, 1f), Vector2.Zero, new Vector2(480f, 36f), new Vector2(0f, 1f));
        d.effectLB = UIKit.Label("effectLB", info, "", TextStyle.Caption, TextAnchor.UpperLeft);
        d.effectLB.rectTransform.Place(new Vector2(0f, 1f), new Vector2(0f, -40f), new Vector2(480f, 48f), new Vector2(0f, 1f));
        var marks = UIKit.Rect("army_types", info);
        marks.Place(new Vector2(1f, 1f), Vector2.Zero, new Vector2(160f, 36f), new Vector2(1f, 1f));
        string[] markIcons = ["icon_armytype_normal", "icon_armytype_aoe", "icon_armytype_effect", "icon_armytype_air"];
        for (int i = 0; i < markIcons.Length; i++)
        {
            var m = UIKit.Icon("Type_" + (i + 1), marks, markIcons[i], 34f);
            // Marks are laid out from right to left in steps of 40: index 0 touches the right edge
            // and index 3 sits 120 in, ending at 154 of the 160 width. The order of army_types
            // follows markIcons, so moving an icon changes which entry it belongs to.
            m.rectTransform.Place(new Vector2(1f, 0.5f), new Vector2(-i * 40f, 0f), new Vector2(34f, 34f), new Vector2(1f, 0.5f));
            d.army_types.Add(m.gameObject);
        }
        (string label, string name)[] stats = [("DAMAGE", "damageLB"), ("RANGE", "rangeLB"), ("FIRE RATE", "rofLB"), ("CLIP", "clipsize_LB"), ("WALL POWER", "wallPowerLB")];
        var values = new List<Text>();
        for (int i = 0; i < stats.Length; i++)
        {
            var row = UIKit.Card("Stat_" + stats[i].name, info);
            row.raycastTarget = false;
            // Rows are 36 high with a step of 42, so 6 stays between them. The first starts 96
            // down, below the name and effect text, and the fifth starts at 96 + 4 × 42 = 264 and
            // ends at 300.
            row.rectTransform.Place(new Vector2(0f, 1f), new Vector2(0f, -96f - i * 42f), new Vector2(480f, 36f), new Vector2(0f, 1f));
            var k = UIKit.Label("Label", row.transform, stats[i].label, TextStyle.Caption, TextAnchor.MiddleLeft);
            k.rectTransform.Fill(14f, 0f, 0f, 0f);
            var v = UIKit.Label(stats[i].name, row.transform, "", TextStyle.Body, TextAnchor.MiddleRight, UITheme.TextTitle);
            v.rectTransform.Fill(0f, 0f, 14f, 0f);
            values.Add(v);
        }
        // Values are matched to fields by position in the stats array. Every entry is a Text, so
        // the compiler would not notice a reordered or inserted stat; keep these indexes in step
        // with the array.
        d.damageLB = values[0];
        RichTextLabel.Attach(d.damageLB);
        d.rangeLB = values[1];
        d.rofLB = values[2];
        d.clipsize_LB = values[3];
        d.wallPowerLB = values[4];
        var buttons = UIKit.ButtonRow(s.body);
        var infoButton = UIKit.Button("btnInfo", buttons, "SEE UNIT", ButtonStyle.Secondary);
        // The info button has a handler of its own, while the confirm and close buttons share
        // OnClose.
        infoButton.onClick.AddListener(d.OnShowInfo);
        var ok = UIKit.Button("btnOk", buttons, "GREAT!", ButtonStyle.Success);
        ok.onClick.AddListener(d.OnClose);
        s.close!.onClick.AddListener(d.OnClose);
        return s.root;
    }

    /// <summary>
    /// Opened from the map by the "MORE LANDS SOON" button of a chapter row.
    /// </summary>
    private static GameObject BuildFinal()
    {
        var s = UIKit.DialogShell<FinalDialog>(nameof(FinalDialog), "TO BE CONTINUED", new Vector2(620f, 380f));
        var d = s.dialog;
        var glow = EUI.CreateImage("Effect", s.body, new Color(1f, 0.55f, 0.25f, 1f), UITheme.GlowSprite);
        glow.raycastTarget = false;
        glow.rectTransform.Place(new Vector2(0.5f, 1f), new Vector2(0f, 20f), new Vector2(220f, 160f), new Vector2(0.5f, 1f));
        // The effect component gets the glow image handed to it here, so it has no need to search
        // for it.
        glow.gameObject.AddComponent<FinalDialogEffect>().imageEffect = glow;
        var skull = UIKit.Icon("Icon", s.body, "icon_skull", 80f);
        skull.rectTransform.Place(new Vector2(0.5f, 1f), new Vector2(0f, -10f), new Vector2(80f, 80f), new Vector2(0.5f, 1f));
        // The skull ends 90 down and the message starts at 100. The height of 64 is meant for the
        // two lines of this text, so a longer message needs more.
        Centred("Message", s.body, "You have cleared every stage there is.\nNew lands are on their way.", TextStyle.Body, 100f, 64f);
        var row = UIKit.ButtonRow(s.body);
        UIKit.Button("btnOk", row, "OK", ButtonStyle.Primary).onClick.AddListener(d.OnClose);
        s.close!.onClick.AddListener(d.OnClose);
        return s.root;
    }
}

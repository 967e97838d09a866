/*
 * Builds the template of the chest dialog: a shell with two currency pills, a normal and a
 * legendary chest card side by side, and a reward view laid over the whole dialog. RegisterChest
 * is the hook that the shared Register method calls, and it hands BuildChest to Reg as a delegate.
 * BuildChest gets both cards from ChestCard, adds a chest item component to them, and links
 * labels, buttons and handlers to the dialog and its items. The finished tree is returned by its
 * root object, with live values left to the components.
 */
using Gravemarch.Engine.UI;
using Gravemarch.Game.UI.Framework;
using Gravemarch.Game.UI.Home;
using EUI = Gravemarch.Engine.UI.UI;

namespace Gravemarch.Game.Content.Templates.Dialogs;

public static partial class NoticeDialogTemplates
{
    /// <summary>
    /// These constants fill the item components and, for the gold price, the button label too. The
    /// card captions repeat the roll counts as plain text ("3 random supplies", "5 rare finds"), so
    /// a changed count needs its caption changed as well.
    /// </summary>
    public const string NormalChestId = "2";
    public const int NormalChestRolls = 3;
    public const int NormalChestGold = 10;
    public const string LegendaryChestId = "4";
    public const int LegendaryChestRolls = 5;

    static partial void RegisterChest() => Reg(DialogIndex.ChestDialog, BuildChest);

    private static GameObject BuildChest()
    {
        var s = UIKit.DialogShell<ChestDialog>(nameof(ChestDialog), "CHESTS", new Vector2(1040f, 620f));
        var d = s.dialog;
        var gold = UIKit.Pill("Gold", s.header, "GOLD", "0", width: 170f);
        // Both pills hang from the left middle of the header. At the requested width of 170, the
        // gold pill runs from 36 to 206, which leaves a gap of 20 before the dollar pill at 226.
        gold.root.Place(new Vector2(0f, 0.5f), new Vector2(36f, 0f), gold.root.sizeDelta, new Vector2(0f, 0.5f));
        d.goldLB = gold.value;
        var dollar = UIKit.Pill("Dollar", s.header, "DOLLAR", "0", width: 170f);
        dollar.root.Place(new Vector2(0f, 0.5f), new Vector2(226f, 0f), dollar.root.sizeDelta, new Vector2(0f, 0.5f));
        d.dollarLB = dollar.value;
        s.close!.onClick.AddListener(d.OnClose);

        // The two cards share this group, so the dialog can show or hide them together through
        // controlGroup while the header stays.
        var control = UIKit.Rect("controlGroup", s.body);
        control.Stretch();
        d.controlGroup = control.gameObject;

        // Cards are 450 wide and centred at -245 and 245, so they span -470 to -20 and 20 to 470,
        // with 40 between them. A wider card needs a larger offset.
        var normalCard = ChestCard(control, "ChestItemNormal", -245f, "SUPPLY CRATE", "3 random supplies", "icon_chest_normal", new Color(0.45f, 0.32f, 0.2f, 0.35f));
        var normal = normalCard.gameObject.AddComponent<ChestItemNormal>();
        normal.chestID = NormalChestId;
        normal.number = NormalChestRolls;
        normal.numberGold = NormalChestGold;
        var buttons = UIKit.ButtonRow(normalCard, bottom: 20f, spacing: 14f);
        normal.btnAds = UIKit.Button("btnAds", buttons, "FREE", ButtonStyle.Info, new Vector2(180f, 60f), "icon_video");
        normal.btnAds.onClick.AddListener(normal.OpendAds);
        normal.btnGold = UIKit.Button("btnGold", buttons, NormalChestGold.ToString(System.Globalization.CultureInfo.InvariantCulture), ButtonStyle.Gold, new Vector2(180f, 60f), "GOLD");
        // The price label is found by the child name "Text" that the button gives it. The ! only
        // silences the compiler, so a renamed child would break the build of the dialog here.
        normal.priceLB = normal.btnGold.transform.Find("Text")!.GetComponent<Text>();
        normal.priceLB!.shadowOffset = new Vector2(0f, -2f);
        normal.btnGold.onClick.AddListener(normal.OnOpenGold);

        var legendCard = ChestCard(control, "ChestItemLegendary", 245f, "LEGENDARY CACHE", "5 rare finds", "icon_chest_legendary", new Color(0.55f, 0.2f, 0.6f, 0.35f));
        var legend = legendCard.gameObject.AddComponent<ChestItemLegendary>();
        legend.chestID = LegendaryChestId;
        legend.number = LegendaryChestRolls;
        var lbuttons = UIKit.ButtonRow(legendCard, bottom: 20f, spacing: 14f);
        legend.btnClock = UIKit.Button("btnClock", lbuttons, "GET", ButtonStyle.Success, new Vector2(180f, 60f), "icon_timer", fontSize: 20);
        legend.clockLB = legend.btnClock.transform.Find("Text")!.GetComponent<Text>();
        // A thin strip inside the button shows the timer. As a horizontally filled image it
        // changes through its fill amount, not its width, and it leaves pointer hits to the button
        // beneath.
        var bar = UIKit.Sliced("clockProcess", legend.btnClock.transform, UITheme.PillSprite, new Color(1f, 1f, 1f, 0.5f));
        bar.raycastTarget = false;
        bar.type = Image.Type.Filled;
        bar.fillMethod = Image.FillMethod.Horizontal;
        bar.rectTransform.Place(new Vector2(0.5f, 0f), new Vector2(8f, 13f), new Vector2(110f, 4f), new Vector2(0.5f, 0f));
        legend.clockProcess = bar;
        legend.btnClock.onClick.AddListener(legend.OpendClock);
        legend.btnGold = UIKit.Button("btnGold", lbuttons, "30", ButtonStyle.Gold, new Vector2(180f, 60f), "GOLD");
        legend.priceLB = legend.btnGold.transform.Find("Text")!.GetComponent<Text>();
        legend.priceLB!.shadowOffset = new Vector2(0f, -2f);
        legend.btnGold.onClick.AddListener(legend.OnOpenGold);

        d.chestDialogItems.Add(normal);
        d.chestDialogItems.Add(legend);
        // Items need their dialog as well as the dialog its items, so the back reference is set
        // once both are in the list. An item added after this loop would have no chestDialog.
        foreach (var e in d.chestDialogItems) e.chestDialog = d;

        // The rewards open over the whole screen.
        d.reveal = RewardReveal.Build(s.root.transform, ChestDialog.Slots, ChestDialog.CellSize, out var claim, "YOU FOUND");
        // The claim button comes out of RewardReveal.Build, so it can be wired only after that
        // call.
        claim.onClick.AddListener(d.OnClaimed);
        // The panel makes way and the dim is light: the base scene's chest opens under the rewards.
        d.frame = [s.panel.gameObject.AddComponent<CanvasGroup>(), s.root.transform.Find("Backdrop")!.gameObject.AddComponent<CanvasGroup>()];
        // A missing reward group, Dim child or Image skips this step without an error. The with
        // expression copies the colour and replaces the alpha alone, so the tint stays as the
        // reveal made it.
        if (d.reveal.rewardGroup?.transform.Find("Dim")?.GetComponent<Image>() is { } dim) dim.color = dim.color with { a = 0.42f };
        return s.root;
    }

    /// <summary>A tall card with a glowing chest, its name and what it holds.</summary>
    private static RectTransform ChestCard(Transform parent, string name, float x, string title, string caption, string icon, Color glowTint)
    {
        var card = UIKit.Card(name, parent);
        card.raycastTarget = false;
        var rt = card.rectTransform;
        rt.Place(new Vector2(0.5f, 0.5f), new Vector2(x, 0f), new Vector2(450f, 440f));
        // The alpha of the incoming tint is replaced: both callers pass 0.35 and the glow is drawn
        // at 0.8. It is created before the icon so that it lies behind the chest.
        var glow = EUI.CreateImage("Glow", rt, glowTint with { a = 0.8f }, UITheme.GlowSprite);
        glow.raycastTarget = false;
        glow.rectTransform.Place(new Vector2(0.5f, 1f), new Vector2(0f, 10f), new Vector2(320f, 260f), new Vector2(0.5f, 1f));
        var ic = UIKit.Icon("Icon", rt, icon, 170f);
        // Offsets count down from the top edge of the card: the icon takes 36 to 206, the title
        // 222 to 258 and the caption 260 to 286. The rest of the 440 height is left for the button
        // row the caller adds.
        ic.rectTransform.Place(new Vector2(0.5f, 1f), new Vector2(0f, -36f), new Vector2(170f, 170f), new Vector2(0.5f, 1f));
        var t = UIKit.Label("Title", rt, title, TextStyle.Heading, TextAnchor.MiddleCenter);
        t.rectTransform.Place(new Vector2(0.5f, 1f), new Vector2(0f, -222f), new Vector2(420f, 36f), new Vector2(0.5f, 1f));
        var c = UIKit.Label("Caption", rt, caption, TextStyle.Caption, TextAnchor.MiddleCenter);
        c.rectTransform.Place(new Vector2(0.5f, 1f), new Vector2(0f, -260f), new Vector2(420f, 26f), new Vector2(0.5f, 1f));
        return rt;
    }
}

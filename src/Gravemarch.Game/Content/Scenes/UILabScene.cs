/*
 * Builds a scene for looking over the interface and steps through its dialogs on a timer. Build
 * sets up the camera and icon library, registers the templates, and only then creates the
 * interface root, with UILabView.Build standing in when HomeView has no template. UILabTour then
 * works frame by frame: it closes open dialogs, moves to the next entry of Steps and runs it. The
 * static caption field joins the two halves: UILabView.Build fills it, and the tour writes to it
 * through SetCaption.
 */
using Gravemarch.Engine.UI;
using Gravemarch.Game.Content.Icons;
using Gravemarch.Game.Core;
using Gravemarch.Game.Content.Templates.Dialogs;
using Gravemarch.Game.Content.Templates.Views;
using Gravemarch.Game.Data;
using Gravemarch.Game.UI.Framework;
using EUI = Gravemarch.Engine.UI.UI;

namespace Gravemarch.Game.Content.Scenes;

/// <summary>
/// A place to look at the interface: a home-like view built from the kit, and every common
/// dialog opened in turn (a new one every two seconds; Space pauses the tour, Escape is the back key).
/// </summary>
public static class UILabScene
{
    public const string Name = "UILab";

    public static void Register() => SceneManager.RegisterScene(Name, Build);

    private static void Build()
    {
        var cam = new GameObject("Main Camera").AddComponent<Camera>();
        cam.backgroundColor = Color.FromHex("#1A2330");

        // The drawn interface icons, ready before the screens are built from the templates.
        var lib = new GameObject("SpriteLib").AddComponent<SpriteLibManager>();
        // Sprites must be assigned before lib.Build. UILabView asks for icons by string key, such
        // as "icon_gold", so a renamed icon has to be changed there too.
        lib.sprites = IconBaker.BakeCached(IconCatalog.Interface()).ToArray();
        lib.Build();

        ViewTemplates.Register();
        CommonDialogTemplates.Register();
        // The lab's stand-in until the real home view exists.
        var home = ViewConfig.TemplatePath(ViewIndex.HomeView);
        // A home view that is already registered wins, so this check has to stay below
        // ViewTemplates.Register.
        if (!GameHost.Current.resources.HasTemplate(home)) Resources.Register(home, UILabView.Build);

        InterfaceRoot.Create(ViewIndex.HomeView);
        new GameObject("UILab").AddComponent<UILabTour>();
    }
}

/// <summary>Opens the common dialogs one after another.</summary>
internal sealed class UILabTour : Behaviour
{
    /// <summary>
    /// Gap between steps in unscaled seconds, so changes to the time scale do not affect the tour.
    /// </summary>
    public float stepSeconds = 2f;

    /// <summary>
    /// Starts at -1 so that the first advance lands on entry 0.
    /// </summary>
    private int step = -1;
    /// <summary>
    /// Unscaled clock time at which the next step is due. The first step runs once the clock
    /// reaches 1, or at once if it is already past that.
    /// </summary>
    private float next = 1f;
    private bool paused;

    /// <summary>
    /// Run in order and repeated from the top. Update calls CloseAll before each action, so an
    /// entry only has to open its own dialog; the empty first action leaves the bare home view
    /// showing for one step.
    /// </summary>
    private static readonly (string label, Action open)[] Steps =
    [
        ("Home view, no dialog", static () => { }),
        ("QuitDialog", static () => Show(DialogIndex.QuitDialog)),
        ("SettingDialog", static () => Show(DialogIndex.SettingDialog)),
        ("SettingDialog, camera tab", static () =>
        {
            Show(DialogIndex.SettingDialog);
            // Finds the tab by its object path right after Show, so the dialog must already be
            // built at this point, and renaming any object along the path breaks the step.
            EventSystem.current.SimulateClick(InterfaceRoot.DialogCanvasName + "/SettingDialog/Panel/Body/Tabs/TabCamera");
        }),
        ("ConfirmDataDialog", static () => Show(DialogIndex.ConfirmDataDialog, new ConfirmDataDialogParam { data = SampleRecord(), callBack = keep => Debug.Log("confirm data: " + keep) })),
        ("ConnectionErrorDialog", static () => Show(DialogIndex.ConnectionErrorDialog)),
        ("SigninErrorDialog", static () => Show(DialogIndex.SigninErrorDialog, new SigninErrorDialogparam { callback = again => Debug.Log("sign in again: " + again) })),
        ("MessageDialog", static () => Show(DialogIndex.MessageDialog, new MessageDialogparam
        {
            title = "SUPPLY DROP",
            message = "A crate of ammunition landed behind the east wall. Your gunners will collect it before the next wave.",
        })),
        ("NotAvailableAdsDialog", static () => Show(DialogIndex.NotAvailableAdsDialog)),
        ("FormationDialog (not built yet: the view stays)", static () => Show(DialogIndex.FormationDialog)),
    ];

    /// <summary>
    /// Does nothing while there is no DialogManager, which spares each entry of Steps its own null
    /// check.
    /// </summary>
    private static void Show(DialogIndex index, DialogParam? param = null) => DialogManager.instance?.ShowDialog(index, param);

    private static UserData SampleRecord()
    {
        var d = new UserData { gold = 48250, dollar = 1375, current_Stage = "ST0112" };
        d.dic_Stage["ST0101"] = new StageData { id = "ST0101", star = 3 };
        d.dic_Stage["ST0102"] = new StageData { id = "ST0102", star = 2 };
        d.dic_Stage["ST0103"] = new StageData { id = "ST0103", star = 3 };
        // The fixed "ARMY_00" prefix suits single digits only: 1 to 7 give ARMY_001 to ARMY_007,
        // while 10 would give ARMY_0010.
        for (int i = 1; i <= 7; i++) d.dic_army["ARMY_00" + i] = new ResourceObjectData(ResourceType.ArmyUnit, "ARMY_00" + i, 1);
        return d;
    }

    protected override void Update()
    {
        // Keys are read ahead of the early return below, so Space can end a pause and the back key
        // works during one.
        if (Input.GetKeyDown(KeyCode.Space)) paused = !paused;
        // The manager gets the first chance at the back key; QuitDialog opens only when
        // BackAndroidSuport returns false.
        if (Input.backKeyDown && DialogManager.instance is { } dm && !dm.BackAndroidSuport()) dm.ShowDialog(DialogIndex.QuitDialog);
        if (paused || Time.unscaledTime < next) return;
        // Counted from now, not from the old deadline, so a long pause causes no burst of steps.
        // With next at 10 and the pause lifted at 30, one step runs at 30 and the following one at
        // 32.
        next = Time.unscaledTime + stepSeconds;
        CloseAll();
        // Wraps round: with ten entries, step 9 is followed by (9 + 1) % 10 = 0.
        step = (step + 1) % Steps.Length;
        Debug.Log("UILab: " + Steps[step].label);
        UILabView.SetCaption(Steps[step].label);
        Steps[step].open();
    }

    private static void CloseAll()
    {
        if (DialogManager.instance is not { } dm) return;
        // The array is a snapshot, so HideDialog may change listCurrentDialog during the loop;
        // Distinct keeps a dialog listed twice from being hidden twice.
        foreach (var index in dm.listCurrentDialog.Distinct().ToArray())
        {
            if (dm.GetDialog(index) is { isActive: true }) dm.HideDialog(index);
        }
    }
}

/// <summary>The lab's home view: a top bar of counters, a mission list, the button styles and tabs.</summary>
internal static class UILabView
{
    /// <summary>
    /// Belongs to the view built last, and is null until Build has run. Being static it can outlast
    /// that view, hence the IsAlive check in SetCaption.
    /// </summary>
    private static Text? caption;

    public static void SetCaption(string s)
    {
        if (caption.IsAlive()) caption.text = "Showing: " + s;
    }

    public static GameObject Build()
    {
        var view = UIKit.ViewShell<BaseView>(nameof(ViewIndex.HomeView), ViewIndex.HomeView);
        var root = view.transform;

        var bg = EUI.CreateImage("Background", root, Color.white, Background());
        bg.rectTransform.Stretch();
        // The image covers the whole view, so it must not catch clicks.
        bg.raycastTarget = false;

        // Top bar.
        var top = EUI.CreateImage("TopBar", root, new Color(0f, 0f, 0f, 0.35f));
        // Anchored along the full top edge with a width delta of 0, the bar follows the view's
        // width; the pivot at the top makes its 78 units hang downwards.
        top.rectTransform.anchorMin = new Vector2(0f, 1f);
        top.rectTransform.anchorMax = Vector2.One;
        top.rectTransform.pivot = new Vector2(0.5f, 1f);
        top.rectTransform.sizeDelta = new Vector2(0f, 78f);
        var logo = UIKit.Label("Logo", top.transform, "GRAVEMARCH", TextStyle.Title, TextAnchor.MiddleLeft, UITheme.TextAccent);
        logo.rectTransform.Fill(28, 0, 0, 0);
        var level = UIKit.Label("Level", top.transform, "Outpost 12", TextStyle.Caption, TextAnchor.MiddleLeft);
        level.rectTransform.Fill(290, 0, 0, 0);
        var gold = UIKit.Pill("Gold", top.transform, "icon_gold", "48,250", plusButton: true, width: 210f);
        // The counters are placed by hand from the bar's right edge. By the widths asked for, the
        // settings button covers 8 to 56, energy 62 to 232, cash 270 to 460 and gold 498 to 708,
        // so widening one means moving those to its left.
        gold.root.Place(new Vector2(1f, 0.5f), new Vector2(-498f, 0f), gold.root.sizeDelta, new Vector2(1f, 0.5f));
        var cash = UIKit.Pill("Dollar", top.transform, "icon_dollar", "1,375", plusButton: true, width: 190f);
        cash.root.Place(new Vector2(1f, 0.5f), new Vector2(-270f, 0f), cash.root.sizeDelta, new Vector2(1f, 0.5f));
        var energy = UIKit.Pill("Energy", top.transform, "icon_energy", "25/30", width: 170f);
        energy.root.Place(new Vector2(1f, 0.5f), new Vector2(-62f, 0f), energy.root.sizeDelta, new Vector2(1f, 0.5f));
        var settings = UIKit.Button("btnSetting", top.transform, "", ButtonStyle.Secondary, new Vector2(48f, 48f));
        settings.rectTransform.Place(new Vector2(1f, 0.5f), new Vector2(-8f, 0f), new Vector2(48f, 48f), new Vector2(1f, 0.5f));
        var gear = EUI.CreateImage("Gear", settings.transform, Color.white, UITheme.GearGlyph);
        gear.rectTransform.Fill(9, 11, 9, 7);
        // Lets a click on the gear reach the button beneath it.
        gear.raycastTarget = false;
        settings.onClick.AddListener(() => DialogManager.instance?.ShowDialog(DialogIndex.SettingDialog));

        // Missions panel.
        var panel = UIKit.Panel("Missions", root);
        panel.rectTransform.Place(new Vector2(0f, 1f), new Vector2(28f, -104f), new Vector2(560f, 436f), new Vector2(0f, 1f));
        var head = UIKit.Label("Title", panel.transform, "TODAY'S ORDERS", TextStyle.Heading, TextAnchor.MiddleLeft);
        // 436 repeats the panel's height and must change with it. Insets of 372 below and 8 above
        // leave a strip 56 high, clear of the list, which starts 70 down.
        head.rectTransform.Fill(24, 436 - 64, 24, 8);
        var list = UIKit.Rect("List", panel.transform);
        list.Fill(16, 16, 16, 70);
        var v = list.gameObject.AddComponent<VerticalLayoutGroup>();
        v.spacing = 10f;
        v.childControlWidth = true;
        v.childControlHeight = true;
        v.childForceExpandWidth = true;
        // Rows keep their own height and leave spare room empty instead of stretching to fill the
        // list.
        v.childForceExpandHeight = false;
        UIKit.Row("Chest", list, "icon_chest_normal", "Supply chest", "Opens in 02:14:09", "OPEN", ButtonStyle.Gold);
        UIKit.Row("Stars", list, "icon_star", "Three-star victories", "Progress 2 / 3", "CLAIM", ButtonStyle.Success);
        UIKit.Row("Locked", list, "icon_lock", "Tesla tower", "Unlocks at stage 15", null);
        UIKit.Row("Energy", list, "icon_energy", "Energy refill", "+1 every 6 minutes", "WATCH", ButtonStyle.Info);

        // Button styles.
        var styles = UIKit.Rect("Styles", root);
        styles.Place(new Vector2(0.5f, 0f), new Vector2(0f, 110f), new Vector2(1200f, 64f), new Vector2(0.5f, 0f));
        var h = styles.gameObject.AddComponent<HorizontalLayoutGroup>();
        h.spacing = 14f;
        h.childAlignment = TextAnchor.MiddleCenter;
        // Walks the enum, so a new style appears without an edit here. Six buttons need 6 * 180 +
        // 5 * 14 = 1150 of the 1200 units; a seventh would need 1344.
        foreach (ButtonStyle s in Enum.GetValues<ButtonStyle>())
            UIKit.Button("btn" + s, styles, s.ToString().ToUpperInvariant(), s, new Vector2(180f, 60f), fontSize: 21);

        var tabs = UIKit.TabBar("Tabs", root, ["BASE", "ARMY", "FACTORY", "STORE"], out _, 170f);
        // The bar itself is reached through the first tab, which relies on tabs being its direct
        // children.
        var bar = (RectTransform)tabs[0].transform.parent!;
        bar.Place(new Vector2(0.5f, 0f), new Vector2(0f, 28f), bar.sizeDelta, new Vector2(0.5f, 0f));

        var play = UIKit.Button("btnPlay", root, "FIGHT!", ButtonStyle.Primary, new Vector2(260f, 86f), fontSize: 36);
        play.rectTransform.Place(new Vector2(1f, 0f), new Vector2(-40f, 200f), new Vector2(260f, 86f), new Vector2(1f, 0f));

        caption = UIKit.Label("Caption", root, "", TextStyle.Caption, TextAnchor.MiddleRight);
        caption.rectTransform.Place(new Vector2(1f, 1f), new Vector2(-28f, -96f), new Vector2(600f, 30f), new Vector2(1f, 1f));
        return view.gameObject;
    }

    private static Sprite? background;

    /// <summary>
    /// Baked on first use and kept, so later builds of the view reuse the same sprite.
    /// </summary>
    private static Sprite Background() => background ??= SpritePainter.Bake("lab_background", 64, 64, p =>
    {
        p.FillRect(0, 0, 64, 64, Paint.Linear(new Vector2(0, 0), new Vector2(0, 64), Color.FromHex("#2C3A4A"), Color.FromHex("#15201A")));
        // The glow shares the circle's centre and radius and fades to zero alpha at the rim, so no
        // edge shows.
        p.FillCircle(new Vector2(48, 18), 26, Paint.Radial(new Vector2(48, 18), 26, new Color(1f, 0.7f, 0.35f, 0.18f), new Color(1f, 0.7f, 0.35f, 0f)));
    });
}

/*
 * Sets up a scene that shows the interface at work and steps through its dialogs. Register hands
 * Build to the scene manager; Build makes the camera, icons, sound, templates and interface root,
 * then a canvas with UiGalleryTour on it. The tour's Start has UiGalleryView build the screen, and
 * its Update reads the keys and a timer and calls Go, which closes open dialogs and starts the
 * next entry of Steps. The timers use unscaled time, so a stopped game clock does not hold up the
 * tour.
 */
using Gravemarch.Engine.UI;
using Gravemarch.Game.Config;
using Gravemarch.Game.Content.Icons;
using Gravemarch.Game.Content.Sounds;
using Gravemarch.Game.Content.Templates.Dialogs;
using Gravemarch.Game.Content.Templates.Views;
using Gravemarch.Game.Core;
using Gravemarch.Game.Data;
using Gravemarch.Game.UI.Framework;
using Gravemarch.Game.UI.Home;
using EUI = Gravemarch.Engine.UI.UI;

namespace Gravemarch.Showcase;

/// <summary>
/// A place to look at the interface: every kind of piece on one screen, then each common dialog
/// in turn. The tour runs by itself until the player presses anything; then the screen is theirs
/// (the dock opens any dialog, Space or the tour switch resumes, the arrow keys step, Escape is the back key).
/// </summary>
public static class UiGalleryScene
{
    public const string Name = "UiGallery";

    /// <summary>Sort order of the gallery screen: above the (empty) views, under the dialogs.</summary>
    public const int SortOrder = 10;

    public static void Register() => SceneManager.RegisterScene(Name, Build);

    private static void Build()
    {
        var cam = new GameObject("Main Camera").AddComponent<Camera>();
        cam.backgroundColor = Color.FromHex("#10181A");

        // The baked icons, unit and item pictures included when the tables load.
        var lib = new GameObject("SpriteLib").AddComponent<SpriteLibManager>();
        // Catalog does two jobs: it names the icons to bake and fills galleryTables, which
        // UiGalleryTour.Open reads for the new unit dialog.
        lib.sprites = IconBaker.BakeCached(Catalog()).ToArray();
        lib.Build();

        SoundRig.AddSoundManager(new GameObject("SoundManager"));

        ViewTemplates.Register();
        CommonDialogTemplates.Register();
        NoticeDialogTemplates.Register();
        // Closing the settings returns to the home view; an empty one stands in here.
        var home = ViewConfig.TemplatePath(ViewIndex.HomeView);
        // A home template that is already registered is kept; the empty shell goes in only when
        // there is none.
        if (!GameHost.Current.resources.HasTemplate(home))
            Resources.Register(home, static () => UIKit.ViewShell<HomeView>(nameof(ViewIndex.HomeView), ViewIndex.HomeView).gameObject);
        InterfaceRoot.Create(ViewIndex.EmptyView);

        var canvas = EUI.CreateCanvas("GalleryCanvas", SortOrder);
        canvas.gameObject.AddComponent<UiGalleryTour>();
    }

    /// <summary>The tables the gallery's sample screens read.</summary>
    internal static ConfigTables? galleryTables;

    /// <summary>
    /// Takes the tables a running ConfigManager holds, or loads them when there is no manager or it
    /// has none. Load errors become warnings, and the scene goes on with what LoadAll returned.
    /// </summary>
    private static IconCatalog Catalog()
    {
        var tables = ConfigManager.instance?.Tables;
        if (tables is null)
        {
            var errors = new List<string>();
            tables = ConfigTables.LoadAll(static path => Resources.Load<TextAsset>(path)?.text, errors);
            foreach (var e in errors) Debug.LogWarning("gallery: " + e);
        }
        galleryTables = tables;
        return IconCatalog.FromTables(tables);
    }
}

/// <summary>Builds the gallery screen when the scene has woken and runs the tour over it.</summary>
internal sealed class UiGalleryTour : Behaviour
{
    /// <summary>
    /// Has to outlast Demo, which waits 6.1 seconds in all, plus the second Enter may wait before
    /// it: 7.1 of 8. With less time, Go would stop the demo before it has put the widgets back.
    /// </summary>
    public const float WidgetsSeconds = 8f;
    public const float DialogSeconds = 3f;

    private UiGalleryRefs refs = null!;
    /// <summary>
    /// −1 means no step has been shown: Caption leaves the page empty, and the first Go(step + 1)
    /// lands on step 0.
    /// </summary>
    private int step = -1;
    private float next;
    private bool touring = true;
    private Coroutine? demo, entering;

    private sealed record Step(string label, float seconds, Action<UiGalleryTour> enter);

    private static readonly Step[] Steps =
    [
        new("Every kind of widget", WidgetsSeconds, static t => t.demo = t.StartCoroutine(t.Demo())),
        new("New unit", DialogSeconds, static _ => Open(DialogIndex.DialogShowUnlockItem)),
        new("End of the road", DialogSeconds, static _ => Open(DialogIndex.FinalDialog)),
        new("Quit dialog", DialogSeconds, static _ => Open(DialogIndex.QuitDialog)),
        new("Settings", DialogSeconds, static _ => Open(DialogIndex.SettingDialog)),
        new("Settings, camera tab", DialogSeconds, static _ =>
        {
            // The dialog is opened first because the click finds its tab by path; renaming an
            // object on that path breaks the step.
            Open(DialogIndex.SettingDialog);
            EventSystem.current.SimulateClick(InterfaceRoot.DialogCanvasName + "/SettingDialog/Panel/Body/Tabs/TabCamera");
        }),
        new("Settings, account tab", DialogSeconds, static _ =>
        {
            Open(DialogIndex.SettingDialog);
            EventSystem.current.SimulateClick(InterfaceRoot.DialogCanvasName + "/SettingDialog/Panel/Body/Tabs/TabAccount");
        }),
        new("Saved data found", DialogSeconds, static _ => Open(DialogIndex.ConfirmDataDialog)),
        new("Connection error", DialogSeconds, static _ => Open(DialogIndex.ConnectionErrorDialog)),
        new("Sign-in error", DialogSeconds, static _ => Open(DialogIndex.SigninErrorDialog)),
        new("Message", DialogSeconds, static _ => Open(DialogIndex.MessageDialog)),
        new("No video ready", DialogSeconds, static _ => Open(DialogIndex.NotAvailableAdsDialog)),
        new("Formation", DialogSeconds, static _ => Open(DialogIndex.FormationDialog)),
    ];

    protected override void Start()
    {
        refs = UiGalleryView.Build(transform);
        AddClickSounds(transform);
        UISoundHook.dialogShow = static () => SoundManager.instance?.DialogShowSFX();
        // Runs when the switch itself is clicked. SetTouring sets the switch without notifying and
        // does this work on its own.
        refs.tourSwitch.onValueChanged.AddListener(on =>
        {
            touring = on;
            if (on) next = 0f;
            else StopDemo();
            Caption();
        });
        next = Time.unscaledTime + 0.5f;
        Caption();
    }

    /// <summary>Opens a common dialog with sample figures, as the dock buttons and the tour do.</summary>
    public static void Open(DialogIndex index)
    {
        if (DialogManager.instance is not { } dm) return;
        // Dialogs without an entry here are opened with null. The callbacks given here only write
        // to the log.
        DialogParam? param = index switch
        {
            DialogIndex.ConfirmDataDialog => new ConfirmDataDialogParam { data = SampleRecord(), callBack = keep => Debug.Log("gallery: keep the saved record " + keep) },
            DialogIndex.SigninErrorDialog => new SigninErrorDialogparam { callback = again => Debug.Log("gallery: sign in again " + again) },
            DialogIndex.MessageDialog => new MessageDialogparam
            {
                title = "SUPPLY DROP",
                message = "A crate of ammunition landed behind the east wall. Your gunners will collect it before the next wave.",
            },
            DialogIndex.DialogShowUnlockItem => new DialogShowUnlockItemParam { cf = UiGalleryScene.galleryTables?.configArmy?.GetAllRecords().LastOrDefault() },
            _ => null,
        };
        dm.ShowDialog(index, param);
    }

    private static UserData SampleRecord()
    {
        var d = new UserData { gold = 48250, dollar = 1375, current_Stage = "ST0112" };
        d.dic_Stage["ST0101"] = new StageData { id = "ST0101", star = 3 };
        d.dic_Stage["ST0102"] = new StageData { id = "ST0102", star = 2 };
        d.dic_Stage["ST0103"] = new StageData { id = "ST0103", star = 3 };
        for (int i = 1; i <= 7; i++) d.dic_army["ARMY_00" + i] = new ResourceObjectData(ResourceType.ArmyUnit, "ARMY_00" + i, 1);
        return d;
    }

    /// <summary>
    /// The order matters: a take-over press ends the tour before the timer is checked. Space is not
    /// part of PlayerTookOver, or it would end the tour and restart it in the same frame. An arrow
    /// pressed during the tour steps and resets the timer through Go, and the tour goes on.
    /// </summary>
    protected override void Update()
    {
        if (refs is null) return;
        if (touring && PlayerTookOver()) SetTouring(false);
        if (Input.backKeyDown && DialogManager.instance is { } dm && !dm.BackAndroidSuport()) dm.ShowDialog(DialogIndex.QuitDialog);
        if (Input.GetKeyDown(KeyCode.Space)) SetTouring(!touring);
        if (Input.GetKeyDown(KeyCode.RightArrow)) Go(step + 1);
        if (Input.GetKeyDown(KeyCode.LeftArrow)) Go(step - 1);
        if (!touring || Time.unscaledTime < next) return;
        Go(step + 1);
    }

    /// <summary>Any press of the player's ends the tour, except on the tour switch itself.</summary>
    private bool PlayerTookOver()
    {
        if (Input.GetMouseButtonDown(0))
        {
            // A press on the switch is left to the switch: ending the tour here would turn it off,
            // and the click that follows would turn it on again.
            var pressed = EventSystem.current.pointerData.pointerPress;
            return pressed is null || !pressed.transform.IsChildOf(refs.tourSwitch.transform);
        }
        return Input.backKeyDown || Input.GetKeyDown(KeyCode.Return) || Input.GetKeyDown(KeyCode.Tab) || Input.GetKeyDown(KeyCode.UpArrow) || Input.GetKeyDown(KeyCode.DownArrow);
    }

    /// <summary>
    /// Setting next to 0 lets the time check in Update pass, so Space moves on to the next step in
    /// the same frame.
    /// </summary>
    private void SetTouring(bool on)
    {
        if (touring == on) return;
        touring = on;
        refs.tourSwitch.SetIsOnWithoutNotify(on);
        if (on) next = 0f;
        else StopDemo();
        Caption();
    }

    // The widgets stay as the player finds them once the player has the screen.
    private void StopDemo()
    {
        if (demo is not null) StopCoroutine(demo);
        demo = null;
    }

    private void Go(int index)
    {
        CloseAll();
        StopDemo();
        // Wraps in both directions: with 13 steps, 13 becomes 0 and −1 becomes (−1 + 13) % 13 =
        // 12. The addition is needed because % keeps a negative sign.
        step = ((index % Steps.Length) + Steps.Length) % Steps.Length;
        var s = Steps[step];
        Debug.Log("UiGallery: " + s.label);
        // Counted from here and not from the dialog's appearance, so Enter's wait of up to one
        // second comes out of the step's time.
        next = Time.unscaledTime + s.seconds;
        Caption();
        // Drops a step that is still waiting, so quick arrow presses open only the last one.
        if (entering is not null) StopCoroutine(entering);
        entering = StartCoroutine(Enter(s));
    }

    /// <summary>The next dialog opens once the last one has faded out, so each is seen on its own.</summary>
    private System.Collections.IEnumerator Enter(Step s)
    {
        // After one second the step goes ahead even if a dialog is still listed, so the tour
        // cannot hang here.
        float until = Time.unscaledTime + 1f;
        while (DialogManager.instance is { listCurrentDialog.Count: > 0 } && Time.unscaledTime < until) yield return null;
        entering = null;
        s.enter(this);
    }

    private void Caption()
    {
        if (!refs.caption.IsAlive()) return;
        string page = step < 0 ? "" : $"{step + 1}/{Steps.Length}  {Steps[step].label}";
        refs.caption.text = touring ? page : (page.Length > 0 ? page + "\n" : "") + "Your turn: Space resumes the tour, ← → step";
    }

    private static void CloseAll()
    {
        if (DialogManager.instance is not { } dm) return;
        // Loops over a copy, so the list may change while dialogs are being hidden.
        foreach (var index in dm.listCurrentDialog.Distinct().ToArray())
        {
            if (dm.GetDialog(index) is { isActive: true } or { isAnimating: true }) dm.HideDialog(index);
        }
    }

    /// <summary>The widgets show themselves working: a tab, a scroll, a switch, digits, a slider, a picked icon.</summary>
    private System.Collections.IEnumerator Demo()
    {
        var es = EventSystem.current;
        yield return new WaitForSecondsRealtime(1.2f);
        es.SimulateClick(refs.tabs[1].gameObject);
        yield return new WaitForSecondsRealtime(0.8f);
        refs.list.velocity = new Vector2(0f, 1500f);
        es.SimulateClick(refs.effectsSwitch.gameObject);
        yield return new WaitForSecondsRealtime(0.8f);
        refs.troops.text = "250";
        es.SimulateClick(refs.hintsBox.gameObject);
        yield return new WaitForSecondsRealtime(0.8f);
        refs.grid.velocity = new Vector2(0f, 900f);
        // The tween ends after 0.8 seconds, inside the one second wait below, so it does not write
        // over the reset to 70.
        Tweens.Value(refs.music.value, 35f, 0.8f, v => refs.music.value = v).SetUpdate(true).SetEase(Ease.OutQuad).SetTarget(refs.music);
        yield return new WaitForSecondsRealtime(1f);
        refs.speed.value = 3f;
        if (refs.grid.content is { childCount: > 5 } cells) es.SimulateClick(cells.GetChild(5).gameObject);
        yield return new WaitForSecondsRealtime(1.5f);
        // Back where the screen started, so the next round looks the same.
        refs.list.velocity = new Vector2(0f, -3000f);
        refs.grid.velocity = new Vector2(0f, -3000f);
        es.SimulateClick(refs.tabs[0].gameObject);
        // Second clicks undo the first ones. The figures below repeat the starting values in
        // UiGalleryView (120, 70 and 2), so change them together.
        es.SimulateClick(refs.effectsSwitch.gameObject);
        es.SimulateClick(refs.hintsBox.gameObject);
        refs.troops.text = "120";
        refs.music.value = 70f;
        refs.speed.value = 2f;
    }

    /// <summary>
    /// Walks the tree under root and gives a ButtonSFX to each Button that has none. Toggles
    /// without a Button get no sound here, and objects added after Start are not covered.
    /// </summary>
    private static void AddClickSounds(Transform root)
    {
        if (root.gameObject.GetComponent<Button>() is not null && root.gameObject.GetComponent<ButtonSFX>() is null) root.gameObject.AddComponent<ButtonSFX>();
        for (int i = 0; i < root.childCount; i++) AddClickSounds(root.GetChild(i));
    }
}

using Gravemarch.Engine.UI;
using EUI = Gravemarch.Engine.UI.UI;
using Gravemarch.Game.Config;
using Gravemarch.Game.Content.Icons;
using Gravemarch.Game.Content.Sounds;
using Gravemarch.Game.Core;
using Gravemarch.Game.Boot;
using Gravemarch.Game.Data;
using Gravemarch.Game.Online;
using Gravemarch.Game.Services.Ads;
using Gravemarch.Game.Services.Analytics;
using Gravemarch.Game.Services.GameServices;
using Gravemarch.Game.Services.Mail;
using Gravemarch.Game.UI.Framework;

namespace Gravemarch.Game.Content.Scenes;

/// <summary>
/// The first scene: the services that live for the whole run (kept across scene loads), the boot
/// screen and the loading screen. The boot controller starts the chain to the base scene.
/// </summary>
public static class BootScene
{
    public const string Name = BootLoaderControl.BootSceneName;
    public const int BuildIndex = 0;

    // Above the views, below the dialogs the start-up may open over it.
    public const int InitUIOrder = 10;
    public const int LoadingUIOrder = 1000;

    /// <summary>The tips of the loading screen; one shows per load.</summary>
    public static readonly string[] Tips =
    [
        "Every zombie that slips past the wall counts against you. Keep each lane covered.",
        "Gold spent on your gunners between battles is worth more than gold kept.",
        "Drag an item from the battle bar onto the ground in front of the wall. Traps and blocks buy your gunners time.",
        "The factory keeps working while you are away. Come back and collect what it made.",
        "Energy refills over time. A battle lost still costs the energy it took.",
        "Bosses are twice the size of the dead around them. Save your strongest items for them.",
        "A won battle's cash can be doubled by watching a sponsored video.",
        "Clear every stage of a chapter and its reward waits for you on the map.",
    ];

    public static void Register() => SceneManager.RegisterScene(Name, Build, BuildIndex);

    /// <summary>Builds the scene. <paramref name="screens"/> replaces the interface managers (tests).</summary>
    public static void Build() => Build(null);

    public static void Build(IBootScreens? screens)
    {
        // The synthesiser and the interface icons get going on other threads while the screens are painted.
        GameHost.Current.GetSystem<BackgroundJobs>().Track(BootSounds.Warm());
        var interfaceIcons = Task.Run(static () => IconBaker.BakeCached(IconCatalog.Interface()));

        var camGo = new GameObject("Boot Camera");
        var cam = camGo.AddComponent<Camera>();
        cam.backgroundColor = Palette.Night;

        var root = new GameObject("BootServices");
        root.AddComponent<GlobalData>();
        var t = root.transform;

        var config = Service<ConfigManager>(t);
        BootSounds.AddSoundManager(t);
        // Before the view and dialog managers, so the library is indexed when they build their screens.
        var library = Service<SpriteLibManager>(t);
        var tableIcons = library.gameObject.AddComponent<TableIcons>();
        tableIcons.config = config;
        var http = Service<HttpManager>(t);
        http.bearerSecret = CloudIdentity.GetOrCreateSecret;
        http.offline = LaunchOptions.offline;
        Service<GameTimestampManager>(t);

        var analytics = Service<AnalyticsManager>(t);
        analytics.CloudAnalytics = JsonLinesAnalyticsSink.InDataFolder(JsonLinesAnalyticsSink.PrimaryFileName);
        analytics.EngineAnalyticManager = JsonLinesAnalyticsSink.InDataFolder(JsonLinesAnalyticsSink.SecondaryFileName);

        var video = Service<VideoAdsManager>(t);
        var desktopAds = GameHost.Current.GetSystem<DesktopAdsService>();
        video.adsService = desktopAds;
        AdsOverlay.Create(desktopAds);
        Service<AdsManager>(t);
        Service<EmailServiceManager>(t);
        var services = Service<GameServiceManager>(t);
        ArchivementManager.reporter = new GameServicesAchievementReporter(services);

        var data = new DataAPIController(new DataLocalModel(new SaveFilesRecordStore()) { uploader = new CloudRecordUploader() })
        {
            analytics = analytics,
            offline = LaunchOptions.offline,
        };

        var achievements = Service<ArchivementManager>(t);
        achievements.api = data;
        var progress = Service<ProgressCheckManager>(t);
        progress.api = data;
        progress.rewardedVideoReady = static () => VideoAdsManager.instance?.IsCheckAdsAvailable() ?? false;

        var loading = BuildLoadingUI(t);
        var loader = Service<LoadSceneManager>(t);
        loader.loadingUIManager = loading;

        var (initUI, status) = BuildInitUI(t);
        var boot = Service<BootLoaderControl>(t);
        boot.isLocal = LaunchOptions.offline;
        boot.dataModel = data;
        boot.initUI = initUI;
        boot.showStatus = s => status.text = s;
        var ui = screens ?? BootScreens.Create(t);
        boot.screens = ui;
        if (LaunchOptions.tutorial)
        {
            Templates.Tutorial.TutorialTemplates.Register();
            var tutorial = Templates.Tutorial.TutorialTemplates.CreateManager(t);
            boot.initTutorial = tutorial.InitToturial;
        }
        services.showSigninErrorDialog = ui.ShowSigninError;

        // The interface glyphs need no table: the library starts with them, so the first screens have them.
        library.sprites = [.. interfaceIcons.GetAwaiter().GetResult()];
        library.Build();
    }

    private static T Service<T>(Transform parent) where T : Behaviour, new()
    {
        var go = new GameObject(typeof(T).Name);
        go.transform.SetParent(parent, false);
        return go.AddComponent<T>();
    }

    // ------------------------------------------------------------------ boot screen

    private static (GameObject ui, Text status) BuildInitUI(Transform parent)
    {
        var canvas = EUI.CreateCanvas("InitUI", InitUIOrder);
        canvas.transform.SetParent(parent, false);
        var go = canvas.gameObject;
        var control = go.AddComponent<LoadingInitUIControl>();
        control.canvasScalers = [go.GetComponent<CanvasScaler>()!];

        var art = EUI.CreateImage("Art", go.transform, Color.white, DuskArt.Boot());
        art.rectTransform.Stretch();
        art.raycastTarget = false;
        Title(go.transform, 150f);

        var status = EUI.CreateText("Status", go.transform, "", 22);
        status.rectTransform.Place(new Vector2(0.5f, 0f), new Vector2(0f, 70f), new Vector2(900f, 40f));
        status.color = Palette.Mist;
        status.shadowOffset = new Vector2(1f, -1f);
        var spinner = EUI.CreateImage("Spinner", go.transform, Palette.Ember, ProceduralSprites.Ring(64, 0.22f));
        spinner.rectTransform.Place(new Vector2(0.5f, 0f), new Vector2(0f, 130f), new Vector2(44f, 44f));
        spinner.gameObject.AddComponent<Spin>();
        return (go, status);
    }

    // ------------------------------------------------------------------ loading screen

    private static LoadingUIManager BuildLoadingUI(Transform parent)
    {
        var canvas = EUI.CreateCanvas("LoadingUI", LoadingUIOrder);
        canvas.transform.SetParent(parent, false);
        var manager = canvas.gameObject.AddComponent<LoadingUIManager>();

        var panel = EUI.CreateUIObject("LoadingPanel", canvas.transform);
        panel.AsRect().Stretch();
        var block = panel.AddComponent<Image>();
        block.color = Palette.Night;
        var art = EUI.CreateImage("Art", panel.transform, Color.white, DuskArt.Loading());
        art.rectTransform.Stretch();
        art.raycastTarget = false;
        Title(panel.transform, 150f);

        var card = EUI.CreateImage("TipCard", panel.transform, new Color(0.04f, 0.03f, 0.06f, 0.72f));
        card.cornerRadius = 14f;
        card.rectTransform.Place(new Vector2(0.5f, 0f), new Vector2(0f, 128f), new Vector2(900f, 104f));
        var icon = EUI.CreateImage("Icon", card.transform, Color.white, DuskArt.Gravestone());
        icon.rectTransform.Place(new Vector2(0f, 0.5f), new Vector2(24f, 0f), new Vector2(52f, 64f), new Vector2(0f, 0.5f));
        var tipLB = EUI.CreateText("TipLabel", card.transform, "TIP", 18, TextAnchor.UpperLeft);
        tipLB.fontStyle = FontStyle.Bold;
        tipLB.color = Palette.Ember;
        tipLB.rectTransform.Place(new Vector2(0f, 1f), new Vector2(96f, -12f), new Vector2(200f, 24f), new Vector2(0f, 1f));

        var tipRoot = EUI.CreateUIObject("Tips", card.transform);
        tipRoot.AsRect().Fill(96f, 10f, 24f, 36f);
        var tips = new GameObject[Tips.Length];
        for (int i = 0; i < Tips.Length; i++)
        {
            var tip = EUI.CreateText("Tip" + (i + 1).ToString(System.Globalization.CultureInfo.InvariantCulture), tipRoot.transform, Tips[i], 21, TextAnchor.UpperLeft);
            tip.horizontalOverflow = HorizontalWrapMode.Wrap;
            tip.color = Palette.Mist;
            tip.rectTransform.Stretch();
            tip.gameObject.SetActive(false);
            tips[i] = tip.gameObject;
        }

        var bar = EUI.CreateUIObject("ProgressBar", panel.transform);
        bar.AsRect().Place(new Vector2(0.5f, 0f), new Vector2(-40f, 46f), new Vector2(820f, 22f));
        var track = bar.AddComponent<Image>();
        track.color = new Color(0.9f, 0.8f, 0.9f, 0.16f);
        track.cornerRadius = 11f;
        var fillArea = EUI.CreateUIObject("Fill Area", bar.transform);
        fillArea.AsRect().Fill(3f, 3f, 3f, 3f);
        var fill = EUI.CreateImage("Fill", fillArea.transform, Palette.Ember);
        fill.cornerRadius = 8f;
        fill.rectTransform.Stretch();
        var slider = bar.AddComponent<Slider>();
        slider.interactable = false;
        slider.fillRect = fill.rectTransform;
        slider.SetValueWithoutNotify(0f);

        var percent = EUI.CreateText("Percent", panel.transform, "0%", 24, TextAnchor.MiddleLeft);
        percent.fontStyle = FontStyle.Bold;
        percent.color = Palette.Mist;
        percent.rectTransform.Place(new Vector2(0.5f, 0f), new Vector2(390f, 46f), new Vector2(100f, 34f), new Vector2(0f, 0.5f));

        manager.parentObject = panel;
        manager.tipLB = tipLB;
        manager.icon = icon;
        manager.process = slider;
        manager.processLB = percent;
        manager.tips = tips;
        panel.SetActive(false);
        return manager;
    }

    private static void Title(Transform parent, float fromTop)
    {
        var title = EUI.CreateText("Title", parent, "GRAVEMARCH", 92);
        title.fontStyle = FontStyle.Bold;
        title.color = Palette.Bone;
        title.outlineWidth = 3f;
        title.outlineColor = new Color(0.05f, 0.02f, 0.04f, 0.9f);
        title.shadowOffset = new Vector2(0f, -5f);
        title.shadowColor = new Color(0f, 0f, 0f, 0.55f);
        title.rectTransform.Place(new Vector2(0.5f, 1f), new Vector2(0f, -fromTop), new Vector2(1100f, 110f), new Vector2(0.5f, 0.5f));
        var sub = EUI.CreateText("Subtitle", parent, "Hold the wall. Outlast the dead.", 26);
        sub.color = Palette.Ember;
        sub.shadowOffset = new Vector2(1f, -2f);
        sub.rectTransform.Place(new Vector2(0.5f, 1f), new Vector2(0f, -fromTop - 72f), new Vector2(900f, 40f), new Vector2(0.5f, 0.5f));
    }

    /// <summary>Turns the boot screen's busy ring.</summary>
    private sealed class Spin : Behaviour
    {
        protected override void Update() =>
            transform.localRotation = Quat.Euler(0f, 0f, -Time.unscaledTime * 240f);
    }

    /// <summary>
    /// Once the tables are in, bakes the icons they name (units, items, materials, enemies…) on a
    /// worker and adds them to the library the frame they are done. The base scene's screens need
    /// them: if it is loaded before the bake is done, the load waits for what is left of it.
    /// </summary>
    private sealed class TableIcons : Behaviour
    {
        public ConfigManager? config;
        private Task<IReadOnlyList<Sprite>>? baking;
        private bool registered;

        public bool isRegistered => registered;

        protected override void Start()
        {
            SceneManager.sceneLoaded += OnSceneLoaded;
            config?.Init(BeginBake);
        }

        private void BeginBake()
        {
            var tables = config!.Tables;
            baking = GameHost.Current.GetSystem<BackgroundJobs>().Run(() => IconBaker.BakeCached(IconCatalog.FromTables(tables)));
        }

        protected override void Update()
        {
            if (baking is { IsCompleted: true } && !registered) Register();
        }

        private void OnSceneLoaded(Scene scene, LoadSceneMode mode)
        {
            if (baking is not null && !registered) Register();
        }

        private void Register()
        {
            registered = true;
            var library = GetComponent<SpriteLibManager>();
            if (library is null || !config.IsAlive()) return;
            try
            {
                baking!.GetAwaiter().GetResult();
                // The bake is cached, so this only adds the pictures the worker made.
                var icons = IconBaker.BakeAndRegister(library, config.Tables);
                Debug.Log($"icons ready: {icons.Count}");
                // A backend that renders swaps the drawn units and items for their own models, a few a frame.
                GameHost.Current.GetSystem<ModelIcons>().Enqueue(IconCatalog.FromTables(config.Tables), icons);
            }
            catch (Exception e) when (e is not OutOfMemoryException)
            {
                // A broken icon must not stop the run: the screens fall back to the stand-in picture.
                Debug.LogError("icons could not be baked: " + e);
            }
        }

        protected override void OnDestroy() => SceneManager.sceneLoaded -= OnSceneLoaded;
    }

    /// <summary>Reports an achievement to the game services once it is complete.</summary>
    private sealed class GameServicesAchievementReporter(GameServiceManager services) : IAchievementReporter
    {
        public void ReportProgress(string achievementId, double progress)
        {
            if (progress >= 100.0 && services.IsAlive()) services.ReportAchievemtnProgress(achievementId);
        }
    }
}

/// <summary>
/// The sound of the run: the clip bank made on a worker from the first frame, the interface
/// sounds' service in the boot scene, and the scene players that wait for the bank only as long
/// as it is not made yet.
/// </summary>
public static class BootSounds
{
    private static Task<SoundBank>? warming;

    /// <summary>Starts making the bank on a worker (once per process; the bank is shared).</summary>
    public static Task<SoundBank> Warm() => warming ??= Task.Run(static () => SoundBank.shared);

    /// <summary>The bank when it is made, else null; a failed bank is logged once and stays null.</summary>
    public static SoundBank? readyBank => Warm() is { IsCompleted: true } t ? Result(t) : null;

    private static bool failureLogged;

    /// <summary>Runs <paramref name="attach"/> with the bank now when it is made, else on the first frame it is.</summary>
    public static void WhenReady(GameObject owner, Action<SoundBank> attach) => WhenReady(owner, attach, Warm());

    internal static void WhenReady(GameObject owner, Action<SoundBank> attach, Task<SoundBank> bank)
    {
        ArgumentNullException.ThrowIfNull(owner);
        ArgumentNullException.ThrowIfNull(attach);
        ArgumentNullException.ThrowIfNull(bank);
        if (bank.IsCompleted)
        {
            if (Result(bank) is { } made) attach(made);
            return;
        }
        // Scenes started on their own wait for the bank too, so their runs repeat as well.
        GameHost.Current.GetSystem<BackgroundJobs>().Track(bank);
        var wait = owner.AddComponent<BankWait>();
        wait.bank = bank;
        wait.attach = attach;
    }

    private static SoundBank? Result(Task<SoundBank> bank)
    {
        if (bank.IsCompletedSuccessfully) return bank.Result;
        if (!failureLogged)
        {
            failureLogged = true;
            Debug.LogError("the sounds could not be made: " + bank.Exception?.GetBaseException());
        }
        return null;
    }

    /// <summary>The interface sounds' service under <paramref name="parent"/>, and the interface's sound hook routed to it.</summary>
    public static void AddSoundManager(Transform parent)
    {
        var go = new GameObject("SoundManager");
        go.transform.SetParent(parent, false);
        WhenReady(go, bank => SoundRig.AddSoundManager(go, bank));
        ConnectInterface();
    }

    /// <summary>
    /// Routes the interface's sound calls to the sound service. Until the service is up (or when
    /// it is gone) the switch is read from and written to the preference store as before.
    /// </summary>
    public static void ConnectInterface()
    {
        UISoundHook.Reset();
        var storedMute = UISoundHook.getMute;
        var storeMute = UISoundHook.setMute;
        UISoundHook.getMute = () => SoundManager.instance is { } s ? s.GetMute() : storedMute();
        UISoundHook.setMute = mute =>
        {
            if (SoundManager.instance is { } s) s.SetMute(mute);
            else storeMute(mute);
        };
        UISoundHook.dialogShow = static () => SoundManager.instance?.DialogShowSFX();
        UISoundHook.buttonClick = static () => SoundManager.instance?.ButtonSFX();
        UISoundHook.buttonConfirm = static () => SoundManager.instance?.ButtonConfirmSFX();
        PlayerSettings.changed -= OnSettingChanged;
        PlayerSettings.changed += OnSettingChanged;
        CanvasScaler.interfaceScale = PlayerSettings.interfaceScale;
        KeyRouter.Reset();
    }

    // The settings dialog stores the levels; the listener takes them at once.
    private static void OnSettingChanged(string key)
    {
        if (key == PlayerSettings.KeyMusicVolume) AudioListener.SetChannelVolume(AudioChannel.Music, PlayerSettings.musicVolume);
        else if (key == PlayerSettings.KeyEffectsVolume) AudioListener.SetChannelVolume(AudioChannel.Effects, PlayerSettings.effectsVolume);
        else if (key == PlayerSettings.KeyInterfaceScale) CanvasScaler.interfaceScale = PlayerSettings.interfaceScale;
    }

    /// <summary>The base scene's music and ambience under <paramref name="parent"/> (null: scene roots).</summary>
    public static void AddBaseSounds(Transform? parent)
    {
        var music = new GameObject("Music");
        if (parent is not null) music.transform.SetParent(parent, false);
        WhenReady(music, bank => SoundRig.AddMusic(music, bank));
        var ambience = new GameObject("Ambience");
        if (parent is not null) ambience.transform.SetParent(parent, false);
        WhenReady(ambience, bank => SoundRig.AddAmbient(ambience, bank));
    }

    /// <summary>A stage's death sounds: the enemies' one <see cref="ZombieDeadSFX"/>, on <paramref name="owner"/>.</summary>
    public static void AddZombieDeaths(GameObject owner, int sources = 4) =>
        WhenReady(owner, bank => SoundRig.AddZombieDeaths(owner, sources, bank));

    /// <summary>Polls the bank each frame and attaches the players the frame it is made.</summary>
    internal sealed class BankWait : Behaviour
    {
        public Task<SoundBank>? bank;
        public Action<SoundBank>? attach;

        protected override void Update()
        {
            if (bank is not { IsCompleted: true } done) return;
            var a = attach;
            attach = null;
            bank = null;
            Destroy(this);
            if (Result(done) is { } made) a?.Invoke(made);
        }
    }
}

/// <summary>The colours of the dusk the game opens on.</summary>
internal static class Palette
{
    public static readonly Color Night = Color.FromHex("#17132A");
    public static readonly Color Dusk = Color.FromHex("#4A2C4E");
    public static readonly Color Horizon = Color.FromHex("#D0663A");
    public static readonly Color Silhouette = Color.FromHex("#0C0910");
    public static readonly Color Hill = Color.FromHex("#2C1E35");
    public static readonly Color Ember = Color.FromHex("#F09A3E");
    public static readonly Color Mist = Color.FromHex("#E6DDEB");
    public static readonly Color Bone = Color.FromHex("#F3E9D2");
    public static readonly Color Moon = Color.FromHex("#F4E7C5");
}

/// <summary>The painted backdrops of the boot and loading screens: a walled base at dusk, the dead coming over the field.</summary>
internal static class DuskArt
{
    private const int W = 960, H = 540;

    public static Sprite Boot() => Backdrop("BootArt", zombies: 0);

    public static Sprite Loading() => Backdrop("LoadingArt", zombies: 5);

    public static Sprite Gravestone() => SpritePainter.Bake("TipIcon", 52, 64, p =>
    {
        p.FillRoundedRect(6, 4, 40, 58, 18, Palette.Mist);
        p.FillRect(6, 30, 40, 32, Palette.Mist);
        p.FillRect(23, 14, 6, 30, Palette.Dusk);
        p.FillRect(15, 22, 22, 6, Palette.Dusk);
    });

    private static Sprite Backdrop(string name, int zombies) => SpritePainter.Bake(name, W, H, p =>
    {
        float horizon = H * 0.70f;
        p.FillRect(0, 0, W, horizon * 0.55f, Paint.Linear(new Vector2(0, 0), new Vector2(0, horizon * 0.55f), Palette.Night, Palette.Dusk));
        p.FillRect(0, horizon * 0.55f - 1, W, horizon * 0.45f + 2, Paint.Linear(new Vector2(0, horizon * 0.55f), new Vector2(0, horizon), Palette.Dusk, Palette.Horizon));

        // Stars in a fixed scatter, so every run paints the same sky.
        var rng = new Random(7);
        for (int i = 0; i < 70; i++)
        {
            var at = new Vector2(rng.Next(0, W), rng.Next(0, (int)(horizon * 0.45f)));
            p.FillCircle(at, 0.6f + (float)rng.NextDouble() * 1.1f, new Color(1f, 0.95f, 0.9f, 0.35f + (float)rng.NextDouble() * 0.5f));
        }

        var moon = new Vector2(W * 0.74f, H * 0.2f);
        p.FillCircle(moon, 120f, Paint.Radial(moon, 120f, new Color(1f, 0.9f, 0.7f, 0.35f), new Color(1f, 0.9f, 0.7f, 0f)));
        p.FillCircle(moon, 44f, Palette.Moon);
        p.FillCircle(moon + new Vector2(-12, -8), 9f, new Color(0.85f, 0.78f, 0.62f, 0.6f));
        p.FillCircle(moon + new Vector2(14, 12), 6f, new Color(0.85f, 0.78f, 0.62f, 0.5f));

        // Far hills, then the ground.
        Span<Vector2> hills =
        [
            new(0, horizon), new(0, horizon - 40), new(120, horizon - 70), new(260, horizon - 35), new(400, horizon - 85),
            new(560, horizon - 45), new(700, horizon - 90), new(840, horizon - 50), new(W, horizon - 75), new(W, horizon),
        ];
        p.FillPolygon(hills, Palette.Hill);
        p.FillRect(0, horizon - 1, W, H - horizon + 1, Paint.Linear(new Vector2(0, horizon), new Vector2(0, H), Color.FromHex("#1A1220"), Palette.Silhouette));

        Wall(p, horizon);
        Graves(p, horizon);
        Tree(p, new Vector2(W * 0.88f, horizon + 6));
        for (int i = 0; i < zombies; i++)
        {
            float x = W * 0.5f + i * 82f + (i % 2) * 18f;
            Zombie(p, new Vector2(x, horizon + 18 + (i % 3) * 10), 0.85f + (i % 3) * 0.12f, i);
        }

        // Low mist over the field.
        p.FillRect(0, horizon - 30, W, 80, Paint.Linear(new Vector2(0, horizon - 30), new Vector2(0, horizon + 50), new Color(0.8f, 0.55f, 0.6f, 0f), new Color(0.55f, 0.35f, 0.5f, 0.28f)));
        p.FillRect(0, H - 140, W, 140, Paint.Linear(new Vector2(0, H - 140), new Vector2(0, H), new Color(0, 0, 0, 0), new Color(0, 0, 0, 0.6f)));
    });

    private static void Wall(SpritePainter p, float ground)
    {
        var c = Palette.Silhouette;
        float left = 40, right = 330, top = ground - 120;
        p.FillRect(left, top, right - left, ground - top + 40, c);
        for (float x = left; x < right; x += 34) p.FillRect(x, top - 18, 20, 20, c);
        // Towers at both ends of the wall.
        foreach (float tx in (float[])[left - 10, right - 60])
        {
            p.FillRect(tx, top - 70, 70, 90, c);
            for (float x = tx; x < tx + 70; x += 24) p.FillRect(x, top - 88, 14, 20, c);
            p.FillRect(tx + 28, top - 50, 12, 22, new Color(0.95f, 0.6f, 0.25f, 0.9f));
        }
        // Torches along the parapet.
        foreach (float x in (float[])[130, 220])
        {
            var flame = new Vector2(x, top - 28);
            p.FillCircle(flame, 34, Paint.Radial(flame, 34, new Color(1f, 0.6f, 0.2f, 0.55f), new Color(1f, 0.5f, 0.2f, 0f)));
            p.FillCircle(flame, 5, new Color(1f, 0.85f, 0.5f));
            p.FillRect(x - 2, top - 24, 4, 10, c);
        }
        // Gate.
        p.FillRoundedRect(150, ground - 62, 54, 70, 24, new Color(0.22f, 0.12f, 0.1f));
    }

    private static void Graves(SpritePainter p, float ground)
    {
        var c = Color.FromHex("#120D17");
        float[] xs = [380, 430, 505, 610, 700, 790];
        for (int i = 0; i < xs.Length; i++)
        {
            float x = xs[i], h = 30 + (i % 3) * 8;
            if (i % 2 == 0)
            {
                p.FillRoundedRect(x, ground - h + 14, 24, h, 11, c);
                p.FillRect(x, ground - h / 2 + 14, 24, h / 2, c);
            }
            else
            {
                p.FillRect(x + 9, ground - h + 10, 6, h + 4, c);
                p.FillRect(x, ground - h + 18, 24, 6, c);
            }
        }
    }

    private static void Tree(SpritePainter p, Vector2 root)
    {
        var c = Palette.Silhouette;
        p.Line(root, root + new Vector2(-6, -150), 12, c);
        p.Line(root + new Vector2(-4, -90), root + new Vector2(-60, -140), 6, c);
        p.Line(root + new Vector2(-5, -120), root + new Vector2(40, -170), 5, c);
        p.Line(root + new Vector2(-50, -132), root + new Vector2(-70, -170), 3, c);
        p.Line(root + new Vector2(30, -158), root + new Vector2(58, -165), 3, c);
    }

    private static void Zombie(SpritePainter p, Vector2 feet, float scale, int pose)
    {
        var c = Palette.Silhouette;
        float s = scale;
        float lean = 6 * s;
        var hip = feet + new Vector2(0, -38 * s);
        var neck = hip + new Vector2(-lean, -34 * s);
        p.Line(hip, feet + new Vector2(-8 * s, 0), 7 * s, c);
        p.Line(hip, feet + new Vector2((pose % 2 == 0 ? 10 : 4) * s, 0), 7 * s, c);
        p.Line(hip, neck, 14 * s, c);
        p.FillCircle(neck + new Vector2(-3 * s, -9 * s), 8 * s, c);
        // Arms reach toward the wall.
        p.Line(neck + new Vector2(0, 4 * s), neck + new Vector2(-30 * s, (pose % 3 - 1) * 4 * s), 5 * s, c);
        p.Line(neck + new Vector2(2 * s, 7 * s), neck + new Vector2(-26 * s, 10 * s), 5 * s, c);
    }
}

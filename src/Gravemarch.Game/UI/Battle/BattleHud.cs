using System.Globalization;
using Gravemarch.Engine.UI;
using Gravemarch.Game.Battle;
using Gravemarch.Game.Data;
using Gravemarch.Game.UI.Framework;
using EUI = Gravemarch.Engine.UI.UI;

namespace Gravemarch.Game.UI.Battle;

/// <summary>
/// The battle's top bar: wave, enemies through against the limit, kills, gold and dollars picked up,
/// the pause button and the ×1/×2 speed toggle. Mission control feeds it through <see cref="IMissionView"/>;
/// kills and loot are read from the mission as they change.
/// </summary>
public sealed class BattleHud : BaseView, IMissionView
{
    public const string ViewName = "IngameHud";
    public const float FastScale = 2f;

    public Text? waveText, passText, killText, goldText, dollarText;
    public Button? btnPause, btnSpeed;
    public Image? speedIcon;

    public MissionControl? mission { get; private set; }
    public int wave { get; private set; }
    public int totalWaves { get; private set; }
    public int enemyPass { get; private set; }
    public int passLimit { get; private set; }
    public int kills { get; private set; } = -1;
    public int gold { get; private set; }
    public int dollar { get; private set; }
    public bool fast { get; private set; }

    /// <summary>Prizes from the support wheel waiting to be placed.</summary>
    public readonly List<ResourceObjectData> wheelItems = new();

    private static string N(int v) => v.ToString(CultureInfo.InvariantCulture);

    /// <summary>Connects to a mission: the counters start from its state and follow it from now on.</summary>
    public void Bind(MissionControl m)
    {
        ArgumentNullException.ThrowIfNull(m);
        Unbind();
        mission = m;
        fast = false;
        wheelItems.Clear();
        passLimit = m.NumberEnemyStage;
        m.OnDropReward += OnDropReward;
        m.OnEndMission += OnEndMission;
        m.IngameViewSetup(this);
        UpdateEnemyPass(m.numberEnemyPass);
        RefreshLoot();
        RefreshKills();
        RefreshSpeed();
    }

    public void Unbind()
    {
        var m = mission;
        if (m is null) return;
        mission = null;
        if (m.IsAlive())
        {
            m.OnDropReward -= OnDropReward;
            m.OnEndMission -= OnEndMission;
            if (ReferenceEquals(m.ingameView, this)) m.IngameViewSetup(null);
        }
        // A battle left at double speed must not leave the base running fast.
        if (fast && Time.timeScale > 0f) Time.timeScale = 1f;
        fast = false;
        RefreshSpeed();
    }

    public void UpdateWave(int wave, int total)
    {
        this.wave = wave;
        totalWaves = total;
        if (waveText is not null) waveText.text = "Wave " + N(wave) + " / " + N(total);
    }

    public void UpdateEnemyPass(int number)
    {
        enemyPass = number;
        if (passText is not null)
        {
            // The heart shows the lives left: how many more may get through.
            passText.text = N(Math.Clamp(passLimit - number, 0, passLimit)) + " / " + N(passLimit);
            passText.color = number * 2 >= passLimit && number > 0 ? UITheme.TextBad : UITheme.TextTitle;
        }
    }

    public void AddItemFromWheel(ResourceObjectData itemData)
    {
        ArgumentNullException.ThrowIfNull(itemData);
        wheelItems.Add(itemData);
    }

    public void OnPause()
    {
        if (mission is { isEndMission: true }) return;
        var m = DialogManager.instance;
        if (m is null || !m.ShowDialog(DialogIndex.PauseDialog, new PauseDialogParam { timescale = Time.timeScale }))
            Debug.Log("BattleHud: no pause dialog");
    }

    /// <summary>Switches between normal and double speed; does nothing while the game is stopped.</summary>
    public void OnSpeed()
    {
        if (Time.timeScale <= 0f || GamePause.isPaused) return;
        fast = !fast;
        Time.timeScale = fast ? FastScale : 1f;
        RefreshSpeed();
    }

    private void OnEndMission(bool won)
    {
        // The end plays out at normal speed.
        if (fast && Time.timeScale > 0f) Time.timeScale = 1f;
        fast = false;
        RefreshSpeed();
    }

    private void OnDropReward(Vector3 at, ResourceObjectData loot) => RefreshLoot();

    private void RefreshLoot()
    {
        int g = 0, d = 0;
        if (mission is { } m)
        {
            foreach (var item in m.itemcollects.Values)
            {
                if (item.type == (int)ResourceType.GOLD) g += item.number;
                else if (item.type == (int)ResourceType.DOLLAR) d += item.number;
            }
        }
        gold = g;
        dollar = d;
        if (goldText is not null) goldText.text = N(g);
        if (dollarText is not null) dollarText.text = N(d);
    }

    private void RefreshKills()
    {
        int k = mission?.kills ?? 0;
        if (k == kills) return;
        kills = k;
        if (killText is not null) killText.text = N(k);
    }

    private void RefreshSpeed()
    {
        if (speedIcon is not null) speedIcon.sprite = UITheme.Icon(fast ? "icon_speed_2" : "icon_speed_1");
        if (btnSpeed?.transform.Find("Text")?.GetComponent<Text>() is { } t) t.text = fast ? "x2" : "x1";
    }

    protected override void LateUpdate()
    {
        if (mission is null) return;
        if (!mission.IsAlive())
        {
            Unbind();
            return;
        }
        RefreshKills();
    }

    protected override void OnDestroy() => Unbind();

    // ---------------------------------------------------------------- layout

    private const float BarHeight = 64f;
    private const float PillWidth = 150f;

    /// <summary>The HUD as a view ("IngameHud"): a translucent bar across the top of the screen.</summary>
    public static BattleHud Build()
    {
        var hud = UIKit.ViewShell<BattleHud>(ViewName, ViewIndex.IngameView);
        var root = hud.transform;
        var bar = EUI.CreateImage("TopBar", root, new Color(0.03f, 0.04f, 0.06f, 0.55f));
        bar.raycastTarget = false;
        bar.rectTransform.anchorMin = new Vector2(0f, 1f);
        bar.rectTransform.anchorMax = new Vector2(1f, 1f);
        bar.rectTransform.pivot = new Vector2(0.5f, 1f);
        bar.rectTransform.offsetMin = new Vector2(0f, -BarHeight);
        bar.rectTransform.offsetMax = Vector2.Zero;
        var t = bar.transform;
        var topLeft = new Vector2(0f, 0.5f);
        var topRight = new Vector2(1f, 0.5f);
        const float button = 52f;

        hud.btnPause = UIKit.Button("btnPause", t, "", ButtonStyle.Secondary, new Vector2(button, button));
        hud.btnPause.rectTransform.Place(topLeft, new Vector2(10f, 0f), new Vector2(button, button), topLeft);
        var pauseIcon = UIKit.Icon("Icon", hud.btnPause.transform, "icon_pause", button * 0.6f);
        pauseIcon.rectTransform.Place(new Vector2(0.5f, 0.5f), new Vector2(0f, 2f), new Vector2(button * 0.6f, button * 0.6f));

        // Counters on the left: enemies through (heart: the base's lives) and kills (skull).
        float x = 10f + button + 26f;
        var pass = UIKit.Pill("Through", t, "icon_heart", "0 / 0", width: PillWidth);
        pass.root.Place(topLeft, new Vector2(x, 0f), new Vector2(PillWidth, UITheme.PillHeight), topLeft);
        hud.passText = pass.value;
        x += PillWidth + 30f;
        var kills = UIKit.Pill("Kills", t, "icon_skull", "0", width: PillWidth);
        kills.root.Place(topLeft, new Vector2(x, 0f), new Vector2(PillWidth, UITheme.PillHeight), topLeft);
        hud.killText = kills.value;

        var waveBg = UIKit.Sliced("Wave", t, UITheme.PillSprite, new Color(0f, 0f, 0f, 0.55f));
        waveBg.raycastTarget = false;
        waveBg.rectTransform.Place(new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(220f, UITheme.PillHeight + 4f));
        hud.waveText = UIKit.Label("Value", waveBg.transform, "Wave 0 / 0", TextStyle.Heading, TextAnchor.MiddleCenter, UITheme.TextAccent);
        hud.waveText.rectTransform.Stretch();

        // Loot and speed on the right.
        hud.btnSpeed = UIKit.Button("btnSpeed", t, "x1", ButtonStyle.Info, new Vector2(96f, button), icon: "icon_speed_1", fontSize: 22);
        hud.btnSpeed.rectTransform.Place(topRight, new Vector2(-10f, 0f), new Vector2(96f, button), topRight);
        hud.speedIcon = hud.btnSpeed.transform.Find("Icon")?.GetComponent<Image>();
        float rx = -10f - 96f - 20f;
        var dollar = UIKit.Pill("Dollar", t, "icon_dollar", "0", width: PillWidth);
        dollar.root.Place(topRight, new Vector2(rx, 0f), new Vector2(PillWidth, UITheme.PillHeight), topRight);
        hud.dollarText = dollar.value;
        rx -= PillWidth + 30f;
        var gold = UIKit.Pill("Gold", t, "icon_gold", "0", width: PillWidth);
        gold.root.Place(topRight, new Vector2(rx, 0f), new Vector2(PillWidth, UITheme.PillHeight), topRight);
        hud.goldText = gold.value;

        hud.btnPause.onClick.AddListener(hud.OnPause);
        hud.btnSpeed.onClick.AddListener(hud.OnSpeed);
        return hud;
    }

    /// <summary>Registers the HUD as the template of the in-game view, unless one is registered.</summary>
    public static void RegisterTemplate()
    {
        var path = ViewConfig.TemplatePath(ViewIndex.IngameView);
        if (GameHost.Current.resources.HasTemplate(path)) return;
        Resources.Register(path, static () => Build().gameObject);
    }
}

/// <summary>
/// Put in a battle scene: shows the in-game view and connects it to the scene's mission. Without
/// a view manager (a bare battle) it builds its own HUD canvas, which goes with the scene.
/// </summary>
public sealed class BattleHudLink : Behaviour
{
    public MissionControl? mission;

    public BattleHud? hud { get; private set; }

    protected override void Start()
    {
        var m = mission ?? MissionControl.instance;
        if (m is null) return;
        var views = ViewManager.instance;
        if (views.IsAlive() && views.GetView(ViewIndex.IngameView) is BattleHud shared)
        {
            hud = shared;
            if (views.currentViewIndex != ViewIndex.IngameView) views.OnSwitchView(ViewIndex.IngameView);
        }
        else
        {
            var canvas = EUI.CreateCanvas(GameObject.Find(InterfaceRoot.ViewCanvasName) is null ? InterfaceRoot.ViewCanvasName : "CanvasHud",
                InterfaceRoot.ViewSortOrder);
            hud = BattleHud.Build();
            hud.transform.SetParent(canvas.transform, false);
            if (hud.GetComponent<CanvasGroup>() is { } group) group.alpha = 1f;
        }
        hud.Bind(m);
    }

    protected override void OnDestroy()
    {
        if (hud.IsAlive()) hud.Unbind();
        hud = null;
    }
}

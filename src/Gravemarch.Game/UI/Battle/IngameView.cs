using EUI = Gravemarch.Engine.UI.UI;
using System.Globalization;
using Gravemarch.Engine.UI;
using Gravemarch.Game.Battle;
using Gravemarch.Game.Config;
using Gravemarch.Game.Boot;
using Gravemarch.Game.Core;
using Gravemarch.Game.Data;
using Gravemarch.Game.UI.Formation;
using Gravemarch.Game.UI.Framework;
using Gravemarch.Game.UI.Home;

namespace Gravemarch.Game.UI.Battle;

/// <summary>A bonus chip: which support item is active and how strong it has become.</summary>
public sealed class IngameViewItemInfo : Behaviour
{
    public Image? icon;
    public Text? info;
    public int stat;
}

/// <summary>A banner that swells in, holds and fades on real time ("NEW WAVE", "FINAL WAVE").</summary>
public sealed class WaveBanner : Behaviour
{
    public const float HoldSeconds = 1.4f;

    public CanvasGroup? group;

    /// <summary>How many times it has been played (reports and tests read it).</summary>
    public int plays { get; private set; }

    public void Play()
    {
        plays++;
        gameObject.SetActive(true);
        Tweens.Kill(transform);
        transform.localScale = new Vector3(0.6f);
        transform.TweenScale(Vector3.One, 0.3f).SetEase(Ease.OutBack).SetUpdate(true);
        if (group is null) return;
        Tweens.Kill(group);
        group.alpha = 0f;
        group.TweenFade(1f, 0.25f).SetUpdate(true);
        group.TweenFade(0f, 0.5f).SetDelay(0.25f + HoldSeconds).SetUpdate(true).OnComplete(() => gameObject.SetActive(false));
    }
}

/// <summary>
/// The screen over a running battle: lives left, the wave counter with its banners, kills and the
/// loot picked up, up to five item drag buttons, chips of active bonuses, loot flying to its
/// counter, pause and ×1/×2. Locked until the opening camera move ends.
/// </summary>
public sealed class IngameView : BaseView, IMissionView
{
    public const string ViewName = "IngameView";
    public const int DragButtons = 5;
    public const int LootAnimators = 4;

    public Template? resourceItemTemplate;
    public RectTransform? resourceParent;
    public List<DropRewardItemAnim> resourceItems = new();
    public int indexItemUI = -1;
    public RectTransform? targetMoveAnim;
    public GameObject? lockDeckObject, lockObject;
    public RectTransform? parentItem;
    public Template? dragTemplate;
    public List<ItemDeployUI> lsItemDrag = new();
    public RectTransform? dragPlan;
    public Template? chipTemplate;
    public RectTransform? parentIngameViewItemInfo;
    public Dictionary<string, IngameViewItemInfo> dicItemInfoShow = new();
    public Camera? cam;
    public Button? btnPause, btnspeed;
    public Text? speedLB;
    public Image? speedIcon;
    public IngameViewParam? ingameViewParam;
    public int count = -1;
    public Text? numberLife;
    public int numberMAxEnemy;
    public Text? waveLB, killText, goldText, dollarText;
    public WaveBanner? newWave, finalwave;
    /// <summary>The coming wave group, in the corner beside the tray.</summary>
    public WavePreviewPanel? wavePreview;

    private int speed_ = 1;

    public MissionControl? mission { get; private set; }
    public int wave { get; private set; }
    public int totalWaves { get; private set; }
    public int enemyPass { get; private set; }
    public int kills { get; private set; } = -1;
    public int gold { get; private set; }
    public int dollar { get; private set; }
    public bool isLocked { get; private set; }

    /// <summary>Game speed 1 or 2; the label follows.</summary>
    public int SpeedGame
    {
        get => speed_;
        set
        {
            speed_ = value;
            if (speedLB is not null) speedLB.text = "x" + N(value);
            if (speedIcon is not null) speedIcon.sprite = UITheme.Icon(value >= 2 ? "icon_speed_2" : "icon_speed_1");
        }
    }

    public bool fast => speed_ >= 2;

    private static string N(int v) => v.ToString(CultureInfo.InvariantCulture);

    /// <summary>The battle-ready dialog has asked for this view with its items; the scene's link leaves the switch to it.</summary>
    public static bool awaitingSwitch;

    public override void Setup(ViewParam? param)
    {
        awaitingSwitch = false;
        SpeedGame = 1;
        parentItem?.gameObject.SetActive(false);
        ingameViewParam = param as IngameViewParam ?? new IngameViewParam();
        base.Setup(param);
        isLocked = true;
        lockDeckObject?.SetActive(true);
        lockObject?.SetActive(true);
        bool tutDone = BootLoaderControl.instance?.isDoneTut ?? true;
        if (btnPause is not null) btnPause.interactable = tutDone;
        if (btnspeed is not null) btnspeed.interactable = tutDone;
        foreach (var l in resourceItems) l.gameObject.SetActive(false);
        foreach (var chip in dicItemInfoShow.Values)
        {
            chip.stat = 0;
            chip.gameObject.SetActive(false);
        }
        foreach (var b in lsItemDrag)
        {
            b.ResetData();
            b.HideEffect();
            b.gameObject.SetActive(false);
        }
        count = -1;
        foreach (var item in ingameViewParam.items)
        {
            if (count + 1 >= lsItemDrag.Count) break;
            count++;
            lsItemDrag[count].gameObject.SetActive(true);
            lsItemDrag[count].Setup(item, this, false);
        }
        if (ingameViewParam.itemAds is { } ads && count + 1 < lsItemDrag.Count)
        {
            count++;
            lsItemDrag[count].gameObject.SetActive(true);
            lsItemDrag[count].Setup(ads, this, true);
        }
        parentItem?.gameObject.SetActive(count >= 0);
        if (MissionControl.instance is { } m) Bind(m);
    }

    /// <summary>Connects to the battle's mission: the counters start from its state and follow it.</summary>
    public void Bind(MissionControl m)
    {
        ArgumentNullException.ThrowIfNull(m);
        if (ReferenceEquals(mission, m)) return;
        Unbind();
        mission = m;
        numberMAxEnemy = m.NumberEnemyStage;
        m.OnStartGameEvent += StartGame;
        m.OnItemStatUpdate += OnItemStatUpdate;
        m.OnDropReward += CollectItem;
        m.OnEndMission += OnEndMission;
        m.OnShowItem += OnShowItem;
        m.IngameViewSetup(this);
        wavePreview?.Bind(m);
        UpdateEnemyPass(m.numberEnemyPass);
        foreach (var b in lsItemDrag)
        {
            if (b.gameObject.activeSelf && b.objectData is { } d) b.Setup(d, this, b.ItemUseOne);
        }
        if (m.isGameStarted) StartGame();
        RefreshLoot();
        RefreshKills();
    }

    public void Unbind()
    {
        var m = mission;
        if (m is null) return;
        mission = null;
        wavePreview?.Bind(null);
        if (m.IsAlive())
        {
            m.OnStartGameEvent -= StartGame;
            m.OnItemStatUpdate -= OnItemStatUpdate;
            m.OnDropReward -= CollectItem;
            m.OnEndMission -= OnEndMission;
            m.OnShowItem -= OnShowItem;
            if (ReferenceEquals(m.ingameView, this)) m.IngameViewSetup(null);
        }
        // A battle left at double speed must not leave the base running fast.
        if (fast && Time.timeScale > 0f) Time.timeScale = 1f;
        SpeedGame = 1;
    }

    public override void OnShowView()
    {
        if (mission is null && MissionControl.instance is { } m) Bind(m);
    }

    public override void OnHideView()
    {
        Time.timeScale = 1f;
        foreach (var b in lsItemDrag)
        {
            b.ResetData();
            b.HideEffect();
            b.gameObject.SetActive(false);
        }
        Unbind();
    }

    public void StartGame()
    {
        isLocked = false;
        lockDeckObject?.SetActive(false);
        lockObject?.SetActive(false);
    }

    public void UpdateWave(int wave, int total)
    {
        if (wave > 0 && (wave != this.wave || total != totalWaves))
        {
            if (wave < total) newWave?.Play();
            else finalwave?.Play();
        }
        this.wave = wave;
        totalWaves = total;
        if (waveLB is not null) waveLB.text = "Wave " + N(wave) + " / " + N(total);
    }

    /// <summary>The heart shows the lives left: how many more may get through.</summary>
    public void UpdateEnemyPass(int number)
    {
        enemyPass = number;
        if (numberLife is null) return;
        int left = Math.Clamp(numberMAxEnemy - number, 0, numberMAxEnemy);
        numberLife.text = N(left) + "/" + N(numberMAxEnemy);
        numberLife.color = left * 2 <= numberMAxEnemy && number > 0 ? UITheme.TextBad : UITheme.TextTitle;
    }

    /// <summary>A won item becomes the next drag button; a battle never holds more than five.</summary>
    public void AddItemFromWheel(ResourceObjectData itemData)
    {
        ArgumentNullException.ThrowIfNull(itemData);
        if (count + 1 >= lsItemDrag.Count)
        {
            // Five items is the most one battle brings; a prize beyond that is kept for after the battle.
            mission?.AddItemFromWheel(itemData);
            return;
        }
        count++;
        parentItem?.gameObject.SetActive(true);
        lsItemDrag[count].gameObject.SetActive(true);
        lsItemDrag[count].Setup(itemData, this, true);
    }

    /// <summary>After a button placed its item: the chosen speed again; the holder hides with its last button.</summary>
    public void UpdateItemDeploy(ItemDeployUI item)
    {
        if (Time.timeScale > 0f) Time.timeScale = SpeedGame;
        parentItem?.gameObject.SetActive(lsItemDrag.Any(b => b.gameObject.activeSelf));
    }

    public void OnItemStatUpdate(string itemID, int stat)
    {
        if (dicItemInfoShow.TryGetValue(itemID, out var chip))
        {
            chip.gameObject.SetActive(true);
            chip.stat += stat;
            if (chip.info is not null) chip.info.text = N(chip.stat) + "%";
            return;
        }
        if (chipTemplate is null || parentIngameViewItemInfo is null) return;
        var go = Instantiate(chipTemplate, parentIngameViewItemInfo);
        chip = go.GetComponent<IngameViewItemInfo>()!;
        chip.stat = stat;
        var cf = MissionControl.TablesOrNull?.configItem?.GetRecordByKey(itemID);
        if (chip.info is not null) chip.info.text = cf?.item_name ?? itemID;
        if (chip.icon is not null) chip.icon.sprite = UITheme.Icon(itemID);
        dicItemInfoShow[itemID] = chip;
    }

    public void CollectItem(Vector3 posWorld, ResourceObjectData data)
    {
        ArgumentNullException.ThrowIfNull(data);
        RefreshLoot();
        if (resourceItems.Count == 0 || resourceParent is null || targetMoveAnim is null) return;
        indexItemUI = (indexItemUI + 1) % resourceItems.Count;
        var c = cam.IsAlive() ? cam : Camera.main;
        if (c is null) return;
        var s = c.WorldToScreenPoint(posWorld);
        resourceItems[indexItemUI].Setup(data, resourceParent, targetMoveAnim, new Vector2(s.X, s.Y));
    }

    public void OnPause()
    {
        if (mission is { isEndMission: true }) return;
        var m = DialogManager.instance;
        if (m is null || !m.ShowDialog(DialogIndex.PauseDialog, new PauseDialogParam { timescale = SpeedGame }))
            Debug.Log("IngameView: no pause dialog");
    }

    /// <summary>Switches between normal and double speed; does nothing while the game is stopped.</summary>
    public void OnSpeed() => SetSpeed(SpeedGame + 1 > 2 ? 1 : SpeedGame + 1);

    public void SetSpeed(int value)
    {
        if (Time.timeScale <= 0f || GamePause.isPaused || ItemDeployUI.current is not null) return;
        SpeedGame = value;
        Time.timeScale = SpeedGame;
    }

    /// <summary>The wheels stop the game and hand it back at normal speed; the label follows.</summary>
    private void OnShowItem(GetItemSupportDialogParam _) => SpeedGame = 1;

    private void OnEndMission(bool won)
    {
        // The end plays out at normal speed.
        if (fast && Time.timeScale > 0f) Time.timeScale = 1f;
        SpeedGame = 1;
        wavePreview?.Show(null);
    }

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

    /// <summary>The battle answers Space, 1 and 2 (through the key router) once its opening has unlocked it.</summary>
    public bool takesKeys => mission is not null && mission.IsAlive() && !isLocked;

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

    /// <summary>Registers the view's template, unless one is registered.</summary>
    public static void RegisterTemplate()
    {
        var path = ViewConfig.TemplatePath(ViewIndex.IngameView);
        if (GameHost.Current.resources.HasTemplate(path)) return;
        Resources.Register(path, static () => Content.Templates.Views.IngameViewTemplate.Build().gameObject);
    }
}

/// <summary>
/// Put in a battle scene: makes sure the battle view is up and connected to the scene's mission.
/// The battle-ready dialog switches to the view itself once the scene has loaded; a battle started
/// another way (a stage from the command line) gets the view here. Without a view manager (a bare
/// battle) it builds its own canvas, which goes with the scene.
/// </summary>
public sealed class BattleHudLink : Behaviour
{
    /// <summary>Real seconds to wait for a view switch already on its way.</summary>
    public const float SwitchGrace = 0.6f;
    /// <summary>Real seconds to wait for the battle-ready dialog's own switch.</summary>
    public const float ReadyGrace = 5f;

    public MissionControl? mission;

    public IngameView? hud { get; private set; }

    private float waited;

    protected override void Start()
    {
        var views = ViewManager.instance;
        if (views.IsAlive() && views.GetView(ViewIndex.IngameView) is IngameView shared)
        {
            hud = shared;
            return;
        }
        var m = mission ?? MissionControl.instance;
        if (m is null) return;
        var canvas = EUI.CreateCanvas(GameObject.Find(InterfaceRoot.ViewCanvasName) is null ? InterfaceRoot.ViewCanvasName : "CanvasHud",
            InterfaceRoot.ViewSortOrder);
        hud = Content.Templates.Views.IngameViewTemplate.Build();
        hud.transform.SetParent(canvas.transform, false);
        if (hud.GetComponent<CanvasGroup>() is { } group) group.alpha = 1f;
        hud.Setup(new IngameViewParam());
        hud.Bind(m);
        enabled = false;
    }

    protected override void Update()
    {
        var views = ViewManager.instance;
        if (hud is null || !views.IsAlive()) return;
        if (LoadSceneManager.instance is { isLoading: true }) return;
        var m = mission ?? MissionControl.instance;
        if (views.currentViewIndex == ViewIndex.IngameView)
        {
            if (m is not null && hud.mission is null) hud.Bind(m);
            enabled = false;
            return;
        }
        waited += Time.unscaledDeltaTime;
        if (waited < (IngameView.awaitingSwitch ? ReadyGrace : SwitchGrace)) return;
        views.OnSwitchView(ViewIndex.IngameView, new IngameViewParam());
        enabled = false;
    }

    protected override void OnDestroy()
    {
        if (hud.IsAlive() && ReferenceEquals(hud.mission, mission ?? hud.mission)) hud.Unbind();
        hud = null;
    }
}

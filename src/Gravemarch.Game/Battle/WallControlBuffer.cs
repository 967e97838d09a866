using Gravemarch.Engine.UI;
using Gravemarch.Game.Config;
using Gravemarch.Game.Core;
using Gravemarch.Game.Data;
using Gravemarch.Game.Units.Army;

namespace Gravemarch.Game.Battle;

/// <summary>A wall of the base scene: shows display models of the units deployed on it.</summary>
public sealed class WallControlBuffer : Behaviour
{
    public string wall_ID = "";
    public List<Transform> armyPosStands = new();
    public List<ArmyPositionData> lsPosArmy = new();
    public WallType wallType = WallType.Wall;
    public ConfigWallRecord? config;
    public Dictionary<string, DeployArmyData> dicArmyDataDeploy = new();

    /// <summary>Tapping the wall; opens the army screen unless the pointer is over the interface.</summary>
    public static Action? onTapWall;

    protected override void Awake()
    {
        config = WallStands.FindConfig(wall_ID);
        lsPosArmy = WallStands.Build(armyPosStands);
    }

    public void LoadBuffer() => LoadArmyToWall();

    public void LoadArmyToWall()
    {
        lsPosArmy = WallStands.Build(armyPosStands);
        dicArmyDataDeploy = WallStands.Deployments(wall_ID);
        var tactical = BufferTacticalControl.instance;
        foreach (var (key, entry) in dicArmyDataDeploy)
        {
            var stand = WallStands.StandOf(lsPosArmy, key, entry, wall_ID);
            if (stand is null) continue;
            stand.isDeploy = true;
            var model = tactical?.GetModelArmy(entry.army_id, stand.postion);
            if (model is null) continue;
            model.transform.position = stand.postion;
            model.transform.rotation = Quat.LookRotation(stand.forward, Vector3.UnitY);
        }
    }

    /// <summary>A click released on the wall's collider.</summary>
    public void OnTap()
    {
        if (EventSystem.IsPointerOverUI()) return;
        if (onTapWall is { } tap) tap();
        else UI.Home.ScreenDoor.Open(UI.Framework.DialogIndex.ArmyDialog);
    }

    private const float TapSlop = 12f;
    private Vector2 pressAt;
    private bool pressedHere;

    // A press and release on this wall's colliders without a pan in between is a tap.
    protected override void Update()
    {
        if (Input.GetMouseButtonDown(0))
        {
            pressAt = new Vector2(Input.mousePosition.X, Input.mousePosition.Y);
            pressedHere = !EventSystem.IsPointerOverUI() && PointerOnWall();
        }
        else if (Input.GetMouseButtonUp(0) && pressedHere)
        {
            pressedHere = false;
            var at = new Vector2(Input.mousePosition.X, Input.mousePosition.Y);
            if (Vector2.Distance(at, pressAt) <= TapSlop && PointerOnWall()) OnTap();
        }
    }

    private bool PointerOnWall()
    {
        var cam = Camera.main;
        if (cam is null) return false;
        var ray = cam.ScreenPointToRay(new Vector2(Input.mousePosition.X, Input.mousePosition.Y));
        return Physics.Raycast(ray, out var hit, 200f, Core.GameConfig.WallLayer) && hit.collider is { } c && c.transform.IsChildOf(transform);
    }
}

/// <summary>
/// The base display of the army: one cached display model per army kind and a pool of nine
/// floating labels; reloaded whenever the base scene loads or the formation or army screen closes.
/// </summary>
public sealed class BufferTacticalControl : ManualSingletonMono<BufferTacticalControl>
{
    public const string ModelTemplatePrefix = "Army UI/";
    public const int LabelCount = 9;
    public const int FormationDialogIndex = 5;
    public const int ArmyDialogIndex = 6;

    public Template? armyUIHubTemplate;
    public Transform? parentArmyHub;
    public List<WallControlBuffer> wallControlBuffers = new();
    public GameObject? logicBuffer;
    public readonly Dictionary<string, GameObject> dicModel = new();
    public readonly List<ArmyInfoWall> armyUIHubs = new();

    public override void OnAwake()
    {
        base.OnAwake();
        DontDestroyOnLoad(gameObject);
        SceneManager.sceneLoaded += OnSceneLoaded;
        if (UI.Framework.DialogManager.instance is { } dialogs)
        {
            dialogManager = dialogs;
            dialogs.OnDialgonClose += OnDialogClosed;
        }
        for (int i = 0; i < LabelCount; i++)
        {
            var go = armyUIHubTemplate is not null ? Instantiate(armyUIHubTemplate, parentArmyHub) : ArmyInfoWall.Create(parentArmyHub);
            var hub = go.GetComponent<ArmyInfoWall>() ?? go.AddComponent<ArmyInfoWall>();
            go.SetActive(false);
            armyUIHubs.Add(hub);
        }
    }

    private UI.Framework.DialogManager? dialogManager;

    protected override void OnDisable()
    {
        SceneManager.sceneLoaded -= OnSceneLoaded;
        if (dialogManager is not null) dialogManager.OnDialgonClose -= OnDialogClosed;
        dialogManager = null;
    }

    private void OnDialogClosed(UI.Framework.DialogIndex index) => OnDialogClosed((int)index);

    private void OnSceneLoaded(Scene scene, LoadSceneMode mode)
    {
        bool isBase = scene.name == "Buffer";
        // The labels' layer goes with the display.
        if (parentArmyHub is not null && !ReferenceEquals(parentArmyHub, transform)) parentArmyHub.gameObject.SetActive(isBase);
        if (!isBase)
        {
            logicBuffer?.SetActive(false);
            return;
        }
        DisAbleAllModel();
        logicBuffer?.SetActive(true);
        LoadWalls();
    }

    /// <summary>A dialog closed: the formation and army screens may have changed the deployments.</summary>
    public void OnDialogClosed(int dialogIndex)
    {
        if (dialogIndex != FormationDialogIndex && dialogIndex != ArmyDialogIndex) return;
        DisAbleAllModel();
        LoadWalls();
    }

    public void LoadWalls()
    {
        foreach (var w in wallControlBuffers)
        {
            if (w.IsAlive()) w.LoadArmyToWall();
        }
    }

    /// <summary>The display model of <paramref name="army_id"/> (one per kind), shown with a free label above the anchor.</summary>
    public GameObject? GetModelArmy(string army_id, Vector3 posAnchorHub)
    {
        if (!dicModel.TryGetValue(army_id, out var model) || !model.IsAlive())
        {
            var template = Resources.Load(ModelTemplatePrefix + army_id);
            if (template is null)
            {
                Debug.LogError("BufferTacticalControl: no template " + ModelTemplatePrefix + army_id);
                return null;
            }
            model = Instantiate(template, logicBuffer?.transform);
            dicModel[army_id] = model;
        }
        var label = armyUIHubs.Find(h => h.IsAlive() && !h.gameObject.activeSelf);
        if (label is not null)
        {
            label.gameObject.SetActive(true);
            label.Setup(new DeployArmyData { army_id = army_id }, posAnchorHub + new Vector3(0f, 2f, 0f), parentArmyHub);
        }
        model.SetActive(true);
        return model;
    }

    // After the labels' anchors have moved with the camera: the units on one wall stand one behind
    // the other from the camera, so their names would cover each other.
    protected override void LateUpdate()
    {
        placing.Clear();
        foreach (var h in armyUIHubs)
        {
            if (h.IsAlive() && h.gameObject.activeInHierarchy && h.Place() is { } at) placing.Add((h, at));
        }
        if (placing.Count < 2) return;
        var lifted = ArmyInfoWall.Stack(placing.ConvertAll(static p => p.at), ArmyInfoWall.Gap);
        for (int i = 0; i < placing.Count; i++) ((RectTransform)placing[i].label.transform).anchoredPosition = lifted[i];
    }

    private readonly List<(ArmyInfoWall label, ArmyInfoWall.Spot at)> placing = new();

    public void DisAbleAllModel()
    {
        foreach (var m in dicModel.Values)
        {
            if (m.IsAlive()) m.SetActive(false);
        }
        foreach (var h in armyUIHubs)
        {
            if (h.IsAlive()) h.gameObject.SetActive(false);
        }
    }
}

/// <summary>A wall label: the unit's name on a card that follows a point above its stand.</summary>
public sealed class ArmyInfoWall : Behaviour
{
    public Vector3 pos_1;
    public Vector3 pos_2;
    public Text? text;
    public DeployArmyData? data;

    public static GameObject Create(Transform? parent)
    {
        var go = Gravemarch.Engine.UI.UI.CreateUIObject("ArmyInfoWall", parent);
        // Anchored at the middle, where screen points converted into the layer are measured from.
        go.AsRect().Place(new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(130f, 28f), new Vector2(0.5f, 0f));
        var bg = go.AddComponent<Image>();
        bg.color = new Color(0.05f, 0.06f, 0.08f, 0.72f);
        bg.cornerRadius = 8f;
        bg.raycastTarget = false;
        var t = Gravemarch.Engine.UI.UI.CreateText("Name", go.transform, "", 15);
        t.rectTransform.Stretch();
        t.raycastTarget = false;
        go.AddComponent<ArmyInfoWall>().text = t;
        return go;
    }

    public void Setup(DeployArmyData? deployArmyData, Vector3 anchor, Transform? parent)
    {
        data = deployArmyData;
        pos_1 = anchor;
        pos_2 = anchor - new Vector3(0f, 1.2f, 0f);
        if (parent is not null && !ReferenceEquals(transform.parent, parent)) transform.SetParent(parent, false);
        var name = deployArmyData is null ? "Noimage" : ArmyName(deployArmyData.army_id);
        if (text is not null) text.text = name;
        Place();
    }

    private static string ArmyName(string id) =>
        MissionControl.TablesOrNull?.configArmy?.GetRecordByKey(id)?.army_name is { Length: > 0 } n ? n : id;

    /// <summary>Room kept between stacked labels, in layer units.</summary>
    public const float Gap = 4f;

    /// <summary>Where a label would sit (bottom middle), its size, and how far its anchor is from the camera.</summary>
    public readonly record struct Spot(Vector2 at, Vector2 size, float depth);

    /// <summary>Puts the label over its anchor; null without a camera.</summary>
    public Spot? Place()
    {
        var cam = Camera.main;
        if (cam is null || transform is not RectTransform rt) return null;
        var s = cam.WorldToScreenPoint(pos_1);
        var canvas = rt.parentRect;
        if (canvas is not null && canvas.ScreenPointToLocal(new Vector2(s.X, s.Y), out var local)) rt.anchoredPosition = local;
        else rt.anchoredPosition = new Vector2(s.X, s.Y);
        return new Spot(rt.anchoredPosition, rt.sizeDelta, s.Z);
    }

    /// <summary>
    /// Positions that keep labels from covering each other: the nearest unit's stays over it, and
    /// each farther one is lifted above any label it would cover.
    /// </summary>
    public static Vector2[] Stack(IReadOnlyList<Spot> spots, float gap)
    {
        ArgumentNullException.ThrowIfNull(spots);
        var result = new Vector2[spots.Count];
        var order = Enumerable.Range(0, spots.Count).OrderBy(i => spots[i].depth).ToArray();
        var placed = new List<int>(spots.Count);
        foreach (int i in order)
        {
            var p = spots[i].at;
            // Each lift clears one label and can land on another; there are only so many to clear.
            for (int pass = 0; pass <= placed.Count; pass++)
            {
                int hit = placed.FindIndex(j => Overlap(p, spots[i].size, result[j], spots[j].size, gap));
                if (hit < 0) break;
                int j = placed[hit];
                p = p with { Y = result[j].Y + spots[j].size.Y + gap };
            }
            result[i] = p;
            placed.Add(i);
        }
        return result;
    }

    // Rectangles hung from their bottom middle.
    private static bool Overlap(Vector2 a, Vector2 sa, Vector2 b, Vector2 sb, float gap) =>
        MathF.Abs(a.X - b.X) < (sa.X + sb.X) * 0.5f + gap && a.Y < b.Y + sb.Y + gap && b.Y < a.Y + sa.Y + gap;
}

using System.Globalization;
using Gravemarch.Game.Battle.Hub;
using Gravemarch.Game.Content.Templates.Army;
using Gravemarch.Game.Content.Templates.Enemies;
using Gravemarch.Game.Units.Army;
using Gravemarch.Game.Units.Enemy;

namespace Gravemarch.Showcase;

/// <summary>The ground, lanes, goal and walkable surface the weapon and boss labs share.</summary>
internal static class LabGround
{
    public const float WallX = -8f;
    public const float WallHeight = 1.5f;
    public const float GoalX = -6.4f;
    public const float SpawnX = 17f;

    private static Color Hex(string h) => Color.FromHex(h);

    public static Camera Build(IReadOnlyList<float> lanes, float laneWidth, Vector3 cameraAt, Vector3 lookAt)
    {
        var sky = Hex("#414C58");
        var camGo = new GameObject("Main Camera");
        camGo.transform.position = cameraAt;
        camGo.transform.LookAt(lookAt);
        var cam = camGo.AddComponent<Camera>();
        cam.fieldOfView = 50f;
        cam.farClipPlane = 200f;
        cam.backgroundColor = sky;

        var lighting = new GameObject("Lighting").AddComponent<SceneLighting>();
        lighting.lightDirection = new Vector3(-0.35f, -1f, 0.45f);
        lighting.ambient = new Color(0.52f, 0.54f, 0.62f);
        lighting.fog = sky with { a = 0.4f };

        float span = lanes[^1] - lanes[0] + laneWidth * 2f;
        float mid = (lanes[0] + lanes[^1]) * 0.5f;
        Primitives.Box("Ground", new Vector3(50f, 0.4f, span + 6f), Hex("#4B5234"), null, new Vector3(4f, -0.2f, mid));
        for (int i = 0; i < lanes.Count; i++)
        {
            Primitives.Box("Lane " + (i + 1).ToString(CultureInfo.InvariantCulture), new Vector3(SpawnX - GoalX + 1f, 0.02f, laneWidth), Hex("#6A5C44"), null,
                new Vector3((SpawnX + GoalX) * 0.5f, 0.01f, lanes[i]));
        }
        int blocks = (int)MathF.Ceiling(span);
        for (int i = 0; i < blocks; i++)
        {
            float z = mid - span * 0.5f + i + 0.5f;
            Primitives.Box("Wall Block", new Vector3(1.2f, WallHeight, 0.98f), i % 2 == 0 ? Hex("#8C8A84") : Hex("#6E6C68"), null, new Vector3(WallX, WallHeight * 0.5f, z));
        }
        Primitives.Box("Goal Strip", new Vector3(0.8f, 0.03f, span), Hex("#7A2A22"), null, new Vector3(GoalX, 0.02f, mid));

        var surfaceGo = new GameObject("NavSurface");
        surfaceGo.transform.position = new Vector3((SpawnX + GoalX) * 0.5f, 0f, mid);
        var surface = surfaceGo.AddComponent<NavMeshSurface>();
        surface.size = new Vector3(SpawnX - GoalX + 4f, 4f, span + 2f);
        surface.cellSize = 0.5f;
        surface.agentRadius = 0.3f;
        surfaceGo.AddComponent<LabNavBuild>();

        var goalTrigger = new GameObject("Goal Trigger");
        goalTrigger.transform.position = new Vector3(GoalX, 0.8f, mid);
        var box = goalTrigger.AddComponent<BoxCollider>();
        box.isTrigger = true;
        box.size = new Vector3(1f, 3f, span + 2f);
        goalTrigger.AddComponent<LabGoal>();

        new GameObject("HubControl").AddComponent<HubControl>();
        return cam;
    }
}

/// <summary>
/// The weapon lab: the ten heavy weapons on a wall, each against its own lane of zombies that
/// come in packs, so splashes, arcs, cones and thrown balls all show. The camera shows five lanes
/// at a time and moves to the other five every few seconds.
/// </summary>
public static class WeaponLabScene
{
    public const string Name = "WeaponLab";
    public static readonly string[] Weapons = ["ARMY_006", "ARMY_010", "ARMY_011", "ARMY_012", "ARMY_013", "ARMY_014", "ARMY_015", "ARMY_016", "ARMY_017", "ARMY_018"];
    public static readonly float[] LaneZ = [-11f, -8.5f, -6f, -3.5f, -1f, 3f, 5.5f, 8f, 10.5f, 13f];

    public static void Register()
    {
        ArmyTemplates.Register();
        EnemyTemplates.Register();
        SceneManager.RegisterScene(Name, Build);
    }

    /// <summary>Where the camera stands for the page of lanes from <paramref name="first"/>.</summary>
    public static (Vector3 at, Vector3 look) Page(int first)
    {
        float mid = (LaneZ[first] + LaneZ[first + 4]) * 0.5f;
        // From behind the wall, down the lanes: the weapons large in front, the packs coming at them.
        return (new Vector3(LabGround.WallX - 6.5f, 6.8f, mid), new Vector3(LabGround.WallX + 9f, 0f, mid));
    }

    public static void Build()
    {
        var (at, look) = Page(0);
        var cam = LabGround.Build(LaneZ, 1.8f, at, look);
        var pager = cam.gameObject.AddComponent<LabPager>();
        pager.pages = [Page(0), Page(5)];
        var director = new GameObject("WeaponLab").AddComponent<WeaponLabDirector>();
        director.goal = new Vector3(LabGround.GoalX - 1f, 0, 0);
        director.pager = pager;
        director.captions = new GameObject("Captions").AddComponent<LabCaptions>();
    }
}

/// <summary>Runs the weapon lab: a heavy weapon per lane and packs of zombies walking at it.</summary>
public sealed class WeaponLabDirector : LabBattleDirector
{
    public float packEvery = 7f;
    public LabPager? pager;
    public LabCaptions? captions;

    /// <summary>What walks down a lane, pack by pack; none resists the weapons' damage kinds.</summary>
    public static readonly string[] Packs = ["ZOM_WALK_02", "ZOM_SCREAM_02", "ZOM_WALK_01", "ZOM_WALK_02"];

    private readonly float[] timers = new float[WeaponLabScene.Weapons.Length];
    private int pack;

    protected override void OnFieldReady()
    {
        var ids = WeaponLabScene.Weapons;
        for (int i = 0; i < ids.Length; i++)
        {
            var unit = PlaceUnit(ids[i], new Vector3(LabGround.WallX + 0.1f, LabGround.WallHeight, WeaponLabScene.LaneZ[i]), i);
            var cf = armyTable?.GetRecordByKey(ids[i]);
            if (unit is not null && cf is not null) captions?.Add(unit.transform, cf.army_name, cf.effect_description, new Vector3(0, 2.1f, 0));
            timers[i] = 0.3f + i * 0.35f;
        }
        if (captions is not null) captions.title = () => TitleFor(pager?.page ?? 0);
        // The first pack of each lane starts inside its weapon's reach, so every weapon fires from the start.
        for (int i = 0; i < ids.Length; i++)
        {
            float reach = armyTable?.GetRecordByKey(ids[i])?.atk_range ?? 10f;
            SpawnPack(i, LabGround.WallX + MathF.Min(reach - 1.5f, 14f));
        }
    }

    private static string TitleFor(int page) => page == 0
        ? "Weapon lab · heavy weapons 1–5 of 10, each on its own lane"
        : "Weapon lab · heavy weapons 6–10 of 10, each on its own lane";

    private void SpawnPack(int lane, float x)
    {
        string id = Packs[pack++ % Packs.Length];
        float z = WeaponLabScene.LaneZ[lane];
        Spawn(id, new Vector3(x, 0, z - 0.35f));
        Spawn(id, new Vector3(x + 0.8f, 0, z + 0.35f));
        Spawn("ZOM_WALK_01", new Vector3(x + 1.6f, 0, z));
    }

    protected override void Update()
    {
        base.Update();
        if (ended) return;
        float dt = Time.deltaTime;
        for (int i = 0; i < timers.Length; i++)
        {
            timers[i] -= dt;
            if (timers[i] > 0f) continue;
            timers[i] = packEvery;
            if (enemies.Count < 60) SpawnPack(i, 13f);
        }
    }
}

/// <summary>
/// The boss lab: the five bosses and the bat pack, each on its lane against a wall of gunners
/// (some of them able to hit what flies). A boss that dies or gets through comes again.
/// </summary>
public static class BossLabScene
{
    public const string Name = "BossLab";
    public static readonly string[] Bosses = ["ZOM_BIGBOSS_DUMBBELL", "ZOM_BIGBOSS_POSION", "ZOM_BIGBOSS_POISONBARREL", "ZOM_BIGBOSS_BARREL", "ZOM_BIGBOSS_POISONBAT", "ZOM_GROUP_POISONBAT"];
    public static readonly float[] LaneZ = [-9f, -5.4f, -1.8f, 1.8f, 5.4f, 9f];
    /// <summary>The gunners on the wall of every lane.</summary>
    public static readonly string[] Gunners = ["ARMY_001", "ARMY_003", "ARMY_017"];

    public static void Register()
    {
        ArmyTemplates.Register();
        EnemyTemplates.Register();
        SceneManager.RegisterScene(Name, Build);
    }

    public static void Build()
    {
        var cam = LabGround.Build(LaneZ, 2.6f, new Vector3(LabGround.WallX - 11f, 11f, 0f), new Vector3(LabGround.WallX + 10f, 0f, 0f));
        var director = new GameObject("BossLab").AddComponent<BossLabDirector>();
        director.goal = new Vector3(LabGround.GoalX - 1f, 0, 0);
        director.captions = new GameObject("Captions").AddComponent<LabCaptions>();
        director.captions.boxWidth = 176f;
        director.captions.title = () => "Boss lab · five bosses and the bat pack against a wall of gunners";
        GC.KeepAlive(cam);
    }
}

/// <summary>Runs the boss lab: one boss (or bat pack) per lane, sent again when it is gone.</summary>
public sealed class BossLabDirector : LabBattleDirector
{
    public const float ComeAgainAfter = 4f;

    public LabCaptions? captions;
    /// <summary>The boss of each lane, or null while the lane waits for the next.</summary>
    public readonly EnemyControl?[] lanes = new EnemyControl?[BossLabScene.Bosses.Length];

    private readonly float[] waits = new float[BossLabScene.Bosses.Length];

    protected override void OnFieldReady()
    {
        var gunners = BossLabScene.Gunners;
        int index = 0;
        for (int lane = 0; lane < BossLabScene.LaneZ.Length; lane++)
        {
            for (int g = 0; g < gunners.Length; g++)
            {
                float z = BossLabScene.LaneZ[lane] + (g - 1) * 0.95f;
                PlaceUnit(gunners[g], new Vector3(LabGround.WallX + 0.1f, LabGround.WallHeight, z), index++);
            }
            waits[lane] = 0.2f + lane * 0.6f;
            // One caption per lane by the wall, so they stay apart however the bosses crowd.
            var cf = enemyTable?.GetRecordByKey(BossLabScene.Bosses[lane]);
            var label = new GameObject("Lane Caption " + (lane + 1).ToString(CultureInfo.InvariantCulture));
            label.transform.position = new Vector3(LabGround.WallX + 2.5f, 2.6f, BossLabScene.LaneZ[lane]);
            if (cf is not null) captions?.Add(label.transform, cf.enemy_name, cf.description, Vector3.Zero);
        }
    }

    private void Send(int lane)
    {
        string id = BossLabScene.Bosses[lane];
        float z = BossLabScene.LaneZ[lane];
        // Close enough that the throwers reach the wall soon after they arrive.
        var at = new Vector3(id == "ZOM_GROUP_POISONBAT" ? 8f : 4.5f, 0, z);
        EnemyControl? lead;
        if (id == "ZOM_GROUP_POISONBAT")
        {
            lead = Spawn(id, at);
            Spawn(id, at + new Vector3(1f, 0, 0.6f));
            Spawn(id, at + new Vector3(1.6f, 0, -0.6f));
        }
        else
        {
            lead = Spawn(id, at);
        }
        lanes[lane] = lead;
    }

    protected override void Update()
    {
        base.Update();
        if (ended) return;
        float dt = Time.deltaTime;
        for (int i = 0; i < lanes.Length; i++)
        {
            if (lanes[i] is { } boss && boss.IsAlive() && boss.isAlive) continue;
            if (lanes[i] is not null)
            {
                lanes[i] = null;
                waits[i] = ComeAgainAfter;
            }
            waits[i] -= dt;
            if (waits[i] <= 0f) Send(i);
        }
    }
}

/// <summary>Moves the camera between pages of a lab, a few seconds on each.</summary>
public sealed class LabPager : Behaviour
{
    public (Vector3 at, Vector3 look)[] pages = [];
    public float secondsPerPage = 9f;
    public int page { get; private set; }

    private float clock;

    protected override void Update()
    {
        if (pages.Length < 2) return;
        clock += Time.deltaTime;
        int want = (int)(clock / secondsPerPage) % pages.Length;
        var (at, look) = pages[want];
        var t = transform;
        float k = Mathf.Clamp01(Time.deltaTime * 3f);
        t.position = Vector3.Lerp(t.position, at, k);
        var dir = look - t.position;
        if (dir.LengthSquared() > 1e-6f) t.rotation = Quaternion.Slerp(t.rotation, Quat.LookRotation(Vector3.Normalize(dir), Vector3.UnitY), k);
        page = want;
    }
}

/// <summary>
/// The labs' captions: a title at the top and, over each thing shown, its name and what it does.
/// Drawn straight into the render list; a caption goes when its object does.
/// </summary>
public sealed class LabCaptions : Behaviour, IRenderContributor
{
    private sealed record Caption(Transform anchor, string name, string what, Vector3 offset);

    public Func<string>? title;
    /// <summary>Width of a caption in reference pixels; the description wraps onto a second line inside it.</summary>
    public float boxWidth = 250f;
    private readonly List<Caption> captions = new();
    private RenderSystem? system;

    public int renderOrder => 1000;

    public IReadOnlyList<string> names => captions.Where(c => c.anchor.IsAlive()).Select(c => c.name).ToList();

    public void Add(Transform anchor, string name, string what, Vector3 offset) => captions.Add(new Caption(anchor, name, what, offset));

    protected override void OnEnable()
    {
        system = GameHost.Current.GetSystem<RenderSystem>();
        system.Add(this);
    }

    protected override void OnDisable()
    {
        system?.Remove(this);
        system = null;
    }

    protected override void Update() => captions.RemoveAll(c => !c.anchor.IsAlive());

    public void Contribute(RenderList list, Camera? camera)
    {
        ArgumentNullException.ThrowIfNull(list);
        float k = Screen.height / 720f;
        float w = Screen.width, h = Screen.height;
        var ui = list.ui;
        if (title is not null)
        {
            var bar = new Vector4(16 * k, h - 54 * k, w - 32 * k, 40 * k);
            ui.Add(new UiDraw { kind = UiDrawKind.Rect, rect = bar, color = new Color(0.05f, 0.06f, 0.08f, 0.75f), cornerRadius = 10 * k });
            Text(ui, title(), bar with { X = bar.X + 16 * k, Z = bar.Z - 32 * k }, 20 * k, Color.white, TextAnchor.MiddleLeft, true);
        }
        if (camera is null) return;
        foreach (var c in captions)
        {
            if (!c.anchor.IsAlive() || !c.anchor.gameObject.activeInHierarchy) continue;
            var s = camera.WorldToScreenPoint(c.anchor.position + c.offset);
            if (s.Z <= camera.nearClipPlane || s.X < -200 || s.X > w + 200 || s.Y < -50 || s.Y > h + 50) continue;
            float bw = boxWidth * k, bh = 52 * k;
            var box = new Vector4(s.X - bw * 0.5f, s.Y, bw, bh);
            ui.Add(new UiDraw { kind = UiDrawKind.Rect, rect = box, color = new Color(0.05f, 0.06f, 0.08f, 0.62f), cornerRadius = 6 * k });
            Text(ui, c.name, new Vector4(box.X + 6 * k, box.Y + 33 * k, bw - 12 * k, 17 * k), 14 * k, new Color(1f, 0.85f, 0.5f), TextAnchor.MiddleCenter, true);
            Text(ui, c.what, new Vector4(box.X + 6 * k, box.Y + 3 * k, bw - 12 * k, 29 * k), 11 * k, new Color(0.88f, 0.9f, 0.92f), TextAnchor.UpperCenter, false, true);
        }
    }

    private static void Text(List<UiDraw> ui, string text, Vector4 rect, float size, Color color, TextAnchor anchor, bool bold, bool wrap = false) =>
        ui.Add(new UiDraw
        {
            kind = UiDrawKind.Text, text = text, rect = rect, fontSize = size, color = color, alignment = anchor, bold = bold, wrap = wrap,
            shadowOffset = new Vector2(1, -1), shadowColor = new Color(0, 0, 0, 0.7f),
        });
}

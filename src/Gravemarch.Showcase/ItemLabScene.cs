/*
 * Sets up a flat test field with its own camera, light and nav surface, then leaves the running to
 * ItemLabDirector, which steps through the Rounds table and wraps at its end. Start must come
 * before the first Update: it claims the enemy battle links, loads the config tables, hands them
 * to MissionControl, builds the nav mesh and only then opens round 0. From there one clock drives
 * Update, which releases support items on a schedule and calls NextRound when the time is up.
 * Placed items and zombies are held in a list so that the next round can clear them.
 */
using Gravemarch.Game.Battle;
using Gravemarch.Game.Battle.Hub;
using Gravemarch.Game.Config;
using Gravemarch.Game.Content.Templates.Enemies;
using Gravemarch.Game.Content.Templates.Items;
using Gravemarch.Game.Units.Enemy;
using Gravemarch.Game.Units.Items;

namespace Gravemarch.Showcase;

/// <summary>
/// A test field for items: every few seconds the field is cleared and the next item kind is put
/// down with zombies walking at it, so each kind can be watched at work with its bar.
/// </summary>
public static class ItemLabScene
{
    public const string Name = "ItemLab";
    /// <summary>
    /// Thirteen rounds of 6 s make a cycle of 78 s. The support schedule in Update has to fit
    /// inside one round: the seventh item of the last round is due at 1 + 6 * 0.6 = 4.6 s.
    /// </summary>
    public const float RoundSeconds = 6f;

    /// <summary>The rounds: the kinds placed in each, then the support items used in it.</summary>
    public static readonly IReadOnlyList<(string[] placed, string[] support)> Rounds =
    [
        (["ITEM_001", "ITEM_002", "ITEM_003", "ITEM_004", "ITEM_005"], []),
        (["ITEM_006", "ITEM_007", "ITEM_008", "ITEM_009", "ITEM_010"], []),
        (["ITEM_011"], []), (["ITEM_012"], []), (["ITEM_013"], []), (["ITEM_014"], []), (["ITEM_015"], []),
        (["ITEM_016"], []), (["ITEM_017"], []), (["ITEM_018"], []), (["ITEM_019"], []), (["ITEM_020"], []),
        (["ITEM_003", "ITEM_015", "ITEM_019"], ["ITEM_022", "ITEM_023", "ITEM_024", "ITEM_026", "ITEM_027", "ITEM_021", "ITEM_025"]),
    ];

    /// <summary>
    /// Spawn loads its zombie by a path under EnemyTemplates.PathPrefix and quietly makes nothing
    /// when that load gives null, so the templates are registered together with the scene.
    /// </summary>
    public static void Register()
    {
        EnemyTemplates.Register();
        ItemTemplates.Register();
        SceneManager.RegisterScene(Name, Build);
    }

    private static Color Hex(string h) => Color.FromHex(h);

    public static void Build()
    {
        var sky = Hex("#4A4E66");
        var camGo = new GameObject("Main Camera");
        camGo.transform.position = new Vector3(-1f, 8.5f, -10.5f);
        camGo.transform.LookAt(new Vector3(1.5f, 0.6f, 0.5f));
        var cam = camGo.AddComponent<Camera>();
        cam.fieldOfView = 50f;
        cam.farClipPlane = 200f;
        cam.backgroundColor = sky;
        var lighting = new GameObject("Lighting").AddComponent<SceneLighting>();
        lighting.lightDirection = Vector3.Normalize(new Vector3(0.45f, -0.8f, 0.4f));
        lighting.ambient = new Color(0.56f, 0.55f, 0.66f);
        lighting.fog = sky with { a = 0.3f };
        // Height 0.4 centred at y = -0.2 puts the top at y = 0, the level where items and zombies
        // are placed. The lane's top is 0.02 higher, so the two surfaces don't coincide.
        Primitives.Box("Ground", new Vector3(40f, 0.4f, 20f), Hex("#56603F"), null, new Vector3(4f, -0.2f, 0f));
        Primitives.Box("Lane", new Vector3(30f, 0.02f, 1.25f), Hex("#8E7E5E"), null, new Vector3(6f, 0.01f, 0f));
        var surfaceGo = new GameObject("NavSurface");
        surfaceGo.transform.position = new Vector3(4f, 0f, 0f);
        var surface = surfaceGo.AddComponent<NavMeshSurface>();
        // Centred on x = 4, this spans x from -14 to 22 and z from -8 to 8, which takes in the
        // enemy goal at x = -12 and the spawn points.
        surface.size = new Vector3(36f, 4f, 16f);
        surface.cellSize = 0.25f;
        surface.agentRadius = 0.25f;
        new GameObject("HubControl").AddComponent<HubControl>();
        // ItemLabDirector.Start stores its tables through MissionControl.instance, so the object
        // is needed even with its component switched off.
        var mission = new GameObject("MissionControl").AddComponent<MissionControl>();
        // Only the battle-wide percentages are wanted here; no waves.
        mission.enabled = false;
        new GameObject("ItemLab").AddComponent<ItemLabDirector>().surface = surface;
    }
}

/// <summary>Runs the item lab's rounds.</summary>
public sealed class ItemLabDirector : Behaviour, IEnemyEvents, IEnemyGoal
{
    public NavMeshSurface? surface;
    /// <summary>
    /// Starts at -1 so that the first NextRound lands on 0; until then it is no valid index into
    /// Rounds.
    /// </summary>
    public int round = -1;

    private readonly List<GameObject> spawned = new();
    private ConfigTables? tables;
    private float clock;
    private int supportNext;

    public void EnemyDead(EnemyControl e) { }

    /// <summary>
    /// Lies beyond the items at x = 0 as seen from the zombies, which start at x = 5 or more.
    /// </summary>
    public Vector3 GetEnemyGoal() => new(-12f, 0f, 0f);

    protected override void Start()
    {
        var links = EnemyBattleLinks.Current;
        links.events = this;
        links.goal = this;
        var errors = new List<string>();
        // A failed table is logged and the lab carries on: lookups use ?. and a missing record
        // just leaves that item or zombie out.
        tables = ConfigTables.LoadAll(p => Resources.Load<TextAsset>(p)?.text, errors);
        foreach (var e in errors) Debug.LogError("ItemLab: " + e);
        MissionControl.instance!.tables = tables;
        surface?.BuildNavMesh();
        NextRound();
    }

    private void NextRound()
    {
        foreach (var go in spawned)
        {
            // The entry stays in the list even if its object was destroyed during the round.
            if (go.IsAlive()) Destroy(go);
        }
        spawned.Clear();
        round = (round + 1) % ItemLabScene.Rounds.Count;
        clock = 0f;
        supportNext = 0;
        var (placed, _) = ItemLabScene.Rounds[round];
        Debug.Log("ItemLab round " + round + ": " + string.Join(" ", placed));
        for (int i = 0; i < placed.Length; i++)
        {
            var cf = tables?.configItem?.GetRecordByKey(placed[i]);
            if (cf is null) continue;
            // Spreads the items evenly over z from -3 to 3: five stand at -3, -1.5, 0, 1.5 and 3.
            // A single item is put at 0 separately, since the formula would divide by zero.
            float z = placed.Length == 1 ? 0f : -3f + i * 6f / (placed.Length - 1);
            if (ItemControl.Create(cf, null, new Vector3(0f, 0f, z)) is { } go) spawned.Add(go);
        }
        var zombies = placed.Length == 1 ? 4 : 6;
        // Columns repeat at x = 5, 6.2 and 7.4 while z runs from -2.4 to 2.4; four zombies get z =
        // -2.4, -0.8, 0.8 and 2.4.
        for (int i = 0; i < zombies; i++) Spawn(new Vector3(5f + (i % 3) * 1.2f, 0f, -2.4f + i * 4.8f / Math.Max(1, zombies - 1)));
    }

    private void Spawn(Vector3 at)
    {
        var cf = tables?.configEnemy?.GetRecordByKey("ZOM_WALK_02");
        var template = Resources.Load(EnemyTemplates.PathPrefix + "ZOM_WALK_02");
        if (cf is null || template is null) return;
        var go = Instantiate(template, at, Quat.LookRotation(-Vector3.UnitX, Vector3.UnitY));
        go.GetComponent<EnemyControl>()?.Setup(new CreateEnemyData(cf));
        spawned.Add(go);
    }

    protected override void Update()
    {
        clock += Time.deltaTime;
        var (_, support) = ItemLabScene.Rounds[round];
        // Releases at most one support item per frame, the first at 1 s and the next at 1.6 s. The
        // index moves on even when the record is missing, so an unknown id costs only its own
        // slot.
        if (supportNext < support.Length && clock >= 1f + supportNext * 0.6f)
        {
            var cf = tables?.configItem?.GetRecordByKey(support[supportNext++]);
            if (cf is not null) ItemControl.Create(cf, null, Vector3.Zero);
        }
        if (clock >= ItemLabScene.RoundSeconds) NextRound();
    }

    protected override void OnDestroy()
    {
        var links = EnemyBattleLinks.Current;
        // Lets go of a link only while it still points here, so another director that has since
        // claimed it keeps it.
        if (ReferenceEquals(links.events, this)) links.events = null;
        if (ReferenceEquals(links.goal, this)) links.goal = null;
    }
}

/*
 * Lays out a battlefield where army units on a wall and a platform face zombies walking down six
 * lanes, then keeps the zombies coming. Register sets up the army and enemy templates and hands
 * Build to SceneManager under the scene's name. Build makes the camera, light, ground, stands,
 * walkable surface and goal trigger, then adds ArmyLabDirector, which reads the same position
 * constants so that units land on the built stands. OnFieldReady places the units and six opening
 * zombies, and Update then adds zombies one by one on a timer.
 */
using System.Globalization;
using Gravemarch.Game.Battle.Hub;
using Gravemarch.Game.Config;
using Gravemarch.Game.Content.Templates.Army;
using Gravemarch.Game.Content.Templates.Enemies;
using Gravemarch.Game.Core;
using Gravemarch.Game.Data;
using Gravemarch.Game.Units.Army;
using Gravemarch.Game.Units.Enemy;

namespace Gravemarch.Showcase;

/// <summary>
/// A test field for army units: a wall of gunners of every soldier kind and a raised platform of
/// heavy weapons, six lanes of zombies walking at them, and a side camera.
/// </summary>
public static class ArmyLabScene
{
    public const string Name = "ArmyLab";
    /// <summary>
    /// Zombies walk toward lower X, from SpawnX at 16 to the goal strip at -5.2, which lies just
    /// before the wall's front face at -7 + 0.6 = -6.4. The platform stands behind the wall.
    /// </summary>
    public const float WallX = -7f;
    public const float PlatformX = -9.6f;
    public const float GoalX = -5.2f;
    public const float SpawnX = 16f;
    public const float WallHeight = 1.5f;
    public const float PlatformHeight = 2.3f;
    /// <summary>
    /// OnFieldReady gives each of its six opening zombies a lane by index, so this needs at least
    /// six entries.
    /// </summary>
    public static readonly float[] LaneZ = [-5f, -3f, -1f, 1f, 3f, 5f];

    public static readonly string[] WallUnits = ["ARMY_001", "ARMY_002", "ARMY_003", "ARMY_004", "ARMY_005", "ARMY_006", "ARMY_013", "ARMY_014", "ARMY_017"];
    public static readonly string[] PlatformUnits = ["ARMY_010", "ARMY_011", "ARMY_012", "ARMY_015", "ARMY_016", "ARMY_018"];

    public static void Register()
    {
        ArmyTemplates.Register();
        EnemyTemplates.Register();
        SceneManager.RegisterScene(Name, Build);
    }

    private static Color Hex(string h) => Color.FromHex(h);

    public static void Build()
    {
        var sky = Hex("#46525E");
        var camGo = new GameObject("Main Camera");
        camGo.transform.position = new Vector3(1.5f, 6.4f, -11f);
        camGo.transform.LookAt(new Vector3(-3.5f, 1.4f, 1.2f));
        var cam = camGo.AddComponent<Camera>();
        cam.fieldOfView = 52f;
        cam.farClipPlane = 200f;
        cam.backgroundColor = sky;

        var lighting = new GameObject("Lighting").AddComponent<SceneLighting>();
        lighting.lightDirection = new Vector3(-0.35f, -1f, 0.45f);
        lighting.ambient = new Color(0.52f, 0.54f, 0.62f);
        lighting.fog = sky with { a = 0.45f };

        Primitives.Box("Ground", new Vector3(48f, 0.4f, 16f), Hex("#4B5234"), null, new Vector3(2f, -0.2f, 0f));
        Primitives.Box("Far Field", new Vector3(80f, 0.4f, 30f), Hex("#3D4530"), null, new Vector3(0, -0.22f, 23f));
        for (int i = 0; i < LaneZ.Length; i++)
        {
            Primitives.Box("Lane " + (i + 1).ToString(CultureInfo.InvariantCulture), new Vector3(22f, 0.02f, 1.2f), Hex("#6A5C44"), null,
                new Vector3(5.5f, 0.01f, LaneZ[i]));
        }
        BuildWall();

        var surfaceGo = new GameObject("NavSurface");
        // Centred at 5.5 with a length of 25, the surface covers X from -7 to 18, which takes in
        // both the spawn line at 16 and the walking goal at -6.2. Move either and this must
        // follow.
        surfaceGo.transform.position = new Vector3(5.5f, 0f, 0f);
        var surface = surfaceGo.AddComponent<NavMeshSurface>();
        surface.size = new Vector3(25f, 4f, 13f);
        surface.cellSize = 0.5f;
        surface.agentRadius = 0.3f;
        surfaceGo.AddComponent<LabNavBuild>();

        var goalTrigger = new GameObject("Goal Trigger");
        goalTrigger.transform.position = new Vector3(GoalX, 0.8f, 0f);
        var box = goalTrigger.AddComponent<BoxCollider>();
        box.isTrigger = true;
        box.size = new Vector3(1f, 2f, 14f);
        goalTrigger.AddComponent<LabGoal>();
        Primitives.Box("Goal Strip", new Vector3(0.8f, 0.03f, 12.5f), Hex("#7A2A22"), null, new Vector3(GoalX, 0.02f, 0f));

        new GameObject("HubControl").AddComponent<HubControl>();
        var director = new GameObject("ArmyLab").AddComponent<ArmyLabDirector>();
        // The point lies 1 past the trigger's centre, at X -6.2, while the trigger spans -5.7 to
        // -4.7. Zombies heading for it therefore have to cross the trigger.
        director.goal = new Vector3(GoalX - 1f, 0, 0);
    }

    private static void BuildWall()
    {
        var stone = Hex("#8C8A84");
        var dark = Hex("#6E6C68");
        for (int i = 0; i < 14; i++)
        {
            // Fourteen blocks sit one unit apart from -6.5 to 6.5. Each is 0.98 deep, which leaves
            // a thin seam between neighbours.
            float z = -6.5f + i;
            Primitives.Box("Wall Block", new Vector3(1.2f, WallHeight, 0.98f), i % 2 == 0 ? stone : dark, null, new Vector3(WallX, WallHeight * 0.5f, z));
            Primitives.Box("Crenel", new Vector3(0.3f, 0.35f, 0.5f), stone, null, new Vector3(WallX + 0.55f, WallHeight + 0.17f, z + 0.25f));
        }
        var wood = Hex("#6B4A2E");
        // The centre is lowered by half the 0.2 thickness so that the top face lies exactly at
        // PlatformHeight, the height at which the director stands its units.
        Primitives.Box("Platform", new Vector3(1.8f, 0.2f, 12.5f), wood, null, new Vector3(PlatformX, PlatformHeight - 0.1f, 0));
        for (int i = 0; i < 6; i++)
        {
            float z = -5.8f + i * 2.3f;
            Primitives.Box("Post", new Vector3(0.2f, PlatformHeight, 0.2f), Hex("#5A3E26"), null, new Vector3(PlatformX + 0.7f, PlatformHeight * 0.5f - 0.1f, z));
            Primitives.Box("Post", new Vector3(0.2f, PlatformHeight, 0.2f), Hex("#5A3E26"), null, new Vector3(PlatformX - 0.7f, PlatformHeight * 0.5f - 0.1f, z));
        }
        Primitives.Box("Rail", new Vector3(0.12f, 0.12f, 12.5f), Hex("#5A3E26"), null, new Vector3(PlatformX + 0.85f, PlatformHeight + 0.4f, 0));
    }
}

/// <summary>
/// Runs the army lab: places the units on their stands and sends zombies down the lanes.
/// </summary>
public sealed class ArmyLabDirector : LabBattleDirector
{
    public float spawnEvery = 0.9f;
    public int maxAlive = 22;

    public static readonly string[] Order =
    [
        "ZOM_WALK_01", "ZOM_WALK_02", "ZOM_WALK_03", "ZOM_SCREAM_01", "ZOM_WALK_05", "ZOM_CRAWL_01", "ZOM_WALK_04",
        "ZOM_GROUP_POISONBAT", "ZOM_WALK_06", "ZOM_WALK_01", "ZOM_BIGBOSS_DUMBBELL", "ZOM_WALK_02", "ZOM_CRAWL_02",
    ];

    private float spawnTimer = 0.2f;
    private int next;

    protected override void OnFieldReady()
    {
        Place(ArmyLabScene.WallUnits, ArmyLabScene.WallX + 0.1f, ArmyLabScene.WallHeight, 1.35f);
        Place(ArmyLabScene.PlatformUnits, ArmyLabScene.PlatformX + 0.1f, ArmyLabScene.PlatformHeight, 2.1f);
        // A few zombies already in the field, so shots fly from the first second.
        for (int i = 0; i < 6; i++) Spawn(Order[i], new Vector3(5f + i * 1.6f, 0, ArmyLabScene.LaneZ[i]));
    }

    private void Place(string[] ids, float x, float y, float spacing)
    {
        // Centres the row on Z = 0. Nine wall units 1.35 apart run from -(8 * 1.35) / 2 = -5.4 to
        // 5.4, and six platform units 2.1 apart from -5.25 to 5.25. Longer lists need longer
        // stands.
        float z0 = -(ids.Length - 1) * spacing * 0.5f;
        for (int i = 0; i < ids.Length; i++) PlaceUnit(ids[i], new Vector3(x, y, z0 + i * spacing), i);
    }

    protected override void Update()
    {
        base.Update();
        spawnTimer -= Time.deltaTime;
        if (spawnTimer > 0f || ended) return;
        // The timer restarts before the room check, so a full field is tried again only after
        // another spawnEvery seconds. The next counter moves only past that check, so waiting
        // skips no kind in Order.
        spawnTimer = spawnEvery;
        if (enemies.Count >= maxAlive) return;
        var lanes = ArmyLabScene.LaneZ;
        Spawn(Order[next % Order.Length], new Vector3(ArmyLabScene.SpawnX, 0, lanes[GameRandom.Range(0, lanes.Length)]));
        next++;
    }
}

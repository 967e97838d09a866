using Gravemarch.Game.Battle.Hub;
using Gravemarch.Game.Cameras;
using Gravemarch.Game.Core;
using Gravemarch.Game.Units.Enemy;
using Gravemarch.Game.Content.Scenes;

namespace Gravemarch.Showcase;

/// <summary>
/// A stress field for drawing and stepping a big fight: a crowd of zombies marching on the
/// battlefield's wall held by fifteen gunners. Every zombie that falls or gets through comes
/// back at the far end, so the crowd stays the same size for as long as the scene runs.
/// </summary>
public static class HordeScene
{
    public const string Name = "Horde";
    public const int DefaultCount = 300;
    public const float GoalX = BattlefieldScenes.GoalX;
    public const float SpawnX = BattlefieldScenes.SpawnX;
    public const float FieldHalfWidth = 6f;

    /// <summary>How many zombies the next build of the scene keeps on the field.</summary>
    public static int count = DefaultCount;

    /// <summary>Walkers first: the crowd is what an ordinary late wave looks like.</summary>
    public static readonly string[] Kinds = ["ZOM_WALK_01", "ZOM_WALK_02", "ZOM_WALK_03", "ZOM_WALK_01", "ZOM_WALK_04", "ZOM_WALK_05", "ZOM_CRAWL_01", "ZOM_WALK_06"];

    public static readonly string[] Gunners = ["ARMY_001", "ARMY_002", "ARMY_003", "ARMY_004", "ARMY_005", "ARMY_006", "ARMY_013", "ARMY_014", "ARMY_017"];

    public static void Register()
    {
        BattlefieldScenes.Register();
        SceneManager.RegisterScene(Name, Build);
    }

    public static void Build()
    {
        var look = BattlefieldLook.Of(BattlefieldTheme.Graveyard);
        var camGo = new GameObject("Main Camera");
        // The battle's resting framing: the base on the left, the field out to the spawn line.
        camGo.transform.position = new Vector3(BattlefieldScenes.CameraRootX + CameraControl.FlyInEndX, 0f, 0f) + BattlefieldScenes.IngameOffset;
        camGo.transform.localEulerAngles = BattlefieldScenes.IngameRotation;
        var cam = camGo.AddComponent<Camera>();
        cam.fieldOfView = BattlefieldScenes.IngameFov;
        cam.farClipPlane = 240f;
        cam.backgroundColor = look.sky;

        var lighting = new GameObject("Lighting").AddComponent<SceneLighting>();
        lighting.lightDirection = look.light;
        lighting.ambient = look.ambient;
        lighting.fog = look.sky with { a = look.fogAmount };

        var ground = BattlefieldScenes.Ground(look);
        ground.gameObject.AddComponent<LabNavBuild>();
        var walls = BattlefieldScenes.Walls(look);
        BattlefieldScenery.Build(BattlefieldTheme.Graveyard, look);

        var goal = new GameObject("Goal Trigger");
        goal.transform.position = new Vector3(GoalX + 0.7f, 1f, 0f);
        var box = goal.AddComponent<BoxCollider>();
        box.isTrigger = true;
        box.size = new Vector3(1.2f, 2f, 14f);
        goal.AddComponent<LabGoal>();

        var hubs = new GameObject("HubControl").AddComponent<HubControl>();
        hubs.enemyHubPoolSize = Math.Max(hubs.enemyHubPoolSize, count + 20);
        var director = new GameObject("Horde").AddComponent<HordeDirector>();
        director.count = count;
        foreach (var w in walls) director.stands.AddRange(w.armyPosStands);
    }
}

/// <summary>
/// Keeps the horde at its size: places the gunners, fills the field, and sends every fallen
/// zombie back from the spawn line a few at a time.
/// </summary>
public sealed class HordeDirector : LabBattleDirector
{
    /// <summary>Zombies brought back per frame at most, so a volley that kills many does not stall one frame.</summary>
    public const int RespawnPerFrame = 8;
    public const int GunnerCount = 15;

    public int count = HordeScene.DefaultCount;
    public readonly List<Transform> stands = new();
    private int owed;
    private int next;

    protected override void OnFieldReady()
    {
        goal = new Vector3(HordeScene.GoalX - 1f, 0f, 0f);
        PlaceGunners();
        // The first crowd fills the field from the wall's reach to the spawn line.
        for (int i = 0; i < count; i++)
        {
            float x = 9f + (HordeScene.SpawnX + 4f - 9f) * GameRandom.Range(0f, 1f);
            SpawnNext(new Vector3(x, 0f, GameRandom.Range(-HordeScene.FieldHalfWidth, HordeScene.FieldHalfWidth)));
        }
    }

    /// <summary>One gunner per stand, then the rest along the wall's walkways between them.</summary>
    private void PlaceGunners()
    {
        var spots = new List<Vector3>();
        foreach (var s in stands) spots.Add(s.position);
        for (int i = 0; spots.Count < GunnerCount && i < BattlefieldScenes.TowerZ.Length - 1; i++)
            spots.Add(new Vector3(BattlefieldScenes.WallX - 0.1f, 2.16f, (BattlefieldScenes.TowerZ[i] + BattlefieldScenes.TowerZ[i + 1]) / 2f));
        for (int i = 0; spots.Count < GunnerCount; i++) spots.Add(new Vector3(-1.2f, 0f, -3f + i * 1.5f));
        for (int i = 0; i < GunnerCount; i++) PlaceUnit(HordeScene.Gunners[i % HordeScene.Gunners.Length], spots[i], i);
    }

    public override void EnemyDead(EnemyControl e)
    {
        base.EnemyDead(e);
        owed++;
    }

    private void SpawnNext(Vector3 at) => Spawn(HordeScene.Kinds[next++ % HordeScene.Kinds.Length], at);

    protected override void Update()
    {
        base.Update();
        for (int i = 0; i < RespawnPerFrame && owed > 0; i++)
        {
            owed--;
            SpawnNext(new Vector3(HordeScene.SpawnX + GameRandom.Range(0f, 4f), 0f, GameRandom.Range(-HordeScene.FieldHalfWidth, HordeScene.FieldHalfWidth)));
        }
    }
}

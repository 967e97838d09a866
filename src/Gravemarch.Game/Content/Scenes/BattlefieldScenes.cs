using System.Globalization;
using Gravemarch.Game.Battle;
using Gravemarch.Game.Battle.Hub;
using Gravemarch.Game.Cameras;
using Gravemarch.Game.Content.Templates.Army;
using Gravemarch.Game.Content.Templates.Enemies;
using Gravemarch.Game.Core;
using Gravemarch.Game.Data;
using Gravemarch.Game.Config;

namespace Gravemarch.Game.Content.Scenes;

/// <summary>The look of one battlefield: sky, ground, lanes and the scenery that tells the chapters apart.</summary>
public enum BattlefieldTheme
{
    /// <summary>Outskirts at night: graves, crosses, dead trees and an iron fence.</summary>
    Graveyard = 1,
    /// <summary>Farmland at sunset: fields, hay, a barn, a windmill and a jetty.</summary>
    Farmland = 2,
    /// <summary>Ruined old town: broken houses, burnt cars, rubble and lamp posts.</summary>
    RuinedTown = 3,
    /// <summary>Industrial rail yard: tracks, containers, tanks, chimneys and a crane.</summary>
    RailYard = 4,
}

/// <summary>
/// The stage scenes "Battle_Field_01" .. "Battle_Field_04". All share one layout: the base on the
/// left (goal, three walls with nine stands), four lanes running to the spawn points on the right,
/// two mid-field spawn points, item-deploy ground, the navigation surface and the camera rig.
/// </summary>
public static class BattlefieldScenes
{
    public const int FirstBuildIndex = 10;
    public const float GoalX = -5f;
    public const float WallX = 0f;
    public const float SpawnX = 30f;
    public const float MidSpawnX = 15f;
    public static readonly float[] LaneZ = [-3.3f, -1.1f, 1.1f, 3.3f];
    /// <summary>The five towers of the main wall stand between and beside the lanes.</summary>
    public static readonly float[] TowerZ = [-4.4f, -2.2f, 0f, 2.2f, 4.4f];
    public const float CameraRootX = -10f;
    // A three-quarter view from behind the near end of the wall down the lanes: the wall and its
    // stands large in the lower left, every lane running out to its spawn point at the upper right.
    public static readonly Vector3 IngameRotation = new(36f, 45f, 0f);
    public static readonly Vector3 IngameOffset = new(-17f, 13f, -14f);
    public const float IngameFov = 48f;

    public static readonly IReadOnlyList<(string name, BattlefieldTheme theme)> Fields =
    [
        ("Battle_Field_01", BattlefieldTheme.Graveyard),
        ("Battle_Field_02", BattlefieldTheme.Farmland),
        ("Battle_Field_03", BattlefieldTheme.RuinedTown),
        ("Battle_Field_04", BattlefieldTheme.RailYard),
    ];

    /// <summary>Registers the four scenes with the units, enemies and battle dialogs they use.</summary>
    public static void Register()
    {
        EnemyTemplates.Register();
        ArmyTemplates.Register();
        Templates.Items.ItemTemplates.Register();
        Templates.Dialogs.BattleDialogTemplates.Register();
        Templates.Dialogs.BattleReadyTemplates.Register();
        UI.Battle.IngameView.RegisterTemplate();
        for (int i = 0; i < Fields.Count; i++)
        {
            var (name, theme) = Fields[i];
            SceneManager.RegisterScene(name, () => Build(theme), FirstBuildIndex + i);
        }
    }

    public static bool IsBattlefield(string sceneName) => Fields.Any(f => f.name == sceneName);

    /// <summary>
    /// Builds every battlefield on a scratch host and counts its spawn points and each wall's stands,
    /// so the content check holds the stage, wave and wall tables against the scenes as they are built,
    /// along with what the game's own screens and rules take from the tables.
    /// </summary>
    public static Config.ContentCheckOptions CheckOptions()
    {
        var previous = GameHost.HasCurrent ? GameHost.Current : null;
        var spawns = new Dictionary<string, int>(StringComparer.Ordinal);
        var stands = new Dictionary<string, int>(StringComparer.Ordinal);
        try
        {
            foreach (var (name, theme) in Fields)
            {
                var host = new GameHost(new HostOptions());
                EnemyTemplates.Register();
                ArmyTemplates.Register();
                UI.Battle.IngameView.RegisterTemplate();
                host.BeginConstruct();
                Build(theme);
                host.EndConstruct();
                spawns[name] = EngineObject.FindObjectOfType<SceneConfig>()?.enemyPosSpwans.Count ?? 0;
                foreach (var wall in host.GetRootObjects().Select(r => r.GetComponent<WallControlIngame>()).OfType<WallControlIngame>())
                {
                    stands[wall.wall_ID] = Math.Min(stands.GetValueOrDefault(wall.wall_ID, int.MaxValue), wall.armyPosStands.Count);
                }
                // Its services must not hold the singleton slots of the scenes that really run.
                foreach (var root in host.GetRootObjects()) EngineObject.DestroyImmediate(root);
            }
        }
        finally
        {
            previous?.MakeCurrent();
        }
        return new Config.ContentCheckOptions
        {
            sceneNames = spawns.Keys.ToHashSet(StringComparer.Ordinal),
            spawnPointsByScene = spawns,
            standsByWall = stands,
            maxSlotsPerWall = GameConfig.Max_Unit_Wall,
            chapterChestId = DataAPIController.CHEST_CHAPTER,
            chestIds = [DataAPIController.CHEST_CHAPTER, Templates.Dialogs.NoticeDialogTemplates.NormalChestId,
                DataAPIController.CHEST_COMEBACK, Templates.Dialogs.NoticeDialogTemplates.LegendaryChestId],
            wheelSegments = UI.Battle.GetItemSupportDialog.Segments,
            // The store shows a shelf for every kind of offer.
            storeTypes = Enum.GetValues<Config.StoreType>(),
            completeDefault = true,
        };
    }

    private static Color Hex(string h) => Color.FromHex(h);

    public static void Build(BattlefieldTheme theme)
    {
        var look = BattlefieldLook.Of(theme);
        BuildCamera(look);
        var lighting = new GameObject("Lighting").AddComponent<SceneLighting>();
        lighting.lightDirection = look.light;
        lighting.ambient = look.ambient;
        lighting.fog = look.sky with { a = look.fogAmount };

        var ground = Ground(look);
        var spawns = SpawnPoints(look);
        var (goal, trigger) = Goal();
        var walls = Walls(look);
        BattlefieldScenery.Build(theme, look);

        var sceneConfig = new GameObject("SceneConfig").AddComponent<SceneConfig>();
        sceneConfig.enemyPosSpwans = spawns;
        sceneConfig.target_enemy = goal;
        sceneConfig.ItemDeployDetect = DeployMarker();
        sceneConfig.armyPosStands_Wall = walls.Where(w => w.wallType == WallType.Wall).SelectMany(w => w.armyPosStands).ToList();
        sceneConfig.armyPosStands_Booke = walls.Where(w => w.wallType != WallType.Wall).SelectMany(w => w.armyPosStands).ToList();

        var nav = new GameObject("NavimeshBuildControl").AddComponent<NavimeshBuildControl>();
        nav.surfaces.Add(ground);

        var pools = new GameObject("PoolManager").AddComponent<PoolManager>();
        pools.pools.Add(new QDPool { namePool = CreateEnemy.PoolName, total = 48, templateObject = CreateEnemy.Template() });

        new GameObject("HubControl").AddComponent<HubControl>();
        var mission = new GameObject("MissionControl").AddComponent<MissionControl>();
        trigger.mission = mission;
        new GameObject("BattleHud").AddComponent<UI.Battle.BattleHudLink>().mission = mission;
    }

    private static void BuildCamera(BattlefieldLook look)
    {
        var root = new GameObject("CameraRoot");
        root.transform.position = new Vector3(CameraRootX, 0f, 0f);
        var rig = new GameObject("CameraRig");
        rig.transform.SetParent(root.transform, false);
        rig.transform.localPosition = new Vector3(CameraControl.FlyInEndX, 0f, 0f);
        var camGo = new GameObject("Main Camera");
        camGo.transform.SetParent(rig.transform, false);
        var ingame = new CameraStateData { cameraState = CameraState.Ingame, rotation = IngameRotation, offset = IngameOffset, fov = IngameFov };
        camGo.transform.localPosition = ingame.offset;
        camGo.transform.localEulerAngles = ingame.rotation;
        var cam = camGo.AddComponent<Camera>();
        cam.fieldOfView = ingame.fov;
        cam.farClipPlane = 240f;
        cam.backgroundColor = look.sky;
        var min = new GameObject("min_X");
        min.transform.SetParent(root.transform, false);
        min.transform.localPosition = new Vector3(6f, 0f, 0f);
        var max = new GameObject("max_X");
        max.transform.SetParent(root.transform, false);
        max.transform.localPosition = new Vector3(CameraControl.FlyInEndX, 0f, 0f);
        var control = rig.AddComponent<CameraControl>();
        control.min_X = min.transform;
        control.max_X = max.transform;
        control.states.Add(ingame);
        control.states.Add(new CameraStateData { cameraState = CameraState.Home, rotation = new Vector3(18f, 0f, 0f), offset = new Vector3(0f, 6f, -14f), fov = 44f });
        var fly = rig.AddComponent<CameraFlyIn>();
        fly.control = control;
        control.animator = fly;
        new GameObject("InputManager").AddComponent<InputManager>();
    }

    public static NavMeshSurface Ground(BattlefieldLook look)
    {
        // Walkable ground on the item-deploy layer: items are dropped on it.
        var ground = Primitives.Box("Ground", new Vector3(80f, 0.4f, 15f), look.ground, null, new Vector3(10f, -0.2f, 0f));
        ground.layer = GameConfig.ItemDeployLayerIndex;
        // The model's size is not the object's scale: the collider takes the size itself.
        ground.AddComponent<BoxCollider>().size = new Vector3(80f, 0.4f, 15f);
        Primitives.Box("Far Ground", new Vector3(120f, 0.4f, 60f), look.farGround, null, new Vector3(10f, -0.25f, 36f));
        Primitives.Box("Near Ground", new Vector3(120f, 0.4f, 14f), look.farGround, null, new Vector3(10f, -0.25f, -14f));
        for (int i = 0; i < LaneZ.Length; i++)
        {
            Primitives.Box("Lane " + (i + 1).ToString(CultureInfo.InvariantCulture), new Vector3(SpawnX - GoalX + 2f, 0.02f, 1.25f), look.lane, null,
                new Vector3((SpawnX + GoalX) / 2f, 0.01f, LaneZ[i]));
        }
        var surfaceGo = new GameObject("NavSurface");
        surfaceGo.transform.position = new Vector3((SpawnX + GoalX) / 2f, 0f, 0f);
        var surface = surfaceGo.AddComponent<NavMeshSurface>();
        surface.size = new Vector3(SpawnX - GoalX + 8f, 4f, 14f);
        surface.cellSize = 0.25f;
        surface.agentRadius = 0.25f;
        surface.obstacleLayers = GameConfig.WallLayer;
        return surface;
    }

    private static List<Transform> SpawnPoints(BattlefieldLook look)
    {
        var list = new List<Transform>();
        for (int i = 0; i < LaneZ.Length; i++) list.Add(Point("Spawn_" + (i + 1).ToString(CultureInfo.InvariantCulture), new Vector3(SpawnX, 0f, LaneZ[i]), look.spawnMark));
        list.Add(Point("Spawn_5", new Vector3(MidSpawnX, 0f, -2.2f), look.spawnMark));
        list.Add(Point("Spawn_6", new Vector3(MidSpawnX, 0f, 2.2f), look.spawnMark));
        return list;
    }

    private static Transform Point(string name, Vector3 p, Color c)
    {
        var go = Primitives.Cylinder(name, 1.1f, 0.03f, c, null, p + new Vector3(0f, 0.02f, 0f));
        return go.transform;
    }

    private static (Transform goal, TargetEnemy trigger) Goal()
    {
        var goal = new GameObject("target_enemy");
        goal.transform.position = new Vector3(GoalX, 0f, 0f);
        Primitives.Box("Goal Strip", new Vector3(1.4f, 0.03f, 10f), Hex("#7A2A22"), null, new Vector3(GoalX + 0.3f, 0.03f, 0f));
        var go = new GameObject("Goal Trigger");
        go.transform.position = new Vector3(GoalX + 0.7f, 1f, 0f);
        var box = go.AddComponent<BoxCollider>();
        box.isTrigger = true;
        box.size = new Vector3(1.2f, 2f, 14f);
        var t = go.AddComponent<TargetEnemy>();
        return (goal.transform, t);
    }

    public static List<WallControlIngame> Walls(BattlefieldLook look)
    {
        var walls = new List<WallControlIngame>();

        // WALL_001: five towers with gates between them for the lanes; a stand on each.
        var main = NewWall("WALL_001", WallType.Wall, new Vector3(WallX, 0f, 0f));
        foreach (var z in TowerZ)
        {
            var tower = Primitives.Box("Tower", new Vector3(1.5f, 2.1f, 1.05f), look.wall, main.transform, new Vector3(0f, 1.05f, z));
            tower.layer = GameConfig.WallLayerIndex;
            tower.AddComponent<BoxCollider>().size = new Vector3(1.5f, 2.1f, 1.05f);
            Primitives.Box("Parapet", new Vector3(1.7f, 0.3f, 1.25f), look.wallTrim, main.transform, new Vector3(0f, 2.2f, z));
            Primitives.Box("Sandbags", new Vector3(0.35f, 0.35f, 1.1f), Hex("#8A7A56"), main.transform, new Vector3(0.75f, 2.5f, z));
            Stand(main, new Vector3(0.1f, 2.35f, z));
        }
        for (int i = 0; i < TowerZ.Length - 1; i++)
        {
            float z = (TowerZ[i] + TowerZ[i + 1]) / 2f;
            // Walkway over each gate; the gate itself is open for the lane.
            Primitives.Box("Walkway", new Vector3(1.2f, 0.22f, 1.2f), look.wallTrim, main.transform, new Vector3(-0.1f, 2.05f, z));
            Primitives.Box("Gate Post", new Vector3(0.2f, 2f, 0.12f), Hex("#3A3026"), main.transform, new Vector3(0.55f, 1f, z - 0.55f));
            Primitives.Box("Gate Post", new Vector3(0.2f, 2f, 0.12f), Hex("#3A3026"), main.transform, new Vector3(0.55f, 1f, z + 0.55f));
        }
        walls.Add(main);

        // WALL_002: two sandbag bunkers forward on the flanks.
        var bunker = NewWall("WALL_002", WallType.Boongke, new Vector3(4f, 0f, 0f));
        foreach (var z in new[] { -5.6f, 5.6f })
        {
            // A ring of sandbags round a dug-in floor; the collider is the ring's box.
            var pit = new GameObject("Bunker");
            pit.transform.SetParent(bunker.transform, false);
            pit.transform.localPosition = new Vector3(0f, 0.4f, z);
            pit.transform.localScale = new Vector3(1.8f, 0.8f, 1.8f);
            pit.layer = GameConfig.WallLayerIndex;
            pit.AddComponent<BoxCollider>().size = Vector3.One;
            Primitives.Cylinder("Bunker Floor", 1.5f, 0.5f, Hex("#4A4030"), bunker.transform, new Vector3(0f, 0.25f, z));
            for (int k = 0; k < 10; k++)
            {
                float a = k * MathF.PI * 2f / 10f;
                var bag = Primitives.Box("Sandbag", new Vector3(0.62f, 0.3f, 0.36f), k % 2 == 0 ? Hex("#A08E64") : Hex("#8E7E58"), bunker.transform,
                    new Vector3(MathF.Cos(a) * 0.85f, 0.62f + (k % 2) * 0.05f, z + MathF.Sin(a) * 0.85f));
                bag.transform.localRotation = Quat.Euler(0f, -a * 180f / MathF.PI + 90f, 0f);
            }
            Stand(bunker, new Vector3(0f, 0.8f, z));
        }
        walls.Add(bunker);

        // WALL_003: two watchtowers behind the wall.
        var towers = NewWall("WALL_003", WallType.FreeWay, new Vector3(-2.8f, 0f, 0f));
        foreach (var z in new[] { -5.4f, 5.4f })
        {
            for (int k = 0; k < 4; k++)
            {
                float dx = k % 2 == 0 ? -0.55f : 0.55f, dz = k < 2 ? -0.55f : 0.55f;
                Primitives.Box("Leg", new Vector3(0.16f, 3.1f, 0.16f), Hex("#4A3A2A"), towers.transform, new Vector3(dx, 1.55f, z + dz));
            }
            Primitives.Box("Deck", new Vector3(1.6f, 0.2f, 1.6f), Hex("#6A5238"), towers.transform, new Vector3(0f, 3.1f, z));
            Primitives.Box("Rail", new Vector3(0.1f, 0.45f, 1.6f), Hex("#5A4430"), towers.transform, new Vector3(0.75f, 3.4f, z));
            Stand(towers, new Vector3(0f, 3.2f, z));
        }
        walls.Add(towers);
        return walls;
    }

    private static WallControlIngame NewWall(string id, WallType type, Vector3 at)
    {
        var go = new GameObject(id);
        go.transform.position = at;
        var w = go.AddComponent<WallControlIngame>();
        w.wall_ID = id;
        w.wallType = type;
        return w;
    }

    private static void Stand(WallControlIngame wall, Vector3 local)
    {
        var s = new GameObject("Stand_" + wall.armyPosStands.Count.ToString(CultureInfo.InvariantCulture));
        s.transform.SetParent(wall.transform, false);
        s.transform.localPosition = local;
        // Units face down the field, toward the spawn points.
        s.transform.localRotation = Quat.Euler(0f, 90f, 0f);
        wall.armyPosStands.Add(s.transform);
    }

    private static ItemDeployDetect DeployMarker()
    {
        var go = new GameObject("ItemDeployDetect");
        var marker = go.AddComponent<ItemDeployDetect>();
        var fx = new GameObject("ShowEffect");
        fx.transform.SetParent(go.transform, false);
        var circle = Primitives.Cylinder("Circle Mark", 1f, 0.02f, new Color(0.35f, 0.9f, 0.45f, 0.45f), fx.transform, new Vector3(0f, 0.04f, 0f));
        var rect = Primitives.Box("Rect Mark", new Vector3(1f, 0.02f, 1f), new Color(0.35f, 0.9f, 0.45f, 0.45f), fx.transform, new Vector3(0f, 0.04f, 0f));
        marker.showEffect = fx;
        marker.itemCicleMark = circle.transform;
        marker.itemRectMark = rect.transform;
        marker.ShowEffect(false, true, 5f, 5f);
        return marker;
    }
}

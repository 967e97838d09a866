/*
 * Sets up a battlefield for item tests: an EnemyField that owns the host, the item templates and a
 * switched-off MissionControl. Tests place items and enemies, then move time on with Run, HitTimes
 * or RunUntil. Placing calls sync the physics transforms, so a new object can be found where it
 * was put before the next frame.
 */
using Gravemarch.Game.Battle;
using Gravemarch.Game.Config;
using Gravemarch.Game.Content.Templates.Items;
using Gravemarch.Game.Core;
using Gravemarch.Game.Tests.Enemy;
using Gravemarch.Game.Units.Enemy;
using Gravemarch.Game.Units.Items;

namespace Gravemarch.Game.Tests.Items;

/// <summary>
/// The enemy field with the item templates and a mission that holds the battle-wide percentages
/// (it never starts waves). Still enemies stand where they are put; walkers come from the templates.
/// </summary>
internal sealed class ItemField
{
    public readonly EnemyField enemies;
    public readonly MissionControl mission;

    public GameHost host => enemies.host;

    public ItemField()
    {
        // The instance is static and may still point at a mission from an earlier test, so it is
        // cleared before anything new is built.
        MissionControl.instance = null;
        enemies = new EnemyField();
        ItemTemplates.Register();
        var go = new GameObject("MissionControl");
        mission = go.AddComponent<MissionControl>();
        // Only its events and percentages are wanted here.
        mission.enabled = false;
        // The agent is disabled so that nothing walks the enemy away. The capsule is 1.8 high and
        // centred at 0.9, so it stands on the ground, and its layer is the one for enemies.
        Resources.Register("Test/StillEnemy", static () =>
        {
            var e = new GameObject("Still") { layer = GameConfig.EnemyLayerIndex };
            var c = e.AddComponent<CapsuleCollider>();
            c.radius = 0.3f;
            c.height = 1.8f;
            c.center = new Vector3(0, 0.9f, 0);
            e.AddComponent<NavMeshAgent>().enabled = false;
            e.AddComponent<EnemyDataBiding>();
            e.AddComponent<EnemyControl>();
            return e;
        });
    }

    /// <summary>
    /// The stage and the tables are set before the component is enabled, so they are there when it
    /// starts. The stage is static and outlives this field.
    /// </summary>
    public void StartMissionWithoutWaves()
    {
        GameConfig.configStage = new ConfigStageRecord { stage_id = "ST0001" };
        mission.tables = new ConfigTables();
        mission.enabled = true;
    }

    public static ConfigItemRecord Record(string id, ItemType type = ItemType.TRAP, int damage = 10, int hp = 100, float atkSpeed = 1f,
        float atkRange = 1.5f, int width = 3, int length = 3) => new()
        {
            item_id = id, item_name = id, item_type = type, damage = damage, hp = hp, atk_speed = atkSpeed, atk_range = atkRange,
            width = width, length = length, is_circle = true, damage_type = DamageType.Normal,
        };

    public GameObject Place(ConfigItemRecord cf, Vector3 at)
    {
        var go = ItemControl.Create(cf, null, at);
        Assert.NotNull(go);
        Physics.SyncTransforms();
        return go;
    }

    /// <summary>
    /// The null check is only suppressed: asking for a component that the item lacks gives null,
    /// and the test fails where it is first used.
    /// </summary>
    public T Place<T>(ConfigItemRecord cf, Vector3 at) where T : Component => Place(cf, at).GetComponent<T>()!;

    /// <summary>An enemy that stands still and only takes hits.</summary>
    public EnemyControl Still(Vector3 at, int hp = 100000)
    {
        // The large default for hit points lets the enemy outlast long runs of hits.
        var go = EngineObject.Instantiate(Resources.Load("Test/StillEnemy")!, at, Quaternion.Identity);
        var e = go.GetComponent<EnemyControl>()!;
        e.Setup(new CreateEnemyData(EnemyField.Record(hp: hp)));
        Physics.SyncTransforms();
        return e;
    }

    public void Run(float seconds) => enemies.Run(seconds);

    /// <summary>Game seconds (from now) at which the enemy lost hit points, over <paramref name="seconds"/>.</summary>
    public List<float> HitTimes(EnemyControl e, float seconds)
    {
        var hits = new List<float>();
        int hp = e.currentHP;
        float t = 0f;
        while (t < seconds)
        {
            Run(EnemyField.Frame);
            t += EnemyField.Frame;
            // Hit points are compared once per frame, so several hits within one frame give a
            // single entry, stamped with the end of that frame.
            if (e.currentHP != hp) hits.Add(t);
            hp = e.currentHP;
        }
        return hits;
    }

    /// <summary>
    /// The condition is tested before each tick, so one that already holds returns 0 and no time
    /// passes. Running past the limit fails the test, so a condition that never comes can't hang
    /// the run.
    /// </summary>
    public float RunUntil(Func<bool> until, float maxSeconds = 30f)
    {
        float t = 0f;
        while (!until())
        {
            Assert.True(t < maxSeconds, "condition not reached in time");
            host.Tick(EnemyField.Frame);
            t += EnemyField.Frame;
        }
        return t;
    }
}

/*
 * Provides the battlefield on which the enemy tests run without the real game around it.
 * Constructing an EnemyField starts a new host and registers the field itself as the enemies' goal
 * and death listener, so it must come before Spawn or Target. Spawn makes an enemy from a template
 * and a Record, Target makes something for it to attack, and Run or host.Tick moves time on.
 * Results are read from deaths and from the DummyReceiver on the target.
 */
using Gravemarch.Game.Battle.Hub;
using Gravemarch.Game.Config;
using Gravemarch.Game.Content.Templates.Enemies;
using Gravemarch.Game.Core;
using Gravemarch.Game.Units.Enemy;

namespace Gravemarch.Game.Tests.Enemy;

/// <summary>Takes the hits a target passes up to its unit.</summary>
public sealed class DummyReceiver : Behaviour, IDamageReceiver
{
    /// <summary>
    /// Grows in step with times: entry i in both lists belongs to the same hit.
    /// </summary>
    public readonly List<(int damage, DamageEffect effect)> hits = new();
    public readonly List<float> times = new();

    public void OnDamage(DamageData damageData)
    {
        hits.Add((damageData.damage, damageData.damageEffectData.damageEffect));
        times.Add(Time.time);
    }
}

/// <summary>
/// A flat battlefield on a fresh strict host: a walkable surface 60 × 20 around the origin, the
/// bar layer, a camera and the lane goal at x = −25, so enemies face −x.
/// </summary>
public sealed class EnemyField : IEnemyEvents, IEnemyGoal
{
    public const float GoalX = -25f;
    public const float Frame = 0.02f;

    public readonly GameHost host;
    public readonly List<EnemyControl> deaths = new();
    public readonly HubControl hubs;

    public EnemyField()
    {
        // The pool is static and outlives a test, so objects pooled under an earlier host must be
        // dropped before this one starts.
        PoolManager.dicPool.Clear();
        // Comes before any GameObject is made; the fixed seed makes random choices repeat from run
        // to run.
        host = new GameHost(new HostOptions { strict = true, seed = 7 });
        Screen.width = 1280;
        Screen.height = 720;
        EnemyTemplates.Register();
        var cam = new GameObject("Main Camera");
        cam.transform.position = new Vector3(0, 10, -20);
        cam.transform.LookAt(Vector3.Zero);
        cam.AddComponent<Camera>();
        hubs = new GameObject("HubControl").AddComponent<HubControl>();
        var surface = new GameObject("Surface").AddComponent<NavMeshSurface>();
        // The size has to be set before the build. It spans x from -30 to 30, so the goal at -25
        // lies on walkable ground.
        surface.size = new Vector3(60f, 4f, 20f);
        surface.BuildNavMesh();
        // Links are shared through Current, so the field built last is the one that enemies report
        // to.
        var links = EnemyBattleLinks.Current;
        links.events = this;
        links.goal = this;
    }

    /// <summary>
    /// Adds without looking for duplicates, so a death reported twice shows up as two entries.
    /// </summary>
    public void EnemyDead(EnemyControl e) => deaths.Add(e);

    public Vector3 GetEnemyGoal() => new(GoalX, 0, 0);

    /// <summary>
    /// The defaults suit a target one unit ahead: within the attack range of 1.2 and the detect
    /// range of 4. The target types are a list separated by semicolons, and an empty string names
    /// none.
    /// </summary>
    public static ConfigEnemyRecord Record(int hp = 1000, int damage = 10, float atkSpeed = 1.5f, DamageType resist = DamageType.None,
        float detect = 4f, float atkRange = 1.2f, string targets = "2;3", string id = "ZOM_WALK_01") => new()
        {
            enemy_id = id,
            enemy_type = Enemy_Type.NORMAL,
            area_atk = Attack_Area.Ground,
            hp = hp,
            damage = damage,
            atk_speed = atkSpeed,
            damage_resist = resist,
            detect_range = detect,
            atk_range = atkRange,
            enemy_target_type_list = targets,
        };

    /// <summary>An enemy of a shipped template, set up with <paramref name="cf"/>; it walks 100 s before any pause.</summary>
    public EnemyControl Spawn(string templateId, Vector3 at, ConfigEnemyRecord? cf = null, float walkSeconds = 100f)
    {
        var t = Resources.Load(EnemyTemplates.PathPrefix + templateId) ?? throw new InvalidOperationException(templateId);
        var go = EngineObject.Instantiate(t, at, Quaternion.Identity);
        var e = go.GetComponent<EnemyControl>()!;
        // Equal bounds turn a random walk time into a fixed one, set before Setup starts the
        // enemy.
        e.min_Time = e.max_Time = walkSeconds;
        // Without a record, a default one is made that carries the template's id.
        e.Setup(new CreateEnemyData(cf ?? Record(id: templateId)));
        return e;
    }

    public static TargetOfEnemyDetect Target(Vector3 at, EnemyTargetType type = EnemyTargetType.army_item, string name = "target")
    {
        // The layer is what lets enemy scans find this object.
        var go = new GameObject(name) { layer = GameConfig.TargetOfEnemyLayerIndex };
        go.transform.position = at;
        go.AddComponent<SphereCollider>().radius = 0.4f;
        go.AddComponent<DummyReceiver>();
        var t = go.AddComponent<TargetOfEnemyDetect>();
        t.enemyAttackType = type;
        return t;
    }

    public void Run(float seconds)
    {
        // Rounds to whole frames: 0.06 s gives 3 ticks, and a span under half a frame gives none.
        int frames = (int)MathF.Round(seconds / Frame);
        for (int i = 0; i < frames; i++) host.Tick(Frame);
    }
}

using Gravemarch.Game.Config;
using Gravemarch.Game.Content.Templates.Army;
using Gravemarch.Game.Content.Templates.Enemies;
using Gravemarch.Game.Core;
using Gravemarch.Game.Data;
using Gravemarch.Game.Units.Army;
using Gravemarch.Game.Units.Enemy;
using Gravemarch.Game.Units.Fsm;

namespace Gravemarch.Game.Tests.Army;

/// <summary>The battle's conductor as far as units care: a mission-end event the test raises.</summary>
internal sealed class TestMission : IArmyMission
{
    public event Action<bool>? OnEndMission;

    public int listeners => OnEndMission?.GetInvocationList().Length ?? 0;

    public void End(bool win) => OnEndMission?.Invoke(win);
}

/// <summary>
/// A flat field with one host, the tables a unit reads and a mission; units are real templates
/// (the rifleman's look) on a made-up army record, enemies are still targets on the enemy layer.
/// </summary>
internal sealed class ArmyField
{
    public const float Frame = 0.02f;
    public const string GunId = "T_GUN";

    public readonly GameHost host;
    public readonly ConfigManager config;
    public readonly TestMission mission = new();
    public readonly ConfigArmyRecord gun;

    /// <param name="look">The army kind whose template (model, feature, projectile) the test unit uses.</param>
    public ArmyField(Action<ConfigArmyRecord>? tweak = null, ConfigDefault? defaults = null, string look = "ARMY_001")
    {
        host = new GameHost(new HostOptions { strict = true });
        config = new GameObject("ConfigManager").AddComponent<ConfigManager>();
        ConfigManager.instance = config;
        DataAPIController.instance = null;
        GameConfig.configStage = null;
        gun = new ConfigArmyRecord
        {
            army_id = GunId, power = 1, area_atk = "1", damage_type = DamageType.Normal, atk_speed = 2f, atk_range = 10f,
            change_target_time = 0.5f, clip_size = 3, min_dmg = 10, max_dmg = 100, lv_max_dmg = 10, factor_dmg = 1f,
        };
        tweak?.Invoke(gun);
        var table = new ConfigArmy { records = [gun] };
        config.Tables.configArmy = table;
        config.Tables.configDefault = defaults ?? new ConfigDefault();
        ArmyBattleLinks.Current.mission = mission;
        var kind = ArmyTemplates.Find(look)!;
        Resources.Register(ArmyControl.TemplatePrefix + GunId, () =>
        {
            var go = ArmyTemplates.Build(kind, false);
            go.GetComponent<ArmyControl>()!.reloadTime = 1f;
            return go;
        });
        Resources.Register("Test/Enemy", () => BuildEnemy(false));
        Resources.Register("Test/EnemyFx", () => BuildEnemy(true));
    }

    private static GameObject BuildEnemy(bool effects)
    {
        var go = new GameObject("Enemy") { layer = GameConfig.EnemyLayerIndex };
        var c = go.AddComponent<CapsuleCollider>();
        c.radius = 0.3f;
        c.height = 1.8f;
        c.center = new Vector3(0, 0.9f, 0);
        var agent = go.AddComponent<NavMeshAgent>();
        agent.enabled = false;
        go.AddComponent<EnemyDataBiding>();
        var e = go.AddComponent<EnemyControl>();
        // Effects that show let scans tell enemies already hit by a unit's effect.
        if (effects) e.damageEffectTemplate = DamageEffects.Holder(1f);
        return go;
    }

    /// <summary>A unit on a stand at the origin facing +Z.</summary>
    public ArmyControl Unit(WallType wallType = 0, Vector3? at = null)
    {
        var unit = ArmyControl.CreateUnit(new ArmyPositionData { postion = at ?? Vector3.Zero, forward = Vector3.UnitZ },
            new DeployArmyData { army_id = GunId }, null, wallType);
        Assert.NotNull(unit);
        return unit;
    }

    public EnemyControl Enemy(Vector3 at, int hp = 100000, Attack_Area area = Attack_Area.Ground, bool effects = false)
    {
        var go = EngineObject.Instantiate(Resources.Load(effects ? "Test/EnemyFx" : "Test/Enemy")!, at, Quaternion.Identity);
        var e = go.GetComponent<EnemyControl>()!;
        e.Setup(new CreateEnemyData(new ConfigEnemyRecord { enemy_id = "T_ZOM", hp = hp, area_atk = area, damage_resist = DamageType.None }));
        Physics.SyncTransforms();
        return e;
    }

    public void Run(float seconds)
    {
        int frames = (int)MathF.Round(seconds / Frame);
        for (int i = 0; i < frames; i++) host.Tick(Frame);
    }

    /// <summary>Runs frame by frame until <paramref name="until"/> holds; returns the seconds it took.</summary>
    public float RunUntil(Func<bool> until, float maxSeconds = 20f)
    {
        float t = 0f;
        while (!until())
        {
            Assert.True(t < maxSeconds, "condition not reached in time");
            host.Tick(Frame);
            t += Frame;
        }
        return t;
    }

    public static bool In(FSMSystem s, FSMState? state) => state is not null && ReferenceEquals(s.CurrentState, state);
}

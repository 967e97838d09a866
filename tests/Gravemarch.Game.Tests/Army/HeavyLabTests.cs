/*
 * Plays two showcase scenes without rendering and checks that the heavy weapons and the throwing
 * bosses really land their hits. Load resets the shared state, starts a seeded host and returns a
 * runner with the scene loaded. The tests then step that runner and read the scene's director,
 * taking the hit and landing counters of particles and projectiles as proof, so firing alone is
 * not enough.
 */
using Gravemarch.Game.Config;
using Gravemarch.Game.Content.Scenes;
using Gravemarch.Game.Core;
using Gravemarch.Game.Units.Army;
using Gravemarch.Game.Units.Enemy;
using Gravemarch.Showcase;

namespace Gravemarch.Game.Tests.Army;

public class HeavyLabTests
{
    private static (GameHost host, HeadlessRunner runner) Load(string scene)
    {
        // Pools and instances are static and outlive a test, so they are emptied before the new
        // host is built.
        PoolManager.dicPool.Clear();
        ConfigManager.instance = null;
        // A record left by an earlier test would set the units' levels.
        Gravemarch.Game.Data.DataAPIController.instance = null;
        GameConfig.configStage = null;
        // Earlier tests may leave a scripted table random behind; the labs roll with the host's.
        ConfigRandom.current = new GameConfigRandom();
        var host = new GameHost(new HostOptions { strict = true, seed = 5 });
        // Scenes are loaded by name below, so both sets must be registered first.
        GameScenes.RegisterAll();
        ShowcaseScenes.RegisterAll();
        var runner = new HeadlessRunner(host, render: false);
        Assert.True(runner.LoadScene(scene));
        return (host, runner);
    }

    [Fact]
    public void In_the_weapon_lab_every_heavy_weapon_strikes_its_lane_under_its_caption()
    {
        var (_, runner) = Load(WeaponLabScene.Name);
        var director = EngineObject.FindObjectOfType<WeaponLabDirector>()!;
        // 1800 frames, which is 30 s at 60 frames a second.
        runner.Run(60 * 30);
        // Compares order as well as content: the director's units must follow the order of the
        // scene's list.
        Assert.Equal(WeaponLabScene.Weapons, director.units.Select(u => u.cfArmy.army_id));
        foreach (var unit in director.units)
        {
            var particles = unit.GetComponentInChildren<ArmyParticleWeapon>(true);
            ArmyThrownBall? ball = unit.attackState switch
            {
                Army_11_AttackState a => a.ironBallControl,
                Army_13_AttackState a => a.smellBallControl,
                Army_18_AttackState a => a.nailBallControl,
                _ => null,
            };
            // Particle hits count first and a ball's landings only where there are no particles; a
            // unit with neither gets 0 and fails.
            int struck = particles?.hits ?? ball?.landed ?? 0;
            Assert.True(struck > 0, unit.cfArmy.army_id + " struck nothing");
            Assert.Contains(unit.cfArmy.army_name, director.captions!.names);
        }
        Assert.True(director.dead > 10, "dead " + director.dead);
    }

    [Fact]
    public void In_the_boss_lab_every_boss_throws_and_the_bats_stun_a_gunner()
    {
        var (_, runner) = Load(BossLabScene.Name);
        var director = EngineObject.FindObjectOfType<BossLabDirector>()!;
        // Highest landing count seen for each boss id. It keeps what a boss achieved after it dies
        // or leaves its lane, when its own counter is no longer read.
        var landed = new Dictionary<string, int>();
        bool stunned = false;
        for (int second = 0; second < 70; second++)
        {
            // A stun can be shorter than a second: look at every frame, not once a second.
            for (int frame = 0; frame < 60; frame++)
            {
                runner.Run(1);
                stunned |= director.units.Any(u => ReferenceEquals(u.CurrentState, u.stuneState));
            }
            foreach (var boss in director.lanes)
            {
                if (boss is null || !boss.IsAlive()) continue;
                EnemyProjectile? p = boss.GetComponent<EnemyFeature>() switch
                {
                    ZOM_BIGBOSS_DUMBBELL_Feature f => f.enemybulletControl,
                    ZOM_BIGBOSS_POSION_Feature f => f.enemyPosionControl,
                    ZOM_BIGBOSS_POISONBARREL_Feature f => f.barrelPosionControl,
                    ZOM_BIGBOSS_BARREL_Feature f => f.enemyBarrelSpwanControl,
                    ZOM_BIGBOSS_POISONBAT_Feature f => f.enemyBarrelSpwanControl,
                    _ => null,
                };
                // One look a second is enough here because the highest count is kept, unlike the
                // stun, which can come and go between looks.
                if (p is not null) landed[boss.cfEnemy.enemy_id] = Math.Max(landed.GetValueOrDefault(boss.cfEnemy.enemy_id), p.landed);
            }
        }
        // Ids without this prefix are not required to throw.
        foreach (var id in BossLabScene.Bosses.Where(b => b.StartsWith("ZOM_BIGBOSS", StringComparison.Ordinal)))
        {
            Assert.True(landed.GetValueOrDefault(id) > 0, id + " never threw");
        }
        Assert.True(stunned, "no gunner was stunned");
    }
}

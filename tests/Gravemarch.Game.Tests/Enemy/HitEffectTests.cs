/*
 * Follows hits from OnDamage to what they leave behind: particles on the enemy and a death sound
 * in the scene. Every effect kind has its own particle system in the enemy's dicEfect, which is
 * inactive until a hit of that kind starts it. The tests spawn an enemy in a field, hit it and let
 * time run, then read the particle system's clock, count and active flag. The effect's time and
 * the life of its particles are separate, so an effect may be over while its particles still fly.
 */
using Gravemarch.Game.Config;
using Gravemarch.Game.Content.Sounds;
using Gravemarch.Game.Core;
using Gravemarch.Game.Units.Enemy;

namespace Gravemarch.Game.Tests.Enemy;

public class HitEffectTests
{
    /// <summary>
    /// The damage type stays Normal, so the tests vary the effect kind, its speed and its time. The
    /// default time of 0.1 seconds is short enough to end before most checks.
    /// </summary>
    private static DamageData Hit(int damage, DamageEffect effect, float speed = 1f, float time = 0.1f) =>
        new(damage, DamageType.Normal, new DamageEffectData(effect, speed, time));

    private static ParticleSystem Particles(EnemyControl e, DamageEffect kind) =>
        e.enemyDamageEffect!.dicEfect[kind].particles!;

    [Theory]
    [InlineData(DamageEffect.Electricity)]
    [InlineData(DamageEffect.Chemistry)]
    [InlineData(DamageEffect.SmellingGrenade)]
    [InlineData(DamageEffect.Tar)]
    [InlineData(DamageEffect.Ironball)]
    [InlineData(DamageEffect.Fire)]
    [InlineData(DamageEffect.Stune)]
    [InlineData(DamageEffect.Blood)]
    [InlineData(DamageEffect.ExplosionBlood)]
    [InlineData(DamageEffect.BuffDamage)]
    [InlineData(DamageEffect.BuffHP)]
    public void Every_effect_kind_stays_hidden_until_a_hit_then_puts_particles_in_the_air_on_the_enemy(DamageEffect kind)
    {
        var f = new EnemyField();
        var e = f.Spawn("ZOM_WALK_01", new Vector3(5, 0, 0));
        var ps = Particles(e, kind);
        f.Run(0.1f);
        Assert.False(ps.gameObject.activeInHierarchy);
        Assert.Equal(0, ps.particleCount);
        // A time of 1 second keeps the effect running well past the check at 0.06.
        e.OnDamage(Hit(1, kind, time: 1f));
        f.Run(0.06f);
        Assert.True(ps.isPlaying);
        int count = ps.particleCount;
        // The search also returns ps itself, so it is skipped to avoid counting its particles
        // twice. Children count because a kind may show its particles through them.
        foreach (var child in ps.GetComponentsInChildren<ParticleSystem>()) if (!ReferenceEquals(child, ps)) count += child.particleCount;
        Assert.True(count > 0, kind + " shows nothing");
        var near = e.transform.position + e.posDamEffect;
        foreach (var p in ps.particles) Assert.True(Vector3.Distance(p.position, near) < 3f, $"{kind} particle at {p.position}");
    }

    [Fact]
    public void A_hit_while_the_effect_still_plays_starts_it_again_from_time_zero()
    {
        var f = new EnemyField();
        var e = f.Spawn("ZOM_WALK_01", new Vector3(5, 0, 0));
        e.OnDamage(Hit(1, DamageEffect.Fire, time: 3f));
        var ps = Particles(e, DamageEffect.Fire);
        f.Run(0.5f);
        Assert.True(ps.time > 0.4f, $"time {ps.time}");
        int before = ps.particleCount;
        Assert.True(before > 5);
        e.OnDamage(Hit(1, DamageEffect.Fire, time: 3f));
        // No frame has run since the second hit, so the clock and the particles are reset inside
        // OnDamage itself.
        Assert.Equal(0f, ps.time);
        Assert.Equal(0, ps.particleCount);
        Assert.True(ps.isPlaying);
        f.Run(0.1f);
        Assert.InRange(ps.time, 0.05f, 0.15f);
        // The restarted effect has emitted for 0.1 seconds against 0.5 before, so any count up to
        // before - 1 shows that the old particles are gone.
        Assert.InRange(ps.particleCount, 1, before - 1);
    }

    [Fact]
    public void A_blow_outlives_its_short_effect_time_and_a_finished_effect_switches_itself_off()
    {
        var f = new EnemyField();
        var e = f.Spawn("ZOM_WALK_01", new Vector3(5, 0, 0));
        e.OnDamage(Hit(1, DamageEffect.Blood, time: 0.1f));
        var ps = Particles(e, DamageEffect.Blood);
        f.Run(0.2f);
        // The effect itself (and its slow) is over, but the splash still flies.
        Assert.False(e.ChecCurrentHasEffect(DamageEffect.Blood));
        Assert.True(ps.particleCount > 0);
        f.Run(1f);
        Assert.Equal(0, ps.particleCount);
        // activeSelf looks at the effect's own object, so the check cannot pass merely because a
        // parent is inactive.
        Assert.False(ps.gameObject.activeSelf);

        // A loop stops emitting when its effect ends and then goes quiet the same way.
        e.OnDamage(Hit(1, DamageEffect.Electricity, speed: 0f, time: 0.5f));
        var sparks = Particles(e, DamageEffect.Electricity);
        // 0.4 seconds is inside the effect's 0.5 and the next step reaches 0.6, so the two checks
        // lie on either side of its end.
        f.Run(0.4f);
        Assert.True(sparks.isEmitting);
        f.Run(0.2f);
        Assert.False(sparks.isEmitting);
        f.Run(1f);
        Assert.False(sparks.gameObject.activeSelf);
    }

    [Fact]
    public void Each_death_asks_the_scene_death_sound_service_which_takes_its_sources_in_turn()
    {
        var f = new EnemyField();
        var sfx = SoundRig.AddZombieDeaths(new GameObject("ZombieDeadSFX"), 2);
        Assert.Same(sfx, ZombieDeadSFX.instance);
        // With 5 health the 5 points of the hit bring it exactly to zero, which already counts as
        // a death.
        var a = f.Spawn("ZOM_WALK_01", new Vector3(5, 0, 0), EnemyField.Record(hp: 5));
        var b = f.Spawn("ZOM_WALK_01", new Vector3(6, 0, 2), EnemyField.Record(hp: 5));
        a.OnDamage(Hit(5, DamageEffect.Blood));
        f.Run(0.6f);
        // index names the source just used, not the next one: 0 after the first death and 1 after
        // the second.
        Assert.Equal(0, sfx.index);
        Assert.True(sfx.audioSources[0]!.isPlaying);
        b.OnDamage(Hit(5, DamageEffect.Blood));
        f.Run(0.6f);
        Assert.Equal(1, sfx.index);
        Assert.True(sfx.audioSources[1]!.isPlaying);
    }
}

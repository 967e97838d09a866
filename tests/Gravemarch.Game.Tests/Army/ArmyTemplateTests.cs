/*
 * Checks that each army id in the imported configuration table leads to a complete fighting prefab
 * and to a plain display model. The id list is built by importing the table through a host, so a
 * record added to the table becomes a new theory case without an edit here. Each case then starts
 * its own host, registers the templates and instantiates both prefabs, inspecting their components
 * without advancing a frame.
 */
using Gravemarch.Game.Config;
using Gravemarch.Game.Core;
using Gravemarch.Game.Content.Templates.Army;
using Gravemarch.Game.Units.Army;
using Gravemarch.Game.Units.Enemy;
using Gravemarch.Game.Units.Fsm;
using Gravemarch.Game.Clips;

namespace Gravemarch.Game.Tests.Army;

public class ArmyTemplateTests
{
    public static TheoryData<string> ArmyIds()
    {
        var host = new GameHost(new HostOptions { strict = true });
        var table = new ConfigArmy();
        Assert.True(table.TryImport(Resources.Load<TextAsset>("Config/ConfigArmy")!.text, out var error), error);
        var data = new TheoryData<string>();
        foreach (var r in table.GetAllRecords()) data.Add(r.army_id);
        // Keeps the host reachable until the table has been read; a local that is not used again
        // may otherwise be collected earlier.
        GC.KeepAlive(host);
        return data;
    }

    [Theory]
    [MemberData(nameof(ArmyIds))]
    public void Every_army_kind_has_a_fighting_template_and_a_display_model(string armyId)
    {
        // The host is discarded because its construction is what counts: the static resource and
        // object calls below take no host argument.
        _ = new GameHost(new HostOptions { strict = true });
        ArmyTemplates.Register();
        var unit = EngineObject.Instantiate(Resources.Load(ArmyControl.TemplatePrefix + armyId)!);
        var control = unit.GetComponent<ArmyControl>();
        Assert.NotNull(control);
        Assert.NotNull(unit.GetComponent<ArmyFeature>());
        Assert.NotNull(unit.GetComponent<ArmyDataBiding>());
        var aim = unit.GetComponent<QD_AimTarget>()!;
        Assert.NotNull(aim.transGun);
        Assert.NotNull(aim.tranMuzzle);
        // Exactly one thing carries the kind's hits: the plain muzzle particles, a heavy weapon's projectile, or a ball on its holder.
        var plain = unit.GetComponentInChildren<MuzzleFlashArmyWeapon>()!.effect;
        // Null both without the heavy component and when that component has no particle system, so
        // either case adds 0 to the sum below.
        var projectile = unit.GetComponentInChildren<ArmyParticleWeapon>()?.particleSystem_;
        var ball = unit.GetComponentInChildren<ArmyThrownBall>();
        Assert.Equal(1, (plain is null ? 0 : 1) + (projectile is null ? 0 : 1) + (ball is null ? 0 : 1));
        if (ball is not null) Assert.Same(ball.anchor, ball.transform.parent);
        Assert.NotNull(control.shadowTemplate);
        Assert.True(unit.GetComponentInChildren<ArmyDamageEffect>(true)!.dicEfect.ContainsKey(DamageEffect.Stune));
        var target = unit.GetComponentInChildren<TargetOfEnemyDetect>()!;
        Assert.Equal(EnemyTargetType.army_item, target.enemyAttackType);
        Assert.Equal(GameConfig.TargetOfEnemyLayerIndex, target.gameObject.layer);
        // A muzzle without shot particles gives -1 and fails here; with them, the result is 0 only
        // if the collision mask has no bit outside the enemy layer.
        Assert.Equal(0, aim.tranMuzzle!.GetComponent<ArmyShotParticles>() is { } p ? p.collisionMask & ~GameConfig.EnemyLayer : -1);

        // Soldiers carry the humanoid rig the clips pose; every gun has its muzzle bone.
        var kind = ArmyTemplates.Find(armyId)!;
        var body = unit.GetComponent<ModelRenderer>()!;
        if (kind.soldier is not null)
        {
            foreach (var bone in ClipLibrary.HumanoidBones) Assert.True(body.FindBone(bone) >= 0, bone);
            Assert.True(unit.GetComponent<Animator>()!.HasState("Fire"));
        }
        Assert.True(aim.transGun!.GetComponent<ModelRenderer>()!.FindBone("Muzzle") >= 0);

        var display = EngineObject.Instantiate(Resources.Load(ArmyControl.DisplayTemplatePrefix + armyId)!);
        // The display model must render, yet carry neither the unit's control nor the target that
        // enemies detect.
        Assert.Null(display.GetComponent<ArmyControl>());
        Assert.Null(display.GetComponentInChildren<TargetOfEnemyDetect>());
        Assert.NotNull(display.GetComponent<ModelRenderer>());
    }
}

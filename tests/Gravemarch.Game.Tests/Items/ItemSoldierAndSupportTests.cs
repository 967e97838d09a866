/*
 * Plays placed soldiers and support items through a simulated field and checks hit points, states
 * and mission totals. In most tests ItemField supplies the mission, the zombies and the clock:
 * Place puts an item down, Still adds a zombie that starts with 100000 hit points, and Run or
 * RunUntil moves time on. Supports go through ItemControl.Create with a record whose hp slot
 * carries their percentage. The two tests on ArmyField call ItemTemplates.Register themselves
 * before they create a support. Many checks follow Create with no frame between, so they also
 * require the effect to be applied inside that call.
 */
using Gravemarch.Game.Config;
using Gravemarch.Game.Tests.Army;
using Gravemarch.Game.Tests.Enemy;
using Gravemarch.Game.Units.Army;
using Gravemarch.Game.Units.Enemy;
using Gravemarch.Game.Units.Items;

namespace Gravemarch.Game.Tests.Items;

public class ItemSoldierTests
{
    /// <summary>
    /// atkSpeed is a period in seconds, not a rate: a larger value makes a slower soldier.
    /// </summary>
    private static ConfigItemRecord Brawler(int damage = 12, int hp = 120, float atkSpeed = 1.5f) =>
        ItemField.Record("ITEM_001", ItemType.ATK, damage, hp, atkSpeed, atkRange: 1.5f);

    [Fact]
    public void A_soldier_chases_the_zombie_near_its_drop_point_and_strikes_no_faster_than_its_period()
    {
        var f = new ItemField();
        var s = f.Place<ItemArmyControl>(Brawler(), Vector3.Zero);
        var e = f.Still(new Vector3(3f, 0, 0));
        var hits = f.HitTimes(e, 8f);
        Assert.True(hits.Count >= 3, $"{hits.Count} strikes");
        // Ties the strike count to the damage: four strikes must leave exactly 99952, so a blow
        // missing from the count or landing twice fails here.
        Assert.Equal(100000 - 12 * hits.Count, e.currentHP);
        // The allowance of 0.03 s accepts gaps down to 1.47 s.
        for (int i = 1; i < hits.Count; i++) Assert.True(hits[i] - hits[i - 1] >= 1.5f - 0.03f, $"strikes {hits[i] - hits[i - 1]} s apart");
        // The zombie was put 3 units away and the reach is 1.5, so ending within 1.6 shows the
        // soldier walked up to it.
        Assert.True(Vector3.Distance(s.transform.position, e.transform.position) <= 1.6f);
    }

    [Fact]
    public void A_zombie_that_walks_out_of_reach_of_the_drop_point_is_forgotten()
    {
        var f = new ItemField();
        var s = f.Place<ItemArmyControl>(Brawler(damage: 0), Vector3.Zero);
        var e = f.Still(new Vector3(4f, 0, 0));
        f.RunUntil(() => s.currentEnemyControl == e);
        // Writing the position moves only the transform. SyncTransforms hands it to physics, so
        // that range queries see the zombie at 9 units and not still at 4.
        e.transform.position = new Vector3(0f, 0, 9f);
        Physics.SyncTransforms();
        float waited = f.RunUntil(() => s.currentEnemyControl is null, 3f);
        Assert.True(waited <= 1.6f);
        Assert.Same(s.moveAndDetectState, s.CurrentState);
    }

    [Fact]
    public void Zombies_hurt_and_kill_a_soldier_which_stays_for_its_fall_and_ignores_blows_during_it()
    {
        var f = new ItemField();
        var s = f.Place<ItemArmyControl>(Brawler(damage: 0, hp: 30), Vector3.Zero);
        // The soldier deals 0 and has 30 hit points, so blows of 20 take it to 10 and then to -10;
        // the total is not clamped at zero.
        f.enemies.Spawn("ZOM_WALK_01", new Vector3(3f, 0, 0), EnemyField.Record(hp: 100000, damage: 20, atkSpeed: 1f));
        f.RunUntil(() => s.currentHP < 30);
        Assert.Equal(10, s.currentHP);
        f.RunUntil(() => !s.isAlive);
        Assert.Same(s.deadState, s.CurrentState);
        // This blow arrives during the fall. Hit points staying at -10, not -15, show that it was
        // ignored.
        s.OnDamage(new DamageData(5, DamageType.Normal, new DamageEffectData(DamageEffect.Blood)));
        Assert.Equal(-10, s.currentHP);
        // The isAlive field and IsAlive() differ here: the field turns false at the killing blow,
        // while the method stays true until the fall is over and the object has left.
        Assert.True(s.IsAlive());
        f.RunUntil(() => !s.IsAlive(), 5f);
    }

    [Fact]
    public void A_stun_during_a_swing_stops_the_blow_and_the_soldier_moves_again_when_it_ends()
    {
        var f = new ItemField();
        var s = f.Place<ItemArmyControl>(Brawler(), Vector3.Zero);
        var e = f.Still(new Vector3(1f, 0, 0));
        // Stops while timeAttack is still under 0.05, before the blow has landed. A later stop
        // could let the hit through and break the check for 100000 below.
        f.RunUntil(() => s.CurrentState == s.attackState && s.timeAttack < 0.05f);
        s.OnDamage(new DamageData(1, DamageType.Normal, new DamageEffectData(DamageEffect.Stune, 0f, 2f)));
        Assert.Same(s.stuneState, s.CurrentState);
        // The stun lasts 2 s, so 1.9 s is still inside it and the further 0.2 s goes past its end.
        f.Run(1.9f);
        Assert.Equal(100000, e.currentHP);
        f.Run(0.2f);
        Assert.NotSame(s.stuneState, s.CurrentState);
    }

    [Fact]
    public void A_lost_mission_takes_soldiers_off_the_field_and_a_won_one_leaves_them()
    {
        var f = new ItemField();
        var s = f.Place<ItemArmyControl>(Brawler(), Vector3.Zero);
        f.mission.MissionFail();
        f.Run(0.02f);
        Assert.False(s.IsAlive());
        var f2 = new ItemField();
        var s2 = f2.Place<ItemArmyControl>(Brawler(), Vector3.Zero);
        // Nullable, so that an end that was never announced stays null and fails the check instead
        // of passing for a loss.
        bool? ended = null;
        // Subscribed before the mission starts, because the win may be raised during the start
        // itself.
        f2.mission.OnEndMission += won => ended = won;
        // A stage without wave groups is won at once.
        f2.StartMissionWithoutWaves();
        f2.Run(0.1f);
        Assert.True(ended);
        Assert.True(s2.IsAlive());
    }
}

public class SupportItemTests
{
    /// <summary>
    /// Passes 0 as damage and p as hp, the slot from which a support takes its strength.
    /// </summary>
    private static ConfigItemRecord Support(string id, int p) => ItemField.Record(id, ItemType.SUPPORT, 0, p);

    [Fact]
    public void Two_uses_of_the_wall_damage_shot_compound_on_each_army_unit()
    {
        var field = new ArmyField(g => { g.min_dmg = 100; g.max_dmg = 100; g.lv_max_dmg = 1; });
        Content.Templates.Items.ItemTemplates.Register();
        var unit = field.Unit();
        unit.damage = 100;
        ItemControl.Create(Support("ITEM_021", 10), null, Vector3.Zero);
        // Each use works on the damage the unit has now: 100 plus 10% is 110, then 110 plus 10% is
        // 121. Adding up percentages of the base would give 120.
        Assert.Equal(110, unit.damage);
        ItemControl.Create(Support("ITEM_021", 10), null, Vector3.Zero);
        Assert.Equal(121, unit.damage);
    }

    [Fact]
    public void Smelling_salts_free_a_stunned_unit_and_at_full_strength_no_later_stun_takes()
    {
        var field = new ArmyField();
        Content.Templates.Items.ItemTemplates.Register();
        var unit = field.Unit();
        unit.OnDamage(new DamageData(0, DamageType.Normal, new DamageEffectData(DamageEffect.Stune, 0f, 5f)));
        Assert.Same(unit.stuneState, unit.CurrentState);
        // No frame is run after this call, so the 5 s stun can't have worn off by itself; the item
        // must have ended it.
        ItemControl.Create(Support("ITEM_025", 100), null, Vector3.Zero);
        Assert.NotSame(unit.stuneState, unit.CurrentState);
        // The same blow that stunned the unit above, so only the item can account for the
        // different result.
        unit.OnDamage(new DamageData(0, DamageType.Normal, new DamageEffectData(DamageEffect.Stune, 0f, 5f)));
        Assert.NotSame(unit.stuneState, unit.CurrentState);
    }

    /// <summary>
    /// The share is rounded before it is added: half of 5 is 2.5, which becomes 2 and gives 7.
    /// Rounding the sum 7.5 to even would give 8. A share of the full 100 would heal 50 instead.
    /// </summary>
    [Theory]
    [InlineData(10, 15)]
    [InlineData(5, 7)]
    public void A_medkit_heals_a_share_of_current_hit_points_with_halves_to_even(int at, int expected)
    {
        var f = new ItemField();
        var s = f.Place<ItemArmyControl>(ItemField.Record("ITEM_001", ItemType.ATK, 0, 100), new Vector3(-20f, 0, 0));
        s.currentHP = at;
        ItemControl.Create(Support("ITEM_024", 50), null, Vector3.Zero);
        Assert.Equal(expected, s.currentHP);
    }

    [Fact]
    public void Trap_supports_reach_only_trap_kinds_and_the_life_raise_reaches_traps_placed_later()
    {
        var f = new ItemField();
        var grenade = f.Place<Item_012_Control>(ItemField.Record("ITEM_012", ItemType.ATK, 1, 4), new Vector3(20f, 0, 0));
        var block = f.Place<Item_019_Control>(ItemField.Record("ITEM_019", hp: 100), new Vector3(-20f, 0, 0));
        f.Run(0.02f);
        block.currentHP = 40;
        ItemControl.Create(Support("ITEM_026", 50), null, Vector3.Zero);
        ItemControl.Create(Support("ITEM_027", 30), null, Vector3.Zero);
        f.Run(0.02f);
        // The block gains half of its current 40, not of its full 100. The grenade keeps a life of
        // 4, so neither support touched it.
        Assert.Equal(60, block.currentHP);
        Assert.Equal(4f, grenade.timeLife);
        Assert.Equal(30, f.mission.Item_Time_Per);
        var tower = f.Place<Item_015_Control>(ItemField.Record("ITEM_015", hp: 10), new Vector3(-30f, 0, 0));
        f.Run(0.02f);
        // The mission keeps the 30% raise, so a tower placed afterwards gets 10 s times 1.3.
        Assert.Equal(13f, tower.timeLife, 0.001f);
    }

    [Fact]
    public void A_war_cry_before_any_soldier_reaches_every_later_soldier_with_its_buff_shown()
    {
        var f = new ItemField();
        ItemControl.Create(Support("ITEM_022", 20), null, Vector3.Zero);
        ItemControl.Create(Support("ITEM_022", 20), null, Vector3.Zero);
        // War cries add up in the mission, 20 + 20 = 40, so a new soldier with 100 damage starts
        // at 140 and not at a compounded 144.
        Assert.Equal(40, f.mission.Item_Dam_Per);
        var s = f.Place<ItemArmyControl>(ItemField.Record("ITEM_001", ItemType.ATK, 100, 100), new Vector3(-20f, 0, 0));
        f.Run(0.02f);
        Assert.Equal(140, s.damageData.damage);
        Assert.True(s.armyDamageEffect!.dicEfect[DamageEffect.BuffDamage].gameObject.activeSelf);
        // A soldier already standing takes the new total on top of what it has.
        f.mission.Item_Dam_Per += 20;
        // The total goes from 40 to 60, and 60% of the current 140 is 84.
        Assert.Equal(140 + 84, s.damageData.damage);
    }

    [Fact]
    public void Support_objects_announce_their_strength_and_leave_after_two_seconds()
    {
        var f = new ItemField();
        var seen = new List<(string, int)>();
        // Must be subscribed before Create, which raises the announcement itself: the list is
        // checked before any frame runs.
        f.mission.OnItemStatUpdate += (id, p) => seen.Add((id, p));
        var go = ItemControl.Create(Support("ITEM_023", 20), null, Vector3.Zero)!;
        Assert.Equal([("ITEM_023", 20)], seen);
        Assert.Equal(20, f.mission.Item_HP_Per);
        f.Run(1.9f);
        Assert.True(go.IsAlive());
        f.Run(0.2f);
        Assert.False(go.IsAlive());
    }
}

/*
 * Checks placed mines, bombs, canisters, towers, blades, presses and walls by timing their blows
 * against zombies. Each test builds its own ItemField, places controls from records, runs the
 * clock just short of or just past an expected moment, then reads hit points or IsAlive. The
 * record's hp changes meaning with the item: charges for a mine, seconds of life for a tower,
 * stamps for a press, durability for blocks, and nothing for the time bomb. Some items strike
 * during Place itself, so whether a zombie is put down before or after the item matters.
 */
using Gravemarch.Game.Config;
using Gravemarch.Game.Tests.Enemy;
using Gravemarch.Game.Units.Enemy;
using Gravemarch.Game.Units.Items;

namespace Gravemarch.Game.Tests.Items;

public class PlacedItemTests
{
    [Fact]
    public void A_mine_with_three_charges_blasts_every_half_second_until_the_third_living_zombie_walks_in()
    {
        var f = new ItemField();
        var mine = f.Place<Item_011_Control>(ItemField.Record("ITEM_011", damage: 5, hp: 3), Vector3.Zero);
        var near = f.Still(new Vector3(2f, 0, 0));
        // Stops between the second blast at 1 s and the next at 1.5 s. The zombie at 2 units is
        // hurt by the blasts but uses up no charge.
        f.Run(1.05f);
        // Two blasts at 0.5 s and 1 s; nothing has walked in yet.
        Assert.Equal(100000 - 10, near.currentHP);
        // Three zombies now stand 0.3 from the centre, but one is marked dead, so the count stops
        // at 2 of 3 charges and the mine stays. The next living one spends the last charge.
        var dead = f.Still(new Vector3(0.3f, 0, 0));
        dead.isAlive = false;
        f.Still(new Vector3(-0.3f, 0, 0));
        f.Still(new Vector3(0, 0, 0.3f));
        f.Run(0.1f);
        Assert.Equal(2, mine.numberCount);
        Assert.True(mine.IsAlive());
        f.Still(new Vector3(0, 0, -0.3f));
        f.Run(0.1f);
        Assert.False(mine.IsAlive());
    }

    [Fact]
    public void A_time_bomb_ignores_hp_and_goes_off_three_seconds_after_it_is_placed_unless_its_life_ends_first()
    {
        var f = new ItemField();
        var e = f.Still(new Vector3(1f, 0, 0));
        var bomb = f.Place<Item_013_Control>(ItemField.Record("ITEM_013", ItemType.ATK, damage: 300, hp: 1), Vector3.Zero);
        // The record says hp 1, yet the life is 5 s: hp doesn't set the life of this item.
        Assert.Equal(5f, bomb.timeLife);
        f.Run(2.9f);
        Assert.Equal(100000, e.currentHP);
        f.Run(0.2f);
        Assert.Equal(100000 - 300, e.currentHP);

        var short_ = f.Place<Item_013_Control>(ItemField.Record("ITEM_013", ItemType.ATK, damage: 300), new Vector3(20f, 0, 0));
        var far = f.Still(new Vector3(21f, 0, 0));
        // Life is cut to 2 s, below the 3 s fuse. The zombie stands 1 unit away, the distance at
        // which the first bomb hit, so its full hit points mean that no blast happened.
        short_.timeLife = 2f;
        f.Run(3.5f);
        Assert.False(short_.IsAlive());
        Assert.Equal(100000, far.currentHP);
    }

    [Fact]
    public void A_gas_canister_hurts_at_once_then_the_same_again_each_second_for_as_many_seconds_as_its_damage()
    {
        var f = new ItemField();
        var a = f.Still(new Vector3(1f, 0, 0));
        var b = f.Still(new Vector3(-2f, 0, 1f));
        var outside = f.Still(new Vector3(8f, 0, 0));
        f.Place(ItemField.Record("ITEM_014", ItemType.ATK, damage: 10, hp: 3), Vector3.Zero);
        f.Run(0.02f);
        Assert.Equal((99990, 99990, 100000), (a.currentHP, b.currentHP, outside.currentHP));
        f.Run(12f);
        // Damage 10 sets both the size and the number of repeats: one hit at once and ten more, 11
        // times 10 = 110. Running 12 s goes past the last one and shows that the gas stops; hp 3
        // doesn't cut it short.
        Assert.Equal((99890, 99890), (a.currentHP, b.currentHP));
    }

    [Fact]
    public void The_lightning_tower_bolts_at_most_ten_colliders_a_second_and_stays_silent_with_none_in_range()
    {
        var f = new ItemField();
        var tower = f.Place<Item_015_Control>(ItemField.Record("ITEM_015", damage: 7, hp: 10), new Vector3(-10f, 0, 0));
        var source = tower.audioSources!;
        // Placed before any zombie, so its first pass finds nobody: no bolts and no sound.
        Assert.Equal(0, tower.lastBolts);
        Assert.False(source.isPlaying);

        // Twelve zombies on a circle of radius 2 around the tower, two more than it may strike in
        // one pass.
        var enemies = Enumerable.Range(0, 12).Select(i => f.Still(new Vector3(-10f + MathF.Cos(i) * 2f, 0, MathF.Sin(i) * 2f))).ToList();
        f.Run(1.01f);
        Assert.Equal(10, tower.lastBolts);
        // Which ten are struck is left open. Looking for exactly one loss of 7 also rules out two
        // bolts on the same zombie.
        Assert.Equal(10, enemies.Count(e => e.currentHP == 100000 - 7));
        Assert.Equal(10, tower.lsLight.Count(b => b.line!.enabled));
        // Its life is the record's hp in seconds, shown as a countdown bar.
        f.Run(9.1f);
        // About 10.1 s have passed since placing, just over the 10 s that hp gives it.
        Assert.False(tower.IsAlive());
    }

    [Fact]
    public void A_blade_box_cuts_for_half_its_damage_and_breaks_on_the_strike_that_wears_it_out()
    {
        var f = new ItemField();
        var enemies = new[] { f.Still(new Vector3(-1f, 0, 0)), f.Still(new Vector3(0, 0, 0)), f.Still(new Vector3(1f, 0, 0.5f)) };
        var box = f.Place<Item_017_Control>(ItemField.Record("ITEM_017", damage: 30, hp: 100, width: 4, length: 2), Vector3.Zero);
        // The first cut falls during Place, so the zombies had to be there already. Each cut deals
        // 15 to all three and costs the box the same 45 in total: 100, 55, 10, then broken.
        Assert.Equal(100 - 45, box.hp);
        Assert.All(enemies, e => Assert.Equal(100000 - 15, e.currentHP));
        f.Run(0.51f);
        Assert.Equal(10, box.hp);
        Assert.True(box.IsAlive());
        f.Run(0.5f);
        Assert.False(box.IsAlive());
        // Three cuts of 15 each: the strike that breaks the box still hurts everyone in it.
        Assert.All(enemies, e => Assert.Equal(100000 - 45, e.currentHP));
    }

    [Fact]
    public void A_stomp_press_is_set_off_every_period_and_lands_one_second_after_it_was_set_off()
    {
        var f = new ItemField();
        var press = f.Place<Item_018_Control>(ItemField.Record("ITEM_018", damage: 50, hp: 3, atkSpeed: 2f), Vector3.Zero);
        var e = f.Still(new Vector3(0.5f, 0, 0));
        // The window of 7.5 s ends just after the third landing, due at about 7 s.
        var hits = f.HitTimes(e, 7.5f);
        // Set off at 2, 4, 6 s (the count restarts with each stamp), landing a second later; three stamps spend it.
        Assert.Equal(3, hits.Count);
        Assert.Equal(3f, hits[0], 0.1f);
        Assert.Equal(2f, hits[1] - hits[0], 0.1f);
        Assert.False(press.IsAlive());
    }

    [Fact]
    public void A_stomp_press_faster_than_its_drop_never_lands_while_a_zombie_stays_in_it()
    {
        var f = new ItemField();
        // Set off again every 0.5 s, the press starts its 1 s drop anew before it can land, so the
        // zombie is never hit.
        f.Place<Item_018_Control>(ItemField.Record("ITEM_018", damage: 50, hp: 3, atkSpeed: 0.5f), Vector3.Zero);
        var e = f.Still(new Vector3(0.5f, 0, 0));
        f.Run(4f);
        Assert.Equal(100000, e.currentHP);
    }

    [Fact]
    public void Blocks_break_at_zero_and_the_spike_wall_hurts_each_attacker_by_its_damage()
    {
        var f = new ItemField();
        var block = f.Place<Item_019_Control>(ItemField.Record("ITEM_019", damage: 0, hp: 30), Vector3.Zero);
        // Blows reach the block through this child component. The react value handed back is 0
        // here, as is the record's damage.
        var target = block.GetComponentInChildren<TargetOfEnemyDetect>()!;
        target.ApplyDamage(new DamageData(20, DamageType.Normal, new DamageEffectData(DamageEffect.Blood)), out int react);
        Assert.Equal((10, 0), (block.currentHP, react));
        target.ApplyDamage(new DamageData(20, DamageType.Normal, new DamageEffectData(DamageEffect.Blood)), out _);
        f.Run(0.02f);
        Assert.False(block.IsAlive());

        var spikes = f.Place<Item_020_Control>(ItemField.Record("ITEM_020", damage: 40, hp: 100), new Vector3(5f, 0, 0));
        var zombie = f.enemies.Spawn("ZOM_WALK_01", new Vector3(7f, 0, 0), EnemyField.Record(hp: 1000, damage: 25, atkSpeed: 1f));
        f.RunUntil(() => spikes.currentHP < 100);
        // RunUntil stops at the first loss, so this is a single blow: the wall loses the zombie's
        // 25 and the zombie loses the wall's 40.
        Assert.Equal(75, spikes.currentHP);
        Assert.Equal(1000 - 40, zombie.currentHP);
    }

    [Fact]
    public void A_damage_raise_reaches_a_tower_still_standing_but_not_a_grenade_that_has_gone_off()
    {
        var f = new ItemField();
        var nearGrenade = f.Still(new Vector3(21f, 0, 0));
        var grenade = f.Place<Item_012_Control>(ItemField.Record("ITEM_012", ItemType.ATK, damage: 80, hp: 2), new Vector3(20f, 0, 0));
        var e = f.Still(new Vector3(1f, 0, 0));
        f.Place<Item_015_Control>(ItemField.Record("ITEM_015", damage: 100, hp: 10), Vector3.Zero);
        // No time has been run yet: the grenade and the tower's first bolt both struck during
        // Place, which is why both zombies were put down first.
        Assert.Equal(100000 - 80, nearGrenade.currentHP);
        Assert.Equal(100000 - 100, e.currentHP);
        f.mission.Item_Dam_Per += 20;
        // The raise still rewrites the spent grenade's damage, 80 times 1.2 = 96, but nothing is
        // dealt with it. The tower's next bolt, a second later, uses 120.
        Assert.Equal(96, grenade.damageData.damage);
        f.Run(1.01f);
        Assert.Equal(100000 - 100 - 120, e.currentHP);
        Assert.Equal(100000 - 80, nearGrenade.currentHP);
    }
}

/*
 * Checks how chests, drops, wheels and unlock lists turn config rows and a player's progress into
 * rewards. ScriptedRandom hands out chosen floats, and integers from a second list, so a test can
 * name the exact line and amount it expects. SeededRandom serves where the spread over many rolls
 * matters. FixedPlayer takes the current stage and then the ids of the unlocked items, and the two
 * are separate inputs: some filters look at the stage, some at the id list.
 */
using Gravemarch.Game.Data;
using Gravemarch.Game.Config;

namespace Gravemarch.Game.Tests.Config;

public class RewardTests
{
    // Key order puts the heaviest line first, so the walk's own weight order is what is tested.
    private const string Chest = "h\n1\tK\t2\t\t1\t1\t1\t60\n2\tK\t2\t\t1\t1\t1\t10\n3\tK\t2\t\t1\t1\t1\t30\n";

    /// <summary>
    /// Sorted by weight the lines are id 2 (10), id 3 (30) and id 1 (60), out of 100. Id 2
    /// therefore covers draws up to 0.10, id 3 up to 0.40 and id 1 the rest. A draw of exactly 1
    /// has to stay on the last line instead of running off the end.
    /// </summary>
    [Theory]
    [InlineData(0f, 2)]
    [InlineData(0.095f, 2)]
    [InlineData(0.105f, 3)]
    [InlineData(0.395f, 3)]
    [InlineData(0.405f, 1)]
    [InlineData(0.995f, 1)]
    [InlineData(1f, 1)]
    public void The_weighted_walk_picks_by_ascending_weight_at_its_boundaries(float u, int expectedId)
    {
        var chest = Fixtures.Table<ConfigChest>(Chest);
        Assert.Equal(expectedId, chest.Choose("K", new ScriptedRandom([u]))!.id);
    }

    [Fact]
    public void The_walk_at_r_9_10_39_40_crosses_into_the_next_line()
    {
        var lines = new[] { "w10", "w30", "w60" };
        // The weight is the number after the w. Adding a half puts the draw in the middle of step
        // r, so float rounding cannot push it over a boundary: r = 9 gives 0.095 and w10, r = 10
        // gives 0.105 and w30.
        string Pick(int r) => ConfigWeights.Choose(lines, l => int.Parse(l[1..], System.Globalization.CultureInfo.InvariantCulture), (r + 0.5f) / 100f)!;
        Assert.Equal(["w10", "w30", "w30", "w60"], new[] { 9, 10, 39, 40 }.Select(Pick));
        // With a total weight of zero the walk still ends on the last line and does not return
        // null.
        Assert.Equal("w60", ConfigWeights.Choose(lines, _ => 0, 1f));
    }

    [Fact]
    public void Equal_weights_keep_key_order_and_an_unknown_group_gives_nothing()
    {
        // The rows are written in reverse, so id 1 comes first only because the table sorts them
        // and the weight sort leaves ties alone.
        var chest = Fixtures.Table<ConfigChest>("h\n2\tK\t2\t\t1\t1\t1\t50\n1\tK\t1\t\t1\t1\t1\t50\n");
        Assert.Equal(1, chest.Choose("K", new ScriptedRandom([0.49f]))!.id);
        // 0.5 of 100 is exactly the first line's 50, and a draw on the boundary belongs to the
        // next line.
        Assert.Equal(2, chest.Choose("K", new ScriptedRandom([0.5f]))!.id);
        Assert.Null(chest.Choose("missing", new ScriptedRandom([0.5f])));
    }

    [Fact]
    public void Chest_rolls_skip_army_unit_lines_so_five_rolls_can_give_fewer_stacks()
    {
        var t = Fixtures.Load();
        var player = new FixedPlayer("ST0002", "ITEM_001");
        // Chest "3": dollars (50) and an army unit (50). Rolls: unit, dollar, unit, unit, dollar.
        var random = new ScriptedRandom([0.9f, 0.1f, 0.7f, 0.6f, 0.2f], [2, 0]);
        var rewards = t.configChest!.GetReward("3", 5, t.configMaterial!, t.configItem!, player, random);
        Assert.Equal(2, rewards.Count);
        Assert.All(rewards, r => Assert.Equal(((int)ResourceType.DOLLAR, "DOLLAR"), (r.type, r.id)));
        // The scripted integers choose the amounts: 2 leads to 20 and 0 to 5. The opening unit
        // roll must not use one up, or the first dollar roll would see the 0.
        Assert.Equal([20, 5], rewards.Select(r => r.number));
    }

    [Fact]
    public void Chest_item_and_material_lines_give_only_what_the_player_has_unlocked()
    {
        var t = Fixtures.Load();
        // Current stage ST0002: MAT_001 and MAT_002 are unlocked; of the items only ITEM_011 is.
        var player = new FixedPlayer("ST0002", "ITEM_011");
        // 200 seeded rolls are enough for the item, material and gold lines and their possible
        // values to turn up, so the distinct lists below can be compared exactly.
        var rewards = t.configChest!.GetReward("1", 200, t.configMaterial!, t.configItem!, player, new SeededRandom(7));
        Assert.Equal(200, rewards.Count);
        Assert.Equal(["ITEM_011"], rewards.Where(r => r.type == (int)ResourceType.Item).Select(r => r.id).Distinct());
        Assert.Equal(["MAT_001", "MAT_002"], rewards.Where(r => r.type == (int)ResourceType.Material).Select(r => r.id).Distinct().Order());
        Assert.Equal([50, 100, 150], rewards.Where(r => r.type == (int)ResourceType.GOLD).Select(r => r.number).Distinct().Order());

        // An item line with no unlocked item still produces a reward, but with an empty id. Item
        // drops behave differently and return null, so code reading chest rewards has to expect
        // the empty id.
        var nothingUnlocked = t.configChest.GetReward("1", 1, t.configMaterial!, t.configItem!, new FixedPlayer("ST0001"), new ScriptedRandom([0f]));
        Assert.Equal(((int)ResourceType.Item, ""), (nothingUnlocked[0].type, nothingUnlocked[0].id));
    }

    [Fact]
    public void A_drop_with_both_bounds_zero_gives_nothing_even_after_drawing_an_amount()
    {
        var t = Fixtures.Load();
        var random = new ScriptedRandom([0.1f]);
        // DROP_1 by weight: the 0..0 gold line (20) comes first.
        Assert.Null(t.configDropReward!.GetReward("DROP_1", t.configMaterial!, t.configItem!, new FixedPlayer("ST0003"), random));
        // The bounds are looked at after the draw, so a line that gives nothing still takes one
        // number from the random sequence.
        Assert.Equal(1, random.rangeCalls);

        var gold = t.configDropReward.GetReward("DROP_1", t.configMaterial!, t.configItem!, new FixedPlayer("ST0003"), new ScriptedRandom([0.9f], [5]));
        Assert.Equal(((int)ResourceType.GOLD, "GOLD", 5), (gold!.type, gold.id, gold.number));
    }

    [Fact]
    public void Item_drops_pick_unlocked_non_support_items_past_their_stage_or_nothing()
    {
        var t = Fixtures.Load();
        ResourceObjectData? Drop(FixedPlayer p) =>
            t.configDropReward!.GetReward("DROP_2", t.configMaterial!, t.configItem!, p, new ScriptedRandom([0.1f], [1, 0]));
        // At ST0002 the stage of ITEM_011 is reached but not passed, and ITEM_021 has passed its
        // stage but is a support item. That leaves ITEM_001.
        Assert.Equal("ITEM_001", Drop(new FixedPlayer("ST0002", "ITEM_001", "ITEM_021", "ITEM_011"))!.id);
        Assert.Null(Drop(new FixedPlayer("ST0002", "ITEM_021")));
    }

    [Fact]
    public void Material_drops_stay_within_one_set_of_four_until_reset()
    {
        // All eight materials unlock after ST0001 and the player is at ST0002, so the set of four
        // is a real choice out of eight.
        var materials = Fixtures.Table<ConfigMaterial>("h\n" + string.Concat(Enumerable.Range(1, 8).Select(i => $"{i}\tM{i}\t\t\tST0001\n")));
        var items = Fixtures.Table<ConfigItem>("h\n");
        var drops = Fixtures.Table<ConfigDropReward>("h\n1\tD\t5\t1\t1\t100\n");
        var player = new FixedPlayer("ST0002");
        var random = new SeededRandom(3);

        var first = Enumerable.Range(0, 60).Select(_ => drops.GetReward("D", materials, items, player, random)!.id).ToHashSet();
        // The lower bound shows that draws vary within the set; the upper one shows that 60 draws
        // never leave it.
        Assert.InRange(first.Count, 2, 4);
        Assert.Equal(4, drops.material_ID.Count);
        // Assert.Subset takes the allowed superset first and the drawn ids second.
        Assert.Subset(drops.material_ID.Select(m => m.material_id).ToHashSet(), first);

        var sets = new HashSet<string>();
        for (var battle = 0; battle < 10; battle++)
        {
            // The set lives on the table itself and outlasts a battle, so without this call the
            // next battle would go on using the old four materials.
            drops.ResetRandomData();
            Assert.Empty(drops.material_ID);
            var ids = Enumerable.Range(0, 20).Select(_ => drops.GetReward("D", materials, items, player, random)!.id).ToHashSet();
            Assert.Subset(drops.material_ID.Select(m => m.material_id).ToHashSet(), ids);
            sets.Add(string.Join(",", drops.material_ID.Select(m => m.material_id).Order()));
        }
        // Four out of eight allows 70 different sets, so ten resets all landing on the same one
        // would mean the set was not drawn again.
        Assert.True(sets.Count > 1, "a reset must draw a new set");
    }

    [Fact]
    public void Random_materials_are_four_distinct_unlocked_ones_or_all_when_fewer()
    {
        var t = Fixtures.Load();
        var picked = t.configMaterial!.GetRandomMaterials(new FixedPlayer("ST0002"), new SeededRandom(1));
        // Only two materials are unlocked at this stage, so both come back; the picks are in
        // random order, hence the sort before comparing.
        Assert.Equal(["MAT_001", "MAT_002"], picked.Select(m => m.material_id).Order());
        Assert.Empty(t.configMaterial.GetRandomMaterials(new FixedPlayer("ST0001"), new SeededRandom(1)));
    }

    [Fact]
    public void A_wheel_lists_a_locked_item_only_once_its_stage_is_passed()
    {
        var t = Fixtures.Load();
        var wheel = t.configDropitem!.GetRecordByKey("WHEEL_1")!;
        // ITEM_021 unlocks after ST0001, ITEM_011 after ST0002; the gold entry is always there.
        Assert.Equal(["GOLD"], wheel.GetItem_list(t.configItem!, new FixedPlayer("ST0001")).Select(e => e.id));
        // ITEM_011 stays hidden while the player is still on its stage, ST0002. The entries that
        // remain keep the wheel's own order.
        Assert.Equal(["ITEM_021", "GOLD"], wheel.GetItem_list(t.configItem!, new FixedPlayer("ST0002")).Select(e => e.id));
        Assert.Equal(["ITEM_021", "GOLD", "ITEM_011"], wheel.GetItem_list(t.configItem!, new FixedPlayer("ST0003")).Select(e => e.id));
    }

    [Fact]
    public void Unlock_filters_follow_the_player_view()
    {
        var t = Fixtures.Load();
        // Items follow the player's list of ids: ITEM_011 is returned at ST0001 although its stage
        // has not been passed. The material filter below goes by stage.
        Assert.Equal(["ITEM_011"], t.configItem!.GetAllItemUnlock(new FixedPlayer("ST0001", "ITEM_011")).Select(i => i.item_id));
        Assert.Equal([1, 2], t.configFactory!.GetALLResourcesUnlocked(new FixedPlayer("ST0002")).Select(f => f.id));
        Assert.Equal(["MAT_001", "MAT_002", "MAT_003"], t.configMaterial!.GetAllMaterialUnlock(new FixedPlayer("ST0003")).Select(m => m.material_id));
    }

    [Fact]
    public void Shop_offers_are_found_by_store_id()
    {
        var t = Fixtures.Load();
        Assert.Equal(2, t.configShop!.GetRecordByStoreID("free_gold")!.id);
        Assert.Null(t.configShop.GetRecordByStoreID("none"));
    }
}

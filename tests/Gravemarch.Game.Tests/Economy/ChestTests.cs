/*
 * Tests the chests: how random draws become rolls, what the rolls grant, and what each way of
 * opening costs or requires. QueuedRandom hands out prepared numbers, the floats choosing a line
 * of the chest and the integers an index or amount, so every roll can be predicted. Paid chests
 * need the gold, the legendary one a new calendar day, and the chapter chest marks its chapter as
 * claimed. The checks read both the saved record and, where order matters, the notices raised on
 * the way.
 */
using Gravemarch.Game.Config;
using Gravemarch.Game.Data;

namespace Gravemarch.Game.Tests.Economy;

public class ChestTests
{
    // Chest "C" by weight: gold 10, material 30, item 60. A draw u picks by (int)(u × 100).
    private const float GoldLine = 0.05f;
    /// <summary>
    /// The running weights give gold 0 to 9, material 10 to 39 and item 40 to 99. So 0.05 becomes
    /// 5, gold; 0.2 becomes 20, material; and 0.5 becomes 50, item.
    /// </summary>
    private const float MaterialLine = 0.2f;
    private const float ItemLine = 0.5f;

    [Fact]
    public void A_paid_chest_grants_its_rolls_first_then_takes_the_gold()
    {
        // Gold roll takes the high amount; the item roll picks the one unlocked item, low amount.
        var eco = new Economy(random: new QueuedRandom([GoldLine, ItemLine], [2, 0, 0]));
        // Exactly the price, which is enough. The end is 30 + 150 - 30 = 150, and the order of the
        // notices shows that the grant comes before the charge.
        eco.model.UpdateData(DataPath.GOLD, 30);

        var rolls = eco.api.OpenChestGold(30, "C", 2);

        Assert.Equal(["2:GOLD:150", "3:ITEM_001:1"], rolls!.Select(r => r.ToString()));
        Assert.Equal(["GOLD+150", "GOLD-30"], eco.Notices());
        Assert.Equal(150, eco.Saved().gold);
        Assert.Equal(4, eco.Saved().items["ITEM_001"].number);
    }

    [Fact]
    public void A_paid_chest_without_enough_gold_changes_nothing()
    {
        var eco = new Economy(random: new QueuedRandom([GoldLine]));
        // One below the price. The null result sets a refused chest apart from an opened one that
        // yields an empty list.
        eco.model.UpdateData(DataPath.GOLD, 29);
        var saves = eco.model.saveCount;

        Assert.Null(eco.api.OpenChestGold(30, "C", 1));
        Assert.Equal(saves, eco.model.saveCount);
        Assert.Empty(eco.notices);
    }

    [Fact]
    public void Item_rolls_only_give_items_the_player_has_unlocked()
    {
        // Twenty item draws in a row, so a locked item that could be picked would have many
        // chances to show up.
        var eco = new Economy(random: new QueuedRandom(Enumerable.Repeat(ItemLine, 20).ToArray()));
        // Owned but never unlocked (a count without the unlock) does not count.
        eco.api.AddItem("ITEM_003", 1);
        var rolls = eco.api.OpenChestAds("C", 20);
        Assert.All(rolls, r => Assert.Equal("ITEM_001", r.id));
        Assert.Equal(1, eco.Saved().items["ITEM_003"].number);
    }

    [Theory]
    [InlineData("ST0001", "MAT_001", 13)]   // the first stage's materials are there from the start
    [InlineData("ST0002", "MAT_001", 13)]
    public void Material_rolls_come_from_unlocked_materials(string stage, string expectedId, int mat001After)
    {
        // The queued 0 picks the first unlocked material and the 2 gives an amount of 3, taking
        // MAT_001 from 10 to 13.
        var eco = new Economy(random: new QueuedRandom([MaterialLine], [0, 2]), currentStage: stage);
        var roll = Assert.Single(eco.api.OpenChestByID("C", 1));
        Assert.Equal(expectedId, roll.id);
        Assert.Equal(mat001After, eco.Saved().materials["MAT_001"].number);
        Assert.False(eco.Saved().materials.ContainsKey(""));
    }

    [Fact]
    public void The_free_legendary_chest_opens_once_per_calendar_day()
    {
        var eco = new Economy(random: new QueuedRandom(Enumerable.Repeat(GoldLine, 9).ToArray()));
        Assert.True(eco.api.CheckGetLegendary(out var time));
        Assert.Equal(eco.clock.now, time);

        Assert.Single(eco.api.OpenChestLegendary("C", 1)!);
        Assert.Equal(eco.clock.now, eco.Saved().timeCollectChest);

        // 23:59:59 on the same date, still refused. The two seconds added below reach 00:00:01 of
        // the next day, so it is the date that counts and not 24 hours since the last opening.
        eco.clock.now = eco.clock.now.Date.AddDays(1).AddSeconds(-1);
        Assert.Null(eco.api.OpenChestLegendary("C", 1));
        Assert.False(eco.api.CheckGetLegendary(out _));

        eco.clock.Advance(2);
        Assert.Equal(2, eco.api.OpenChestLegendary("C", 2)!.Count);
        // One roll on the first day and two on the second, each worth the low amount of 50.
        Assert.Equal(10000 + 3 * 50, eco.api.GetGold());
    }

    [Fact]
    public void A_chapter_chest_marks_the_chapter_claimed_and_pushes_the_record()
    {
        var eco = new Economy(random: new QueuedRandom([GoldLine, GoldLine, GoldLine]));
        var chapter = eco.tables.configChapter!.GetRecordByKey("CH1")!;

        var rolls = eco.api.OpenChestNewLocation(chapter, "C", DataAPIController.CHEST_CHAPTER_ROLLS);

        Assert.Equal(3, rolls.Count);
        Assert.True(eco.Saved().dic_Chapter_Reward["CH1"]);
        Assert.True(eco.api.CheckChapterReward(chapter));
        // The claim also sends the record to the service once, besides the local save.
        Assert.Equal(1, eco.uploader.uploads);
    }

    /// <summary>
    /// The chest has no lines to choose from, so three rolls give an empty list, not null, and
    /// raise no notice.
    /// </summary>
    [Fact]
    public void A_chest_with_no_lines_yields_nothing()
    {
        var eco = new Economy();
        Assert.Empty(eco.api.OpenChestByID("NONE", 3));
        Assert.Empty(eco.notices);
    }

    [Fact]
    public void The_rolls_follow_the_weights_through_the_controller()
    {
        // Draws on both sides of each border: 0.09 is the last gold and 0.1 the first material,
        // 0.39 the last material and 0.4 the first item.
        var draws = new[] { 0f, 0.09f, 0.1f, 0.39f, 0.4f, 0.99f };
        var eco = new Economy(random: new QueuedRandom(draws), currentStage: "ST0002");
        var kinds = eco.api.RollChest("C", draws.Length).Select(r => (ResourceType)r.type);
        Assert.Equal([ResourceType.GOLD, ResourceType.GOLD, ResourceType.Material, ResourceType.Material, ResourceType.Item, ResourceType.Item], kinds);
        // Rolling alone grants nothing.
        Assert.Equal(10000, eco.api.GetGold());
    }
}

/*
 * Checks which army models and labels a base wall shows for the deployments in the player record,
 * and how overlapping labels are stacked. Base seeds the record and builds a tactical control with
 * one five-stand wall; the scene tests then call LoadWalls themselves before looking at models or
 * hubs. The reload test changes the record between LoadWalls and OnDialogClosed, so the change
 * shows up just where a reload took place. The stacking theory needs no scene and feeds its piles
 * straight to ArmyInfoWall.Stack.
 */
using Gravemarch.Game.Battle;
using Gravemarch.Game.Data;
using static Gravemarch.Game.Tests.Battle.BattleFixture;
using Gravemarch.Game.Config;

namespace Gravemarch.Game.Tests.Battle;

public class BaseWallTests
{
    private static (BattleFixture f, BufferTacticalControl tactical, WallControlBuffer wall) Base(params (int slot, string army)[] deployed)
    {
        var f = new BattleFixture([new Group(0, 0f, new Batch(0f, 0f))]);
        // The static instance outlives a test, so the control of an earlier one is dropped before
        // a new one is built.
        BufferTacticalControl.instance = null;
        foreach (var id in new[] { "ARMY_A", "ARMY_B" })
            f.host.resources.Register("Army UI/" + id, () => new GameObject("Model " + id));
        // Slot and army together make the key, so ARMY_A in slots 1 and 4 gives two entries; the
        // same pair passed twice makes ToDictionary throw.
        var map = deployed.ToDictionary(d => DataKeyUtilites.ToKey(d.slot, d.army), d => new DeployArmyData { army_id = d.army, index_Slot = d.slot });
        f.economy.model.UpdateData(DataPath.DIC_WALL_ARMY, "WALL_001", map);
        f.host.BeginConstruct();
        var tactical = new GameObject("BufferTactical").AddComponent<BufferTacticalControl>();
        tactical.logicBuffer = new GameObject("LogicBuffer");
        var wall = new GameObject("WALL_001").AddComponent<WallControlBuffer>();
        wall.wall_ID = "WALL_001";
        for (int i = 0; i < 5; i++)
        {
            var s = new GameObject("Stand_" + i);
            // Stand i lies at z = 2i and height 2, which is where the expected positions come
            // from: slot 4 is at z 8.
            s.transform.position = new Vector3(0f, 2f, i * 2f);
            wall.armyPosStands.Add(s.transform);
        }
        tactical.wallControlBuffers.Add(wall);
        f.host.EndConstruct();
        return (f, tactical, wall);
    }

    [Fact]
    public void A_base_wall_without_deployments_shows_no_models_or_labels()
    {
        var (_, tactical, _) = Base();
        tactical.LoadWalls();
        Assert.Empty(tactical.dicModel);
        Assert.Equal(BufferTacticalControl.LabelCount, tactical.armyUIHubs.Count);
        // The hubs exist even with nobody deployed, so an empty wall is recognised by inactive
        // hubs, not by their number.
        Assert.DoesNotContain(tactical.armyUIHubs, h => h.gameObject.activeSelf);
    }

    [Fact]
    public void Models_stand_on_their_slots_with_a_label_above_and_one_model_per_kind()
    {
        var (_, tactical, _) = Base((1, "ARMY_A"), (3, "ARMY_B"), (4, "ARMY_A"));
        tactical.LoadWalls();
        Assert.Equal(2, tactical.dicModel.Count);
        Assert.Equal(3, tactical.armyUIHubs.Count(h => h.gameObject.activeSelf));
        // Two of the same kind share one model, which ends at the later stand.
        Assert.Equal(new Vector3(0f, 2f, 8f), tactical.dicModel["ARMY_A"].transform.position);
        Assert.Equal(new Vector3(0f, 2f, 6f), tactical.dicModel["ARMY_B"].transform.position);
        Assert.Contains(tactical.armyUIHubs, h => h.gameObject.activeSelf && h.pos_1 == new Vector3(0f, 4f, 6f));
    }

    [Theory]
    [InlineData(5, true)]
    [InlineData(6, true)]
    [InlineData(7, false)]
    [InlineData(2, false)]
    public void Only_the_formation_and_army_screens_reload_the_base_walls(int dialog, bool reloads)
    {
        var (f, tactical, _) = Base((0, "ARMY_A"));
        tactical.LoadWalls();
        // The new map drops ARMY_A and adds ARMY_B, so a reload has to hide one model and show
        // another.
        f.economy.model.UpdateData(DataPath.DIC_WALL_ARMY, "WALL_001",
            new Dictionary<string, DeployArmyData> { [DataKeyUtilites.ToKey(2, "ARMY_B")] = new() { army_id = "ARMY_B", index_Slot = 2 } });
        tactical.OnDialogClosed(dialog);
        Assert.Equal(reloads, !tactical.dicModel["ARMY_A"].activeSelf);
        Assert.Equal(reloads, tactical.dicModel.ContainsKey("ARMY_B"));
    }

    private static ArmyInfoWall.Spot S(float x, float y, float depth) => new(new Vector2(x, y), new Vector2(130f, 28f), depth);

    /// <summary>
    /// Results are listed in input order, though nearer labels keep their place and farther ones
    /// give way. A lift is 32, the label height of 28 plus 4 of space. In the last case the label
    /// at y 5 would cover the one at 0, moves to 32, meets the second label there and ends at 64.
    /// </summary>
    public static TheoryData<string, ArmyInfoWall.Spot[], Vector2[]> Piles => new()
    {
        { "apart", [S(0, 0, 5), S(200, 10, 8)], [new(0, 0), new(200, 10)] },
        { "farther lifted", [S(0, 0, 5), S(40, 3, 8)], [new(0, 0), new(40, 32)] },
        { "nearer listed last", [S(40, 3, 8), S(0, 0, 5)], [new(40, 32), new(0, 0)] },
        { "three on one spot", [S(0, 0, 7), S(0, 0, 5), S(0, 0, 6)], [new(0, 64), new(0, 0), new(0, 32)] },
        { "lifted onto another", [S(0, 0, 5), S(0, 32, 6), S(10, 5, 7)], [new(0, 0), new(0, 32), new(10, 64)] },
    };

    [Theory]
    [MemberData(nameof(Piles))]
    public void Labels_that_would_cover_a_nearer_units_label_are_lifted_above_it(string pile, ArmyInfoWall.Spot[] spots, Vector2[] expected)
    {
        Assert.True(expected.SequenceEqual(ArmyInfoWall.Stack(spots, ArmyInfoWall.Gap)), pile);
    }
}

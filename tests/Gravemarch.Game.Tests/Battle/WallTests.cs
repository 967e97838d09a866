/*
 * Checks that a wall puts its deployed units on its stands and that the deploy marker shows the
 * right shape. The Wall helper stores the deployments in the fixture's economy under the wall's
 * id, then builds a wall with five stands; the units appear about a second later, once time has
 * run. The marker test stands alone, with a host of its own and no battle.
 */
using Gravemarch.Game.Battle;
using Gravemarch.Game.Data;
using Gravemarch.Game.Units.Army;
using static Gravemarch.Game.Tests.Battle.BattleFixture;
using Gravemarch.Game.Config;

namespace Gravemarch.Game.Tests.Battle;

public class WallTests
{
    private static (BattleFixture f, WallControlIngame wall) Wall(params (int slot, string army)[] deployed)
    {
        var f = new BattleFixture([new Group(0, 0f, new Batch(0f, 0f))]);
        foreach (var id in new[] { "ARMY_A", "ARMY_B" })
        {
            // A small factory registered under Army/ and the id supplies each unit, so the tests
            // need no shipped unit.
            f.host.resources.Register("Army/" + id, () =>
            {
                var go = new GameObject(id);
                go.AddComponent<ArmyControl>();
                return go;
            });
        }
        var map = deployed.ToDictionary(d => DataKeyUtilites.ToKey(d.slot, d.army), d => new DeployArmyData { army_id = d.army, index_Slot = d.slot });
        // Stored before the wall exists, so the deployments are in place when it loads its units.
        f.economy.model.UpdateData(DataPath.DIC_WALL_ARMY, "WALL_001", map);
        f.host.BeginConstruct();
        var wall = new GameObject("WALL_001").AddComponent<WallControlIngame>();
        wall.wall_ID = "WALL_001";
        for (int i = 0; i < 5; i++)
        {
            var stand = new GameObject("Stand_" + i);
            stand.transform.SetParent(wall.transform, false);
            // Stands lie 3 apart along z, from -6 to 6, and face +x after the quarter turn; no two
            // share a position, so a unit on the wrong one is noticed.
            stand.transform.localPosition = new Vector3(2f, 1.5f, -6f + 3f * i);
            stand.transform.localRotation = Quat.Euler(0f, 90f, 0f);
            wall.armyPosStands.Add(stand.transform);
        }
        f.host.EndConstruct();
        return (f, wall);
    }

    [Theory]
    [InlineData(0, "ARMY_A")]
    [InlineData(4, "ARMY_B")]
    [InlineData(2, "ARMY_A")]
    public void A_deployment_key_puts_its_unit_on_the_stand_of_that_slot(int slot, string army)
    {
        var (f, wall) = Wall((slot, army));
        // Nothing at 0.9 s and the unit by 1.1 s: loading waits about one second.
        f.RunSeconds(0.9f);
        Assert.Empty(wall.units);
        f.RunSeconds(0.2f);
        var unit = Assert.Single(wall.units);
        Assert.Equal(army, unit.name.Split(' ')[0].Replace("(Clone)", "", StringComparison.Ordinal));
        Assert.True(wall.lsPosArmy[slot].isDeploy);
        Assert.True(Vector3.Distance(wall.armyPosStands[slot].position, unit.transform.position) < 1e-4f);
        Assert.True(Vector3.Distance(new Vector3(1f, 0f, 0f), unit.transform.forward) < 1e-4f);
        Assert.Equal(1, wall.lsPosArmy.Count(p => p.isDeploy));
    }

    [Fact]
    public void A_wall_without_deployments_creates_no_units()
    {
        var (f, wall) = Wall();
        f.RunSeconds(1.5f);
        Assert.True(wall.isLoaded);
        Assert.Empty(wall.units);
        Assert.Equal(5, wall.lsPosArmy.Count);
        Assert.DoesNotContain(wall.lsPosArmy, p => p.isDeploy);
    }

    /// <summary>
    /// Five stands cover slots 0 to 4, so slot 7 has none: it is reported in the log, and ARMY_B
    /// still gets slot 1.
    /// </summary>
    [Fact]
    public void A_slot_without_a_stand_is_skipped_and_the_rest_still_load()
    {
        var (f, wall) = Wall((7, "ARMY_A"), (1, "ARMY_B"));
        var errors = new List<string>();
        Debug.lineLogged += errors.Add;
        try
        {
            f.RunSeconds(1.1f);
        }
        finally
        {
            // lineLogged is static, so the handler is taken off even when the run throws.
            Debug.lineLogged -= errors.Add;
        }
        var unit = Assert.Single(wall.units);
        Assert.True(Vector3.Distance(wall.armyPosStands[1].position, unit.transform.position) < 1e-4f);
        Assert.Contains(errors, e => e.Contains("slot 7", StringComparison.Ordinal));
    }

    [Fact]
    public void The_deploy_marker_shows_the_chosen_mark_sized_in_interface_units()
    {
        var host = new GameHost(new HostOptions { strict = true });
        _ = host;
        var go = new GameObject("ItemDeployDetect");
        var marker = go.AddComponent<ItemDeployDetect>();
        var fx = new GameObject("Effect");
        var circle = new GameObject("Circle");
        var rect = new GameObject("Rect");
        marker.showEffect = fx;
        marker.itemCicleMark = circle.transform;
        marker.itemRectMark = rect.transform;

        marker.ShowEffect(true, false, 3f, 8f);
        Assert.Equal((true, false, true), (fx.activeSelf, circle.activeSelf, rect.activeSelf));
        // One world unit makes 100 interface units: 3 by 8 gives 300 by 800, while the transform
        // is scaled by 3 and 8 as given.
        Assert.Equal(new Vector2(300f, 800f), marker.rectSize);
        Assert.Equal(new Vector3(3f, 1f, 8f), rect.transform.localScale);

        marker.ShowEffect(true, true, 5f, 5f);
        Assert.Equal((true, false), (circle.activeSelf, rect.activeSelf));

        // With the first flag false the shape flag no longer matters: both marks are hidden.
        marker.ShowEffect(false, true, 5f, 5f);
        Assert.Equal((false, false, false), (fx.activeSelf, circle.activeSelf, rect.activeSelf));
    }
}

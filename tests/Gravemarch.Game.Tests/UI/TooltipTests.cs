/*
 * Covers where a tip is placed, when it appears and what the cursor shows during a drag. The
 * placement cases call TooltipPlacement directly with plain numbers; the other two run a battle,
 * move the pointer over a unit or an item button and let frames pass. What they read back is
 * TooltipLayer.shown, which is null while no tip is up, and Cursor.shape.
 */
using Gravemarch.Engine.UI;
using Gravemarch.Game.Tests.Battle;
using Gravemarch.Game.Config;
using Gravemarch.Game.Data;
using Gravemarch.Game.UI.Framework;
using Gravemarch.Game.Units.Army;
using Gravemarch.Game.Units.Enemy;

namespace Gravemarch.Game.Tests.UI;

public class TooltipTests
{
    private static readonly Vector2 Screen = new(1280f, 720f);

    /// <summary>
    /// The cases are the centre, the four corners two pixels in, and tips large enough to leave
    /// little choice. With a 700 by 300 tip at pointer x 640, the left edge lies between 0 and 580,
    /// so the tip always spans the pointer's x and must end below y 700.
    /// </summary>
    [Theory]
    [InlineData(640f, 360f, 300f, 90f)]
    [InlineData(2f, 2f, 300f, 90f)]
    [InlineData(1278f, 2f, 300f, 90f)]
    [InlineData(2f, 718f, 300f, 90f)]
    [InlineData(1278f, 718f, 300f, 90f)]
    [InlineData(1100f, 60f, 360f, 200f)]
    [InlineData(640f, 700f, 700f, 300f)]
    [InlineData(200f, 360f, 1000f, 120f)]
    public void A_tip_stays_whole_on_the_screen_and_off_the_pointer(float px, float py, float w, float h)
    {
        var p = new Vector2(px, py);
        var at = TooltipPlacement.Place(p, new Vector2(w, h), Screen);
        Assert.InRange(at.X, 0f, Screen.X - w);
        Assert.InRange(at.Y, 0f, Screen.Y - h);
        Assert.False(TooltipPlacement.Covers(at.X, at.Y, w, h, p), $"the tip at {at} covers the pointer at {p}");
    }

    /// <summary>
    /// Drops the depth, leaving the pixel position the pointer needs. A main camera must exist.
    /// </summary>
    private static Vector2 OnScreen(Vector3 world)
    {
        var s = Camera.main!.WorldToScreenPoint(world);
        return new Vector2(s.X, s.Y);
    }

    [Fact]
    public void Resting_on_a_gunner_an_enemy_or_an_item_shows_its_table_figures_after_a_short_wait_and_a_press_hides_it()
    {
        using var b = new BattleLoop(r =>
        {
            // Gives the player one unlocked gunner and deploys it in slot 0 of the wall, so that
            // there is a unit to point at. The deploy key joins the slot and the id.
            r.dic_army["ARMY_001"] = new ResourceObjectData("ARMY_001", (int)ResourceType.ArmyUnit, 1) { level = 1, isUnlock = true };
            r.dic_Wall_Deploy["WALL_001"] = new() { ["0_ARMY_001"] = new DeployArmyData { army_id = "ARMY_001", index_Slot = 0 } };
        });
        var view = b.Fight();
        var layer = TooltipLayer.instance!;

        var gunner = EngineObject.FindObjectOfType<ArmyControl>()!;
        // Aims 0.9 above the unit's origin.
        b.MoveTo(OnScreen(gunner.transform.position + new Vector3(0f, 0.9f, 0f)), 1);
        // Half the wait shows nothing; a further full wait brings the total to one and a half.
        b.Run(TooltipLayer.HoverSeconds * 0.5f);
        Assert.Null(layer.shown);
        b.Run(TooltipLayer.HoverSeconds);
        var tip = Assert.IsType<Tip>(layer.shown);
        Assert.Equal(gunner.cfArmy.army_name, tip.title);
        // The space after the number matters: without it a damage of 12 would also match 120.
        Assert.Contains($"Damage {gunner.damage} ", tip.body, StringComparison.Ordinal);
        Assert.Contains($"range {gunner.cfArmy.atk_range:0.##} m", tip.body, StringComparison.Ordinal);

        b.Press(b.pointerAt);
        Assert.Null(layer.shown);
        // Released before moving on, so the next hover is not taken for a drag.
        b.Release();

        var button = view.lsItemDrag.First(x => x.gameObject.activeSelf && x.config is not null);
        b.MoveTo(BattleLoop.Center(button), 1);
        b.Run(TooltipLayer.HoverSeconds + 0.1f);
        Assert.Equal(button.config!.item_name, layer.shown?.title);

        // A walking zombie stays the target while the pointer follows it.
        EnemyControl? enemy = null;
        // Waits for a living enemy well inside the picture, so the pointer can reach it and follow
        // it.
        b.Until(() => (enemy = EngineObject.FindObjectOfType<EnemyControl>()) is { isAlive: true } e
            && OnScreen(e.transform.position) is var s && s.X is > 0f and < 1280f && s.Y is > 100f and < 600f, 60f);
        // The pointer is aimed again each frame. The wait must keep counting while the target
        // stays the same, or a moving enemy would never get a tip.
        for (float t = 0f; t < TooltipLayer.HoverSeconds + 0.1f; t += BattleLoop.Frame)
        {
            b.MoveTo(OnScreen(enemy!.transform.position + new Vector3(0f, 0.8f, 0f)), 1);
        }
        tip = Assert.IsType<Tip>(layer.shown);
        Assert.Equal(enemy!.cfEnemy.enemy_name, tip.title);
        Assert.Contains($"/{enemy.maxHP}", tip.body, StringComparison.Ordinal);
        Assert.Contains($"Damage {enemy.cfEnemy.damage} ", tip.body, StringComparison.Ordinal);
    }

    [Fact]
    public void The_cursor_shows_whether_a_dragged_item_would_land_and_no_tip_gets_in_the_way()
    {
        using var b = new BattleLoop();
        var view = b.Fight();
        var button = view.lsItemDrag.First(x => x.gameObject.activeSelf && x.config is not null);
        b.MoveTo(BattleLoop.Center(button), 1);
        b.Run(0.1f);
        Assert.Equal(CursorShape.Pointer, Cursor.shape);
        b.Press(BattleLoop.Center(button));
        // The first point accepts the item and the second refuses it; the cursor changes during
        // the drag, before any release.
        b.MoveTo(BattleLoop.Screen(new Vector3(6f, 0f, -1.1f)));
        Assert.Equal(CursorShape.Drop, Cursor.shape);
        b.MoveTo(BattleLoop.Screen(new Vector3(0f, 2.1f, 0f)));
        Assert.Equal(CursorShape.NoDrop, Cursor.shape);
        // Longer than the hover wait, so the drag is what keeps the tip away.
        b.Run(TooltipLayer.HoverSeconds + 0.1f);
        Assert.Null(TooltipLayer.instance!.shown);
        b.Release();
        b.Run(0.1f);
        // Only the refusal has to be gone; what the cursor rests on now decides its shape.
        Assert.NotEqual(CursorShape.NoDrop, Cursor.shape);
    }
}

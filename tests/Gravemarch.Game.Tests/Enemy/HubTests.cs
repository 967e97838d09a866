/*
 * Covers the bars above enemies and items, from pooling and following to what they draw. A bar is
 * taken from the field's hubs, tied to an anchor with Setup and fed hits with UpdateHub, which
 * sets a number label and starts the fill moving to its new value. Running the field then moves
 * the labels, the fill and the bar's place on screen, and Drawn collects the resulting interface
 * draws. Ordinary bars follow their anchor for a limited time after a hit, while boss bars keep
 * following. Camera.main does the projection, so expected positions are computed from it after the
 * field exists.
 */
using Gravemarch.Game.Battle.Hub;
using Gravemarch.Game.Config;
using Gravemarch.Game.Core;
using Gravemarch.Game.Units.Enemy;
using Gravemarch.Engine.UI;

namespace Gravemarch.Game.Tests.Enemy;

public class HubTests
{
    /// <summary>
    /// Builds a new field with each call. The enemy type must be in the record before Setup reads
    /// it, since it decides between boss and ordinary behaviour.
    /// </summary>
    private static (EnemyField f, EnemyHub hub, Transform anchor) NewBar(Enemy_Type type = Enemy_Type.NORMAL)
    {
        var f = new EnemyField();
        var anchor = new GameObject("anchor").transform;
        anchor.position = new Vector3(1, 2, 0);
        var hub = f.hubs.GetEnemyHub()!;
        var cf = EnemyField.Record();
        cf.enemy_type = type;
        hub.Setup(anchor, cf);
        return (f, hub, anchor);
    }

    [Fact]
    public void Five_quick_hits_on_three_labels_reuse_the_first_label_for_the_fourth()
    {
        var (f, hub, _) = NewBar();
        int[] damages = [11, 22, 33, 44, 55];
        var seen = new List<string>();
        foreach (var d in damages)
        {
            hub.UpdateHub(100, 200, d);
            seen.Add(hub.damageLBs[hub.indexText].text);
            // Five hits 0.04 seconds apart take 0.2 seconds, less than a label's life, so the
            // fourth hit takes over a label that is still showing. Hit n, counted from 0, uses
            // label n % 3: 44 replaces 11 and 55 replaces 22.
            f.Run(0.04f);
        }
        Assert.Equal(3, hub.damageLBs.Count);
        Assert.Equal(["11", "22", "33", "44", "55"], seen);
        Assert.Equal(["44", "55", "33"], hub.damageLBs.Select(l => l.text));
        Assert.Equal(1, hub.indexText);
    }

    [Fact]
    public void A_label_rises_fades_and_clears_while_the_bar_fills_to_its_target_then_hides()
    {
        var (f, hub, _) = NewBar();
        hub.UpdateHub(50, 200, 7);
        var label = hub.damageLBs[0];
        Assert.True(hub.parentShow);
        f.Run(0.3f);
        Assert.InRange(label.y, 15f, 30f);
        Assert.InRange(label.alpha, 0.4f, 0.7f);
        // At 0.56 seconds the label has finished its rise to 40 and is blank, but the bar outlives
        // it and hides by 0.86.
        f.Run(0.26f);
        Assert.Equal(40f, label.y);
        Assert.Equal("", label.text);
        Assert.True(hub.parentShow);
        f.Run(0.3f);
        // The fill ends at 50 / 200 = 0.25.
        Assert.Equal(0.25f, hub.imageProgress, 4);
        Assert.False(hub.parentShow);
    }

    [Theory]
    [InlineData(0, 100, 30, 0f)]
    [InlineData(-20, 100, 50, -0.2f)]
    public void A_killing_hit_tweens_the_fill_to_zero_or_below(int count, int total, int damage, float fill)
    {
        var (f, hub, _) = NewBar();
        hub.UpdateHub(count, total, damage);
        f.Run(0.9f);
        // The fill is not clamped: -20 of 100 ends at -0.2.
        Assert.Equal(fill, hub.imageProgress, 4);
    }

    [Fact]
    public void An_ordinary_bar_follows_its_anchor_for_a_second_after_a_hit_and_a_boss_bar_always()
    {
        var (f, hub, anchor) = NewBar();
        hub.UpdateHub(90, 100, 10);
        f.Run(0.5f);
        anchor.position += new Vector3(2, 0, 0);
        f.Run(0.1f);
        // 0.6 seconds after the hit the bar still follows. This position is kept to show later
        // that the bar has stopped.
        var followed = hub.anchoredPosition;
        Assert.Equal(Camera.main!.WorldToScreenPoint(anchor.position).X, followed.X, 1);
        f.Run(1f);
        anchor.position += new Vector3(2, 0, 0);
        f.Run(0.1f);
        // By now 1.6 seconds have passed since the hit, so moving the anchor leaves the bar
        // exactly where it was.
        Assert.Equal(followed, hub.anchoredPosition);

        var (g, boss, bossAnchor) = NewBar(Enemy_Type.BOSS);
        Assert.True(boss.iconBoss);
        // The boss bar has had no hit at all, so its following does not depend on UpdateHub.
        g.Run(3f);
        bossAnchor.position += new Vector3(-3, 0, 0);
        g.Run(0.1f);
        Assert.Equal(Camera.main!.WorldToScreenPoint(bossAnchor.position).X, boss.anchoredPosition.X, 1);
    }

    [Fact]
    public void Bars_come_from_their_pools_in_rotation_under_the_bar_layer_and_go_back_hidden()
    {
        var f = new EnemyField();
        var a = f.hubs.GetEnemyHub()!;
        var b = f.hubs.GetEnemyHub()!;
        Assert.NotSame(a, b);
        Assert.Same(f.hubs.parentHub, a.transform.parent);
        Assert.Same(f.hubs.parentHub, a.parentRectTrans);
        // The hit leaves a shown bar and a used label behind, which gives the later reuse of this
        // bar something to reset.
        a.UpdateHub(1, 2, 3);
        a.DisableHub();
        Assert.False(a.gameObject.activeSelf);
        var pool = PoolManager.dicPool[EnemyHub.PoolName];
        // Starts at 2 because a and b are already out. Taking the rest of the pool brings the
        // rotation round to a.
        for (int i = 2; i < pool.total; i++) f.hubs.GetEnemyHub();
        var again = f.hubs.GetEnemyHub()!;
        Assert.Same(a, again);
        Assert.False(again.parentShow);
        Assert.All(again.damageLBs, l => Assert.False(l.shown));

        var melee = f.hubs.GetMeleeHub()!;
        var m = new GameObject("m").transform;
        m.position = new Vector3(-2, 1, 0);
        melee.Setup(m);
        melee.UpdateHub(5, 10, 5);
        // No frame has run since Setup, so the melee bar takes its place at once instead of on the
        // next update.
        Assert.Equal(Camera.main!.WorldToScreenPoint(m.position).X, melee.anchoredPosition.X, 1);
        Assert.Equal("5", melee.damageLB.text);
        melee.DisableHub();
        Assert.False(melee.gameObject.activeSelf);

        var item = f.hubs.GetItemHub()!;
        item.Setup(new GameObject("i").transform, 2f);
        // Half of the 2 second duration has passed, so the progress is near 0.5. UpdateHUB(1, 4)
        // then sets what remains: 1 - 1/4 = 0.75.
        f.Run(1f);
        Assert.InRange(item.imageProgress, 0.45f, 0.55f);
        item.UpdateHUB(1, 4);
        Assert.Equal(0.75f, item.imageProgress);
        item.DisableHub();
        // The item bar is checked a frame after DisableHub and must no longer be alive, whereas
        // the enemy and melee bars just go inactive.
        f.Run(0.02f);
        Assert.False(item.IsAlive());
    }

    private static List<UiDraw> Drawn()
    {
        // A new list for each call, so draws of an earlier moment never mix with the current ones.
        var list = new List<UiDraw>();
        CanvasSystem.Of().EmitTo(list);
        return list;
    }

    [Fact]
    public void A_bar_draws_its_frame_fill_and_numbers_on_the_interface_while_shown()
    {
        var (f, hub, anchor) = NewBar();
        f.Run(0.1f);
        // Setup alone shows nothing; an ordinary bar waits for its first hit.
        Assert.Empty(Drawn());
        hub.UpdateHub(50, 100, 12);
        f.Run(0.1f);
        var ui = Drawn();
        var number = Assert.Single(ui, d => d.kind == UiDrawKind.Text);
        Assert.Equal("12", number.text);
        var rects = ui.Where(d => d.kind == UiDrawKind.Rect).ToList();
        Assert.True(rects.Count >= 4, $"{rects.Count} rectangles");
        // The number sits above the bar, centred on the followed point.
        var screen = Camera.main!.WorldToScreenPoint(anchor.position);
        Assert.Equal(screen.X, number.rect.X + number.rect.Z * 0.5f, 1);
        // Y grows upwards here, so the larger value is the higher one on screen.
        Assert.True(number.rect.Y > rects.Max(r => r.rect.Y), "number above the bar");
        // The red fill is shorter than the frame while the trail still shows the loss.
        var fill = rects.Single(r => r.color.r > 0.8f && r.color.g < 0.3f);
        var frame = rects.OrderByDescending(r => r.rect.Z).First();
        // The fill is caught on its way: 0.5 is the hit's goal of 50 / 100, and staying below 0.95
        // shows that it has already left the full width.
        Assert.InRange(fill.rect.Z / (frame.rect.Z - 4f), 0.5f, 0.95f);
        f.Run(1f);
        Assert.Empty(Drawn());
    }

    [Fact]
    public void A_bar_is_not_drawn_while_its_point_is_behind_the_camera_or_off_screen()
    {
        // A boss bar keeps following without new hits, so moving the anchor alone can take it out
        // of view and back.
        var (f, hub, anchor) = NewBar(Enemy_Type.BOSS);
        hub.UpdateHub(80, 100, 20);
        f.Run(0.1f);
        Assert.NotEmpty(Drawn());
        Assert.True(hub.onScreen);
        anchor.position = new Vector3(0, 10, -40);
        f.Run(0.04f);
        Assert.False(hub.onScreen);
        Assert.Empty(Drawn());
        // This point is in front of the camera but far to the side, a separate case from being
        // behind it.
        anchor.position = new Vector3(400, 2, 0);
        f.Run(0.04f);
        Assert.Empty(Drawn());
        anchor.position = new Vector3(-1, 2, 0);
        f.Run(0.04f);
        Assert.True(hub.onScreen);
        Assert.NotEmpty(Drawn());
    }

    [Fact]
    public void Hit_numbers_take_the_colour_of_the_hit_and_heavy_hits_are_larger()
    {
        var (f, hub, _) = NewBar();
        hub.UpdateHub(990, 1000, 10, DamageType.Fire, DamageEffect.Fire);
        var fire = hub.damageLBs[0];
        hub.UpdateHub(980, 1000, 10, DamageType.Electric, DamageEffect.Electricity);
        var spark = hub.damageLBs[1];
        // This hit takes 380 of 1000, against 10 of 1000 for the others. It is given no type or
        // effect, and its colour and size come from being heavy.
        hub.UpdateHub(600, 1000, 380);
        var heavy = hub.damageLBs[2];
        f.Run(0.1f);
        Assert.NotEqual(fire.color, spark.color);
        Assert.NotEqual(HubStyle.NumberPlain, fire.color);
        Assert.Equal(1f, fire.scale);
        Assert.Equal(HubStyle.HeavyScale, heavy.scale);
        Assert.Equal(HubStyle.NumberHeavy, heavy.color);
        var texts = Drawn().Where(d => d.kind == UiDrawKind.Text).ToList();
        Assert.Equal(3, texts.Count);
        var big = texts.Single(t => t.text == "380");
        // Two labels read "10", so First picks either of them, while "380" must be unique.
        Assert.True(big.fontSize > texts.First(t => t.text == "10").fontSize * 1.2f);
    }

    [Fact]
    public void Two_hundred_bars_following_their_enemies_move_without_any_layout_rebuild()
    {
        var f = new EnemyField();
        var anchors = new List<Transform>();
        var bars = new List<EnemyHub>();
        var boss = EnemyField.Record();
        boss.enemy_type = Enemy_Type.BOSS;
        for (int i = 0; i < 200; i++)
        {
            var a = new GameObject("anchor").transform;
            // Lays the anchors out in 20 columns from x = -8 to 7.2 and 10 rows from y = 1 to 4.6.
            // Anchor 57, checked at the end, is in column 17 and row 2.
            a.position = new Vector3(-8f + (i % 20) * 0.8f, 1f + (i / 20) * 0.4f, 0f);
            anchors.Add(a);
            var bar = f.hubs.GetEnemyHub()!;
            // Bosses' bars follow every frame; half of them are also showing numbers.
            bar.Setup(a, boss);
            if (i % 2 == 0) bar.UpdateHub(500, 1000, 100 + i);
            bars.Add(bar);
        }
        f.Run(0.1f);
        // The first draw does the initial layout, so it must come before the rebuild counter is
        // read.
        Drawn();
        var canvases = CanvasSystem.Of();
        int rebuilds = canvases.layoutRebuildCount;
        var before = bars[0].anchoredPosition;
        var labelBefore = bars[0].damageLBs[0].view!.rectTransform.anchoredPosition;
        for (int frame = 0; frame < 20; frame++)
        {
            foreach (var a in anchors) a.position += new Vector3(0.05f, 0f, 0f);
            f.host.Tick(EnemyField.Frame);
            // Drawing in each frame matters, because a layout rebuild caused by the movement would
            // show up in the counter here.
            Assert.NotEmpty(Drawn());
        }
        Assert.Equal(rebuilds, canvases.layoutRebuildCount);
        Assert.True(bars[0].anchoredPosition.X > before.X + 10f, "the bars moved");
        Assert.True(bars[0].damageLBs[0].view!.rectTransform.anchoredPosition.Y > labelBefore.Y, "the numbers rose");
        // Bar 57 is odd and so never had a hit, which shows that boss bars without numbers are
        // moved as well.
        Assert.Equal(Camera.main!.WorldToScreenPoint(anchors[57].position).X, bars[57].anchoredPosition.X, 1);
    }
}

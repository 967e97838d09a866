using Gravemarch.Game.Battle.Hub;
using Gravemarch.Game.Config;
using Gravemarch.Game.Core;

namespace Gravemarch.Game.Tests.Enemy;

public class HubTests
{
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
        f.Run(0.26f);
        Assert.Equal(40f, label.y);
        Assert.Equal("", label.text);
        Assert.True(hub.parentShow);
        f.Run(0.3f);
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
        var followed = hub.anchoredPosition;
        Assert.Equal(Camera.main!.WorldToScreenPoint(anchor.position).X, followed.X, 1);
        f.Run(1f);
        anchor.position += new Vector3(2, 0, 0);
        f.Run(0.1f);
        Assert.Equal(followed, hub.anchoredPosition);

        var (g, boss, bossAnchor) = NewBar(Enemy_Type.BOSS);
        Assert.True(boss.iconBoss);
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
        a.UpdateHub(1, 2, 3);
        a.DisableHub();
        Assert.False(a.gameObject.activeSelf);
        var pool = PoolManager.dicPool[EnemyHub.PoolName];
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
        Assert.Equal(Camera.main!.WorldToScreenPoint(m.position).X, melee.anchoredPosition.X, 1);
        Assert.Equal("5", melee.damageLB.text);
        melee.DisableHub();
        Assert.False(melee.gameObject.activeSelf);

        var item = f.hubs.GetItemHub()!;
        item.Setup(new GameObject("i").transform, 2f);
        f.Run(1f);
        Assert.InRange(item.imageProgress, 0.45f, 0.55f);
        item.UpdateHUB(1, 4);
        Assert.Equal(0.75f, item.imageProgress);
        item.DisableHub();
        f.Run(0.02f);
        Assert.False(item.IsAlive());
    }

    [Fact]
    public void A_bar_draws_its_frame_fill_and_numbers_on_the_interface_while_shown()
    {
        var (f, hub, _) = NewBar();
        var list = new RenderList();
        var painter = hub.GetComponent<HubPainter>()!;
        painter.Contribute(list, Camera.main);
        Assert.Empty(list.ui);
        hub.UpdateHub(50, 100, 12);
        f.Run(0.1f);
        painter.Contribute(list, Camera.main);
        Assert.Contains(list.ui, d => d.kind == UiDrawKind.Text && d.text == "12");
        Assert.True(list.ui.Count(d => d.kind == UiDrawKind.Rect) >= 3);
    }
}

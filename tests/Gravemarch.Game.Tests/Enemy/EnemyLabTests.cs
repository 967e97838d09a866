/*
 * Checks the enemy content in two passes: the prefab behind each table record, then a whole lab
 * scene played without a window. The first test imports the enemy table, loads a template by its
 * enemy_id and inspects an instance of it. The second lets the scripted director run the lab, then
 * reads its counters, the dummies' health and the render system's draw list. Both start by
 * emptying the static pool dictionary and creating a strict host, because the later loading and
 * spawning depend on them.
 */
using Gravemarch.Game.Battle.Hub;
using Gravemarch.Game.Config;
using Gravemarch.Game.Content.Scenes;
using Gravemarch.Game.Content.Templates.Enemies;
using Gravemarch.Game.Core;
using Gravemarch.Game.Units.Enemy;
using Gravemarch.Game.Clips;
using Gravemarch.Showcase;

namespace Gravemarch.Game.Tests.Enemy;

public class EnemyLabTests
{
    [Fact]
    public void Every_enemy_of_the_table_has_a_template_with_the_figure_bones_an_item_per_effect_and_a_collider_on_the_enemy_layer()
    {
        // dicPool is static, so pools filled by an earlier test would still be here and would
        // belong to that test's host.
        PoolManager.dicPool.Clear();
        _ = new GameHost(new HostOptions { strict = true });
        EnemyTemplates.Register();
        var table = new ConfigEnemy();
        Assert.True(table.TryImport(Resources.Load<TextAsset>("Config/ConfigEnemy")!.text, out var error), error);
        Assert.Equal(24, table.records.Count);
        foreach (var r in table.records)
        {
            var t = Resources.Load(EnemyTemplates.PathPrefix + r.enemy_id);
            Assert.NotNull(t);
            var go = EngineObject.Instantiate(t, new Vector3(0, 0, 0), Quaternion.Identity);
            var e = go.GetComponent<EnemyControl>()!;
            Assert.NotNull(e.enemyFeature);
            Assert.True(e.speedMoveStart > 0f);
            var model = go.GetComponentInChildren<ModelRenderer>()!.model!;
            // FindBone gives an index, so 0 counts as found and a negative result means the bone
            // is missing.
            foreach (var bone in ClipLibrary.HumanoidBones) Assert.True(model.FindBone(bone) >= 0, r.enemy_id + " lacks " + bone);
            foreach (var kind in Enum.GetValues<DamageEffect>()) Assert.True(e.enemyDamageEffect!.HasItem(kind), r.enemy_id + " lacks " + kind);
            var c = go.GetComponent<Collider>()!;
            Assert.Equal(GameConfig.EnemyLayerIndex, c.gameObject.layer);
            Assert.NotNull(go.GetComponentInChildren<BlobShadow>());
            float scale = go.transform.Find("Model")!.localScale.X;
            if (r.enemy_type == Enemy_Type.BOSS) Assert.True(scale >= 2f, r.enemy_id);
        }
    }

    [Fact]
    public void The_lab_spawns_enemies_that_walk_attack_dummies_and_die_under_the_scripted_hits()
    {
        PoolManager.dicPool.Clear();
        var host = new GameHost(new HostOptions { strict = true, seed = 3 });
        EnemyLabScene.Register();
        var runner = new HeadlessRunner(host, render: true);
        Assert.True(runner.LoadScene(EnemyLabScene.Name));
        var director = EngineObject.FindObjectOfType<LabDirector>()!;
        runner.Run(60 * 20);
        // These are lower bounds, so a change of pacing passes as long as 8 spawns and 3 deaths
        // still fit in the run.
        Assert.True(director.spawned >= 8, "spawned " + director.spawned);
        Assert.True(director.dead >= 3, "dead " + director.dead);
        var dummies = new List<LabDummy>();
        foreach (var d in EnumerateDummies()) dummies.Add(d);
        Assert.Contains(dummies, d => d.hp < d.maxHp);
        // Every bar that shows sits over its anchor, not at the screen corner.
        var list = host.GetSystem<RenderSystem>().list;
        Assert.NotEmpty(list.meshes);
        // Both limits must hold for a rectangle to count as stuck in the corner: one at (3, 10)
        // fails the test, one at (3, 100) does not.
        Assert.DoesNotContain(list.ui, u => u.kind == UiDrawKind.Rect && u.rect.X < 5f && u.rect.Y < 30f);
        Assert.Contains(director.enemies, e => e.CurrentState is EnemyScanMoveState or EnemyCrawlMoveState);
    }

    private static IEnumerable<LabDummy> EnumerateDummies()
    {
        for (int i = 1; i <= 8; i++)
        {
            // A number whose object or component is not found is skipped, so the caller may get
            // fewer than eight dummies.
            var go = GameObject.Find("Dummy " + i.ToString(System.Globalization.CultureInfo.InvariantCulture));
            var d = go?.GetComponent<LabDummy>();
            if (d is not null) yield return d;
        }
    }
}

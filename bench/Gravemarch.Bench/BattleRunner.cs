using System.Numerics;
using Gravemarch.Engine;
using System.Diagnostics;
using System.Globalization;
using Gravemarch.Game.Battle.Hub;
using Gravemarch.Game.Config;
using Gravemarch.Game.Content.Templates.Enemies;
using Gravemarch.Game.Core;
using Gravemarch.Game.Units.Enemy;

namespace Gravemarch.Bench;

/// <summary>
/// Headless battle throughput: N walkers march on rows of dummies, scanning and striking, with
/// bars and hit effects. Prints the median and p99 cost of one host step per enemy and the bytes
/// allocated per step after warm-up. Run with <c>dotnet run -c Release --project bench/Gravemarch.Bench -- battle [counts...]</c>.
/// </summary>
public static class BattleRunner
{
    private sealed class Goal : IEnemyEvents, IEnemyGoal
    {
        public int dead;

        public void EnemyDead(EnemyControl e) => dead++;

        public Vector3 GetEnemyGoal() => new(-60f, 0, 0);
    }

    /// <summary>Takes blows without ever breaking, so the fight goes on for the whole measurement.</summary>
    private sealed class Dummy : Behaviour, IDamageReceiver
    {
        public long taken;

        public void OnDamage(DamageData damageData) => taken += damageData.damage;
    }

    public static int Run(string[] args, TextWriter output)
    {
        ArgumentNullException.ThrowIfNull(args);
        ArgumentNullException.ThrowIfNull(output);
        int[] counts = args.Length > 0 ? args.Select(a => int.Parse(a, CultureInfo.InvariantCulture)).ToArray() : [100, 300, 600];
        output.WriteLine("enemies  median us/enemy  p99 us/enemy  bytes/step  blows");
        foreach (int n in counts)
        {
            var r = Measure(n, warmupSteps: 300, steps: 600);
            output.WriteLine(string.Format(CultureInfo.InvariantCulture, "{0,7}  {1,15:0.000}  {2,12:0.000}  {3,10:0}  {4,5}", n, r.median, r.p99, r.bytesPerStep, r.blows));
        }
        return 0;
    }

    public static (double median, double p99, double bytesPerStep, long blows) Measure(int enemies, int warmupSteps, int steps)
    {
        PoolManager.dicPool.Clear();
        var host = new GameHost(new HostOptions { seed = 11 });
        var runner = new HeadlessRunner(host, 1f / 60f);
        EnemyTemplates.Register();
        var cam = new GameObject("Main Camera");
        cam.transform.position = new Vector3(0, 30, -60);
        cam.transform.LookAt(Vector3.Zero);
        cam.AddComponent<Camera>();
        var hubs = new GameObject("HubControl");
        var hc = hubs.AddComponent<HubControl>();
        hc.enemyHubPoolSize = 100;
        var surface = new GameObject("Surface").AddComponent<NavMeshSurface>();
        surface.size = new Vector3(140f, 4f, 60f);
        surface.BuildNavMesh();
        var goal = new Goal();
        var links = EnemyBattleLinks.Current;
        links.events = goal;
        links.goal = goal;

        // Rows of dummies across the field every 6 units, so the marching lines meet them in turn.
        var dummies = new List<Dummy>();
        for (float x = -50f; x <= 30f; x += 6f)
        {
            for (float z = -24f; z <= 24f; z += 4f)
            {
                var go = new GameObject("Dummy") { layer = GameConfig.TargetOfEnemyLayerIndex };
                go.transform.position = new Vector3(x, 0, z);
                go.AddComponent<SphereCollider>().radius = 0.4f;
                dummies.Add(go.AddComponent<Dummy>());
                go.AddComponent<TargetOfEnemyDetect>().enemyAttackType = EnemyTargetType.army_item;
            }
        }

        var cf = new ConfigEnemyRecord
        {
            enemy_id = "ZOM_WALK_01", enemy_type = Enemy_Type.NORMAL, hp = 1_000_000, damage = 5, atk_speed = 1.5f,
            detect_range = 4f, atk_range = 1.2f, enemy_target_type_list = "2;3",
        };
        var template = Resources.Load("Enemy/ZOM_WALK_01")!;
        for (int i = 0; i < enemies; i++)
        {
            var p = new Vector3(34f + (i / 24) * 1.2f, 0, -23f + (i % 24) * 2f);
            var e = EngineObject.Instantiate(template, p, Quaternion.Identity).GetComponent<EnemyControl>()!;
            e.Setup(new CreateEnemyData(cf));
        }

        runner.Run(warmupSteps);
        GC.Collect();
        var times = new double[steps];
        long before = GC.GetAllocatedBytesForCurrentThread();
        var sw = new Stopwatch();
        for (int i = 0; i < steps; i++)
        {
            sw.Restart();
            runner.Run(1);
            sw.Stop();
            times[i] = sw.Elapsed.TotalMilliseconds * 1000.0 / enemies;
        }
        long allocated = GC.GetAllocatedBytesForCurrentThread() - before;
        Array.Sort(times);
        long blows = 0;
        foreach (var d in dummies) blows += d.taken / cf.damage;
        return (times[steps / 2], times[(int)(steps * 0.99)], allocated / (double)steps, blows);
    }
}

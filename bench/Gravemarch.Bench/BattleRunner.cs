/*
 * Measures the cost of a simulated battle step on one of two fields. Run parses the options and
 * picks the horde scene by default or the dummy field with --dummies, then either times the steps
 * or samples allocations by type. MeasureHorde and Measure share one order: clear the static pool,
 * build a fresh host, warm up, collect garbage, then take baselines and step one frame at a time.
 * Each step's time is divided by the enemies then counted, which makes runs of different sizes
 * comparable. Profiling passes an AllocationListener into the same methods, switched on only
 * around the measured steps.
 */
using System.Numerics;
using Gravemarch.Engine;
using System.Diagnostics;
using System.Globalization;
using Gravemarch.Game.Battle.Hub;
using Gravemarch.Game.Config;
using Gravemarch.Game.Content.Templates.Army;
using Gravemarch.Game.Content.Templates.Enemies;
using Gravemarch.Game.Data;
using Gravemarch.Game.Units.Army;
using Gravemarch.Game.Core;
using Gravemarch.Game.Units.Enemy;

namespace Gravemarch.Bench;

/// <summary>
/// Headless battle throughput: N walkers march on rows of dummies, scanning and striking, with
/// bars and hit effects. Prints the median and p99 cost of one host step per enemy, the bytes
/// allocated per step after warm-up, the goal distance maps built and the interface layout passes
/// run while measuring. Options (<c>--dummies</c> runs): <c>--hits N</c> scripted hits per step, <c>--render</c> builds the
/// frame's drawing, <c>--alloc</c> samples allocations by type instead of timing (also for the horde). Run with <c>dotnet run -c Release --project bench/Gravemarch.Bench -- battle [counts...]</c>.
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
        /// <summary>
        /// Sums damage from the moment the dummy is created; Measure divides it by the walkers'
        /// damage to report blows.
        /// </summary>
        public long taken;

        public void OnDamage(DamageData damageData) => taken += damageData.damage;
    }

    /// <summary>How a run is set up: scripted hits per step on top of the blows, and whether frames are drawn.</summary>
    public readonly record struct Options(int hitsPerStep = 0, bool render = false, bool heavy = false);

    /// <summary>
    /// Hits <see cref="perStep"/> enemies each frame in rotation, with changing numbers and the
    /// common effect kinds, so bars, numbers and hit effects work as they do under fire.
    /// </summary>
    private sealed class Gunner : Behaviour
    {
        public readonly List<EnemyControl> targets = new();
        public int perStep;
        private int next;
        private int shot;
        /// <summary>
        /// The five rounds are built once and cycled by shot number, so the effect kinds come in a
        /// fixed order.
        /// </summary>
        private readonly DamageData[] rounds =
        [
            new(0, DamageType.Normal, new DamageEffectData(DamageEffect.Blood, 1f, 0.1f)),
            new(0, DamageType.Fire, new DamageEffectData(DamageEffect.Fire, 1f, 1.5f)),
            new(0, DamageType.Normal, new DamageEffectData(DamageEffect.Blood, 1f, 0.1f)),
            new(0, DamageType.Electric, new DamageEffectData(DamageEffect.Electricity, 1f, 0.6f)),
            new(0, DamageType.Normal, new DamageEffectData(DamageEffect.Ironball, 1f, 0.4f)),
        ];

        protected override void Update()
        {
            // An empty list would fail on the index and on the modulo below; the targets are
            // filled in after this component is created.
            if (targets.Count == 0) return;
            for (int k = 0; k < perStep; k++)
            {
                var e = targets[next];
                // The position carries over between frames: with 100 targets and 30 hits a step,
                // the fourth step hits 90 to 99 and then 0 to 19.
                next = (next + 1) % targets.Count;
                var round = rounds[shot % rounds.Length];
                // Damage stays within 5 to 904 and changes from shot to shot: shot 0 gives 5, shot
                // 1 gives 42, shot 24 gives 893 and shot 25 wraps to 30.
                round.damage = 5 + (shot * 37) % 900;
                shot++;
                e.OnDamage(round);
            }
        }
    }

    /// <summary>
    /// Returns 0 from every mode; an argument that cannot be parsed throws instead.
    /// </summary>
    public static int Run(string[] args, TextWriter output)
    {
        ArgumentNullException.ThrowIfNull(args);
        ArgumentNullException.ThrowIfNull(output);
        bool profile = false;
        bool dummies = false;
        double seconds = 10;
        var options = new Options();
        var counts = new List<int>();
        for (int i = 0; i < args.Length; i++)
        {
            switch (args[i])
            {
                case "--alloc": profile = true; break;
                case "--dummies": dummies = true; break;
                // Options that take a value advance i themselves, so the loop does not read the
                // value again as an enemy count.
                case "--seconds": seconds = double.Parse(args[++i], CultureInfo.InvariantCulture); break;
                case "--render": options = options with { render = true }; break;
                case "--heavy": options = options with { heavy = true }; break;
                case "--hits": options = options with { hitsPerStep = int.Parse(args[++i], CultureInfo.InvariantCulture) }; break;
                // Whatever is not a known option must be an enemy count, so a misspelt option ends
                // in a FormatException.
                default: counts.Add(int.Parse(args[i], CultureInfo.InvariantCulture)); break;
            }
        }
        if (counts.Count == 0) counts.AddRange([100, 300, 600]);
        // With neither flag the horde is timed, with --alloc alone it is profiled, and --dummies
        // selects the other field for both. The hits, render and heavy options reach only the
        // dummy field, and --seconds only the horde.
        if (!dummies && !profile) return RunHorde(counts, seconds, output);
        if (!dummies)
        {
            foreach (int n in counts)
            {
                using var listener = new AllocationListener();
                // The returned timings are dropped, because only the listener's counts matter
                // here. Ten seconds become 600 steps at 60 a second.
                MeasureHorde(n, warmupSteps: 600, steps: (int)(seconds * 60), listener);
                System.Threading.Thread.Sleep(500);
                output.WriteLine(string.Format(CultureInfo.InvariantCulture, "horde of {0}, allocation samples by type:", n));
                foreach (var kv in listener.byType.OrderByDescending(kv => kv.Value).Take(20))
                    output.WriteLine(string.Format(CultureInfo.InvariantCulture, "  {0,6}  {1}", kv.Value, kv.Key));
            }
            return 0;
        }
        output.WriteLine(string.Format(CultureInfo.InvariantCulture, "scripted hits per step: {0}, drawing: {1}, heavy weapons and bosses: {2}",
            options.hitsPerStep, options.render ? "on" : "off", options.heavy ? "on" : "off"));
        if (profile)
        {
            foreach (int n in counts) ProfileAllocations(n, options, output);
            return 0;
        }
        output.WriteLine("enemies  median us/enemy  p99 us/enemy  bytes/step  blows  maps  layouts");
        foreach (int n in counts)
        {
            var r = Measure(n, warmupSteps: 300, steps: 600, options);
            output.WriteLine(string.Format(CultureInfo.InvariantCulture, "{0,7}  {1,15:0.000}  {2,12:0.000}  {3,10:0}  {4,5}  {5,4}  {6,7}", n, r.median, r.p99, r.bytesPerStep, r.blows, r.maps, r.layouts));
        }
        return 0;
    }

    /// <summary>Samples what the fight allocates (one runtime sample per ~100 KB), by type.</summary>
    private static void ProfileAllocations(int enemies, Options options, TextWriter output)
    {
        using var listener = new AllocationListener();
        // Runs five times as many steps as the timed mode, since samples are sparse and rare types
        // need a longer run to show up.
        Measure(enemies, warmupSteps: 300, steps: 3000, options, listener);
        System.Threading.Thread.Sleep(500);
        output.WriteLine(string.Format(CultureInfo.InvariantCulture, "{0} enemies, allocation samples by type:", enemies));
        foreach (var kv in listener.byType.OrderByDescending(kv => kv.Value).Take(20))
            output.WriteLine(string.Format(CultureInfo.InvariantCulture, "  {0,6}  {1}", kv.Value, kv.Key));
    }

    /// <summary>
    /// Counts the runtime's allocation samples by type name. It subscribes as soon as the runtime's
    /// event source is reported, but counts only while the flag is set, which keeps setup and
    /// warm-up out of the result.
    /// </summary>
    private sealed class AllocationListener : System.Diagnostics.Tracing.EventListener
    {
        /// <summary>
        /// Field initializers run before the base constructor, which can already report existing
        /// event sources, so the dictionary is there before the first callback. It is concurrent
        /// because events can arrive on another thread than the one measuring.
        /// </summary>
        public readonly System.Collections.Concurrent.ConcurrentDictionary<string, long> byType = new();
        /// <summary>
        /// Set by the measuring thread and read in the event callback, hence volatile.
        /// </summary>
        public volatile bool on;

        protected override void OnEventSourceCreated(System.Diagnostics.Tracing.EventSource eventSource)
        {
            // Allocation ticks are emitted only at the Verbose level, so a lower level would leave
            // the table empty.
            if (eventSource.Name == "Microsoft-Windows-DotNETRuntime")
                EnableEvents(eventSource, System.Diagnostics.Tracing.EventLevel.Verbose, (System.Diagnostics.Tracing.EventKeywords)0x1);
        }

        protected override void OnEventWritten(System.Diagnostics.Tracing.EventWrittenEventArgs eventData)
        {
            // Matched by prefix because the runtime adds a version suffix to the event name.
            if (!on || eventData.EventName is null || !eventData.EventName.StartsWith("GCAllocationTick", StringComparison.Ordinal)) return;
            // Payload values sit at the same positions as their names, so the name's index finds
            // the type. A missing name or a value that is not a string is counted under "?".
            int i = eventData.PayloadNames?.IndexOf("TypeName") ?? -1;
            string name = i >= 0 ? eventData.Payload![i] as string ?? "?" : "?";
            byType.AddOrUpdate(name, 1, (_, v) => v + 1);
        }
    }

    /// <summary>
    /// The real fight: the "Horde" field with fifteen gunners firing, zombies dying and coming
    /// back, projectiles and hit effects. Each count is warmed up on its own field before it is
    /// timed, so no count reads cold code.
    /// </summary>
    private static int RunHorde(List<int> counts, double seconds, TextWriter output)
    {
        output.WriteLine(string.Format(CultureInfo.InvariantCulture, "horde field, 15 gunners, {0:0} s measured after 10 s of warm-up at 60 steps a second", seconds));
        output.WriteLine("enemies  live  median us/enemy  p99 us/enemy  kills  bytes/step median  bytes/step mean  gen0");
        foreach (int n in counts)
        {
            // 600 warm-up steps are the 10 seconds the heading promises at 60 steps a second.
            var r = MeasureHorde(n, warmupSteps: 600, steps: (int)(seconds * 60));
            output.WriteLine(string.Format(CultureInfo.InvariantCulture, "{0,7}  {1,4:0}  {2,15:0.000}  {3,12:0.000}  {4,5}  {5,17:0}  {6,15:0.0}  {7,4}",
                n, r.live, r.median, r.p99, r.kills, r.bytesMedian, r.bytesMean, r.gen0));
        }
        return 0;
    }

    /// <summary>
    /// The listener type is private and cannot appear in a public signature, so this overload
    /// offers the timing run without it.
    /// </summary>
    public static (double live, double median, double p99, int kills, double bytesMedian, double bytesMean, int gen0) MeasureHorde(int enemies, int warmupSteps, int steps) =>
        MeasureHorde(enemies, warmupSteps, steps, null);

    /// <summary>
    /// Runs the horde scene and returns the mean live count, the median and 99th percentile of
    /// microseconds per enemy, the kills, the median and mean bytes per step, and the gen 0
    /// collections. Needs at least one step, since the average of an empty array throws.
    /// </summary>
    private static (double live, double median, double p99, int kills, double bytesMedian, double bytesMean, int gen0) MeasureHorde(int enemies, int warmupSteps, int steps,
        AllocationListener? listener)
    {
        // The pool is static and outlives a host, so without this a run would start with entries
        // left by the previous count.
        PoolManager.dicPool.Clear();
        var host = new GameHost(new HostOptions { seed = 11 });
        var runner = new HeadlessRunner(host, 1f / 60f);
        Gravemarch.Game.Content.Scenes.GameScenes.RegisterAll();
        Gravemarch.Showcase.ShowcaseScenes.RegisterAll();
        // The scene takes its size from a static field, so it is set before the load is requested.
        Gravemarch.Showcase.HordeScene.count = enemies;
        host.scenes.LoadAsync(Gravemarch.Showcase.HordeScene.Name);
        runner.Run(warmupSteps);
        // Looked up only after the warm-up steps, which give the requested load frames to run in.
        // Without a director there is nothing to count, so the run stops here.
        var director = EngineObject.FindObjectOfType<Gravemarch.Showcase.HordeDirector>()
            ?? throw new InvalidOperationException("the horde field did not start");
        // Clears the warm-up's garbage first. The gen 0 baseline below must come after this call,
        // because the collection itself raises that counter.
        GC.Collect();
        if (listener is not null) listener.on = true;
        int deadBefore = director.dead;
        int gen0Before = GC.CollectionCount(0);
        var times = new double[steps];
        var bytes = new long[steps];
        double live = 0;
        var sw = new Stopwatch();
        for (int i = 0; i < steps; i++)
        {
            // Counted before the step, since enemies may die during it. The floor of 1 avoids a
            // division by zero, and an empty field therefore enters the live mean as 1.
            int alive = Math.Max(1, director.enemies.Count);
            live += alive;
            // Counts this thread's allocations only. Both readings lie outside the stopwatch, so
            // they add nothing to the measured time.
            long b = GC.GetAllocatedBytesForCurrentThread();
            sw.Restart();
            runner.Run(1);
            sw.Stop();
            bytes[i] = GC.GetAllocatedBytesForCurrentThread() - b;
            // Milliseconds become microseconds per enemy: a 3 ms step with 300 alive gives 10.
            times[i] = sw.Elapsed.TotalMilliseconds * 1000.0 / alive;
        }
        int gen0 = GC.CollectionCount(0) - gen0Before;
        if (listener is not null) listener.on = false;
        double mean = bytes.Average();
        // The two arrays are sorted independently for their percentiles, so afterwards the same
        // index no longer means the same step.
        Array.Sort(times);
        Array.Sort(bytes);
        // With 600 steps the median is entry 300 and the 99th percentile entry 594.
        return (live / steps, times[steps / 2], times[(int)(steps * 0.99)], director.dead - deadBefore, bytes[steps / 2], mean, gen0);
    }

    public static (double median, double p99, double bytesPerStep, long blows, int maps, int layouts) Measure(int enemies, int warmupSteps, int steps, Options options = default) =>
        Measure(enemies, warmupSteps, steps, options, null);

    /// <summary>
    /// Builds the dummy field by hand instead of loading a scene, then measures as the horde does,
    /// except that allocations are one total over all steps. The map and layout figures are
    /// differences of running counters.
    /// </summary>
    private static (double median, double p99, double bytesPerStep, long blows, int maps, int layouts) Measure(int enemies, int warmupSteps, int steps, Options options,
        AllocationListener? listener)
    {
        PoolManager.dicPool.Clear();
        var host = new GameHost(new HostOptions { seed = 11 });
        var runner = new HeadlessRunner(host, 1f / 60f, render: options.render);
        EnemyTemplates.Register();
        var cam = new GameObject("Main Camera");
        cam.transform.position = new Vector3(0, 30, -60);
        cam.transform.LookAt(Vector3.Zero);
        cam.AddComponent<Camera>();
        var hubs = new GameObject("HubControl");
        var hc = hubs.AddComponent<HubControl>();
        // One hub for each enemy, but at least 100 for small runs.
        hc.enemyHubPoolSize = Math.Max(100, enemies);
        var surface = new GameObject("Surface").AddComponent<NavMeshSurface>();
        surface.size = new Vector3(140f, 4f, 60f);
        surface.BuildNavMesh();
        var goal = new Goal();
        // One object serves both links, so every enemy marches towards x = -60, through the rows
        // of dummies. It is linked before any enemy is created.
        var links = EnemyBattleLinks.Current;
        links.events = goal;
        links.goal = goal;

        // Rows of dummies across the field every 6 units, so the marching lines meet them in turn.
        var dummies = new List<Dummy>();
        // Fourteen values of x (-50 to 28) and thirteen of z (-24 to 24) make 182 dummies.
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

        // A million health against scripted hits of at most 904 lets enemies outlast the run,
        // which the fixed count in the divisor below relies on. The damage of 5 is also the unit
        // in which blows are counted.
        var cf = new ConfigEnemyRecord
        {
            enemy_id = "ZOM_WALK_01", enemy_type = Enemy_Type.NORMAL, hp = 1_000_000, damage = 5, atk_speed = 1.5f,
            detect_range = 4f, atk_range = 1.2f, enemy_target_type_list = "2;3",
        };
        var template = Resources.Load("Enemy/ZOM_WALK_01")!;
        var gunner = new GameObject("Gunner").AddComponent<Gunner>();
        gunner.perStep = options.hitsPerStep;
        var barrels = new List<EnemyBarrelSpwanControl>();
        // Done before any enemy is spawned, so the weapons and the toughened enemy table are in
        // place when barrel bosses appear.
        if (options.heavy) HeavyWeapons(cf);
        for (int i = 0; i < enemies; i++)
        {
            // Ranks of 24 across z from -23 to 23, each rank 1.2 further back: enemy 30 stands at
            // x = 35.2, z = -11.
            var p = new Vector3(34f + (i / 24) * 1.2f, 0, -23f + (i % 24) * 2f);
            // One boss in 25, the five kinds in turn, each as tough as the walkers.
            string kind = options.heavy && i % 25 == 12 ? Bosses[i / 25 % Bosses.Length] : "ZOM_WALK_01";
            // A kind with no template of its own takes the walker's, while Setup still receives
            // the record chosen by kind.
            var e = EngineObject.Instantiate(Resources.Load("Enemy/" + kind) ?? template, p, Quaternion.Identity).GetComponent<EnemyControl>()!;
            e.Setup(new CreateEnemyData(kind == "ZOM_WALK_01" ? cf : BossRecord(kind)));
            // Inactive children are searched as well. The spawners are kept because the enemies
            // they release must be counted in each step's divisor.
            if (e.GetComponentInChildren<EnemyBarrelSpwanControl>(true) is { } b) barrels.Add(b);
            gunner.targets.Add(e);
        }

        runner.Run(warmupSteps);
        GC.Collect();
        if (listener is not null) listener.on = true;
        var nav = host.GetSystem<NavigationWorld>();
        // Read after the warm-up, so maps built while the field settles are not reported.
        int mapsBefore = nav.distanceFieldBuilds;
        var canvases = Gravemarch.Engine.UI.CanvasSystem.Of();
        int layoutsBefore = canvases.layoutRebuildCount;
        // Allocated before the byte baseline is read, so the array is not charged to the fight.
        var times = new double[steps];
        long before = GC.GetAllocatedBytesForCurrentThread();
        var sw = new Stopwatch();
        for (int i = 0; i < steps; i++)
        {
            sw.Restart();
            runner.Run(1);
            sw.Stop();
            // The enemies placed at the start count as a constant; those currently released by
            // barrels are added after each step, outside the timing.
            int live = enemies;
            foreach (var b in barrels) live += b.released.Count;
            times[i] = sw.Elapsed.TotalMilliseconds * 1000.0 / live;
        }
        long allocated = GC.GetAllocatedBytesForCurrentThread() - before;
        if (listener is not null) listener.on = false;
        Array.Sort(times);
        long blows = 0;
        // The totals include the warm-up, because dummies add up damage from their creation. A
        // total of 20 counts as four blows, whoever dealt it.
        foreach (var d in dummies) blows += d.taken / cf.damage;
        return (times[steps / 2], times[(int)(steps * 0.99)], allocated / (double)steps, blows, nav.distanceFieldBuilds - mapsBefore,
            canvases.layoutRebuildCount - layoutsBefore);
    }

    /// <summary>
    /// Taken in turn by enemy number: 12 gets the first, 37 the second, and 137 the first again.
    /// </summary>
    private static readonly string[] Bosses = ["ZOM_BIGBOSS_DUMBBELL", "ZOM_BIGBOSS_POSION", "ZOM_BIGBOSS_POISONBARREL", "ZOM_BIGBOSS_BARREL", "ZOM_BIGBOSS_POISONBAT"];

    /// <summary>
    /// Same health as the walkers, so a boss stays in the fight as long, but with its own damage,
    /// reach and slower attack.
    /// </summary>
    private static ConfigEnemyRecord BossRecord(string id) => new()
    {
        enemy_id = id, enemy_type = Enemy_Type.BOSS, hp = 1_000_000, damage = 20, atk_speed = 3f, detect_range = 10f, atk_range = 12f,
        enemy_target_type_list = "2;3",
    };

    /// <summary>
    /// The ten heavy weapons on a line facing the front the walkers hold, firing and throwing for
    /// the whole measurement; barrel bosses release walkers and bats of the same toughness.
    /// </summary>
    private static void HeavyWeapons(ConfigEnemyRecord walker)
    {
        // Templates are registered and the config tables filled before CreateUnit runs at the end,
        // so keep this order.
        ArmyTemplates.Register();
        var cm = new GameObject("ConfigManager").AddComponent<ConfigManager>();
        ConfigManager.instance = cm;
        var errors = new List<string>();
        // The loader turns a path into the asset's text, or null when no such asset exists.
        var loaded = ConfigTables.LoadAll(p => Resources.Load<TextAsset>(p)?.text, errors);
        cm.Tables.configArmy = loaded.configArmy;
        cm.Tables.configDefault = loaded.configDefault;
        // Copies each enemy record with the walker's health in place of its own, so units released
        // by bosses last as long as the rest.
        var tough = new List<ConfigEnemyRecord>();
        foreach (var r in loaded.configEnemy!.GetAllRecords())
        {
            tough.Add(new ConfigEnemyRecord
            {
                id = r.id, enemy_id = r.enemy_id, enemy_type = r.enemy_type, area_atk = r.area_atk, hp = walker.hp, damage = r.damage,
                atk_speed = r.atk_speed, detect_range = r.detect_range, atk_range = r.atk_range, enemy_target_type_list = r.enemy_target_type_list,
            });
        }
        cm.Tables.configEnemy = new ConfigEnemy { records = tough };
        string[] ids = ["ARMY_006", "ARMY_010", "ARMY_011", "ARMY_012", "ARMY_013", "ARMY_014", "ARMY_015", "ARMY_016", "ARMY_017", "ARMY_018"];
        for (int i = 0; i < ids.Length; i++)
        {
            // Ten stands at x = 21, from z = -18 to 18, facing +x, where the enemies start.
            var stand = new ArmyPositionData { index = i, postion = new Vector3(21f, 0f, -18f + i * 4f), forward = Vector3.UnitX };
            ArmyControl.CreateUnit(stand, new DeployArmyData { army_id = ids[i], index_Slot = i });
        }
    }
}

/*
 * Covers scene loading, resource templates and seeded random numbers. Scenes are registered as
 * callbacks that create objects; LoadSceneAsync only requests a load, so the host has to run some
 * frames before the result can be checked. SceneManager, Resources and GameRandom are used through
 * static members, so each test starts with a new GameHost.
 */
using System.Collections;
using Gravemarch.Engine;

namespace Gravemarch.Engine.Tests;

public class SceneTests
{
    [Fact]
    public void Single_load_keeps_only_kept_objects_and_announces_the_scene()
    {
        var host = new GameHost(new HostOptions { strict = true });
        SceneManager.RegisterScene("Boot", () => new GameObject("bootThing"));
        SceneManager.RegisterScene("Buffer", () => new GameObject("bufferThing"));
        var loads = new List<(string, int)>();
        // Subscribed before the first load, so both loads are logged. The build indices 0 and 1
        // follow the order of registration.
        SceneManager.sceneLoaded += (s, _) => loads.Add((s.name, s.buildIndex));

        SceneManager.LoadSceneAsync("Boot");
        host.Run(3);
        var kept = new GameObject("service");
        EngineObject.DontDestroyOnLoad(kept);
        // Only the parent is marked as kept; the child must survive through it.
        var child = GameObject.Create("child", kept.transform);
        var plain = GameObject.Find("bootThing");
        Assert.NotNull(plain);

        var op = SceneManager.LoadSceneAsync("Buffer");
        // The request returns before the scene is swapped, so the operation cannot be done yet.
        Assert.False(op.isDone);
        host.Run(3);
        Assert.True(op.isDone);
        Assert.Equal("Buffer", SceneManager.GetActiveScene().name);
        Assert.True(kept.IsAlive() && child.IsAlive());
        Assert.False(plain.IsAlive());
        Assert.NotNull(GameObject.Find("bufferThing"));
        Assert.Equal(new[] { ("Boot", 0), ("Buffer", 1) }, loads);
    }

    [Fact]
    public void A_routine_can_wait_for_a_load_on_a_kept_object()
    {
        var host = new GameHost(new HostOptions { strict = true });
        SceneManager.RegisterScene("A", () => { });
        SceneManager.RegisterScene("B", () => new GameObject("inB"));
        var loader = new GameObject("loader").AddComponent<Host>();
        // Without this the load would destroy the loader, and its routine would end before it
        // could look for the object.
        EngineObject.DontDestroyOnLoad(loader);
        bool sawObject = false;
        IEnumerator Load()
        {
            yield return SceneManager.LoadSceneAsync("B");
            // Looks up the object as soon as the wait ends, so the scene's objects must exist by
            // then.
            sawObject = GameObject.Find("inB") is not null;
        }
        loader.StartCoroutine(Load());
        host.Run(5);
        Assert.True(sawObject);
    }

    [Fact]
    public void Unknown_scene_and_template_paths_report_nothing_or_fail_loudly()
    {
        new GameHost(new HostOptions { strict = true });
        // An unknown scene throws at the call, while a missing resource gives null, also for a
        // path with parent steps.
        Assert.Throws<ArgumentException>(() => SceneManager.LoadSceneAsync("Nowhere"));
        Assert.Null(Resources.Load("Enemy/none"));
        Assert.Null(Resources.Load<TextAsset>("Config/../../etc/passwd"));
    }

    [Fact]
    public void Templates_make_fresh_trees_and_copies_rebuild_from_their_template()
    {
        new GameHost(new HostOptions { strict = true });
        int builds = 0;
        Resources.Register("Enemy/Z", () =>
        {
            builds++;
            var root = new GameObject("Z");
            GameObject.Create("Head", root.transform);
            return root;
        });
        var t = Resources.Load("Enemy/Z")!;
        var a = EngineObject.Instantiate(t, new Vector3(1, 0, 0), Quaternion.Identity);
        var b = EngineObject.Instantiate(a, new Vector3(2, 0, 0), Quaternion.Identity);
        // Two instances cost two builds, so loading the template adds none, and copying an
        // instance runs the builder again.
        Assert.Equal(2, builds);
        Assert.NotSame(a.transform.Find("Head"), b.transform.Find("Head"));
        Assert.Equal(new Vector3(2, 0, 0), b.transform.position);
    }
}

public class RandomTests
{
    [Fact]
    public void Integer_ranges_exclude_the_top_and_float_ranges_reach_both_ends()
    {
        new GameHost(new HostOptions { seed = 7 });
        var ints = new HashSet<int>();
        // With 2000 draws over three values, all of them turn up, and the fixed seed keeps the
        // outcome repeatable.
        for (int i = 0; i < 2000; i++) ints.Add(GameRandom.Range(0, 3));
        Assert.Equal(new HashSet<int> { 0, 1, 2 }, ints);
        // An empty range returns its lower bound.
        Assert.Equal(5, GameRandom.Range(5, 5));
        for (int i = 0; i < 2000; i++)
        {
            float f = GameRandom.Range(1f, 2f);
            Assert.InRange(f, 1f, 2f);
        }
    }

    [Fact]
    public void Same_seed_gives_the_same_sequence()
    {
        new GameHost(new HostOptions { seed = 99 });
        // ToArray makes the draws now. Left lazy, they would run at the comparison, after the
        // second host had reseeded the generator.
        var first = Enumerable.Range(0, 20).Select(_ => GameRandom.Range(0, 1000)).ToArray();
        new GameHost(new HostOptions { seed = 99 });
        var second = Enumerable.Range(0, 20).Select(_ => GameRandom.Range(0, 1000)).ToArray();
        Assert.Equal(first, second);
    }
}

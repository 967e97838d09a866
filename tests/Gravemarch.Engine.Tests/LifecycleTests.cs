/*
 * Pins down the order and timing of the engine's lifecycle calls. Recorder writes each call it
 * receives to a static log as label and name, and the tests compare that log after ticking a host.
 * Since the log is shared, NewHost clears it before each test, and several tests clear it again
 * once their setup calls have been logged. Other tests cover delayed destruction and lookup by
 * path.
 */
using Gravemarch.Engine;

namespace Gravemarch.Engine.Tests;

public sealed class Recorder : Behaviour
{
    public static readonly List<string> Log = new();
    public string label = "";
    /// <summary>
    /// Runs inside Update, after the call is logged, so a test can change the scene in the middle
    /// of a frame.
    /// </summary>
    public Action<Recorder>? onUpdate;

    private void Add(string what) => Log.Add(label + ":" + what);
    protected override void Awake() => Add("Awake");
    protected override void OnEnable() => Add("OnEnable");
    protected override void Start() => Add("Start");
    protected override void FixedUpdate() => Add("FixedUpdate");
    protected override void Update()
    {
        Add("Update");
        onUpdate?.Invoke(this);
    }
    protected override void LateUpdate() => Add("LateUpdate");
    protected override void OnDisable() => Add("OnDisable");
    protected override void OnDestroy() => Add("OnDestroy");
}

public class LifecycleTests
{
    private static GameHost NewHost()
    {
        Recorder.Log.Clear();
        return new GameHost(new HostOptions { strict = true });
    }

    [Fact]
    public void Calls_run_in_lifecycle_order_through_a_frame_and_destruction()
    {
        var host = NewHost();
        var go = new GameObject("a");
        go.AddComponent<Recorder>().label = "a";
        // The label is set after Awake for runtime objects, as with any component added live.
        Recorder.Log.Clear();
        host.Tick(0.02f);
        // Destroy is deferred: on the next tick the object still gets FixedUpdate and Update, then
        // is torn down before LateUpdate would run.
        EngineObject.Destroy(go);
        host.Tick(0.02f);
        Assert.Equal(new[]
        {
            "a:Start", "a:FixedUpdate", "a:Update", "a:LateUpdate",
            "a:FixedUpdate", "a:Update", "a:OnDisable", "a:OnDestroy",
        }, Recorder.Log);
        // The reference itself still points to an object; the equality operator reports a
        // destroyed one as null.
        Assert.True(go == null);
        Assert.False(go.IsAlive());
    }

    [Fact]
    public void Template_fields_are_set_before_Awake_and_inactive_templates_defer_it()
    {
        var host = NewHost();
        var t = new Template("T", () =>
        {
            var root = new GameObject("root");
            root.AddComponent<Recorder>().label = "root";
            var child = new GameObject("child");
            child.transform.SetParent(root.transform, false);
            child.AddComponent<Recorder>().label = "child";
            return root;
        });
        var made = EngineObject.Instantiate(t);
        // The labels appear in the Awake entries, so Awake ran only after the factory had
        // finished. Each object is woken and enabled before its child.
        Assert.Equal(new[] { "root:Awake", "root:OnEnable", "child:Awake", "child:OnEnable" }, Recorder.Log);
        Assert.Same(made, made.transform.Find("child")!.parent!.gameObject);

        Recorder.Log.Clear();
        var hidden = new Template("H", () =>
        {
            var root = new GameObject("hidden");
            root.AddComponent<Recorder>().label = "h";
            root.SetActive(false);
            return root;
        });
        var h = EngineObject.Instantiate(hidden);
        // An object that is inactive when its template finishes gets no Awake until it is first
        // activated.
        Assert.Empty(Recorder.Log);
        h.SetActive(true);
        // Both calls run inside SetActive itself, with no tick between; Start has to wait for the
        // next frame.
        Assert.Equal(new[] { "h:Awake", "h:OnEnable" }, Recorder.Log);
        host.Tick(0.01f);
        Assert.Contains("h:Start", Recorder.Log);
    }

    [Fact]
    public void Objects_created_or_destroyed_during_an_update_take_effect_safely()
    {
        var host = NewHost();
        GameObject? spawned = null;
        var killer = new GameObject("k").AddComponent<Recorder>();
        var victim = new GameObject("v").AddComponent<Recorder>();
        killer.label = "k";
        victim.label = "v";
        killer.onUpdate = _ =>
        {
            // The callback runs every frame, so without this guard the second tick would spawn
            // again and destroy the victim twice.
            if (spawned is not null) return;
            spawned = new GameObject("s");
            spawned.AddComponent<Recorder>().label = "s";
            EngineObject.DestroyImmediate(victim.gameObject);
        };
        Recorder.Log.Clear();
        host.Tick(0.001f);
        // The victim was destroyed before its turn; the newcomer waits for the next frame.
        Assert.DoesNotContain("v:Update", Recorder.Log);
        Assert.DoesNotContain("s:Update", Recorder.Log);
        Assert.Contains(":Awake", Recorder.Log); // label is set after a live AddComponent
        Recorder.Log.Clear();
        host.Tick(0.001f);
        // The newcomer gets Start before any Update of the frame, then runs after k. FixedUpdate
        // is missing because two ticks of 1 ms do not add up to a fixed step.
        Assert.Equal(new[] { "s:Start", "k:Update", "s:Update", "k:LateUpdate", "s:LateUpdate" }, Recorder.Log);
    }

    [Fact]
    public void Deactivating_a_parent_disables_children_and_reactivation_does_not_awake_twice()
    {
        var host = NewHost();
        var parent = new GameObject("p");
        var child = new GameObject("c");
        child.transform.SetParent(parent.transform);
        child.AddComponent<Recorder>().label = "c";
        Recorder.Log.Clear();
        parent.SetActive(false);
        Assert.False(child.activeInHierarchy);
        // The child keeps its own flag; only its state in the hierarchy follows the parent.
        Assert.True(child.activeSelf);
        host.Tick(0.02f);
        parent.SetActive(true);
        // The tick in between logged nothing, so a child under an inactive parent gets neither
        // Start nor Update.
        Assert.Equal(new[] { "c:OnDisable", "c:OnEnable" }, Recorder.Log);
    }

    [Fact]
    public void Delayed_destroy_waits_for_game_time()
    {
        var host = NewHost();
        var go = new GameObject("d");
        EngineObject.Destroy(go, 0.5f);
        // 20 ticks make 0.4 s, short of the 0.5 s delay; six more make 0.52 s and pass it.
        host.Run(20, 0.02f);
        Assert.True(go.IsAlive());
        host.Run(6, 0.02f);
        Assert.False(go.IsAlive());
    }

    [Fact]
    public void Find_resolves_paths_and_skips_inactive_objects()
    {
        NewHost();
        var canvas = new GameObject("Canvas");
        var view = GameObject.Create("HomeView", canvas.transform);
        var btn = GameObject.Create("btnPlay", view.transform);
        Assert.Same(btn, GameObject.Find("Canvas/HomeView/btnPlay"));
        // A bare name matches at any depth, while a name with slashes is followed from the root.
        Assert.Same(btn, GameObject.Find("btnPlay"));
        Assert.Equal("Canvas/HomeView/btnPlay", btn.transform.GetPath());
        view.SetActive(false);
        // The button's own flag is still on; its inactive parent is enough to hide it.
        Assert.Null(GameObject.Find("Canvas/HomeView/btnPlay"));
        Assert.Null(GameObject.Find("Canvas/Nope"));
    }
}

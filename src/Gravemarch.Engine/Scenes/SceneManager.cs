namespace Gravemarch.Engine;

public enum LoadSceneMode { Single, Additive }

/// <summary>A loaded or registered scene.</summary>
public readonly record struct Scene(string name, int buildIndex, int handle)
{
    public bool IsValid() => handle > 0;
}

/// <summary>Progress of a scene load; yield it from a routine to wait for the load.</summary>
public sealed class AsyncOperation : CustomYieldInstruction
{
    public float progress { get; internal set; }
    public bool isDone { get; internal set; }
    /// <summary>When false the load waits at 0.9 until it is set.</summary>
    public bool allowSceneActivation { get; set; } = true;
    public event Action<AsyncOperation>? completed;
    public override bool keepWaiting => !isDone;

    internal void Complete()
    {
        progress = 1f;
        isDone = true;
        completed?.Invoke(this);
    }
}

/// <summary>Scenes registered by name and build index, loaded in single mode.</summary>
public sealed class SceneRegistry
{
    internal sealed class Entry(string name, int index, Action build)
    {
        public readonly string name = name;
        public readonly int index = index;
        public readonly Action build = build;
    }

    private readonly List<Entry> entries = new();
    private readonly GameHost host;
    private int nextHandle = 1;
    private Scene active;
    private (Entry entry, AsyncOperation op, int framesLeft)? pending;

    internal SceneRegistry(GameHost host)
    {
        this.host = host;
        // Objects made before any scene loads belong to an untitled scene.
        active = new Scene("", -1, nextHandle++);
    }

    internal int ActiveHandle => active.handle;

    public event Action<Scene, LoadSceneMode>? sceneLoaded;

    public Scene activeScene => active;

    public int sceneCountInBuildSettings => entries.Count;

    public bool isLoading => pending is not null;

    /// <summary>Registers a scene; build indexes follow registration order unless given.</summary>
    public void Register(string name, Action build, int buildIndex = -1)
    {
        ArgumentException.ThrowIfNullOrEmpty(name);
        ArgumentNullException.ThrowIfNull(build);
        entries.RemoveAll(e => e.name == name);
        entries.Add(new Entry(name, buildIndex >= 0 ? buildIndex : entries.Count, build));
    }

    public bool Exists(string name) => entries.Exists(e => e.name == name);

    public string? NameOfIndex(int index) => entries.Find(e => e.index == index)?.name;

    public AsyncOperation LoadAsync(string name)
    {
        var e = entries.Find(x => x.name == name) ?? throw new ArgumentException($"scene '{name}' is not registered");
        return Queue(e);
    }

    public AsyncOperation LoadAsync(int buildIndex)
    {
        var e = entries.Find(x => x.index == buildIndex) ?? throw new ArgumentException($"no scene with build index {buildIndex}");
        return Queue(e);
    }

    private AsyncOperation Queue(Entry e)
    {
        var op = new AsyncOperation();
        // A newer request replaces one that has not finished.
        pending = (e, op, 1);
        return op;
    }

    /// <summary>Called at the start of each frame: a queued load spends one frame "loading", then swaps.</summary>
    internal void Process()
    {
        if (pending is not { } p) return;
        if (p.framesLeft > 0)
        {
            pending = (p.entry, p.op, p.framesLeft - 1);
            p.op.progress = 0.5f;
            return;
        }
        if (!p.op.allowSceneActivation)
        {
            p.op.progress = 0.9f;
            return;
        }
        pending = null;
        host.UnloadSceneObjects();
        active = new Scene(p.entry.name, p.entry.index, nextHandle++);
        host.BuildScene(p.entry.build);
        p.op.Complete();
        sceneLoaded?.Invoke(active, LoadSceneMode.Single);
    }
}

/// <summary>Static access to the current host's scenes.</summary>
public static class SceneManager
{
    private static SceneRegistry R => GameHost.Current.scenes;

    public static event Action<Scene, LoadSceneMode>? sceneLoaded
    {
        add => R.sceneLoaded += value;
        remove => R.sceneLoaded -= value;
    }

    public static Scene GetActiveScene() => R.activeScene;

    public static AsyncOperation LoadSceneAsync(string name, LoadSceneMode mode = LoadSceneMode.Single)
    {
        if (mode != LoadSceneMode.Single) throw new NotSupportedException("only single-mode loads are used");
        return R.LoadAsync(name);
    }

    public static AsyncOperation LoadSceneAsync(int buildIndex) => R.LoadAsync(buildIndex);

    public static void LoadScene(string name) => R.LoadAsync(name);

    public static void RegisterScene(string name, Action build, int buildIndex = -1) => R.Register(name, build, buildIndex);
}

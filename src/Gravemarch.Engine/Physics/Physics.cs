/*
 * Exposes the current host's physics world through static calls, and defines the types those calls
 * exchange. A call resolves the world through a per-thread cache, turns its arguments into a shape
 * or ray, and hands that on with a layer mask and a trigger rule. Overlap calls that return arrays
 * go through Collect, which runs the same world query on a per-thread scratch buffer and copies
 * out an exact-size result. The handler interfaces are implemented by components, which the world
 * calls while it delivers trigger events. LayerMask turns layer names into the bit sets that the
 * queries take as plain integers.
 */
namespace Gravemarch.Engine;

public enum QueryTriggerInteraction
{
    /// <summary>Follow <see cref="Physics.queriesHitTriggers"/>.</summary>
    UseGlobal,
    /// <summary>
    /// Rejects trigger colliders even while queriesHitTriggers is true.
    /// </summary>
    Ignore,
    /// <summary>
    /// Accepts trigger colliders even while queriesHitTriggers is false.
    /// </summary>
    Collide,
}

/// <summary>What a ray struck.</summary>
public readonly struct RaycastHit
{
    public RaycastHit(Vector3 point, Vector3 normal, float distance, Collider collider)
    {
        this.point = point;
        this.normal = normal;
        this.distance = distance;
        this.collider = collider;
    }

    public Vector3 point { get; }
    public Vector3 normal { get; }
    public float distance { get; }
    public Collider collider { get; }
    /// <summary>
    /// Needs a real hit: after a miss the struct is default, its collider is null, and this throws.
    /// </summary>
    public Transform transform => collider.transform;
    public Rigidbody? rigidbody => collider.attachedRigidbody;
}

/// <summary>
/// Raised on the fixed step that first finds a pair overlapping. Both colliders' objects are told,
/// each with the opposite collider as the argument.
/// </summary>
public interface ITriggerEnterHandler
{
    void OnTriggerEnter(Collider other);
}

/// <summary>
/// Raised on later fixed steps while a pair that has already entered still overlaps, so never on
/// the same step as its enter.
/// </summary>
public interface ITriggerStayHandler
{
    void OnTriggerStay(Collider other);
}

/// <summary>
/// Raised when an entered pair is no longer found by a fixed step, or at once when one of its
/// colliders is unregistered.
/// </summary>
public interface ITriggerExitHandler
{
    void OnTriggerExit(Collider other);
}

/// <summary>
/// Physics queries of the current host. Masks are bit sets of layers (1 &lt;&lt; layer). The
/// non-allocating forms fill a caller's buffer and return how many entries they wrote.
/// </summary>
public static class Physics
{
    public const int IgnoreRaycastLayer = 1 << 2;
    /// <summary>
    /// Has each bit set except bit 2, so rays skip that layer by default, while the overlap calls
    /// default to AllLayers and include it.
    /// </summary>
    public const int DefaultRaycastLayers = ~IgnoreRaycastLayer;
    public const int AllLayers = -1;

    /// <summary>
    /// Thread-static fields start as null on each thread, so the cache needs no lock.
    /// </summary>
    [ThreadStatic] private static GameHost? cachedHost;
    [ThreadStatic] private static PhysicsWorld? cachedWorld;
    [ThreadStatic] private static Collider[]? allocBuffer;

    public static PhysicsWorld world
    {
        get
        {
            var h = GameHost.Current;
            if (!ReferenceEquals(h, cachedHost) || cachedWorld is null)
            {
                // The host is stored only after GetSystem has returned. If the lookup throws, the
                // next call tries again instead of pairing the new host with the old world.
                cachedWorld = h.GetSystem<PhysicsWorld>();
                cachedHost = h;
            }
            return cachedWorld;
        }
    }

    public static bool autoSyncTransforms
    {
        get => world.autoSyncTransforms;
        set => world.autoSyncTransforms = value;
    }

    public static bool queriesHitTriggers
    {
        get => world.queriesHitTriggers;
        set => world.queriesHitTriggers = value;
    }

    public static void SyncTransforms() => world.SyncTransforms();

    public static void IgnoreLayerCollision(int layer1, int layer2, bool ignore = true) => world.IgnoreLayerCollision(layer1, layer2, ignore);

    public static bool GetIgnoreLayerCollision(int layer1, int layer2) => world.GetIgnoreLayerCollision(layer1, layer2);

    // ---------------------------------------------------------------- overlaps

    public static int OverlapSphereNonAlloc(Vector3 position, float radius, Collider[] results, int layerMask = AllLayers,
        QueryTriggerInteraction qti = QueryTriggerInteraction.UseGlobal) =>
        world.Overlap(WorldShape.Sphere(position, radius), results, layerMask, qti);

    public static Collider[] OverlapSphere(Vector3 position, float radius, int layerMask = AllLayers,
        QueryTriggerInteraction qti = QueryTriggerInteraction.UseGlobal) =>
        Collect(WorldShape.Sphere(position, radius), layerMask, qti);

    public static int OverlapBoxNonAlloc(Vector3 center, Vector3 halfExtents, Collider[] results, Quaternion orientation, int layerMask = AllLayers,
        QueryTriggerInteraction qti = QueryTriggerInteraction.UseGlobal) =>
        world.Overlap(WorldShape.Box(center, halfExtents, orientation), results, layerMask, qti);

    public static Collider[] OverlapBox(Vector3 center, Vector3 halfExtents, Quaternion orientation, int layerMask = AllLayers,
        QueryTriggerInteraction qti = QueryTriggerInteraction.UseGlobal) =>
        Collect(WorldShape.Box(center, halfExtents, orientation), layerMask, qti);

    public static Collider[] OverlapBox(Vector3 center, Vector3 halfExtents) => OverlapBox(center, halfExtents, Quaternion.Identity);

    /// <summary>A capsule between the centres of its two end spheres.</summary>
    public static int OverlapCapsuleNonAlloc(Vector3 point0, Vector3 point1, float radius, Collider[] results, int layerMask = AllLayers,
        QueryTriggerInteraction qti = QueryTriggerInteraction.UseGlobal) =>
        world.Overlap(WorldShape.Capsule(point0, point1, radius), results, layerMask, qti);

    public static Collider[] OverlapCapsule(Vector3 point0, Vector3 point1, float radius, int layerMask = AllLayers,
        QueryTriggerInteraction qti = QueryTriggerInteraction.UseGlobal) =>
        Collect(WorldShape.Capsule(point0, point1, radius), layerMask, qti);

    public static bool CheckSphere(Vector3 position, float radius, int layerMask = AllLayers,
        QueryTriggerInteraction qti = QueryTriggerInteraction.UseGlobal)
    {
        var one = Buffer(1);
        return world.Overlap(WorldShape.Sphere(position, radius), one, layerMask, qti) > 0;
    }

    /// <summary>
    /// Returns this thread's shared scratch array, at least 256 long. Growing it makes a new array
    /// without copying, so a caller must run its query again, and the next user overwrites the
    /// contents.
    /// </summary>
    private static Collider[] Buffer(int min)
    {
        if (allocBuffer is null || allocBuffer.Length < min) allocBuffer = new Collider[Math.Max(min, 256)];
        return allocBuffer;
    }

    private static Collider[] Collect(in WorldShape shape, int mask, QueryTriggerInteraction qti)
    {
        var w = world;
        var buf = Buffer(256);
        int n = w.Overlap(shape, buf, mask, qti);
        // A full buffer can't be told from one that cut the result short, so the query repeats
        // with double the room. Exactly 256 hits cause a second run with 512 slots, which ends the
        // loop.
        while (n == buf.Length)
        {
            buf = Buffer(buf.Length * 2);
            n = w.Overlap(shape, buf, mask, qti);
        }
        var result = new Collider[n];
        Array.Copy(buf, result, n);
        // Clears the used slots so the long-lived buffer doesn't keep colliders reachable.
        Array.Clear(buf, 0, n);
        return result;
    }

    // ---------------------------------------------------------------- rays

    public static bool Raycast(Ray ray, out RaycastHit hitInfo, float maxDistance = float.PositiveInfinity, int layerMask = DefaultRaycastLayers,
        QueryTriggerInteraction qti = QueryTriggerInteraction.UseGlobal) =>
        world.Ray(ray.origin, ray.direction, maxDistance, layerMask, qti, out hitInfo, null) > 0;

    /// <summary>
    /// Passing null for the results array asks the world for the nearest hit only, so it returns 0
    /// or 1. On a miss hitInfo is default.
    /// </summary>
    public static bool Raycast(Vector3 origin, Vector3 direction, out RaycastHit hitInfo, float maxDistance = float.PositiveInfinity,
        int layerMask = DefaultRaycastLayers, QueryTriggerInteraction qti = QueryTriggerInteraction.UseGlobal) =>
        world.Ray(origin, direction, maxDistance, layerMask, qti, out hitInfo, null) > 0;

    public static bool Raycast(Vector3 origin, Vector3 direction, float maxDistance = float.PositiveInfinity, int layerMask = DefaultRaycastLayers,
        QueryTriggerInteraction qti = QueryTriggerInteraction.UseGlobal) =>
        world.Ray(origin, direction, maxDistance, layerMask, qti, out _, null) > 0;

    /// <summary>Every hit along the ray, nearest first, up to the buffer's length.</summary>
    public static int RaycastNonAlloc(Ray ray, RaycastHit[] results, float maxDistance = float.PositiveInfinity, int layerMask = DefaultRaycastLayers,
        QueryTriggerInteraction qti = QueryTriggerInteraction.UseGlobal)
    {
        // A null array means "nearest hit only" to the world, so without this check a null buffer
        // would pass unnoticed.
        ArgumentNullException.ThrowIfNull(results);
        return world.Ray(ray.origin, ray.direction, maxDistance, layerMask, qti, out _, results);
    }

    public static RaycastHit[] RaycastAll(Ray ray, float maxDistance = float.PositiveInfinity, int layerMask = DefaultRaycastLayers,
        QueryTriggerInteraction qti = QueryTriggerInteraction.UseGlobal)
    {
        var buf = new RaycastHit[64];
        int n = RaycastNonAlloc(ray, buf, maxDistance, layerMask, qti);
        // As with overlaps, a full buffer may hide more hits: 64 found means another run with 128.
        while (n == buf.Length)
        {
            buf = new RaycastHit[buf.Length * 2];
            n = RaycastNonAlloc(ray, buf, maxDistance, layerMask, qti);
        }
        Array.Resize(ref buf, n);
        return buf;
    }
}

/// <summary>Layer names and masks. Layers are 0 to 31; a mask is a bit set of layers.</summary>
public struct LayerMask : IEquatable<LayerMask>
{
    /// <summary>
    /// Indexed by layer number and shared by the whole process, not kept per host. Unnamed layers
    /// hold an empty string, never null.
    /// </summary>
    private static readonly string[] Names = CreateNames();

    public int value;

    public LayerMask(int value) => this.value = value;

    public static implicit operator int(LayerMask m) => m.value;

    /// <summary>
    /// Reads the integer as a bit set, not as a layer number: 5 (binary 101) means layers 0 and 2.
    /// </summary>
    public static implicit operator LayerMask(int v) => new(v);

    private static string[] CreateNames()
    {
        var n = new string[32];
        for (int i = 0; i < 32; i++) n[i] = "";
        n[0] = "Default";
        n[1] = "TransparentFX";
        n[2] = "Ignore Raycast";
        n[4] = "Water";
        n[5] = "UI";
        return n;
    }

    /// <summary>Names a layer (the game's own layers are set up at start).</summary>
    public static void SetLayerName(int layer, string name)
    {
        // The unsigned cast turns negative layers into huge values, so one comparison checks both
        // ends of the range.
        if ((uint)layer > 31) throw new ArgumentOutOfRangeException(nameof(layer));
        lock (Names) Names[layer] = name ?? "";
    }

    public static string LayerToName(int layer) => (uint)layer > 31 ? "" : Names[layer];

    public static int NameToLayer(string name)
    {
        // Unnamed layers hold an empty string, so without this check an empty name would match the
        // first of them.
        if (string.IsNullOrEmpty(name)) return -1;
        for (int i = 0; i < 32; i++)
        {
            // Matching is case-sensitive, and the lowest layer wins if two share a name.
            if (Names[i] == name) return i;
        }
        return -1;
    }

    /// <summary>Mask of the named layers; unknown names add nothing.</summary>
    public static int GetMask(params string[] layerNames)
    {
        ArgumentNullException.ThrowIfNull(layerNames);
        int mask = 0;
        foreach (var n in layerNames)
        {
            int l = NameToLayer(n);
            // Sets one bit per known name, so repeats change nothing: "Water" and "UI" give 16 |
            // 32 = 48.
            if (l >= 0) mask |= 1 << l;
        }
        return mask;
    }

    /// <summary>
    /// The range check matters because a shift uses only the low five bits of its count, so layer
    /// 32 would test bit 0. Comparing with != 0 keeps layer 31 working, whose bit makes the result
    /// negative.
    /// </summary>
    public readonly bool Contains(int layer) => (uint)layer <= 31 && (value & (1 << layer)) != 0;

    public readonly bool Equals(LayerMask other) => value == other.value;

    public override readonly bool Equals(object? obj) => obj is LayerMask m && Equals(m);

    public override readonly int GetHashCode() => value;

    public static bool operator ==(LayerMask a, LayerMask b) => a.value == b.value;

    public static bool operator !=(LayerMask a, LayerMask b) => a.value != b.value;

    public int ToInt32() => value;

    public static LayerMask FromInt32(int v) => new(v);
}

namespace Gravemarch.Engine;

/// <summary>What an animator state plays: a clip or a blend of clips.</summary>
public abstract class Motion
{
    public string name { get; }

    protected Motion(string name)
    {
        ArgumentException.ThrowIfNullOrEmpty(name);
        this.name = name;
    }

    /// <summary>Looping by default for states that play this motion.</summary>
    public abstract bool loop { get; }

    internal bool frozen;

    internal abstract void Freeze();

    /// <summary>Locks the motion against change now, as the first animator to use it would; for clips shared from the start.</summary>
    public void Seal() => Freeze();

    protected void ThrowIfFrozen()
    {
        if (frozen) throw new InvalidOperationException($"motion '{name}' is already used by an animator and can no longer change");
    }
}

public enum KeyInterpolation
{
    Linear,
    /// <summary>Eases in and out of every key, which reads better for limbs.</summary>
    Smooth,
}

/// <summary>
/// Keys of one bone over a clip. Key times are fractions of the clip (0..1), so a cycle keeps
/// its shape when the clip's length changes.
/// </summary>
public sealed class BoneTrack
{
    private readonly List<float> rotTimes = new();
    private readonly List<Quaternion> rotKeys = new();
    private readonly List<float> posTimes = new();
    private readonly List<Vector3> posKeys = new();
    private readonly AnimationClip owner;
    private float[] rotT = [], posT = [];
    private Quaternion[] rotK = [];
    private Vector3[] posK = [];

    public string bone { get; }

    public KeyInterpolation interpolation { get; set; } = KeyInterpolation.Smooth;

    internal BoneTrack(AnimationClip owner, string bone)
    {
        this.owner = owner;
        this.bone = bone;
    }

    public bool hasRotation => rotTimes.Count > 0;

    public bool hasOffset => posTimes.Count > 0;

    /// <summary>Rotation key as Euler degrees (Z, then X, then Y) at fraction <paramref name="t"/>.</summary>
    public BoneTrack Rot(float t, float x, float y = 0f, float z = 0f) => Rot(t, Quat.Euler(x, y, z));

    public BoneTrack Rot(float t, Quaternion rotation)
    {
        owner.CheckEditable();
        Insert(rotTimes, rotKeys, CheckTime(t), Quaternion.Normalize(rotation));
        return this;
    }

    /// <summary>Position offset key at fraction <paramref name="t"/>.</summary>
    public BoneTrack Pos(float t, float x, float y, float z) => Pos(t, new Vector3(x, y, z));

    public BoneTrack Pos(float t, Vector3 offset)
    {
        owner.CheckEditable();
        Insert(posTimes, posKeys, CheckTime(t), offset);
        return this;
    }

    public BoneTrack Linear()
    {
        interpolation = KeyInterpolation.Linear;
        return this;
    }

    private static float CheckTime(float t) =>
        t is >= 0f and <= 1f ? t : throw new ArgumentOutOfRangeException(nameof(t), t, "key times are fractions of the clip (0..1)");

    // Keys stay sorted by time; a key at an existing time replaces it.
    private static void Insert<T>(List<float> times, List<T> keys, float t, T value)
    {
        int i = times.Count;
        while (i > 0 && times[i - 1] > t) i--;
        if (i > 0 && times[i - 1] == t)
        {
            keys[i - 1] = value;
            return;
        }
        times.Insert(i, t);
        keys.Insert(i, value);
    }

    internal void Freeze()
    {
        rotT = rotTimes.ToArray();
        rotK = rotKeys.ToArray();
        posT = posTimes.ToArray();
        posK = posKeys.ToArray();
    }

    /// <summary>Rotation at fraction <paramref name="t"/> of the clip.</summary>
    public Quaternion SampleRotation(float t)
    {
        if (!owner.frozen) owner.Freeze();
        if (rotT.Length == 0) return Quaternion.Identity;
        Segment(rotT, t, owner.loop, out int a, out int b, out float s);
        return Quaternion.Slerp(rotK[a], rotK[b], Shape(s));
    }

    /// <summary>Position offset at fraction <paramref name="t"/> of the clip.</summary>
    public Vector3 SampleOffset(float t)
    {
        if (!owner.frozen) owner.Freeze();
        if (posT.Length == 0) return Vector3.Zero;
        Segment(posT, t, owner.loop, out int a, out int b, out float s);
        return Vector3.Lerp(posK[a], posK[b], Shape(s));
    }

    private float Shape(float s) => interpolation == KeyInterpolation.Smooth ? s * s * (3f - 2f * s) : s;

    /// <summary>The two keys around <paramref name="t"/>; looping clips wrap from the last key to the first.</summary>
    internal static void Segment(float[] times, float t, bool loop, out int a, out int b, out float s)
    {
        int n = times.Length;
        if (n == 1)
        {
            a = b = 0;
            s = 0f;
            return;
        }
        if (t < times[0] || t >= times[n - 1])
        {
            if (!loop)
            {
                a = b = t < times[0] ? 0 : n - 1;
                s = 0f;
                return;
            }
            // Across the seam: last key, then the first key one cycle later.
            float start = times[n - 1];
            float span = times[0] + 1f - start;
            float u = t >= start ? t - start : t + 1f - start;
            a = n - 1;
            b = 0;
            s = span > 1e-6f ? Mathf.Clamp01(u / span) : 0f;
            return;
        }
        int i = 0;
        while (i < n - 2 && t >= times[i + 1]) i++;
        a = i;
        b = i + 1;
        float len = times[b] - times[a];
        s = len > 1e-6f ? (t - times[a]) / len : 0f;
    }
}

/// <summary>
/// A clip of bone poses over <see cref="length"/> seconds, optionally carrying root motion
/// (the displacement of the whole unit over the clip, in the animator object's local frame).
/// </summary>
public sealed class AnimationClip : Motion
{
    private readonly List<BoneTrack> trackList = new();
    private readonly List<float> rootTimes = new();
    private readonly List<Vector3> rootKeys = new();
    private float[] rootT = [];
    private Vector3[] rootK = [];
    private bool looping;

    public AnimationClip(string name, float length, bool loop = false) : base(name)
    {
        if (!(length > 0f) || float.IsInfinity(length)) throw new ArgumentOutOfRangeException(nameof(length), length, "a clip needs a positive length");
        this.length = length;
        looping = loop;
    }

    public float length { get; }

    public override bool loop => looping;

    public IReadOnlyList<BoneTrack> tracks => trackList;

    public bool hasRootMotion => rootTimes.Count > 0;

    /// <summary>The track of <paramref name="bone"/>, created on first use.</summary>
    public BoneTrack Track(string bone)
    {
        ArgumentException.ThrowIfNullOrEmpty(bone);
        foreach (var t in trackList)
        {
            if (t.bone == bone) return t;
        }
        CheckEditable();
        var track = new BoneTrack(this, bone);
        trackList.Add(track);
        return track;
    }

    /// <summary>Root displacement key: where the unit is at fraction <paramref name="t"/>, relative to where the clip began.</summary>
    public AnimationClip RootKey(float t, Vector3 displacement)
    {
        CheckEditable();
        if (t is < 0f or > 1f) throw new ArgumentOutOfRangeException(nameof(t), t, "key times are fractions of the clip (0..1)");
        int i = rootTimes.Count;
        while (i > 0 && rootTimes[i - 1] > t) i--;
        rootTimes.Insert(i, t);
        rootKeys.Insert(i, displacement);
        return this;
    }

    /// <summary>A straight, even root motion from nothing to <paramref name="total"/> over the clip.</summary>
    public AnimationClip WithRootMotion(Vector3 total) => RootKey(0f, Vector3.Zero).RootKey(1f, total);

    /// <summary>Root displacement over one whole pass of the clip.</summary>
    public Vector3 rootMotionTotal => rootKeys.Count == 0 ? Vector3.Zero : rootKeys[^1] - rootKeys[0];

    internal void CheckEditable() => ThrowIfFrozen();

    internal override void Freeze()
    {
        if (frozen) return;
        foreach (var t in trackList) t.Freeze();
        rootT = rootTimes.ToArray();
        rootK = rootKeys.ToArray();
        frozen = true;
    }

    /// <summary>Root displacement at a normalized time; loops add one <see cref="rootMotionTotal"/> per finished pass.</summary>
    public Vector3 SampleRoot(float normalizedTime)
    {
        if (!frozen) Freeze();
        if (rootT.Length == 0) return Vector3.Zero;
        if (!looping) return SampleRootOnce(Mathf.Clamp01(normalizedTime));
        float loops = MathF.Floor(normalizedTime);
        var total = rootK[^1] - rootK[0];
        return total * loops + SampleRootOnce(normalizedTime - loops);
    }

    // Linear and clamped: root motion is a path, not a cycle, even in looping clips.
    private Vector3 SampleRootOnce(float t)
    {
        int n = rootT.Length;
        if (t <= rootT[0]) return rootK[0] - rootK[0];
        if (t >= rootT[n - 1]) return rootK[n - 1] - rootK[0];
        int i = 0;
        while (i < n - 2 && t >= rootT[i + 1]) i++;
        float len = rootT[i + 1] - rootT[i];
        float s = len > 1e-6f ? (t - rootT[i]) / len : 0f;
        return Vector3.Lerp(rootK[i], rootK[i + 1], s) - rootK[0];
    }
}

/// <summary>
/// Clips blended along one float parameter (idle, walk, run by "Speed"). All children share
/// one normalized time, so walk and run cycles stay in step while they blend.
/// </summary>
public sealed class BlendTree1D : Motion
{
    private readonly List<(float threshold, AnimationClip clip)> children = new();
    internal float[] thresholds = [];
    internal AnimationClip[] clips = [];

    public BlendTree1D(string name, string parameter) : base(name)
    {
        ArgumentException.ThrowIfNullOrEmpty(parameter);
        this.parameter = parameter;
    }

    public string parameter { get; }

    public override bool loop => true;

    public int childCount => children.Count;

    /// <summary>Adds a clip at a parameter value; thresholds must rise.</summary>
    public BlendTree1D Add(float threshold, AnimationClip clip)
    {
        ArgumentNullException.ThrowIfNull(clip);
        ThrowIfFrozen();
        if (children.Count > 0 && threshold <= children[^1].threshold)
            throw new ArgumentException($"blend thresholds must rise: {threshold} after {children[^1].threshold}", nameof(threshold));
        children.Add((threshold, clip));
        return this;
    }

    internal override void Freeze()
    {
        if (frozen) return;
        if (children.Count == 0) throw new InvalidOperationException($"blend tree '{name}' has no clips");
        thresholds = children.Select(c => c.threshold).ToArray();
        clips = children.Select(c => c.clip).ToArray();
        foreach (var c in clips) c.Freeze();
        frozen = true;
    }

    /// <summary>The (at most two) children weighted for a parameter value.</summary>
    internal void Weights(float value, out int a, out int b, out float wb)
    {
        var th = thresholds;
        int n = th.Length;
        if (n == 1 || value <= th[0])
        {
            a = b = 0;
            wb = 0f;
            return;
        }
        if (value >= th[n - 1])
        {
            a = b = n - 1;
            wb = 0f;
            return;
        }
        int i = 0;
        while (i < n - 2 && value >= th[i + 1]) i++;
        a = i;
        b = i + 1;
        wb = (value - th[a]) / (th[b] - th[a]);
    }

    /// <summary>Seconds of one cycle at a parameter value (the children's lengths blended).</summary>
    public float LengthAt(float value)
    {
        Freeze();
        Weights(value, out int a, out int b, out float wb);
        return clips[a].length + (clips[b].length - clips[a].length) * wb;
    }
}

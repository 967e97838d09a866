namespace Gravemarch.Engine;

/// <summary>Tweens a value read by a getter and written by a setter. The start value is read when the delay has passed.</summary>
public sealed class ValueTween<T> : Tween where T : struct
{
    private readonly Func<T> getter;
    private readonly Action<T> setter;
    private readonly ValueMath<T> math;
    private readonly T endSetting;
    private T start, end;
    private bool fromApplied;

    internal ValueTween(Func<T> getter, Action<T> setter, T endValue, float duration, ValueMath<T> math) : base(duration)
    {
        this.getter = getter ?? throw new ArgumentNullException(nameof(getter));
        this.setter = setter ?? throw new ArgumentNullException(nameof(setter));
        this.math = math;
        endSetting = endValue;
        end = endValue;
    }

    /// <summary>The value the tween starts from (known once it has started, or after From).</summary>
    public T startValue => start;

    /// <summary>The value the tween ends on (relative ends are resolved when it starts).</summary>
    public T endValue => end;

    internal override void Begin()
    {
        if (fromApplied) return;
        start = getter();
        end = relative ? math.Add(start, endSetting) : endSetting;
    }

    internal override void MakeFrom()
    {
        if (started) throw new InvalidOperationException("From must be set before the tween starts");
        var current = getter();
        start = relative ? math.Add(current, endSetting) : endSetting;
        end = current;
        fromApplied = true;
        setter(start);
    }

    internal override void Apply(float eased, float raw, int incrementalLoop)
    {
        T a = start, b = end;
        if (incrementalLoop != 0)
        {
            var offset = math.Scale(math.Sub(end, start), incrementalLoop);
            a = math.Add(a, offset);
            b = math.Add(b, offset);
        }
        // Exact endpoints: a + (b - a) * 1 is not always b in floating point.
        setter(eased == 1f ? b : eased == 0f ? a : math.Lerp(a, b, eased));
    }
}

/// <summary>Arithmetic a value tween needs for its type.</summary>
internal abstract class ValueMath<T>
{
    /// <summary>Unclamped, so overshooting eases (Back, Elastic) go past the ends.</summary>
    public abstract T Lerp(T a, T b, float t);

    public abstract T Add(T a, T b);

    public abstract T Sub(T a, T b);

    public abstract T Scale(T a, int k);
}

internal sealed class FloatMath : ValueMath<float>
{
    public static readonly FloatMath Instance = new();

    public override float Lerp(float a, float b, float t) => a + (b - a) * t;

    public override float Add(float a, float b) => a + b;

    public override float Sub(float a, float b) => a - b;

    public override float Scale(float a, int k) => a * k;
}

internal sealed class IntMath : ValueMath<int>
{
    public static readonly IntMath Instance = new();

    // Halves go to the even neighbour, as everywhere else in the engine.
    public override int Lerp(int a, int b, float t) => (int)Math.Round(a + ((double)b - a) * t, MidpointRounding.ToEven);

    public override int Add(int a, int b) => a + b;

    public override int Sub(int a, int b) => a - b;

    public override int Scale(int a, int k) => a * k;
}

internal sealed class Vector2Math : ValueMath<Vector2>
{
    public static readonly Vector2Math Instance = new();

    public override Vector2 Lerp(Vector2 a, Vector2 b, float t) => a + (b - a) * t;

    public override Vector2 Add(Vector2 a, Vector2 b) => a + b;

    public override Vector2 Sub(Vector2 a, Vector2 b) => a - b;

    public override Vector2 Scale(Vector2 a, int k) => a * k;
}

internal sealed class Vector3Math : ValueMath<Vector3>
{
    public static readonly Vector3Math Instance = new();

    public override Vector3 Lerp(Vector3 a, Vector3 b, float t) => a + (b - a) * t;

    public override Vector3 Add(Vector3 a, Vector3 b) => a + b;

    public override Vector3 Sub(Vector3 a, Vector3 b) => a - b;

    public override Vector3 Scale(Vector3 a, int k) => a * k;
}

internal sealed class ColorMath : ValueMath<Color>
{
    public static readonly ColorMath Instance = new();

    public override Color Lerp(Color a, Color b, float t) =>
        new(a.r + (b.r - a.r) * t, a.g + (b.g - a.g) * t, a.b + (b.b - a.b) * t, a.a + (b.a - a.a) * t);

    public override Color Add(Color a, Color b) => new(a.r + b.r, a.g + b.g, a.b + b.b, a.a + b.a);

    public override Color Sub(Color a, Color b) => new(a.r - b.r, a.g - b.g, a.b - b.b, a.a - b.a);

    public override Color Scale(Color a, int k) => a * k;
}

/// <summary>Rotations: adding composes, so a relative end turns by that much more.</summary>
internal sealed class QuaternionMath : ValueMath<Quaternion>
{
    public static readonly QuaternionMath Instance = new();

    public override Quaternion Lerp(Quaternion a, Quaternion b, float t) => Quaternion.Slerp(a, b, t);

    public override Quaternion Add(Quaternion a, Quaternion b) => Quaternion.Normalize(a * b);

    public override Quaternion Sub(Quaternion a, Quaternion b) => Quaternion.Normalize(Quaternion.Inverse(b) * a);

    public override Quaternion Scale(Quaternion a, int k)
    {
        var r = Quaternion.Identity;
        var step = k < 0 ? Quaternion.Inverse(a) : a;
        for (int i = 0; i < Math.Abs(k); i++) r *= step;
        return Quaternion.Normalize(r);
    }
}

/*
 * Holds the geometry tests behind collision: overlap and ray casts for capsules, spheres and
 * oriented boxes. A WorldShape comes from one of its factories, and ShapeMath then branches on its
 * kind to pick the routine for that shape or pair. Capsule overlaps reduce to a squared distance
 * from a core segment compared with a squared radius, while two boxes go through a separating-axis
 * test. Point, segment and ray tests against a box first move into its frame, where it is centred
 * on the origin and aligned to the axes. Nothing is kept between calls, so results depend on the
 * arguments alone.
 */
namespace Gravemarch.Engine;

internal enum ShapeKind : byte
{
    /// <summary>A segment swept by a radius; a sphere is a segment of length 0.</summary>
    Capsule,
    /// <summary>An oriented box.</summary>
    Box,
}

/// <summary>A collider's shape in world space, frozen at the last sync.</summary>
internal struct WorldShape
{
    /// <summary>
    /// Decides which fields carry data: a, b and radius for a capsule; half, ax, ay and az for a
    /// box. The factories set center and rotation for both.
    /// </summary>
    public ShapeKind kind;
    public Vector3 a, b;
    public float radius;
    public Vector3 center;
    public Quaternion rotation;
    public Vector3 half;
    /// <summary>
    /// The box's unit axes in world space, worked out once from rotation. The tests read these and
    /// not rotation, so changing one without the other makes them disagree.
    /// </summary>
    public Vector3 ax, ay, az;

    public static WorldShape Sphere(Vector3 c, float r) => new() { kind = ShapeKind.Capsule, a = c, b = c, radius = r, center = c, rotation = Quaternion.Identity };

    public static WorldShape Capsule(Vector3 a, Vector3 b, float r) =>
        new() { kind = ShapeKind.Capsule, a = a, b = b, radius = r, center = (a + b) * 0.5f, rotation = Quaternion.Identity };

    /// <summary>
    /// Half extents are made positive because the clamps to -half..half need the lower bound below
    /// the upper one.
    /// </summary>
    public static WorldShape Box(Vector3 c, Vector3 half, Quaternion rot)
    {
        // ToLocal and ToWorldDir only invert each other while the axes have unit length, which a
        // normalized rotation ensures.
        rot = Quaternion.Normalize(rot);
        return new WorldShape
        {
            kind = ShapeKind.Box,
            center = c,
            half = Vector3.Abs(half),
            rotation = rot,
            ax = Vector3.Transform(Vector3.UnitX, rot),
            ay = Vector3.Transform(Vector3.UnitY, rot),
            az = Vector3.Transform(Vector3.UnitZ, rot),
        };
    }

    public readonly Bounds GetBounds()
    {
        if (kind == ShapeKind.Capsule)
        {
            var r = new Vector3(radius);
            return Bounds.FromMinMax(Vector3.Min(a, b) - r, Vector3.Max(a, b) + r);
        }
        // Each world extent sums what the three box axes contribute to it. A box with half (1, 1,
        // 1) turned 45 degrees about Z reaches 0.707 + 0.707 = 1.414 along X.
        var e = Vector3.Abs(ax) * half.X + Vector3.Abs(ay) * half.Y + Vector3.Abs(az) * half.Z;
        return new Bounds(center, e * 2f);
    }

    /// <summary>Point in the box's frame.</summary>
    public readonly Vector3 ToLocal(Vector3 p)
    {
        var d = p - center;
        // Dot products with unit axes undo the rotation, so the result is in world units along
        // each box axis.
        return new Vector3(Vector3.Dot(d, ax), Vector3.Dot(d, ay), Vector3.Dot(d, az));
    }

    /// <summary>
    /// Turns a direction only; a caller that wants a point must add center, as ClosestPointOnBox
    /// does.
    /// </summary>
    public readonly Vector3 ToWorldDir(Vector3 local) => ax * local.X + ay * local.Y + az * local.Z;
}

/// <summary>Intersection and ray tests between world shapes.</summary>
internal static class ShapeMath
{
    public static bool Intersects(in WorldShape s, in WorldShape t)
    {
        if (s.kind == ShapeKind.Capsule)
        {
            if (t.kind == ShapeKind.Capsule)
            {
                // Two capsules meet when their core segments come within the sum of the radii.
                // Radii 0.5 and 0.3 overlap up to a squared distance of 0.64, and exact touching
                // counts.
                float r = s.radius + t.radius;
                return SegmentSegmentDistSq(s.a, s.b, t.a, t.b) <= r * r;
            }
            return SegmentBoxDistSq(s.a, s.b, t) <= s.radius * s.radius;
        }
        if (t.kind == ShapeKind.Capsule) return SegmentBoxDistSq(t.a, t.b, s) <= t.radius * t.radius;
        return BoxBox(s, t);
    }

    public static Vector3 ClosestPointOnSegment(Vector3 p, Vector3 a, Vector3 b)
    {
        var ab = b - a;
        float len2 = ab.LengthSquared();
        // A sphere has a == b, and dividing by its zero length would give NaN.
        if (len2 < 1e-12f) return a;
        float t = Math.Clamp(Vector3.Dot(p - a, ab) / len2, 0f, 1f);
        return a + ab * t;
    }

    /// <summary>Squared distance between segments p1q1 and p2q2 (closest points of two segments).</summary>
    public static float SegmentSegmentDistSq(Vector3 p1, Vector3 q1, Vector3 p2, Vector3 q2)
    {
        var d1 = q1 - p1;
        var d2 = q2 - p2;
        var r = p1 - p2;
        float a = d1.LengthSquared();
        float e = d2.LengthSquared();
        float f = Vector3.Dot(d2, r);
        float s, t;
        const float eps = 1e-12f;
        if (a <= eps && e <= eps) return r.LengthSquared();
        // The first segment is a point, so t is just its projection onto the second.
        if (a <= eps)
        {
            s = 0f;
            t = Math.Clamp(f / e, 0f, 1f);
        }
        else
        {
            float c = Vector3.Dot(d1, r);
            if (e <= eps)
            {
                t = 0f;
                s = Math.Clamp(-c / a, 0f, 1f);
            }
            else
            {
                float b = Vector3.Dot(d1, d2);
                float denom = a * e - b * b;
                // For parallel segments denom is about 0 and no single s is best, so s starts at 0
                // and the t clamping below corrects it where needed.
                s = denom > eps ? Math.Clamp((b * f - c * e) / denom, 0f, 1f) : 0f;
                t = (b * s + f) / e;
                // Once t is clamped to an end, the earlier s no longer fits and is solved again
                // for that end. From (0,0,0)-(2,0,0) to (1,1,0)-(1,3,0), t comes out as -0.5,
                // becomes 0, and s = 2/4 = 0.5, giving distance 1.
                if (t < 0f)
                {
                    t = 0f;
                    s = Math.Clamp(-c / a, 0f, 1f);
                }
                else if (t > 1f)
                {
                    t = 1f;
                    s = Math.Clamp((b - c) / a, 0f, 1f);
                }
            }
        }
        var c1 = p1 + d1 * s;
        var c2 = p2 + d2 * t;
        return (c1 - c2).LengthSquared();
    }

    public static float PointBoxDistSq(Vector3 p, in WorldShape box)
    {
        var l = box.ToLocal(p);
        var q = Vector3.Clamp(l, -box.half, box.half);
        return (l - q).LengthSquared();
    }

    /// <summary>
    /// A point already inside the box is unchanged by the clamp, so it comes back as itself, not
    /// moved to the surface.
    /// </summary>
    public static Vector3 ClosestPointOnBox(Vector3 p, in WorldShape box)
    {
        var l = Vector3.Clamp(box.ToLocal(p), -box.half, box.half);
        return box.center + box.ToWorldDir(l);
    }

    /// <summary>Squared distance from a segment to an oriented box (0 when they touch).</summary>
    public static float SegmentBoxDistSq(Vector3 a, Vector3 b, in WorldShape box)
    {
        var la = box.ToLocal(a);
        var lb = box.ToLocal(b);
        // Settles crossings as exactly 0, since the search below only approaches the minimum.
        if (SegmentHitsAabb(la, lb, box.half)) return 0f;
        // The distance from a point moving along the segment to a convex set is convex in t.
        float lo = 0f, hi = 1f;
        // Each round drops a third of the interval, so 40 rounds leave about 9e-8 of it. On equal
        // values the minimum lies between m1 and m2, so dropping the right third keeps it.
        for (int i = 0; i < 40; i++)
        {
            float m1 = lo + (hi - lo) / 3f;
            float m2 = hi - (hi - lo) / 3f;
            if (LocalDistSq(Vector3.Lerp(la, lb, m1), box.half) <= LocalDistSq(Vector3.Lerp(la, lb, m2), box.half)) hi = m2;
            else lo = m1;
        }
        float best = LocalDistSq(Vector3.Lerp(la, lb, (lo + hi) * 0.5f), box.half);
        // The midpoint only approaches t = 0 or 1, so both ends are measured too.
        return MathF.Min(best, MathF.Min(LocalDistSq(la, box.half), LocalDistSq(lb, box.half)));
    }

    private static float LocalDistSq(Vector3 l, Vector3 half) => (l - Vector3.Clamp(l, -half, half)).LengthSquared();

    /// <summary>
    /// Slab test: intersects the t ranges in which the segment is between each pair of faces,
    /// starting from 0..1. From x = -3 to 3 with half 1, the X range is 0.333..0.667.
    /// </summary>
    private static bool SegmentHitsAabb(Vector3 a, Vector3 b, Vector3 half)
    {
        var d = b - a;
        float t0 = 0f, t1 = 1f;
        for (int i = 0; i < 3; i++)
        {
            float o = Comp(a, i), dd = Comp(d, i), h = Comp(half, i);
            if (MathF.Abs(dd) < 1e-12f)
            {
                // No movement along this axis, so the start alone decides and the division is
                // avoided.
                if (o < -h || o > h) return false;
                continue;
            }
            float inv = 1f / dd;
            float ta = (-h - o) * inv, tb = (h - o) * inv;
            if (ta > tb) (ta, tb) = (tb, ta);
            t0 = MathF.Max(t0, ta);
            t1 = MathF.Min(t1, tb);
            if (t0 > t1) return false;
        }
        return true;
    }

    private static float Comp(Vector3 v, int i) => i == 0 ? v.X : i == 1 ? v.Y : v.Z;

    /// <summary>Separating-axis test of two oriented boxes.</summary>
    public static bool BoxBox(in WorldShape a, in WorldShape b)
    {
        Span<Vector3> axA = [a.ax, a.ay, a.az];
        Span<Vector3> axB = [b.ax, b.ay, b.az];
        var t = b.center - a.center;
        for (int i = 0; i < 3; i++)
        {
            if (Separated(axA[i], t, a, b)) return false;
            if (Separated(axB[i], t, a, b)) return false;
        }
        // Face axes alone miss boxes that pass each other edge to edge; the nine edge cross
        // products cover that case.
        for (int i = 0; i < 3; i++)
        {
            for (int j = 0; j < 3; j++)
            {
                var axis = Vector3.Cross(axA[i], axB[j]);
                // Nearly parallel edges give a cross product too short to have a reliable
                // direction.
                if (axis.LengthSquared() < 1e-10f) continue;
                if (Separated(axis, t, a, b)) return false;
            }
        }
        return true;
    }

    /// <summary>
    /// The axis need not have unit length, because the centre distance and both projections scale
    /// with it alike.
    /// </summary>
    private static bool Separated(Vector3 axis, Vector3 t, in WorldShape a, in WorldShape b)
    {
        float ra = Project(axis, a);
        float rb = Project(axis, b);
        return MathF.Abs(Vector3.Dot(t, axis)) > ra + rb + 1e-6f;
    }

    /// <summary>
    /// Half the width of the box's shadow on the axis, scaled by the axis length.
    /// </summary>
    private static float Project(Vector3 axis, in WorldShape s) =>
        MathF.Abs(Vector3.Dot(axis, s.ax)) * s.half.X + MathF.Abs(Vector3.Dot(axis, s.ay)) * s.half.Y + MathF.Abs(Vector3.Dot(axis, s.az)) * s.half.Z;

    /// <summary>Nearest entry of a ray into a shape; a ray starting inside a shape does not hit it.</summary>
    public static bool Raycast(in WorldShape s, Vector3 o, Vector3 d, float maxDist, out float dist, out Vector3 normal)
    {
        if (s.kind == ShapeKind.Box) return RayBox(s, o, d, maxDist, out dist, out normal);
        return RayCapsule(s.a, s.b, s.radius, o, d, maxDist, out dist, out normal);
    }

    private static bool RayBox(in WorldShape s, Vector3 o, Vector3 d, float maxDist, out float dist, out Vector3 normal)
    {
        // On a miss dist stays 0 here but is infinite in RayCapsule, so read it only when the
        // result is true.
        dist = 0f;
        normal = Vector3.Zero;
        var lo = s.ToLocal(o);
        var ld = new Vector3(Vector3.Dot(d, s.ax), Vector3.Dot(d, s.ay), Vector3.Dot(d, s.az));
        // Entry starts at minus infinity, not 0, so that an origin inside the box yields a
        // negative tEnter and is rejected at the end.
        float tEnter = float.NegativeInfinity, tExit = float.PositiveInfinity;
        int enterAxis = -1;
        float enterSign = 0f;
        for (int i = 0; i < 3; i++)
        {
            float oo = Comp(lo, i), dd = Comp(ld, i), h = Comp(s.half, i);
            if (MathF.Abs(dd) < 1e-12f)
            {
                if (oo < -h || oo > h) return false;
                continue;
            }
            float inv = 1f / dd;
            float t1 = (-h - oo) * inv, t2 = (h - oo) * inv;
            // Moving up an axis, the ray enters by the -h face, whose normal is -1. From 5 heading
            // -1 with h = 1, t1 = 6 and t2 = 4 swap, so it enters at 4 through the +h face.
            float sign = -1f;
            if (t1 > t2)
            {
                (t1, t2) = (t2, t1);
                sign = 1f;
            }
            if (t1 > tEnter)
            {
                tEnter = t1;
                enterAxis = i;
                enterSign = sign;
            }
            tExit = MathF.Min(tExit, t2);
            if (tEnter > tExit) return false;
        }
        // enterAxis is still -1 when the direction is zero on all three axes.
        if (enterAxis < 0 || tEnter < 0f || tEnter > maxDist) return false;
        dist = tEnter;
        var ln = enterAxis == 0 ? new Vector3(enterSign, 0, 0) : enterAxis == 1 ? new Vector3(0, enterSign, 0) : new Vector3(0, 0, enterSign);
        normal = s.ToWorldDir(ln);
        return true;
    }

    private static bool RayCapsule(Vector3 a, Vector3 b, float r, Vector3 o, Vector3 d, float maxDist, out float dist, out Vector3 normal)
    {
        dist = float.PositiveInfinity;
        normal = Vector3.Zero;
        // Rejecting origins inside or on the surface first lets the rest consider entry roots
        // only.
        if (SegmentPointDistSq(o, a, b) <= r * r) return false;
        var ab = b - a;
        float abLen2 = ab.LengthSquared();
        float best = float.PositiveInfinity;
        if (abLen2 > 1e-12f)
        {
            // Side of the cylinder: solve |(o + t d - a) x axis|^2 = r^2.
            var axis = ab / MathF.Sqrt(abLen2);
            var ao = o - a;
            // Removing the part along the axis turns the side into a circle test in the
            // perpendicular plane.
            var dPerp = d - axis * Vector3.Dot(d, axis);
            var oPerp = ao - axis * Vector3.Dot(ao, axis);
            float qa = dPerp.LengthSquared();
            float qb = 2f * Vector3.Dot(dPerp, oPerp);
            float qc = oPerp.LengthSquared() - r * r;
            float disc = qb * qb - 4f * qa * qc;
            // A ray parallel to the axis has qa near 0 and can only enter through an end sphere.
            if (qa > 1e-12f && disc >= 0f)
            {
                float t = (-qb - MathF.Sqrt(disc)) / (2f * qa);
                if (t >= 0f)
                {
                    float along = Vector3.Dot(o + d * t - a, axis);
                    // The quadratic describes an endless cylinder, so a hit counts only between a
                    // and b; past them the end spheres take over.
                    if (along >= 0f && along * along <= abLen2) best = t;
                }
            }
        }
        if (RaySphere(a, r, o, d, out float ta) && ta < best) best = ta;
        if (abLen2 > 1e-12f && RaySphere(b, r, o, d, out float tb) && tb < best) best = tb;
        if (best > maxDist) return false;
        dist = best;
        var p = o + d * best;
        // Measuring from the nearest core point gives the right normal for side and rounded ends
        // alike.
        normal = Vec.NormalizedOrZero(p - ClosestPointOnSegment(p, a, b));
        return true;
    }

    /// <summary>
    /// Needs a unit d, since the quadratic leaves out its squared length. With the centre 5 ahead
    /// and r = 1, b = -5, cc = 24, disc = 1 and t = 4.
    /// </summary>
    private static bool RaySphere(Vector3 c, float r, Vector3 o, Vector3 d, out float t)
    {
        var m = o - c;
        float b = Vector3.Dot(m, d);
        float cc = m.LengthSquared() - r * r;
        t = 0f;
        // The origin is outside and the ray heads away from the centre.
        if (cc > 0f && b > 0f) return false;
        float disc = b * b - cc;
        if (disc < 0f) return false;
        t = -b - MathF.Sqrt(disc);
        return t >= 0f;
    }

    public static float SegmentPointDistSq(Vector3 p, Vector3 a, Vector3 b) => (p - ClosestPointOnSegment(p, a, b)).LengthSquared();
}

/*
 * Tests transforms in a parent-child hierarchy: world values derived from local ones, reparenting,
 * the version that tells of changes, and conversions between Euler angles, quaternions and
 * directions. Each test builds its own small tree of GameObjects, moves parts of it and compares
 * the world values with positions worked out by hand, using AssertNear to absorb rounding.
 */
using Gravemarch.Engine;

namespace Gravemarch.Engine.Tests;

public class TransformTests
{
    /// <summary>
    /// xUnit makes a new instance of the class for each test, so each one starts with a fresh
    /// GameHost.
    /// </summary>
    public TransformTests() => new GameHost(new HostOptions { strict = true });

    [Fact]
    public void World_values_follow_the_parent_and_survive_reparenting()
    {
        var parent = new GameObject("p").transform;
        parent.position = new Vector3(10, 0, 0);
        parent.eulerAngles = new Vector3(0, 90, 0);
        parent.localScale = new Vector3(2, 2, 2);
        var child = new GameObject("c").transform;
        child.SetParent(parent, false);
        child.localPosition = new Vector3(0, 0, 1);
        // Turning right by 90 degrees sends local forward to world +X, scaled by 2.
        AssertNear(new Vector3(12, 0, 0), child.position);
        // Forward is a direction of length one, so the parent's scale of 2 must not show in it.
        AssertNear(new Vector3(1, 0, 0), child.forward);

        // Passing true keeps the world pose, so the scale inherited from the parent moves into
        // localScale. Passing false, as above, keeps the local values instead.
        child.SetParent(null, true);
        AssertNear(new Vector3(12, 0, 0), child.position);
        AssertNear(new Vector3(2, 2, 2), child.localScale);

        parent.position = Vector3.Zero;
        AssertNear(new Vector3(12, 0, 0), child.position);
    }

    [Fact]
    public void Moves_after_moves_reach_every_descendant_and_change_its_version()
    {
        // root > mid > leaf, with a second root the leaf's branch is moved under later.
        var root = new GameObject("root").transform;
        var mid = new GameObject("mid").transform;
        var leaf = new GameObject("leaf").transform;
        mid.SetParent(root, false);
        leaf.SetParent(mid, false);
        leaf.localPosition = new Vector3(0, 0, 1);
        var other = new GameObject("other").transform;
        other.position = new Vector3(0, 5, 0);
        // Reading the position brings the leaf's world values up to date, so the first move starts
        // from a clean tree.
        _ = leaf.position;

        // Each leafAt is the sum of the offsets above the leaf plus its own (0, 0, 1). Under
        // "other", for example, 5 from the root and 1 from mid give y = 6.
        var steps = new (string what, Action move, Vector3 leafAt)[]
        {
            ("the root moves", () => root.position = new Vector3(1, 0, 0), new Vector3(1, 0, 1)),
            // Nothing read in between: the subtree is already dirty when the next moves come.
            ("the root moves again", () => root.position = new Vector3(2, 0, 0), new Vector3(2, 0, 1)),
            ("the middle moves while dirty", () => mid.localPosition = new Vector3(0, 1, 0), new Vector3(2, 1, 1)),
            ("the middle goes under a quiet root", () => mid.SetParent(other, false), new Vector3(0, 6, 1)),
            ("the old root moves", () => root.position = new Vector3(50, 0, 0), new Vector3(0, 6, 1)),
        };
        int seen = leaf.version;
        foreach (var (what, move, leafAt) in steps)
        {
            move();
            // Checked before the position is read, so a move must show in the version without such
            // a read. The old root is no longer an ancestor by the last step, so its move must
            // leave the version alone.
            if (what != "the old root moves") Assert.True(leaf.version != seen, what + ": the leaf's version did not change");
            else Assert.Equal(seen, leaf.version);
            seen = leaf.version;
            AssertNear(leafAt, leaf.position);
        }
    }

    [Theory]
    [InlineData(0f, 0f, 0f)]
    [InlineData(30f, 45f, 0f)]
    [InlineData(10f, 200f, 35f)]
    [InlineData(-20f, 90f, -10f)]
    public void Euler_angles_round_trip(float x, float y, float z)
    {
        var q = Quat.Euler(x, y, z);
        var back = Quat.Euler(Quat.ToEuler(q));
        // Compares rotations rather than angles, because different Euler triples can describe the
        // same rotation.
        Assert.True(Quat.Angle(q, back) < 0.05f, $"{Quat.ToEuler(q)}");
    }

    [Fact]
    public void LookAt_points_forward_at_the_target()
    {
        var t = new GameObject("l").transform;
        t.position = new Vector3(1, 2, 3);
        t.LookAt(new Vector3(4, 2, 7));
        // The offset to the target is (3, 0, 4), of length 5, so forward is (0.6, 0, 0.8). It has
        // no vertical part, so up stays on +Y.
        AssertNear(Vector3.Normalize(new Vector3(3, 0, 4)), t.forward);
        AssertNear(Vector3.UnitY, t.up);
    }

    [Fact]
    public void Parenting_under_a_descendant_is_refused()
    {
        var a = new GameObject("a").transform;
        var b = new GameObject("b").transform;
        b.SetParent(a);
        // Accepting this would make a and b each other's ancestor, a loop with no root.
        Assert.Throws<InvalidOperationException>(() => a.SetParent(b));
    }

    private static void AssertNear(Vector3 expected, Vector3 actual) =>
        Assert.True(Vector3.Distance(expected, actual) < 1e-3f, $"expected {expected}, got {actual}");
}

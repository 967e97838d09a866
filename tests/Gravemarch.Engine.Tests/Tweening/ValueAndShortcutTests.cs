/*
 * Checks how different value types are interpolated and what the shortcut methods do to
 * transforms, faded or coloured components and delayed calls. Each test sets a start value,
 * creates the tween, ticks the host to chosen moments and compares the result. Midway values are
 * mostly compared with a tolerance, while end values are compared exactly, because a finished
 * tween must leave its target on the requested value.
 */
using static Gravemarch.Engine.Tests.Tweening.TweenTestKit;

namespace Gravemarch.Engine.Tests.Tweening;

public class ValueAndShortcutTests
{
    /// <summary>
    /// Quarter steps from 0 to 10 pass 2.5 and 7.5, which become 2 and 8, the even neighbours. From
    /// 3 to 4 they are 3.25, 3.5 and 3.75, giving 3, 4 and 4.
    /// </summary>
    [Theory]
    [InlineData(0, 10, new[] { 2, 5, 8, 10 })]
    [InlineData(0, -10, new[] { -2, -5, -8, -10 })]
    [InlineData(3, 4, new[] { 3, 4, 4, 4 })]
    public void Int_tweens_round_halves_to_even(int from, int to, int[] expected)
    {
        var host = NewHost();
        int value = from;
        Tweens.To(() => value, v => value = v, to, 1f).SetEase(Ease.Linear);
        var seen = new int[4];
        for (int i = 0; i < 4; i++)
        {
            host.Tick(0.25f);
            seen[i] = value;
        }
        Assert.Equal(expected, seen);
    }

    [Fact]
    public void Vector_and_colour_tweens_reach_their_ends_exactly()
    {
        var host = NewHost();
        var v2 = new Vector2(0.1f, 0.3f);
        var c = new Color(0.1f, 0.2f, 0.3f, 0.4f);
        var q = Quaternion.Identity;
        var qEnd = Quat.Euler(10, 70, 33);
        // Back and elastic eases overshoot their range on the way, so they put the exact landing
        // to a harder test than a linear ease would.
        Tweens.To(() => v2, x => v2 = x, new Vector2(0.7f, -0.9f), 0.33f).SetEase(Ease.InOutBack);
        Tweens.To(() => c, x => c = x, new Color(0.9f, 0.7f, 0.1f, 1f), 0.33f).SetEase(Ease.OutElastic);
        Tweens.To(() => q, x => q = x, qEnd, 0.33f);
        host.Run(30, 1f / 60f);
        Assert.Equal(new Vector2(0.7f, -0.9f), v2);
        Assert.Equal(new Color(0.9f, 0.7f, 0.1f, 1f), c);
        Assert.Equal(qEnd, q);
    }

    [Fact]
    public void Relative_ends_add_to_the_start_and_from_jumps_at_once()
    {
        var host = NewHost();
        var t = new GameObject("unit").transform;
        t.position = new Vector3(1, 2, 3);
        // Being relative, the end is (1, 2, 3) + (10, 0, 0). Delay and duration add up to 0.7 s,
        // inside the one second run below.
        t.TweenMove(new Vector3(10, 0, 0), 0.5f).SetRelative().SetDelay(0.2f);
        float f = 5f;
        // From swaps the direction: the value jumps to the given 0 during the call, before any
        // tick, and then travels back to the 5 it held.
        Tweens.To(() => f, v => f = v, 0f, 1f).From();
        Assert.Equal(0f, f);
        host.Run(10, 0.1f);
        Assert.Equal(new Vector3(11, 2, 3), t.position);
        Assert.Equal(5f, f);
    }

    [Fact]
    public void Jump_hops_above_the_straight_path_and_lands_on_the_end()
    {
        var host = NewHost();
        var t = new GameObject("coin").transform;
        // Two jumps share one second, so each lasts 0.5 s. The peaks, 2 above the path, fall at
        // 0.25 and 0.75 s, with a landing halfway at x = 2.
        t.TweenJump(new Vector3(4, 0, 0), 2f, 2, 1f).SetEase(Ease.Linear);
        host.Run(1, 0.25f);
        Assert.Equal(new Vector3(1, 2, 0), t.position);
        host.Run(1, 0.25f);
        Assert.Equal(2f, t.position.X, 4);
        Assert.Equal(0f, t.position.Y, 4);
        host.Run(1, 0.25f);
        Assert.Equal(2f, t.position.Y, 4);
        host.Run(1, 0.25f);
        Assert.Equal(new Vector3(4, 0, 0), t.position);
    }

    /// <summary>
    /// FastBeyond360 keeps full turns: a quarter of -720 is -180, and half is -360, which looks
    /// like 0. Fast takes the shorter way, so 270 is reached through -90 and stands at -45 halfway.
    /// </summary>
    [Theory]
    [InlineData(RotateMode.FastBeyond360, -720f, 0.25f, -180f)]
    [InlineData(RotateMode.FastBeyond360, -720f, 0.5f, 0f)]
    [InlineData(RotateMode.Fast, 270f, 0.5f, -45f)]
    [InlineData(RotateMode.Fast, 90f, 0.5f, 45f)]
    public void Euler_rotation_takes_the_asked_way_round(RotateMode mode, float endZ, float at, float expectedZ)
    {
        var host = NewHost();
        var t = new GameObject("wheel").transform;
        t.TweenRotate(new Vector3(0, 0, endZ), 1f, mode).SetEase(Ease.Linear);
        // Rounding comes before the cast because a quotient just under a whole number would
        // otherwise lose a frame.
        int frames = (int)MathF.Round(at / 0.05f);
        host.Run(frames, 0.05f);
        // Compared by angle, since a quaternion and its negation describe the same rotation though
        // their components differ.
        Assert.True(Quat.Angle(Quat.Euler(0, 0, expectedZ), t.rotation) < 0.05f, $"angle off by {Quat.Angle(Quat.Euler(0, 0, expectedZ), t.rotation)}");
        host.Run(40, 0.05f);
        // The transform stores rotations normalised.
        Assert.Equal(Quaternion.Normalize(Quat.Euler(0, 0, endZ)), t.rotation);
    }

    [Fact]
    public void Punch_and_shake_move_away_and_settle_back_exactly()
    {
        var host = NewHost();
        var a = new GameObject("button").transform;
        var b = new GameObject("camera").transform;
        a.localScale = new Vector3(1.5f);
        b.localPosition = new Vector3(3, 4, 5);
        a.TweenPunchScale(new Vector3(0.3f), 0.5f);
        b.TweenShakePosition(0.5f, 0.4f);
        bool moved = false, shook = false;
        for (int i = 0; i < 20; i++)
        {
            host.Tick(0.05f);
            // The flags gather over the whole run, as the effect ends after 0.5 s and the later
            // ticks see the target at rest.
            moved |= a.localScale != new Vector3(1.5f);
            shook |= b.localPosition != new Vector3(3, 4, 5);
            // Each axis may move by up to 0.4, so the farthest corner is 0.4 × √3 away, about
            // 0.693; the small extra absorbs float error.
            Assert.InRange(Vector3.Distance(b.localPosition, new Vector3(3, 4, 5)), 0f, 0.4f * MathF.Sqrt(3f) + 1e-4f);
        }
        Assert.True(moved);
        Assert.True(shook);
        Assert.Equal(new Vector3(1.5f), a.localScale);
        Assert.Equal(new Vector3(3, 4, 5), b.localPosition);
    }

    [Fact]
    public void Fade_and_colour_write_through_their_interfaces()
    {
        var host = NewHost();
        var panel = new GameObject("panel").AddComponent<Panel>();
        panel.color = new Color(1, 0, 0, 1);
        panel.TweenFade(0.2f, 0.5f);
        // Runs beside the fade on the same panel. One writes alpha, the other just the colour's
        // alpha channel, so red must survive.
        panel.TweenColorAlpha(0f, 0.5f);
        host.Run(10, 0.1f);
        Assert.Equal(0.2f, panel.alpha);
        Assert.Equal(new Color(1, 0, 0, 0), panel.color);
        panel.TweenColor(Color.blue, 0.5f);
        host.Run(10, 0.1f);
        Assert.Equal(Color.blue, panel.color);
        // Finished tweens must also leave the active list.
        Assert.Equal(0, Tweens.activeCount);
    }

    [Fact]
    public void Delayed_call_runs_once_and_can_be_cancelled()
    {
        // With game time stopped, a second of ticks fires the unscaled call alone. Once the scale
        // returns to 1 the scaled call gets its 0.3 s, and the others must not run again.
        var host = NewHost(0f);
        int scaled = 0, real = 0, cancelled = 0;
        Tweens.DelayedCall(0.3f, () => scaled++);
        Tweens.DelayedCall(0.3f, () => real++, unscaled: true);
        Tweens.DelayedCall(0.3f, () => cancelled++, unscaled: true).Kill();
        host.Run(10, 0.1f);
        Assert.Equal((0, 1, 0), (scaled, real, cancelled));
        Time.timeScale = 1f;
        host.Run(10, 0.1f);
        Assert.Equal((1, 1, 0), (scaled, real, cancelled));
    }
}

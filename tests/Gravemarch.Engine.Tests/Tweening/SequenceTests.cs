/*
 * Checks that sequences place their parts on a shared timeline and control them once they are
 * added. Each test composes tweens, intervals and callbacks, runs the host in fixed ticks, then
 * inspects a log of times or the animated values. The cases cover placement, handover between
 * parts inside a frame, looping, ownership, unscaled time, nesting, restarting and the loss of a
 * target. Building comes before the first tick, because a started sequence refuses further parts.
 */
using static Gravemarch.Engine.Tests.Tweening.TweenTestKit;

namespace Gravemarch.Engine.Tests.Tweening;

public class SequenceTests
{
    /// <summary>
    /// Every call captures its own v, so parts running at the same time can't disturb each other,
    /// and the shared log records them in the order their callbacks fire.
    /// </summary>
    private static Tween Part(string name, float duration, List<(string, float)> log)
    {
        float v = 0f;
        return Tweens.To(() => v, x => v = x, 1f, duration)
            .OnStart(() => log.Add((name + " start", Time.time)))
            .OnComplete(() => log.Add((name + " done", Time.time)));
    }

    [Fact]
    public void Append_join_insert_interval_and_callback_happen_at_their_times()
    {
        var host = NewHost();
        var log = new List<(string, float)>();
        // A fills 0 to 1 and B joins it at 0. The interval moves the end to 1.5, where the
        // callback sits. C is inserted at 0.25 without moving that end, so D is appended at 1.5,
        // waits 0.25 and runs from 1.75 to 2.75, which is the total.
        var seq = Tweens.Sequence()
            .Append(Part("A", 1f, log))
            .Join(Part("B", 0.5f, log))
            .AppendInterval(0.5f)
            .AppendCallback(() => log.Add(("call", Time.time)))
            .Insert(0.25f, Part("C", 0.5f, log))
            .Append(Part("D", 1f, log).SetDelay(0.25f));
        seq.OnComplete(() => log.Add(("seq done", Time.time)));
        Assert.Equal(2.75f, seq.Duration());

        host.Run(80, 0.05f);

        var expected = new (string, float)[]
        {
            ("A start", 0.05f), ("B start", 0.05f), ("C start", 0.25f), ("B done", 0.5f), ("C done", 0.75f),
            ("A done", 1f), ("call", 1.5f), ("D start", 1.75f), ("D done", 2.75f), ("seq done", 2.75f),
        };
        // Names are compared first because order matters even at equal times: D must finish before
        // the sequence does, though both happen at 2.75. The times are those of the frames, so
        // parts placed at 0 report 0.05, the first tick.
        Assert.Equal(expected.Select(e => e.Item1), log.Select(e => e.Item1));
        for (int i = 0; i < expected.Length; i++) Assert.Equal(expected[i].Item2, log[i].Item2, 3);
        Assert.False(seq.IsActive());
    }

    [Fact]
    public void A_later_part_starts_from_where_the_earlier_one_left_even_within_one_long_frame()
    {
        var host = NewHost();
        float x = 0f;
        Tweens.Sequence()
            .Append(Tweens.To(() => x, v => x = v, 1f, 1f).SetEase(Ease.Linear))
            .Append(Tweens.To(() => x, v => x = v, 3f, 1f).SetEase(Ease.Linear));
        host.Tick(0.3f);
        host.Tick(0.3f);
        host.Tick(0.3f);
        Assert.Equal(0.9f, x, 4);
        // The clock goes from 0.9 to 1.2, so this tick finishes the first part at 1 and plays 0.2
        // s of the second. That gives 1 + 0.2 × 2 = 1.4, which holds only if the second part reads
        // its start after the first has written its end.
        host.Tick(0.3f);
        Assert.Equal(1.4f, x, 4);
        host.Tick(0.3f);
        Assert.Equal(2f, x, 4);
        host.Run(10, 0.3f);
        Assert.Equal(3f, x);
    }

    [Theory]
    [InlineData(LoopType.Restart, 0.75f, 5f)]
    [InlineData(LoopType.Yoyo, 0.25f, 5f)]
    public void A_looping_sequence_rewinds_its_parts(LoopType type, float alphaInSecondLoop, float xInSecondLoop)
    {
        var host = NewHost();
        var go = new GameObject("banner");
        var panel = go.AddComponent<Panel>();
        go.transform.position = new Vector3(5, 0, 0);
        int calls = 0;
        var seq = Tweens.Sequence()
            .Append(panel.TweenFade(0f, 1f).SetEase(Ease.Linear))
            .Append(go.transform.TweenMoveX(9f, 1f).SetEase(Ease.Linear))
            .AppendCallback(() => calls++)
            .SetLoops(2, type);
        // Two seconds play the first loop exactly: alpha goes from 1 to 0, then x from 5 to 9,
        // then the callback runs once.
        host.Run(8, 0.25f);
        Assert.Equal(0f, panel.alpha);
        Assert.Equal(9f, go.transform.position.X);
        Assert.Equal(1, calls);
        // A quarter second into the second loop (for yoyo, a quarter second back from the end).
        host.Run(1, 0.25f);
        // Restart puts x back to 5 and has faded a quarter of the way, to 0.75. Yoyo runs the
        // timeline backwards, so the move is undone first: x is 8 while alpha is still 0. Four
        // more ticks reach 0.75 s on the timeline, where x is back at 5 and alpha is 0.25.
        if (type == LoopType.Restart)
        {
            Assert.Equal(alphaInSecondLoop, panel.alpha, 4);
            Assert.Equal(xInSecondLoop, go.transform.position.X, 4);
        }
        else
        {
            Assert.Equal(0f, panel.alpha, 4);
            Assert.Equal(8f, go.transform.position.X, 4);
            host.Run(4, 0.25f);
            Assert.Equal(alphaInSecondLoop, panel.alpha, 4);
            Assert.Equal(xInSecondLoop, go.transform.position.X, 4);
        }
        host.Run(20, 0.25f);
        Assert.False(seq.IsActive());
        // The callback runs again in a restarted loop but not on the way back of a yoyo, which
        // also ends on the starting values.
        Assert.Equal(type == LoopType.Restart ? 2 : 1, calls);
        Assert.Equal(type == LoopType.Restart ? 0f : 1f, panel.alpha);
        Assert.Equal(type == LoopType.Restart ? 9f : 5f, go.transform.position.X);
    }

    [Fact]
    public void Parts_belong_to_the_sequence_and_a_started_sequence_is_fixed()
    {
        var host = NewHost();
        float v = 0f;
        var part = Tweens.To(() => v, x => v = x, 1f, 1f);
        var seq = Tweens.Sequence().Append(part);
        // A part has one owner, so adding it to a second sequence throws. Its own Kill has no
        // effect while it is owned; it ends when the sequence is killed.
        Assert.Throws<ArgumentException>(() => Tweens.Sequence().Append(part));
        part.Kill();
        Assert.True(part.IsActive());
        host.Tick(0.1f);
        Assert.Throws<InvalidOperationException>(() => seq.AppendInterval(1f));
        seq.Kill();
        Assert.False(part.IsActive());
    }

    [Fact]
    public void A_sequence_on_real_time_plays_through_a_paused_game()
    {
        // Game time stands still here. The fade isn't marked as unscaled itself, so it can finish
        // only by following the clock set on the sequence. Ten ticks of 0.1 s reach its end at 1 s
        // exactly, callback included.
        var host = NewHost(0f);
        var panel = new GameObject("wheel").AddComponent<Panel>();
        bool done = false;
        Tweens.Sequence()
            .AppendInterval(0.5f)
            .Append(panel.TweenFade(0f, 0.5f))
            .AppendCallback(() => done = true)
            .SetUpdate(true);
        host.Run(10, 0.1f);
        Assert.True(done);
        Assert.Equal(0f, panel.alpha);
    }

    [Fact]
    public void Nested_sequences_keep_their_own_timeline()
    {
        var host = NewHost();
        var log = new List<(string, float)>();
        var inner = Tweens.Sequence().AppendInterval(0.5f).AppendCallback(() => log.Add(("inner", Time.time)));
        // The inner sequence starts at 1 and calls back 0.5 s into its own timeline, at 1.5. The
        // outer callback falls at the same time, so the log order shows that the nested one goes
        // first.
        Tweens.Sequence().AppendInterval(1f).Append(inner).AppendCallback(() => log.Add(("outer", Time.time)));
        host.Run(40, 0.05f);
        Assert.Equal(["inner", "outer"], log.Select(e => e.Item1));
        Assert.Equal(1.5f, log[0].Item2, 3);
        Assert.Equal(1.5f, log[1].Item2, 3);
    }

    [Fact]
    public void A_kept_sequence_restarts_from_its_first_values()
    {
        var host = NewHost();
        var panel = new GameObject("prize").AddComponent<Panel>();
        int calls = 0;
        var seq = Tweens.Sequence()
            .Append(panel.TweenFade(0.5f, 0.5f).SetEase(Ease.Linear))
            .Append(panel.TweenFade(0f, 0.5f).SetEase(Ease.Linear))
            .AppendCallback(() => calls++)
            .SetAutoKill(false);
        host.Run(12, 0.1f);
        Assert.Equal((0f, 1), (panel.alpha, calls));
        // Restart restores the first alpha at once, before any tick. Three ticks then cover 0.3 s
        // of the 0.5 s fade from 1 to 0.5, giving 0.7.
        seq.Restart();
        Assert.Equal(1f, panel.alpha);
        host.Run(3, 0.1f);
        Assert.Equal(0.7f, panel.alpha, 4);
        host.Run(10, 0.1f);
        Assert.Equal((0f, 2), (panel.alpha, calls));
        Assert.True(seq.IsActive());
    }

    [Fact]
    public void A_part_whose_object_is_destroyed_is_skipped_and_the_sequence_plays_on()
    {
        var host = NewHost();
        var gone = new GameObject("gone");
        var stays = new GameObject("stays").AddComponent<Panel>();
        int partDone = 0, seqDone = 0;
        Tweens.Sequence()
            .Append(gone.transform.TweenMoveX(5f, 1f).OnComplete(() => partDone++))
            .Join(stays.TweenFade(0f, 1f))
            .OnComplete(() => seqDone++);
        // The object goes 0.3 s into the one-second move. The lost part never reports completion,
        // but the joined fade and the sequence still finish within the remaining second.
        host.Run(3, 0.1f);
        EngineObject.DestroyImmediate(gone);
        host.Run(10, 0.1f);
        Assert.Equal((0, 1), (partDone, seqDone));
        Assert.Equal(0f, stays.alpha);
    }
}

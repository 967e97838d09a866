/*
 * Checks the enter and exit messages that overlapping trigger colliders send. Body makes a sphere
 * with a Recorder, which logs each message, and overlaps are evaluated as the host ticks. Tests
 * move, remove or filter bodies between ticks and compare whole logs, so a repeated, missing or
 * misordered message fails.
 */
namespace Gravemarch.Engine.Tests.Physics;

public class TriggerTests
{
    private readonly GameHost host = new(new HostOptions { strict = true });

    /// <summary>
    /// Sits on the same object as the collider and logs the other side's name, so each log shows
    /// what that one object was told.
    /// </summary>
    private sealed class Recorder : Behaviour, ITriggerEnterHandler, ITriggerExitHandler
    {
        public List<string> log = new();

        public void OnTriggerEnter(Collider other) => log.Add("enter " + other.name);

        public void OnTriggerExit(Collider other) => log.Add("exit " + other.name);
    }

    /// <summary>
    /// The spheres keep the default radius of 0.5, so two of them overlap when their centres are
    /// less than 1 apart.
    /// </summary>
    private static (Recorder rec, SphereCollider col) Body(string name, Vector3 pos, bool trigger, int layer = 0)
    {
        var go = new GameObject(name) { layer = layer };
        go.transform.position = pos;
        var col = go.AddComponent<SphereCollider>();
        col.isTrigger = trigger;
        return (go.AddComponent<Recorder>(), col);
    }

    [Fact]
    public void Enter_once_while_overlapping_then_exit_on_leaving_both_sides_told()
    {
        var (goal, _) = Body("goal", Vector3.Zero, true);
        var (zombie, _) = Body("zombie", new Vector3(3, 0, 0), false);
        host.Tick(0.02f);
        Assert.Empty(goal.log);

        zombie.transform.position = new Vector3(0.5f, 0, 0);
        // Five ticks of unbroken overlap must still give a single enter.
        for (int i = 0; i < 5; i++) host.Tick(0.02f);
        Assert.Equal(new[] { "enter zombie" }, goal.log);
        // Only the goal is a trigger, yet the plain collider is told as well.
        Assert.Equal(new[] { "enter goal" }, zombie.log);

        zombie.transform.position = new Vector3(5, 0, 0);
        host.Tick(0.02f);
        Assert.Equal(new[] { "enter zombie", "exit zombie" }, goal.log);
        Assert.Equal(new[] { "enter goal", "exit goal" }, zombie.log);
    }

    [Theory]
    [InlineData("destroy")]
    [InlineData("deactivate")]
    [InlineData("disable collider")]
    public void A_collider_that_goes_away_inside_a_trigger_produces_an_exit(string how)
    {
        var (goal, _) = Body("goal", Vector3.Zero, true);
        var (zombie, col) = Body("zombie", new Vector3(0.2f, 0, 0), false);
        host.Tick(0.02f);
        Assert.Equal(new[] { "enter zombie" }, goal.log);
        switch (how)
        {
            case "destroy": EngineObject.Destroy(zombie.gameObject); break;
            case "deactivate": zombie.gameObject.SetActive(false); break;
            default: col.enabled = false; break;
        }
        host.Tick(0.02f);
        // The second tick shows that the exit is not sent again.
        host.Tick(0.02f);
        // The name must still be readable in the exit message, even when the object was destroyed.
        Assert.Equal(new[] { "enter zombie", "exit zombie" }, goal.log);
    }

    [Fact]
    public void Ignored_layer_pairs_do_not_trigger_and_a_new_step_reports_a_new_enter()
    {
        // The ghost is on layer 11 and the goal on 12, so this pair is skipped although the
        // centres are only 0.1 apart; the walker on layer 0 is unaffected.
        Engine.Physics.IgnoreLayerCollision(11, 12);
        var (goal, _) = Body("goal", Vector3.Zero, true, layer: 12);
        var (ghost, _) = Body("ghost", new Vector3(0.1f, 0, 0), false, layer: 11);
        var (walker, _) = Body("walker", new Vector3(-0.1f, 0, 0), false, layer: 0);
        host.Tick(0.02f);
        Assert.Equal(new[] { "enter walker" }, goal.log);
        // The ghost also overlaps the walker, but neither is a trigger, so no message comes from
        // that pair.
        Assert.Empty(ghost.log);

        walker.transform.position = new Vector3(9, 0, 0);
        host.Tick(0.02f);
        // The exit ended the earlier contact, so coming back must log a second enter.
        walker.transform.position = Vector3.Zero;
        host.Tick(0.02f);
        Assert.Equal(new[] { "enter walker", "exit walker", "enter walker" }, goal.log);
    }

    [Fact]
    public void Two_triggers_meeting_report_one_enter_each()
    {
        var (a, _) = Body("a", Vector3.Zero, true);
        var (b, _) = Body("b", new Vector3(0.5f, 0, 0), true);
        host.Tick(0.02f);
        // With a trigger on both sides the pair could be reported twice; the exact logs allow one
        // enter each, also after a second tick.
        host.Tick(0.02f);
        Assert.Equal(new[] { "enter b" }, a.log);
        Assert.Equal(new[] { "enter a" }, b.log);
    }
}

/*
 * Measures what animating a crowd costs per frame. Setup builds one controller shared by the whole
 * crowd, one animator per unit, and runs 30 host frames before measurement starts. Frame then
 * triggers attacks on a rotating share of units and ticks the host, while AdvanceOnly steps the
 * animators directly, with no host tick and no new triggers.
 */
using BenchmarkDotNet.Attributes;
using System.Numerics;
using Gravemarch.Engine;
using Gravemarch.Game.Clips;

namespace Gravemarch.Bench;

/// <summary>
/// One animation update of a wave of zombies posing humanoid models: walking (blend by
/// "Speed"), some cross-fading into attacks, listeners on the attacks. The goal is no
/// allocation per frame.
/// </summary>
[MemoryDiagnoser]
public class AnimationBench
{
    private GameHost host = null!;
    private Animator[] animators = null!;

    [Params(300)]
    public int units;

    [GlobalSetup]
    public void Setup()
    {
        host = new GameHost();
        var controller = Zombie();
        animators = new Animator[units];
        for (int i = 0; i < units; i++)
        {
            var go = new GameObject("zombie" + i);
            go.AddComponent<Pose>();
            var a = go.AddComponent<Animator>();
            a.runtimeAnimatorController = controller;
            // Speeds repeat every five units as 0, 0.25, 0.5, 0.75 and 1, so the walk blend is
            // sampled across that range.
            a.SetFloat("Speed", (i % 5) * 0.25f);
            animators[i] = a;
        }
        host.Run(30, 1f / 60f);
    }

    /// <summary>A host frame holding only the animators.</summary>
    [Benchmark]
    public void Frame()
    {
        // Keep a steady share of units striking so cross-fades and listeners are measured too.
        int f = Time.frameCount;
        // The start offset moves with the frame number: of 300 units, offset 0 strikes eight (0,
        // 40 to 280) and offset 20 strikes seven.
        for (int i = f % 40; i < animators.Length; i += 40)
        {
            var a = animators[i];
            a.SetInteger("Index_Attack", 1 + (i + f) % 3);
            a.SetTrigger("Attack");
        }
        host.Tick(1f / 60f);
    }

    [Benchmark]
    public void AdvanceOnly()
    {
        var list = animators;
        for (int i = 0; i < list.Length; i++) list[i].Advance(1f / 60f);
    }

    private static AnimatorController Zombie()
    {
        var c = new AnimatorController("Zombie");
        c.AddFloat("Speed");
        c.AddTrigger("Attack");
        c.AddInt("Index_Attack");
        var walk = c.AddState("Locomotion", ClipLibrary.ZombieLocomotion());
        for (int k = 1; k <= 3; k++)
        {
            var attack = c.AddState("Attack" + k, ClipLibrary.Attack(k)).AddListener(new Mark { mark = ClipLibrary.AttackHitFraction(k) });
            // An attack needs both the trigger and its own index, so Frame sets the index before
            // the trigger.
            walk.AddTransition(attack).If("Attack").Equal("Index_Attack", k).Duration(0.1f);
            attack.AddTransition(walk).ExitTime(0.9f).Duration(0.2f);
        }
        return c;
    }

    private sealed class Mark : AnimStateListener
    {
        public float mark;
        public int hits;

        public override void OnStateUpdate(Animator animator, AnimatorStateInfo stateInfo)
        {
            if (Crossed(stateInfo, mark)) hits++;
        }
    }

    private sealed class Pose : Component, IPoseTarget
    {
        private readonly Quaternion[] rotations = new Quaternion[16];

        public bool TrySetBonePose(string bone, Quaternion rotation, Vector3 offset)
        {
            // The mask keeps the index within 0 to 15; names whose lengths match modulo 16 share a
            // slot.
            rotations[bone.Length & 15] = rotation;
            return true;
        }
    }
}

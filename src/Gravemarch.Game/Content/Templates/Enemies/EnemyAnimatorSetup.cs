/*
 * Builds the state machine that plays an enemy's clips, one per EnemyMotion. For looks in a locked
 * cache and calls Build on a miss, so enemies with the same motion share one controller. Build
 * declares the parameters that EnemyDataBiding names, then links the start state to locomotion,
 * and locomotion to attacks, scream and eat and back again; deaths can start from any state.
 * EventAnimBehaviour listeners on some states signal at a set second of the clip.
 */
using Gravemarch.Game.Content.Models.Enemies;
using Gravemarch.Game.Units.Enemy;
using Gravemarch.Game.Units.Fsm;
using Gravemarch.Game.Clips;

namespace Gravemarch.Game.Content.Templates.Enemies;

/// <summary>How an enemy kind moves, which picks its clips.</summary>
public enum EnemyMotion
{
    Walker,
    /// <summary>
    /// Screamer and Crawler are the motions that play the entrance clip before they can walk.
    /// </summary>
    Screamer,
    Crawler,
    Bat,
    Boss,
}

/// <summary>Clears a one-shot flag when its state starts (the scream plays once per raised "Idle").</summary>
public sealed class ClearBoolOnEnter(string parameter) : AnimStateListener
{
    /// <summary>
    /// Without this reset "Idle" would still be true when the scream returns to locomotion, and the
    /// scream would start again at once.
    /// </summary>
    public override void OnStateEnter(Animator animator, AnimatorStateInfo stateInfo)
    {
        ArgumentNullException.ThrowIfNull(animator);
        animator.SetBool(parameter, false);
    }
}

/// <summary>
/// The enemy animator controllers: entrance, locomotion blended by "Speed", scream on "Idle", eat on
/// "Eat", attacks 1-3 on "Attack" by "Index_Attack" and deaths 1-3 on "Dead" by "Index_Dead".
/// Attack, entrance and scream states carry the listener that paces the unit's states.
/// </summary>
public static class EnemyAnimatorSetup
{
    /// <summary>
    /// Guarded by its own lock, because For both reads and fills it.
    /// </summary>
    private static readonly Dictionary<EnemyMotion, AnimatorController> Controllers = new();

    /// <summary>One controller per kind of motion; animators copy its listeners for themselves.</summary>
    public static AnimatorController For(EnemyMotion motion)
    {
        lock (Controllers)
        {
            if (!Controllers.TryGetValue(motion, out var c))
            {
                c = Build(motion);
                Controllers[motion] = c;
            }
            return c;
        }
    }

    /// <summary>
    /// Makes a new controller on each call; use For to get the shared one.
    /// </summary>
    public static AnimatorController Build(EnemyMotion motion)
    {
        var c = new AnimatorController("Enemy" + motion);
        c.AddFloat(EnemyDataBiding.ParamSpeed);
        c.AddTrigger(EnemyDataBiding.ParamDead);
        c.AddTrigger(EnemyDataBiding.ParamAttack);
        c.AddInt(EnemyDataBiding.ParamIndexDead);
        c.AddInt(EnemyDataBiding.ParamIndexAttack);
        c.AddBool(EnemyDataBiding.ParamEat);
        c.AddBool(EnemyDataBiding.ParamIdle);
        c.AddBool(EnemyDataBiding.ParamEndStart);

        // Walkers and bosses take the last branch. Crawlers and bats have a single clip here, so
        // "Speed" does not blend their movement.
        Motion loco = motion switch
        {
            EnemyMotion.Screamer => ClipLibrary.Locomotion(EnemyDataBiding.ParamSpeed, 0.5f, 1f),
            EnemyMotion.Crawler => ClipLibrary.Crawl,
            EnemyMotion.Bat => EnemyClips.BatFlap,
            _ => ClipLibrary.ZombieLocomotion(EnemyDataBiding.ParamSpeed),
        };
        bool entrance = motion is EnemyMotion.Screamer or EnemyMotion.Crawler;
        bool boss = motion == EnemyMotion.Boss;
        // The start state has three forms: the entrance clip for screamers and crawlers, the
        // scream for bosses, and plain locomotion for walkers and bats.
        var start = c.AddState(entrance ? "Entrance" : "Start", entrance ? ClipLibrary.Entrance : boss ? ClipLibrary.Scream : loco);
        var locomotion = c.AddState("Locomotion", loco);
        c.defaultState = start;
        // Leaving the start state needs "EndStart" to be set. Entrances and boss roars add an exit
        // time of 1 below, so those clips also play to their end first.
        var toWalk = start.AddTransition(locomotion).If(EnemyDataBiding.ParamEndStart);
        if (entrance)
        {
            start.AddListener(new EventAnimBehaviour(ClipLibrary.Entrance.length * 0.5f));
            toWalk.ExitTime(1f);
        }
        if (boss)
        {
            // A boss arrives with a roar; its arrival dust clears when the roar ends.
            start.AddListener(new BossEntranceEnd());
            toWalk.ExitTime(1f);
        }

        // The loop number is the value that "Index_Attack" and "Index_Dead" must hold. Only 1, 2
        // and 3 have a state, so an index of 0 would start nothing.
        for (int i = 1; i <= 3; i++)
        {
            // Bats and crawlers use one clip for all three attack states, so any index from 1 to 3
            // looks the same on them.
            var clip = motion switch
            {
                EnemyMotion.Bat => EnemyClips.BatDive,
                EnemyMotion.Crawler => ClipLibrary.Attack(3),
                _ => ClipLibrary.Attack(i),
            };
            // The signal time must belong to the clip chosen above, which is why a crawler asks
            // for attack 3's hit time whatever i is.
            float middle = motion == EnemyMotion.Bat ? clip.length * EnemyClips.BatBiteFraction
                : ClipLibrary.AttackHitSeconds(motion == EnemyMotion.Crawler ? 3 : i);
            var attack = c.AddState("Attack" + i, clip).AddListener(new EventAnimBehaviour(middle));
            // Attacks start from locomotion alone, so a trigger cannot cut into a scream or a
            // meal.
            locomotion.AddTransition(attack).If(EnemyDataBiding.ParamAttack).Equal(EnemyDataBiding.ParamIndexAttack, i).Duration(0.08f);
            attack.AddTransition(locomotion).ExitTime(1f).Duration(0.15f);

            // The bat's fall is built from BatHeight, the height at which its template flies.
            var deathClip = motion switch
            {
                EnemyMotion.Bat => EnemyClips.BatFall(EnemyTemplates.BatHeight),
                EnemyMotion.Crawler => EnemyClips.CrawlDeath,
                _ => ClipLibrary.Death(i),
            };
            var dead = c.AddState("Dead" + i, deathClip);
            // Coming from any state, a death can interrupt an attack or an entrance. Dead states
            // have no transition out.
            c.AddAnyStateTransition(dead).If(EnemyDataBiding.ParamDead).Equal(EnemyDataBiding.ParamIndexDead, i).Duration(0.1f);
        }

        var scream = c.AddState("Scream", motion == EnemyMotion.Bat ? EnemyClips.BatFlap : ClipLibrary.Scream);
        scream.AddListener(new ClearBoolOnEnter(EnemyDataBiding.ParamIdle));
        scream.AddListener(new EventAnimBehaviour(0.5f));
        locomotion.AddTransition(scream).If(EnemyDataBiding.ParamIdle).Duration(0.15f);
        scream.AddTransition(locomotion).ExitTime(1f).Duration(0.2f);

        var eat = c.AddState("Eat", motion == EnemyMotion.Bat ? EnemyClips.BatFlap : ClipLibrary.Eat);
        locomotion.AddTransition(eat).If(EnemyDataBiding.ParamEat).Duration(0.2f);
        // There is no exit time, so eating lasts until "Eat" is cleared rather than until the clip
        // ends.
        eat.AddTransition(locomotion).IfNot(EnemyDataBiding.ParamEat).Duration(0.2f);
        return c;
    }
}

using Gravemarch.Game.Content.Models.Enemies;
using Gravemarch.Game.Units.Enemy;
using Gravemarch.Game.Units.Fsm;

namespace Gravemarch.Game.Content.Templates.Enemies;

/// <summary>How an enemy kind moves, which picks its clips.</summary>
public enum EnemyMotion
{
    Walker,
    Screamer,
    Crawler,
    Bat,
    Boss,
}

/// <summary>
/// The enemy animator controller: entrance, locomotion blended by "Speed", scream on "Idle", eat on
/// "Eat", attacks 1-3 on "Attack" by "Index_Attack" and deaths 1-3 on "Dead" by "Index_Dead".
/// Attack, entrance and scream states carry the listener that paces the unit's states.
/// </summary>
public static class EnemyAnimatorSetup
{
    public const float AttackLength = 1.0f;
    public const float AttackMiddle = 0.45f;
    public const float EntranceLength = 1.8f;
    public const float ScreamLength = 2.0f;
    public const float BatAttackLength = 0.8f;

    public static void Build(UnitAnimator a, EnemyMotion motion, float modelHeight = 0f)
    {
        ArgumentNullException.ThrowIfNull(a);
        int idle = UnitAnimator.StringToHash(EnemyDataBiding.ParamIdle);
        int eat = UnitAnimator.StringToHash(EnemyDataBiding.ParamEat);
        int endStart = UnitAnimator.StringToHash(EnemyDataBiding.ParamEndStart);
        int attack = UnitAnimator.StringToHash(EnemyDataBiding.ParamAttack);
        int indexAttack = UnitAnimator.StringToHash(EnemyDataBiding.ParamIndexAttack);
        int dead = UnitAnimator.StringToHash(EnemyDataBiding.ParamDead);
        int indexDead = UnitAnimator.StringToHash(EnemyDataBiding.ParamIndexDead);

        UnitPoseFunc loco = motion switch
        {
            EnemyMotion.Screamer => EnemyClips.Run(1.5f),
            EnemyMotion.Crawler => EnemyClips.Crawl(0.9f),
            EnemyMotion.Bat => EnemyClips.Flap(3.2f),
            EnemyMotion.Boss => EnemyClips.Walk(0.55f, -60f, 10f, 22f),
            _ => EnemyClips.Walk(0.9f),
        };
        bool entrance = motion is EnemyMotion.Screamer or EnemyMotion.Crawler;

        var start = entrance
            ? a.AddState("Entrance", EntranceLength, false, EnemyClips.Entrance(EntranceLength))
            : a.AddState("Start", 0.05f, false, loco);
        if (entrance)
        {
            start.rootVelocity = new Vector3(0, 0, 0.35f);
            start.listeners.Add(new EventAnimBehaviour(EntranceLength * 0.5f));
        }
        var locomotion = a.AddState("Locomotion", 1f, true, loco);
        a.defaultState = start;

        // Deaths first: they win from any state.
        for (int i = 1; i <= 3; i++)
        {
            int v = i;
            var d = motion == EnemyMotion.Bat
                ? a.AddState("Dead" + v, 1f, false, EnemyClips.BatFall(modelHeight))
                : a.AddState("Dead" + v, 1f, false, EnemyClips.Death(motion == EnemyMotion.Crawler ? 3 - (v % 2) : v));
            a.AddTransition(null, d, x => x.GetInteger(indexDead) == v && !IsDead(x), trigger: dead);
        }
        a.AddTransition(start, locomotion, x => x.GetBool(endStart), atEnd: entrance);

        for (int i = 1; i <= 3; i++)
        {
            int v = i;
            float len = motion == EnemyMotion.Bat ? BatAttackLength : AttackLength;
            var s = motion == EnemyMotion.Bat
                ? a.AddState("Attack" + v, len, false, EnemyClips.BatDive(len))
                : a.AddState("Attack" + v, len, false, EnemyClips.Attack(motion == EnemyMotion.Crawler ? 3 : v, len, AttackMiddle));
            s.listeners.Add(new EventAnimBehaviour(motion == EnemyMotion.Bat ? len * 0.5f : AttackMiddle));
            a.AddTransition(locomotion, s, x => x.GetInteger(indexAttack) == v, trigger: attack);
            a.AddTransition(s, locomotion, atEnd: true);
        }

        var scream = a.AddState("Scream", ScreamLength, false, motion == EnemyMotion.Bat ? loco : EnemyClips.Scream(ScreamLength));
        scream.listeners.Add(new EventAnimBehaviour(ScreamLength * 0.5f));
        // The scream plays once per raised flag.
        a.AddTransition(locomotion, scream, x => x.GetBool(idle), clearBool: idle);
        a.AddTransition(scream, locomotion, atEnd: true);

        var eating = a.AddState("Eat", 1f, true, motion == EnemyMotion.Bat ? loco : EnemyClips.Eat());
        a.AddTransition(locomotion, eating, x => x.GetBool(eat));
        a.AddTransition(eating, locomotion, x => !x.GetBool(eat));
    }

    private static bool IsDead(UnitAnimator a) => a.currentState is { } s && s.name.StartsWith("Dead", StringComparison.Ordinal);
}

using Gravemarch.Game.Cameras;
using Gravemarch.Game.Units.Enemy;

namespace Gravemarch.Game.Battle;

/// <summary>
/// The goal behind the wall: each enemy that walks into it is counted, sounds the alarm (until the
/// mission is lost) and dies there; the configured number of them loses the mission.
/// </summary>
public sealed class TargetEnemy : Behaviour, ITriggerEnterHandler
{
    /// <summary>How far down the field from the enemy the camera slides when one gets through.</summary>
    public const float GoalSlideOffset = 10f;

    public int number;
    public bool isFail;

    /// <summary>Played for each enemy that gets through until the mission is lost.</summary>
    public Action? audioSource;

    /// <summary>The mission told about the count; the scene's when null.</summary>
    public MissionControl? mission;

    /// <summary>How many have got through when the mission's default table is missing.</summary>
    public int fallbackNumberEnemyStage = 5;

    public void OnTriggerEnter(Collider other)
    {
        ArgumentNullException.ThrowIfNull(other);
        var enemy = other.GetComponentInParent<EnemyControl>();
        // A body already dead (or one that has already been counted) slides in without counting.
        if (enemy is null || !enemy.isAlive) return;
        EnemyThrough(enemy);
    }

    /// <summary>One enemy got through the goal.</summary>
    public void EnemyThrough(EnemyControl enemy)
    {
        ArgumentNullException.ThrowIfNull(enemy);
        var m = mission ?? MissionControl.instance;
        number += 1;
        if (!isFail)
        {
            audioSource?.Invoke();
            // Show the player where it got through; our fields run toward −x, so the view sits on the field side of it.
            CameraControl.instance?.SlideToward(enemy.transform.position.X + GoalSlideOffset, 2f);
        }
        m?.story.Through(enemy.lane);
        m?.UpdateNumberEnemyPass(number);
        int limit = m?.NumberEnemyStage ?? fallbackNumberEnemyStage;
        if (number >= limit && !isFail)
        {
            isFail = true;
            m?.MissionFail();
        }
        // Counted once: it must not count again, nor be shot at, on its way out.
        enemy.isAlive = false;
        enemy.OnDead();
    }
}

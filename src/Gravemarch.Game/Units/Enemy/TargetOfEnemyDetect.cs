using Gravemarch.Game.Config;

namespace Gravemarch.Game.Units.Enemy;

/// <summary>
/// Marks an object enemies may attack; its collider lies on the target-of-enemy layer. Blows
/// reach the owning unit through it, and it hands back the damage the target reflects.
/// </summary>
public sealed class TargetOfEnemyDetect : Behaviour
{
    public EnemyTargetType enemyAttackType = EnemyTargetType.zombie;
    public int countAttacker;
    /// <summary>Damage reflected to each attacker per blow (spiked items).</summary>
    public int reactDamage;
    /// <summary>Who the reflected damage is credited to.</summary>
    public DamageDealer? reactDealer;
    /// <summary>
    /// Blows an attacker spends on this target before it pushes past and leaves it for good; 0 =
    /// until the target is gone. Units that cannot be destroyed need it, or an attacker they
    /// cannot hurt stands at them for ever.
    /// </summary>
    public int holdBlows;
    public Transform trans = null!;
    public bool isStune;
    /// <summary>Seconds of stun left.</summary>
    public float timeStune;

    protected override void Awake() => trans = transform;

    public void ApplyDamage(DamageData damage, out int reactDamage)
    {
        ArgumentNullException.ThrowIfNull(damage);
        if (damage.damageEffectData.damageEffect == DamageEffect.Stune)
        {
            isStune = true;
            timeStune = damage.damageEffectData.timeEffect;
        }
        reactDamage = this.reactDamage;
        if (gameObject.activeInHierarchy) GetComponentInParent<IDamageReceiver>()?.OnDamage(damage);
    }

    protected override void FixedUpdate()
    {
        if (!isStune) return;
        timeStune -= Time.fixedDeltaTime;
        if (timeStune <= 0f) isStune = false;
    }
}

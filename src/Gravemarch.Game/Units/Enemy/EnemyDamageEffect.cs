namespace Gravemarch.Game.Units.Enemy;

/// <summary>The hit-effect holder of an enemy: one display item per effect kind.</summary>
public sealed class EnemyDamageEffect : DamageEffectHolder<EnemyDamageEffectItem>
{
    public void ShowEffect(DamageEffectData data, EnemyControl? e, Action<DamageEffectData>? callBack) => Show(data, callBack);

    public bool ChecCurrentHasEffect(DamageEffect damageEffect) => IsShowing(damageEffect);
}

/// <summary>One hit-effect display of an enemy, with the kind's particle effect beside it.</summary>
public sealed class EnemyDamageEffectItem : DamageEffectDisplay<EnemyDamageEffectItem>
{
    /// <summary>The kind's particle effect; it lives beside the item, so its last particles outlast the item.</summary>
    public ParticleSystem? particles;
    private readonly List<ParticleSystem> particleParts = new(2);

    protected override void OnShown()
    {
        if (particles is null) return;
        if (!particles.gameObject.activeSelf) particles.gameObject.SetActive(true);
        if (particleParts.Count == 0) particles.gameObject.GetComponentsInChildren(particleParts, includeInactive: true);
        // From time 0 on every hit, even while the previous hit's effect still plays. Each part on
        // its own, since restarting a system with its children builds a callback per call.
        foreach (var part in particleParts) part.Restart(false);
    }

    // A looping effect stops emitting with the item; what is in the air fades out.
    protected override void OnHidden()
    {
        if (particles is not null && particles.main.looping && particles.isEmitting) particles.Stop(false);
    }
}

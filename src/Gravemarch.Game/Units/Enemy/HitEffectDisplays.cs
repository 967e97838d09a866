using Gravemarch.Game.Effects;

namespace Gravemarch.Game.Units.Enemy;

/// <summary>
/// The particle effect each hit kind shows on an enemy, made from the engine's presets and tuned
/// to sit on a body: bursts for blows, short loops for burning, sparking, poison and stuns.
/// One effect per kind and enemy, kept and restarted on every hit.
/// </summary>
public static class HitEffectDisplays
{
    /// <summary>
    /// A hit-effect holder with a display item for every effect kind (bursting enemies' blood
    /// included); each item plays its kind's particle effect, kept beside it on the holder so the
    /// last particles live out after the item hides.
    /// </summary>
    public static GameObject BuildHolder(float scale)
    {
        var go = new GameObject("DamageEffect");
        go.transform.localScale = new Vector3(scale);
        var holder = go.AddComponent<EnemyDamageEffect>();
        foreach (DamageEffect kind in Enum.GetValues<DamageEffect>())
        {
            var item = new GameObject(kind.ToString());
            item.transform.SetParent(go.transform, false);
            var ps = Create(kind, go.transform);
            ps.transform.localPosition = Offset(kind);
            var i = item.AddComponent<EnemyDamageEffectItem>();
            i.damageEffect = kind;
            i.particles = ps;
            holder.effects.Add(i);
        }
        return go;
    }

    /// <summary>Where on the body a kind shows: tar at the legs, stun stars over the head.</summary>
    public static Vector3 Offset(DamageEffect kind) => kind switch
    {
        DamageEffect.Tar => new Vector3(0f, -0.3f, 0f),
        DamageEffect.Stune => new Vector3(0f, 0.8f, 0f),
        _ => Vector3.Zero,
    };

    /// <summary>The effect of <paramref name="kind"/> under <paramref name="parent"/>, stopped and hidden until a hit plays it.</summary>
    public static ParticleSystem Create(DamageEffect kind, Transform parent)
    {
        ArgumentNullException.ThrowIfNull(parent);
        var ps = ParticlePresets.Create(Preset(kind), parent);
        ps.gameObject.name = kind + " Particles";
        Tune(kind, ps);
        ps.renderer.sprite = Soft(kind) ? SoftSprite : HardSprite;
        foreach (var child in ps.GetComponentsInChildren<ParticleSystem>()) child.renderer.sprite ??= HardSprite;
        var m = ps.main;
        m.playOnAwake = false;
        // Hidden again once the last particle is gone, so idle effects cost nothing per step.
        m.stopAction = ParticleStopAction.Disable;
        ps.gameObject.SetActive(false);
        return ps;
    }

    private static Sprite? softSprite, hardSprite;

    /// <summary>Clouds, flames and bursts: a disc that fades to its edge.</summary>
    private static Sprite SoftSprite => softSprite ??= ProceduralSprites.SoftDisc(32, 1.6f);

    /// <summary>Drops, sparks and stars: a disc with a crisp edge.</summary>
    private static Sprite HardSprite => hardSprite ??= ProceduralSprites.SoftDisc(16, 0.45f);

    private static bool Soft(DamageEffect kind) => kind is DamageEffect.Chemistry or DamageEffect.SmellingGrenade or DamageEffect.Fire
        or DamageEffect.Ironball or DamageEffect.ExplosionBlood or DamageEffect.BuffDamage or DamageEffect.BuffHP;

    public static ParticlePreset Preset(DamageEffect kind) => kind switch
    {
        DamageEffect.Electricity => ParticlePreset.ElectricSparks,
        DamageEffect.Chemistry => ParticlePreset.PoisonCloud,
        DamageEffect.SmellingGrenade => ParticlePreset.SmokePuff,
        DamageEffect.Tar => ParticlePreset.BloodSplat,
        DamageEffect.Ironball => ParticlePreset.Dust,
        DamageEffect.Fire => ParticlePreset.FlameCone,
        DamageEffect.Stune => ParticlePreset.ElectricSparks,
        DamageEffect.Blood => ParticlePreset.BloodSplat,
        DamageEffect.ExplosionBlood => ParticlePreset.Explosion,
        _ => ParticlePreset.SmokePuff,
    };

    /// <summary>Kinds whose effect lasts as long as the hit's effect time; the others are single bursts.</summary>
    public static bool Loops(DamageEffect kind) => kind is DamageEffect.Electricity or DamageEffect.Chemistry
        or DamageEffect.SmellingGrenade or DamageEffect.Tar or DamageEffect.Fire or DamageEffect.Stune
        or DamageEffect.BuffDamage or DamageEffect.BuffHP;

    private static void Tune(DamageEffect kind, ParticleSystem ps)
    {
        var m = ps.main;
        var e = ps.emission;
        var s = ps.shape;
        switch (kind)
        {
            case DamageEffect.Electricity:
                // Crackling over the whole body while the shock lasts.
                m.looping = true;
                m.duration = 0.25f;
                m.startSpeed = ParticleRange.Between(2.5f, 5f);
                s.radius = 0.45f;
                e.bursts.Clear();
                e.AddBurst(new ParticleBurst(0f, 8, 12));
                break;
            case DamageEffect.Chemistry:
                m.startSize = ParticleRange.Between(0.45f, 0.75f);
                m.startLifetime = ParticleRange.Between(0.8f, 1.3f);
                m.maxParticles = 30;
                s.radius = 0.45f;
                e.rateOverTime = 14f;
                // A puff at once, so the hit reads before the cloud builds up.
                e.AddBurst(new ParticleBurst(0f, 4, 5));
                break;
            case DamageEffect.SmellingGrenade:
                m.looping = true;
                m.duration = 0.6f;
                m.startSize = ParticleRange.Between(0.35f, 0.6f);
                m.startColor = ParticleColor.Between(new Color(0.65f, 0.65f, 0.25f, 0.6f), new Color(0.8f, 0.75f, 0.35f, 0.6f));
                e.bursts.Clear();
                e.AddBurst(new ParticleBurst(0f, 3, 4));
                break;
            case DamageEffect.Tar:
                // Black drips off a stuck enemy.
                m.looping = true;
                m.duration = 0.4f;
                m.startSpeed = ParticleRange.Between(0.4f, 1.2f);
                m.startColor = ParticleColor.Between(new Color(0.05f, 0.04f, 0.03f), new Color(0.14f, 0.11f, 0.08f));
                s.radius = 0.3f;
                e.bursts.Clear();
                e.AddBurst(new ParticleBurst(0f, 3, 5));
                break;
            case DamageEffect.Ironball:
                m.startColor = new Color(0.7f, 0.68f, 0.65f, 0.7f);
                s.shapeType = ParticleShapeType.Sphere;
                s.radius = 0.2f;
                break;
            case DamageEffect.Fire:
                // The flame cone turned to burn upward off the body.
                s.rotation = new Vector3(-90f, 0f, 0f);
                s.angle = 25f;
                s.radius = 0.3f;
                m.startSpeed = ParticleRange.Between(1.2f, 2.2f);
                m.startSize = ParticleRange.Between(0.2f, 0.35f);
                m.maxParticles = 50;
                m.gravityModifier = -0.05f;
                e.rateOverTime = 40f;
                ps.sizeOverLifetime.size = ParticleCurve.Linear(1f, 1.6f);
                break;
            case DamageEffect.Stune:
                // Little yellow stars over the head.
                m.looping = true;
                m.duration = 0.3f;
                m.startSpeed = ParticleRange.Between(0.8f, 1.5f);
                m.startSize = ParticleRange.Between(0.12f, 0.2f);
                m.startColor = ParticleColor.Between(new Color(1f, 0.9f, 0.2f), new Color(1f, 1f, 0.6f));
                m.gravityModifier = 0f;
                s.radius = 0.25f;
                e.bursts.Clear();
                e.AddBurst(new ParticleBurst(0f, 3, 4));
                ps.colorOverLifetime.color = ParticleGradient.Linear(Color.white, new Color(1f, 0.8f, 0.2f, 0f));
                break;
            case DamageEffect.ExplosionBlood:
                // A red burst with gore thrown out of it, not fire.
                m.startColor = ParticleColor.Between(new Color(0.6f, 0.03f, 0.02f), new Color(0.8f, 0.1f, 0.06f));
                m.startSpeed = ParticleRange.Between(2.5f, 6f);
                ps.renderer.additive = false;
                ps.colorOverLifetime.color = ParticleGradient.Through(Color.white, new Color(0.8f, 0.7f, 0.7f, 0.85f), new Color(0.4f, 0.3f, 0.3f, 0f), 0.4f);
                var gore = ParticlePresets.BloodSplat(ps.transform);
                gore.main.playOnAwake = false;
                gore.main.startSpeed = ParticleRange.Between(3f, 6f);
                gore.main.startSize = ParticleRange.Between(0.15f, 0.3f);
                gore.emission.bursts.Clear();
                gore.emission.AddBurst(new ParticleBurst(0f, 26, 32));
                break;
            case DamageEffect.BuffDamage:
            case DamageEffect.BuffHP:
                m.looping = true;
                m.duration = 0.4f;
                m.startSize = ParticleRange.Between(0.15f, 0.25f);
                m.startSpeed = ParticleRange.Between(0.3f, 0.6f);
                m.gravityModifier = -0.3f;
                var c = kind == DamageEffect.BuffDamage ? new Color(1f, 0.35f, 0.2f, 0.9f) : new Color(0.35f, 1f, 0.45f, 0.9f);
                m.startColor = c;
                ps.renderer.additive = true;
                e.bursts.Clear();
                e.AddBurst(new ParticleBurst(0f, 2, 3));
                break;
        }
    }
}

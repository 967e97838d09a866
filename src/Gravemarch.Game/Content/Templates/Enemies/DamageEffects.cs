using Gravemarch.Game.Units.Enemy;

namespace Gravemarch.Game.Content.Templates.Enemies;

/// <summary>The hit-effect holder: one display item per effect kind, drawn as bursts of glowing specks.</summary>
public static class DamageEffects
{
    private static readonly Dictionary<float, Template> Holders = new();

    public static Template Holder(float scale)
    {
        lock (Holders)
        {
            if (!Holders.TryGetValue(scale, out var t))
            {
                t = new Template("Enemy/DamageEffect", () => Build(scale));
                Holders[scale] = t;
            }
            return t;
        }
    }

    private static GameObject Build(float scale)
    {
        var go = new GameObject("DamageEffect");
        go.transform.localScale = new Vector3(scale);
        var holder = go.AddComponent<EnemyDamageEffect>();
        foreach (DamageEffect kind in Enum.GetValues<DamageEffect>())
        {
            var item = new GameObject(kind.ToString());
            item.transform.SetParent(go.transform, false);
            var puff = item.AddComponent<HitEffectPuff>();
            Style(kind, puff, item.transform);
            var i = item.AddComponent<EnemyDamageEffectItem>();
            i.damageEffect = kind;
            i.particleSystem_ = puff;
            holder.effects.Add(i);
        }
        return go;
    }

    private static void Style(DamageEffect kind, HitEffectPuff p, Transform t)
    {
        switch (kind)
        {
            case DamageEffect.Electricity:
                Set(p, 10, new Color(0.7f, 0.85f, 1f), 0.22f, 2.2f, 0f, 0.25f, loop: true, additive: true);
                p.glowSize = new Vector2(1.4f, 1.8f);
                p.glowColor = new Color(0.4f, 0.6f, 1f, 0.55f);
                break;
            case DamageEffect.Chemistry:
                Set(p, 10, new Color(0.45f, 0.95f, 0.3f, 0.9f), 0.2f, 0.5f, 0f, 1.1f, loop: true, lift: 1.2f);
                break;
            case DamageEffect.SmellingGrenade:
                Set(p, 9, new Color(0.75f, 0.7f, 0.3f, 0.7f), 0.35f, 0.4f, 0f, 1.3f, loop: true, lift: 0.6f, endSize: 0.6f);
                break;
            case DamageEffect.Tar:
                Set(p, 8, new Color(0.08f, 0.07f, 0.06f), 0.2f, 0.3f, -3f, 0.8f, loop: true);
                t.localPosition = new Vector3(0, -0.3f, 0);
                break;
            case DamageEffect.Ironball:
                Set(p, 8, new Color(0.8f, 0.8f, 0.85f), 0.14f, 2.5f, -6f, 0.35f, additive: true);
                break;
            case DamageEffect.Fire:
                Set(p, 14, new Color(1f, 0.65f, 0.15f), 0.3f, 0.35f, 0f, 0.6f, loop: true, additive: true, lift: 1.6f, endColor: new Color(0.6f, 0.1f, 0f, 0f));
                p.glowSize = new Vector2(1.2f, 1.6f);
                p.glowColor = new Color(1f, 0.45f, 0.1f, 0.5f);
                break;
            case DamageEffect.Stune:
                Set(p, 5, new Color(1f, 0.95f, 0.3f), 0.16f, 0.25f, 0f, 0.8f, loop: true, additive: true);
                t.localPosition = new Vector3(0, 0.8f, 0);
                break;
            case DamageEffect.Blood:
                Set(p, 9, new Color(0.65f, 0.04f, 0.03f), 0.17f, 1.8f, -7f, 0.45f);
                break;
            case DamageEffect.ExplosionBlood:
                Set(p, 28, new Color(0.7f, 0.05f, 0.03f), 0.3f, 3.5f, -8f, 0.9f, endSize: 0.15f);
                p.glowSize = new Vector2(2.2f, 2.2f);
                p.glowColor = new Color(0.8f, 0.1f, 0.05f, 0.6f);
                break;
            case DamageEffect.BuffDamage:
                Set(p, 8, new Color(1f, 0.3f, 0.2f), 0.18f, 0.3f, 0f, 0.9f, loop: true, additive: true, lift: 1.4f);
                break;
            default:
                Set(p, 8, new Color(0.4f, 1f, 0.5f), 0.18f, 0.3f, 0f, 0.9f, loop: true, additive: true, lift: 1.4f);
                break;
        }
    }

    private static void Set(HitEffectPuff p, int count, Color color, float size, float speed, float gravity, float duration,
        bool loop = false, bool additive = false, float lift = 0f, float endSize = -1f, Color? endColor = null)
    {
        p.count = count;
        p.color = color;
        p.size = size;
        p.endSize = endSize < 0f ? size * 0.4f : endSize;
        p.speed = speed;
        p.gravity = gravity;
        p.duration = duration;
        p.loop = loop;
        p.additive = additive;
        p.lift = lift;
        p.endColor = endColor ?? color with { a = 0f };
    }
}

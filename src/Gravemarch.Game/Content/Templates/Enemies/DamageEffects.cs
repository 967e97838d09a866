using Gravemarch.Game.Units.Enemy;

namespace Gravemarch.Game.Content.Templates.Enemies;

/// <summary>The hit-effect holder: one display item per effect kind, each with its particle effect.</summary>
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

    private static GameObject Build(float scale) => HitEffectDisplays.BuildHolder(scale);
}

using static Gravemarch.Game.Clips.ClipLibrary;

namespace Gravemarch.Game.Content.Models.Enemies;

/// <summary>
/// Clips of the enemy figures the shared humanoid clips do not cover: the bat's flight, dive and
/// fall (its wings are the arm bones) and the crawler's death, which stays on the ground.
/// </summary>
public static class EnemyClips
{
    private static readonly Lazy<AnimationClip> flap = new(BuildFlap);
    private static readonly Lazy<AnimationClip> dive = new(BuildDive);
    private static readonly Lazy<AnimationClip> crawlDeath = new(BuildCrawlDeath);
    private static readonly Dictionary<float, AnimationClip> falls = new();

    public static AnimationClip BatFlap => flap.Value;

    public static AnimationClip BatDive => dive.Value;

    /// <summary>Normalized time of the bat's bite within its dive.</summary>
    public const float BatBiteFraction = 0.5f;

    public static AnimationClip CrawlDeath => crawlDeath.Value;

    /// <summary>The bat drops from <paramref name="height"/> to the ground, tumbling.</summary>
    public static AnimationClip BatFall(float height)
    {
        lock (falls)
        {
            if (falls.TryGetValue(height, out var c)) return c;
            c = new AnimationClip("BatFall", 0.8f);
            c.Track(Hips).Pos(0f, 0f, 0f, 0f).Pos(1f, 0f, 0.15f - height, 0f).Rot(0f, 10f).Rot(0.6f, 120f, 0f, 30f).Rot(1f, 170f, 0f, 40f);
            c.Track(ArmL).Rot(0f, 0f, 0f, 30f).Rot(1f, 0f, 0f, -15f);
            c.Track(ArmR).Rot(0f, 0f, 0f, -30f).Rot(1f, 0f, 0f, 15f);
            falls[height] = c;
            return c;
        }
    }

    private static AnimationClip BuildFlap()
    {
        var c = new AnimationClip("BatFlap", 0.32f, loop: true);
        c.Track(Hips).Pos(0f, 0f, 0.06f, 0f).Pos(0.5f, 0f, -0.06f, 0f).Rot(0f, 10f);
        c.Track(ArmL).Rot(0f, 0f, 0f, 45f).Rot(0.5f, 0f, 0f, -40f);
        c.Track(ArmR).Rot(0f, 0f, 0f, -45f).Rot(0.5f, 0f, 0f, 40f);
        c.Track(ForeArmL).Rot(0f, 0f, 0f, 25f).Rot(0.5f, 0f, 0f, -20f);
        c.Track(ForeArmR).Rot(0f, 0f, 0f, -25f).Rot(0.5f, 0f, 0f, 20f);
        c.Track(Head).Rot(0f, -5f).Rot(0.5f, 5f);
        return c;
    }

    private static AnimationClip BuildDive()
    {
        var c = new AnimationClip("BatDive", 0.8f);
        // Swoops down onto the target with the wings swept back, bites at the middle, climbs away.
        c.Track(Hips).Pos(0f, 0f, 0f, 0f).Pos(0.5f, 0f, -0.9f, 0.5f).Pos(1f, 0f, 0f, 0f).Rot(0f, 10f).Rot(0.5f, 55f).Rot(1f, 10f);
        c.Track(ArmL).Rot(0f, 0f, 0f, 40f).Rot(0.4f, 0f, 0f, 70f).Rot(0.6f, 0f, 0f, -30f).Rot(1f, 0f, 0f, 40f);
        c.Track(ArmR).Rot(0f, 0f, 0f, -40f).Rot(0.4f, 0f, 0f, -70f).Rot(0.6f, 0f, 0f, 30f).Rot(1f, 0f, 0f, -40f);
        c.Track(Head).Rot(0f, 0f).Rot(0.5f, 35f).Rot(1f, 0f);
        return c;
    }

    private static AnimationClip BuildCrawlDeath()
    {
        var c = new AnimationClip("CrawlDeath", 0.9f);
        // Still face down: it slumps flat and the arms fall out to the sides.
        c.Track(Hips).Pos(0f, 0f, -0.7f, 0f).Pos(1f, 0f, -0.8f, 0f).Rot(0f, 80f).Rot(1f, 88f, 0f, 12f);
        c.Track(Spine).Rot(0f, -10f).Rot(1f, 0f);
        c.Track(Head).Rot(0f, -50f).Rot(0.6f, -20f, 30f).Rot(1f, 0f, 60f);
        c.Track(ArmL).Rot(0f, -150f, 0f, -10f).Rot(1f, -90f, 0f, -70f);
        c.Track(ArmR).Rot(0f, -150f, 0f, 10f).Rot(1f, -100f, 0f, 75f);
        c.Track(ForeArmL).Rot(0f, -30f).Rot(1f, 0f);
        c.Track(ForeArmR).Rot(0f, -30f).Rot(1f, 0f);
        return c;
    }
}

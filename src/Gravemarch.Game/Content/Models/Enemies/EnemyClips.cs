using Gravemarch.Game.Units.Fsm;
using static Gravemarch.Game.Units.Fsm.UnitBones;

namespace Gravemarch.Game.Content.Models.Enemies;

/// <summary>
/// Procedural clips of the enemy figures: poses of the shared bones as a function of time in the
/// state. Walk cycles blend by the animator's "Speed"; attacks, deaths and entrances play once.
/// </summary>
public static class EnemyClips
{
    private static readonly int SpeedId = UnitAnimator.StringToHash("Speed");

    private static float Smooth(float k)
    {
        k = Mathf.Clamp01(k);
        return k * k * (3f - 2f * k);
    }

    private static Quaternion E(float x, float y, float z) => Quat.Euler(x, y, z);

    /// <summary>Walker locomotion: idle sway at speed 0, a dragging walk with arms reaching forward at 1.</summary>
    public static UnitPoseFunc Walk(float cyclesPerSecond, float reach = -78f, float lean = 16f, float swing = 26f) => (a, time) =>
    {
        float sp = Mathf.Clamp01(a.GetFloat(SpeedId));
        float t = time * cyclesPerSecond * MathF.Tau;
        float s = MathF.Sin(t), c = MathF.Cos(t);
        float idle = MathF.Sin(time * 1.7f);
        float leg = swing * sp;
        a.Pose(Hips, E(0, s * 7f * sp, idle * 2f * (1 - sp)), new Vector3(0, MathF.Abs(c) * 0.05f * sp - 0.02f, 0));
        a.Pose(Spine, E(lean + idle * 3f * (1 - sp), 0, s * 5f * sp + idle * 2f));
        a.Pose(Head, E(-8f + MathF.Sin(time * 0.9f) * 8f, MathF.Sin(time * 0.63f) * 18f, 12f + s * 6f));
        float armReach = Mathf.Lerp(reach * 0.55f, reach, sp);
        a.Pose(ArmL, E(armReach - s * 10f * sp + idle * 4f, 0, -8));
        a.Pose(ArmR, E(armReach * 0.9f + s * 10f * sp - idle * 4f, 0, 10));
        a.Pose(ForeArmL, E(-10f - MathF.Abs(s) * 8f, 0, 0));
        a.Pose(ForeArmR, E(-16f - MathF.Abs(c) * 8f, 0, 0));
        a.Pose(LegL, E(s * leg, 0, 0));
        a.Pose(LegR, E(-s * leg, 0, 0));
        a.Pose(ShinL, E(MathF.Max(0, -c) * leg * 1.4f, 0, 0));
        a.Pose(ShinR, E(MathF.Max(0, c) * leg * 1.4f, 0, 0));
    };

    /// <summary>A fast lurching run with arms flung back (screamers).</summary>
    public static UnitPoseFunc Run(float cyclesPerSecond) => (a, time) =>
    {
        float sp = Mathf.Clamp01(a.GetFloat(SpeedId));
        float t = time * cyclesPerSecond * MathF.Tau;
        float s = MathF.Sin(t), c = MathF.Cos(t);
        float leg = 42f * sp;
        a.Pose(Hips, E(0, s * 10f * sp, 0), new Vector3(0, MathF.Abs(c) * 0.09f * sp - 0.04f * sp, 0));
        a.Pose(Spine, E(10f + 22f * sp, 0, s * 6f * sp));
        a.Pose(Head, E(-20f * sp, MathF.Sin(time * 2.3f) * 12f, s * 8f));
        a.Pose(ArmL, E(-s * 55f * sp + 20f * sp, 0, -18));
        a.Pose(ArmR, E(s * 55f * sp + 20f * sp, 0, 18));
        a.Pose(ForeArmL, E(-50f * sp, 0, 0));
        a.Pose(ForeArmR, E(-50f * sp, 0, 0));
        a.Pose(LegL, E(s * leg, 0, 0));
        a.Pose(LegR, E(-s * leg, 0, 0));
        a.Pose(ShinL, E(MathF.Max(0, -c) * leg * 1.6f, 0, 0));
        a.Pose(ShinR, E(MathF.Max(0, c) * leg * 1.6f, 0, 0));
    };

    /// <summary>Face down, pulling itself forward hand over hand, legs dragging.</summary>
    public static UnitPoseFunc Crawl(float cyclesPerSecond) => (a, time) =>
    {
        float sp = Mathf.Clamp01(a.GetFloat(SpeedId));
        float t = time * cyclesPerSecond * MathF.Tau;
        float s = MathF.Sin(t);
        a.Pose(Hips, E(82f, s * 5f * sp, s * 4f * sp), new Vector3(0, -0.7f, -0.1f));
        a.Pose(Spine, E(-6f, 0, s * 6f * sp));
        a.Pose(Head, E(-55f, MathF.Sin(time * 0.8f) * 15f, 0));
        a.Pose(ArmL, E(-150f + s * 35f * sp, 0, -15));
        a.Pose(ArmR, E(-150f - s * 35f * sp, 0, 15));
        a.Pose(ForeArmL, E(-20f - MathF.Max(0, s) * 40f * sp, 0, 0));
        a.Pose(ForeArmR, E(-20f - MathF.Max(0, -s) * 40f * sp, 0, 0));
        a.Pose(LegL, E(-4f + s * 5f * sp, 0, -6));
        a.Pose(LegR, E(-4f - s * 5f * sp, 0, 6));
        a.Pose(ShinL, E(10f, 0, 0));
        a.Pose(ShinR, E(25f, 0, 0));
    };

    /// <summary>A bat's flight: wings beat, body bobs.</summary>
    public static UnitPoseFunc Flap(float beatsPerSecond) => (a, time) =>
    {
        float t = time * beatsPerSecond * MathF.Tau;
        float s = MathF.Sin(t);
        a.Pose(Hips, E(10f, 0, 0), new Vector3(0, MathF.Sin(t * 0.5f) * 0.12f, 0));
        a.Pose(ArmL, E(0, 0, s * 45f));
        a.Pose(ArmR, E(0, 0, -s * 45f));
        a.Pose(ForeArmL, E(0, 0, s * 25f));
        a.Pose(ForeArmR, E(0, 0, -s * 25f));
        a.Pose(Head, E(MathF.Sin(time * 3f) * 8f, 0, 0));
    };

    /// <summary>A bat's dive at its target: it drops and snaps forward at the middle.</summary>
    public static UnitPoseFunc BatDive(float length) => (a, time) =>
    {
        float k = time / length;
        float dip = MathF.Sin(Mathf.Clamp01(k) * MathF.PI);
        a.Pose(Hips, E(10f + dip * 50f, 0, 0), new Vector3(0, -dip * 0.9f, dip * 0.5f));
        float s = MathF.Sin(time * 18f);
        a.Pose(ArmL, E(0, 0, 60f - dip * 40f + s * 10f));
        a.Pose(ArmR, E(0, 0, -60f + dip * 40f - s * 10f));
        a.Pose(Head, E(dip * 30f, 0, 0));
    };

    public static UnitPoseFunc BatFall(float localHeight) => (a, time) =>
    {
        float k = Smooth(time / 0.7f);
        a.Pose(Hips, E(10f + k * 160f, 0, k * 40f), new Vector3(0, -k * (localHeight - 0.15f), 0));
        a.Pose(ArmL, E(0, 0, -20f * k));
        a.Pose(ArmR, E(0, 0, 20f * k));
    };

    /// <summary>Attack variants: 1 a right overhead swipe, 2 a left one, 3 a lunging two-handed grab.</summary>
    public static UnitPoseFunc Attack(int variant, float length, float middle) => (a, time) =>
    {
        // Wind up until the middle mark, strike through it, recover afterwards.
        float wind = Smooth(time / MathF.Max(middle * 0.8f, 0.01f));
        float strike = Smooth((time - middle * 0.8f) / MathF.Max(middle * 0.4f, 0.01f));
        float recover = Smooth((time - middle * 1.3f) / MathF.Max(length - middle * 1.3f, 0.01f));
        float up = wind * (1f - strike);
        float hit = strike * (1f - recover);
        switch (variant)
        {
            case 1:
                a.Pose(ArmR, E(-80f - up * 95f + hit * 50f, 0, 12f));
                a.Pose(ForeArmR, E(-30f * up, 0, 0));
                a.Pose(ArmL, E(-55f, 0, -10f));
                a.Pose(ForeArmL, E(-20f, 0, 0));
                a.Pose(Spine, E(8f - up * 12f + hit * 30f, -up * 20f + hit * 15f, 0));
                break;
            case 2:
                a.Pose(ArmL, E(-80f - up * 95f + hit * 50f, 0, -12f));
                a.Pose(ForeArmL, E(-30f * up, 0, 0));
                a.Pose(ArmR, E(-55f, 0, 10f));
                a.Pose(ForeArmR, E(-20f, 0, 0));
                a.Pose(Spine, E(8f - up * 12f + hit * 30f, up * 20f - hit * 15f, 0));
                break;
            default:
                a.Pose(ArmL, E(-95f - up * 30f + hit * 10f, 0, -25f + hit * 20f));
                a.Pose(ArmR, E(-95f - up * 30f + hit * 10f, 0, 25f - hit * 20f));
                a.Pose(ForeArmL, E(-10f, 0, 0));
                a.Pose(ForeArmR, E(-10f, 0, 0));
                a.Pose(Spine, E(5f - up * 10f + hit * 40f, 0, 0));
                break;
        }
        a.Pose(Hips, E(0, 0, 0), new Vector3(0, -0.04f * hit, 0.12f * hit));
        a.Pose(Head, E(-10f * up + 20f * hit, 0, 0));
        a.Pose(LegL, E(-18f * hit, 0, 0));
        a.Pose(LegR, E(14f * hit, 0, 0));
        a.Pose(ShinL, E(12f * hit, 0, 0));
        a.Pose(ShinR, E(6f * hit, 0, 0));
    };

    /// <summary>Death variants: 1 falls on its back, 2 on its face, 3 folds to the knees and topples sideways.</summary>
    public static UnitPoseFunc Death(int variant, float hipsHeight = 0.92f) => (a, time) =>
    {
        float k = Smooth(time / 0.75f);
        float drop = hipsHeight - 0.16f;
        switch (variant)
        {
            case 1:
                a.Pose(Hips, E(-88f * k, 0, 6f * k), new Vector3(0, -drop * k, -0.3f * k));
                a.Pose(Spine, E(-10f * k, 0, 0));
                a.Pose(Head, E(-20f * k, 25f * k, 0));
                a.Pose(ArmL, E(-170f * k, 0, -30f * k));
                a.Pose(ArmR, E(-120f * k, 0, 45f * k));
                a.Pose(LegL, E(-10f * k, 0, -8f * k));
                a.Pose(LegR, E(-25f * k, 0, 10f * k));
                break;
            case 2:
                a.Pose(Hips, E(86f * k, 0, -5f * k), new Vector3(0, -drop * k, 0.35f * k));
                a.Pose(Spine, E(6f * k, 0, 0));
                a.Pose(Head, E(-30f * k, -40f * k, 0));
                a.Pose(ArmL, E(-40f * k, 0, -60f * k));
                a.Pose(ArmR, E(-160f * k, 0, 30f * k));
                a.Pose(LegL, E(10f * k, 0, 0));
                a.Pose(LegR, E(-5f * k, 0, 12f * k));
                break;
            default:
            {
                float kneel = Smooth(time / 0.4f);
                float fall = Smooth((time - 0.4f) / 0.5f);
                a.Pose(Hips, E(20f * kneel - 10f * fall, 0, 85f * fall), new Vector3(0.35f * fall, -(hipsHeight * 0.45f) * kneel - (drop - hipsHeight * 0.45f) * fall, 0));
                a.Pose(Spine, E(30f * kneel - 20f * fall, 0, 0));
                a.Pose(Head, E(25f * kneel, 0, 20f * fall));
                a.Pose(ArmL, E(-30f * kneel, 0, -20f * fall));
                a.Pose(ArmR, E(-30f * kneel, 0, 70f * fall));
                a.Pose(LegL, E(-80f * kneel, 0, 0));
                a.Pose(LegR, E(-75f * kneel, 0, 0));
                a.Pose(ShinL, E(110f * kneel, 0, 0));
                a.Pose(ShinR, E(105f * kneel, 0, 0));
                break;
            }
        }
    };

    /// <summary>Arms flung up and wide, head back, the whole body shaking.</summary>
    public static UnitPoseFunc Scream(float length) => (a, time) =>
    {
        float k = Smooth(time / 0.35f) * (1f - Smooth((time - (length - 0.35f)) / 0.35f));
        float shake = MathF.Sin(time * 55f) * 3f * k;
        a.Pose(Hips, E(0, 0, shake * 0.5f), Vector3.Zero);
        a.Pose(Spine, E(-18f * k, 0, shake));
        a.Pose(Head, E(-35f * k + shake, 0, 0));
        a.Pose(ArmL, E(-40f * k, 0, -120f * k + shake));
        a.Pose(ArmR, E(-40f * k, 0, 120f * k - shake));
        a.Pose(ForeArmL, E(-35f * k, 0, 0));
        a.Pose(ForeArmR, E(-35f * k, 0, 0));
        a.Pose(LegL, E(-6f * k, 0, -8f * k));
        a.Pose(LegR, E(6f * k, 0, 8f * k));
        a.Pose(ShinL, E(0, 0, 0));
        a.Pose(ShinR, E(0, 0, 0));
    };

    /// <summary>Kneeling over its food, tearing at it.</summary>
    public static UnitPoseFunc Eat() => (a, time) =>
    {
        float k = Smooth(time / 0.5f);
        float tear = MathF.Sin(time * 6f);
        a.Pose(Hips, E(10f * k, 0, 0), new Vector3(0, -0.42f * k, 0));
        a.Pose(LegL, E(-85f * k, 0, -6f), Vector3.Zero);
        a.Pose(LegR, E(-40f * k, 0, 6f), Vector3.Zero);
        a.Pose(ShinL, E(95f * k, 0, 0));
        a.Pose(ShinR, E(110f * k, 0, 0));
        a.Pose(Spine, E(45f * k + tear * 6f, 0, 0));
        a.Pose(Head, E(20f * k + tear * 10f, 0, 0));
        a.Pose(ArmL, E(-60f * k + tear * 20f, 0, -10f));
        a.Pose(ArmR, E(-60f * k - tear * 20f, 0, 10f));
        a.Pose(ForeArmL, E(-40f * k, 0, 0));
        a.Pose(ForeArmR, E(-40f * k, 0, 0));
    };

    /// <summary>Climbing out of the ground: the body rises from below, hands clawing at the edge.</summary>
    public static UnitPoseFunc Entrance(float length, float hipsHeight = 0.92f) => (a, time) =>
    {
        float k = Smooth(time / (length * 0.85f));
        float claw = MathF.Sin(time * 9f) * (1f - k);
        a.Pose(Hips, E(25f * (1f - k), 0, 0), new Vector3(0, -(hipsHeight + 0.7f) * (1f - k), 0));
        a.Pose(Spine, E(20f * (1f - k), 0, 0));
        a.Pose(Head, E(-25f * (1f - k), 0, 0));
        a.Pose(ArmL, E(-150f * (1f - k) - 40f * k + claw * 20f, 0, -10f));
        a.Pose(ArmR, E(-150f * (1f - k) - 40f * k - claw * 20f, 0, 10f));
        a.Pose(ForeArmL, E(-30f * (1f - k), 0, 0));
        a.Pose(ForeArmR, E(-30f * (1f - k), 0, 0));
        a.Pose(LegL, E(-30f * (1f - k), 0, 0));
        a.Pose(LegR, E(10f * (1f - k), 0, 0));
        a.Pose(ShinL, E(40f * (1f - k), 0, 0));
        a.Pose(ShinR, E(20f * (1f - k), 0, 0));
    };
}

using Gravemarch.Game.Units.Fsm;

namespace Gravemarch.Game.Content.Models.Army;

/// <summary>The soldiers' clips: a breathing idle, a short recoil on "Fire" and a magazine change on "Reload".</summary>
public static class ArmyClips
{
    public const float FireLength = 0.16f;
    public const float ReloadLength = 0.9f;

    public static void Idle(UnitAnimator a, float t)
    {
        ArgumentNullException.ThrowIfNull(a);
        float s = MathF.Sin(t * 2.2f);
        a.Pose(UnitBones.Spine, Quat.Euler(s * 1.2f, 0, 0));
        a.Pose(UnitBones.Head, Quat.Euler(-s * 1.5f, MathF.Sin(t * 0.7f) * 6f, 0));
        a.Pose(UnitBones.Hips, Quaternion.Identity, new Vector3(0, s * 0.008f, 0));
        a.Pose(UnitBones.ArmL, Quaternion.Identity);
        a.Pose(UnitBones.ForeArmL, Quaternion.Identity);
        a.Pose(UnitBones.ArmR, Quaternion.Identity);
    }

    public static void Fire(UnitAnimator a, float t)
    {
        ArgumentNullException.ThrowIfNull(a);
        float k = 1f - Mathf.Clamp01(t / FireLength);
        k *= k;
        a.Pose(UnitBones.Spine, Quat.Euler(-5f * k, 0, 0), new Vector3(0, 0, -0.04f * k));
        a.Pose(UnitBones.ArmR, Quat.Euler(6f * k, 0, 0));
        a.Pose(UnitBones.ArmL, Quat.Euler(5f * k, 0, 0));
        a.Pose(UnitBones.Head, Quat.Euler(-4f * k, 0, 0));
    }

    public static void Reload(UnitAnimator a, float t)
    {
        ArgumentNullException.ThrowIfNull(a);
        float s = MathF.Sin(MathF.PI * Mathf.Clamp01(t / ReloadLength));
        a.Pose(UnitBones.ArmL, Quat.Euler(55f * s, 0, 18f * s));
        a.Pose(UnitBones.ForeArmL, Quat.Euler(-35f * s, 0, 0));
        a.Pose(UnitBones.Head, Quat.Euler(14f * s, 0, 0));
        a.Pose(UnitBones.Spine, Quat.Euler(4f * s, 0, 0));
    }

    /// <summary>Idle, Fire and Reload states with the triggers the unit's bridge fires.</summary>
    public static void Build(UnitAnimator animator, bool idleOnly = false)
    {
        ArgumentNullException.ThrowIfNull(animator);
        var idle = animator.AddState("Idle", 2.86f, true, Idle);
        if (idleOnly) return;
        var fire = animator.AddState("Fire", FireLength, false, Fire);
        var reload = animator.AddState("Reload", ReloadLength, false, Reload);
        animator.AddTransition(null, reload, trigger: UnitAnimator.StringToHash("Reload"));
        animator.AddTransition(null, fire, trigger: UnitAnimator.StringToHash("Fire"));
        animator.AddTransition(fire, idle, atEnd: true);
        animator.AddTransition(reload, idle, atEnd: true);
    }
}

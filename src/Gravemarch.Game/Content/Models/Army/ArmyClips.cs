using Gravemarch.Game.Clips;

namespace Gravemarch.Game.Content.Models.Army;

/// <summary>
/// The soldiers' clips on the engine animator: a breathing idle, a short recoil on "Fire" and a
/// magazine change on "Reload". Poses are small offsets from the rest pose, which already holds
/// the gun.
/// </summary>
public static class ArmyClips
{
    public const float FireLength = 0.16f;
    public const float ReloadLength = 0.9f;
    public const string ParamFire = "Fire", ParamReload = "Reload";

    private static readonly Lazy<AnimatorController> Full = new(() => Build(false));
    private static readonly Lazy<AnimatorController> DisplayOnly = new(() => Build(true));

    /// <summary>The shared controller: units in battle, or the idle-only display models.</summary>
    public static AnimatorController For(bool idleOnly) => idleOnly ? DisplayOnly.Value : Full.Value;

    public static AnimationClip Idle()
    {
        var c = new AnimationClip("SoldierIdle", 2.86f, loop: true);
        // One breath per loop: sin over the clip, keyed at its quarters.
        float[] s = [0f, 1f, 0f, -1f, 0f];
        var spine = c.Track(ClipLibrary.Spine);
        var head = c.Track(ClipLibrary.Head);
        var hips = c.Track(ClipLibrary.Hips);
        for (int i = 0; i < s.Length; i++)
        {
            float t = i / 4f;
            spine.Rot(t, s[i] * 1.2f);
            head.Rot(t, -s[i] * 1.5f, MathF.Sin(t * MathF.PI * 2f) * 6f);
            hips.Pos(t, 0f, s[i] * 0.008f, 0f);
        }
        return c;
    }

    public static AnimationClip Fire()
    {
        var c = new AnimationClip("SoldierFire", FireLength);
        // The kick eases out as (1 - t)².
        float[] k = [1f, 0.25f, 0f];
        var spine = c.Track(ClipLibrary.Spine);
        var armR = c.Track(ClipLibrary.ArmR);
        var armL = c.Track(ClipLibrary.ArmL);
        var head = c.Track(ClipLibrary.Head);
        for (int i = 0; i < k.Length; i++)
        {
            float t = i / 2f;
            spine.Rot(t, -5f * k[i]).Pos(t, 0f, 0f, -0.04f * k[i]);
            armR.Rot(t, 6f * k[i]);
            armL.Rot(t, 5f * k[i]);
            head.Rot(t, -4f * k[i]);
        }
        return c;
    }

    public static AnimationClip Reload()
    {
        var c = new AnimationClip("SoldierReload", ReloadLength);
        float[] s = [0f, 0.7071f, 1f, 0.7071f, 0f];
        var armL = c.Track(ClipLibrary.ArmL);
        var foreArmL = c.Track(ClipLibrary.ForeArmL);
        var head = c.Track(ClipLibrary.Head);
        var spine = c.Track(ClipLibrary.Spine);
        for (int i = 0; i < s.Length; i++)
        {
            float t = i / 4f;
            armL.Rot(t, 55f * s[i], 0f, 18f * s[i]);
            foreArmL.Rot(t, -35f * s[i]);
            head.Rot(t, 14f * s[i]);
            spine.Rot(t, 4f * s[i]);
        }
        return c;
    }

    /// <summary>Idle, Fire and Reload states with the triggers the unit's bridge fires.</summary>
    public static AnimatorController Build(bool idleOnly)
    {
        var c = new AnimatorController(idleOnly ? "SoldierDisplay" : "Soldier");
        var idle = c.AddState("Idle", Idle());
        c.defaultState = idle;
        if (idleOnly) return c;
        c.AddTrigger(ParamFire);
        c.AddTrigger(ParamReload);
        var fire = c.AddState("Fire", Fire());
        var reload = c.AddState("Reload", Reload());
        c.AddAnyStateTransition(reload).If(ParamReload).Duration(0.05f);
        c.AddAnyStateTransition(fire).If(ParamFire).Duration(0.02f);
        fire.AddTransition(idle).ExitTime(1f).Duration(0.05f);
        reload.AddTransition(idle).ExitTime(1f).Duration(0.1f);
        return c;
    }
}

namespace Gravemarch.Game.Clips;

/// <summary>
/// Hand-authored clips for the humanoid rig of the procedural models (bones "Hips", "Spine",
/// "Head", "ArmL", "ArmR", "ForeArmL", "ForeArmR", "LegL", "LegR", "ShinL", "ShinR"). Angles are
/// Euler degrees relative to the rest pose (see <see cref="IPoseTarget"/>): a negative X swings
/// a hanging limb forward, a positive X leans the hips, spine or head forward or bends a knee;
/// a positive Z lifts the right arm out to the side, a negative Z the left. The clips are shared
/// and read-only.
/// </summary>
public static class ClipLibrary
{
    public const string Hips = "Hips", Spine = "Spine", Head = "Head";
    public const string ArmL = "ArmL", ArmR = "ArmR", ForeArmL = "ForeArmL", ForeArmR = "ForeArmR";
    public const string LegL = "LegL", LegR = "LegR", ShinL = "ShinL", ShinR = "ShinR";

    public static IReadOnlyList<string> HumanoidBones { get; } =
        [Hips, Spine, Head, ArmL, ArmR, ForeArmL, ForeArmR, LegL, LegR, ShinL, ShinR];

    /// <summary>Fraction of each attack clip at which the blow lands (1, 2, 3).</summary>
    private static readonly float[] AttackHit = [0.45f, 0.45f, 0.48f];

    private static readonly Lazy<AnimationClip> idle = new(BuildIdle);
    private static readonly Lazy<AnimationClip> walk = new(BuildWalk);
    private static readonly Lazy<AnimationClip> run = new(BuildRun);
    private static readonly Lazy<AnimationClip> shamble = new(BuildShamble);
    private static readonly Lazy<AnimationClip>[] attacks = [new(BuildAttack1), new(BuildAttack2), new(BuildAttack3)];
    private static readonly Lazy<AnimationClip>[] deaths = [new(BuildDeathBack), new(BuildDeathForward), new(BuildDeathCrumple)];
    private static readonly Lazy<AnimationClip> scream = new(BuildScream);
    private static readonly Lazy<AnimationClip> eat = new(BuildEat);
    private static readonly Lazy<AnimationClip> crawl = new(BuildCrawl);
    private static readonly Lazy<AnimationClip> entrance = new(BuildEntrance);
    private static readonly Lazy<AnimationClip> aim = new(BuildAim);
    private static readonly Lazy<AnimationClip> fire = new(BuildFire);
    private static readonly Lazy<AnimationClip> reload = new(BuildReload);

    public static AnimationClip Idle => idle.Value;
    public static AnimationClip Walk => walk.Value;
    public static AnimationClip Run => run.Value;
    /// <summary>The zombie's lurching walk with arms held out.</summary>
    public static AnimationClip Shamble => shamble.Value;
    public static AnimationClip Scream => scream.Value;
    /// <summary>Kneeling and feeding, looping.</summary>
    public static AnimationClip Eat => eat.Value;
    public static AnimationClip Crawl => crawl.Value;
    /// <summary>Climbing out of the ground: the hips rise from 1 m below, with a short step forward as root motion.</summary>
    public static AnimationClip Entrance => entrance.Value;
    public static AnimationClip Aim => aim.Value;
    /// <summary>A short recoil from the aiming pose.</summary>
    public static AnimationClip Fire => fire.Value;
    public static AnimationClip Reload => reload.Value;

    /// <summary>Attack 1 (right overhead swipe), 2 (left hook) or 3 (two-handed lunge).</summary>
    public static AnimationClip Attack(int index) => attacks[CheckIndex(index)].Value;

    /// <summary>Death 1 (falls back), 2 (falls forward) or 3 (crumples to the side).</summary>
    public static AnimationClip Death(int index) => deaths[CheckIndex(index)].Value;

    /// <summary>Fraction of attack <paramref name="index"/> at which the blow lands.</summary>
    public static float AttackHitFraction(int index) => AttackHit[CheckIndex(index)];

    /// <summary>Seconds from the start of attack <paramref name="index"/> to the blow (a state listener's middle mark).</summary>
    public static float AttackHitSeconds(int index) => AttackHitFraction(index) * Attack(index).length;

    /// <summary>Idle, walk and run blended by a speed parameter (0, <paramref name="walkAt"/>, <paramref name="runAt"/>).</summary>
    public static BlendTree1D Locomotion(string parameter = "Speed", float walkAt = 1f, float runAt = 2f) =>
        new BlendTree1D("Locomotion", parameter).Add(0f, Idle).Add(walkAt, Walk).Add(runAt, Run);

    /// <summary>Idle and the shamble blended by a speed parameter (0, <paramref name="shambleAt"/>).</summary>
    public static BlendTree1D ZombieLocomotion(string parameter = "Speed", float shambleAt = 1f) =>
        new BlendTree1D("ZombieLocomotion", parameter).Add(0f, Idle).Add(shambleAt, Shamble);

    private static int CheckIndex(int index) =>
        index is >= 1 and <= 3 ? index - 1 : throw new ArgumentOutOfRangeException(nameof(index), index, "variants are numbered 1 to 3");

    private static AnimationClip Done(AnimationClip clip)
    {
        clip.Seal();
        return clip;
    }

    // ---------------------------------------------------------------- cycles

    private static AnimationClip BuildIdle()
    {
        var c = new AnimationClip("Idle", 2.4f, loop: true);
        c.Track(Hips).Pos(0f, 0f, 0f, 0f).Pos(0.5f, 0f, -0.01f, 0f);
        c.Track(Spine).Rot(0f, 2f).Rot(0.5f, 4f);
        c.Track(Head).Rot(0f, 0f).Rot(0.5f, 3f, 0f, 2f);
        c.Track(ArmL).Rot(0f, 0f, 0f, -6f).Rot(0.5f, -3f, 0f, -8f);
        c.Track(ArmR).Rot(0f, 0f, 0f, 6f).Rot(0.5f, -3f, 0f, 8f);
        c.Track(ForeArmL).Rot(0f, -10f).Rot(0.5f, -14f);
        c.Track(ForeArmR).Rot(0f, -10f).Rot(0.5f, -14f);
        return Done(c);
    }

    private static AnimationClip BuildWalk()
    {
        var c = new AnimationClip("Walk", 1.0f, loop: true);
        // Left foot forward at 0, right foot forward at 0.5; arms swing against the legs.
        c.Track(LegL).Rot(0f, -25f).Rot(0.5f, 25f);
        c.Track(LegR).Rot(0f, 25f).Rot(0.5f, -25f);
        // Knees fold while the foot swings through.
        c.Track(ShinL).Rot(0f, 5f).Rot(0.5f, 10f).Rot(0.7f, 45f).Rot(0.95f, 5f);
        c.Track(ShinR).Rot(0f, 10f).Rot(0.2f, 45f).Rot(0.45f, 5f).Rot(0.5f, 5f);
        c.Track(ArmL).Rot(0f, 18f, 0f, -6f).Rot(0.5f, -18f, 0f, -6f);
        c.Track(ArmR).Rot(0f, -18f, 0f, 6f).Rot(0.5f, 18f, 0f, 6f);
        c.Track(ForeArmL).Rot(0f, -15f);
        c.Track(ForeArmR).Rot(0f, -15f);
        // Down on each contact, twisting with the stride.
        c.Track(Hips)
            .Pos(0f, 0f, -0.03f, 0f).Pos(0.25f, 0f, 0f, 0f).Pos(0.5f, 0f, -0.03f, 0f).Pos(0.75f, 0f, 0f, 0f)
            .Rot(0f, 0f, 5f).Rot(0.5f, 0f, -5f);
        c.Track(Spine).Rot(0f, 4f, -4f).Rot(0.5f, 4f, 4f);
        c.Track(Head).Rot(0f, -2f);
        return Done(c);
    }

    private static AnimationClip BuildRun()
    {
        var c = new AnimationClip("Run", 0.66f, loop: true);
        c.Track(LegL).Rot(0f, -45f).Rot(0.5f, 40f);
        c.Track(LegR).Rot(0f, 40f).Rot(0.5f, -45f);
        c.Track(ShinL).Rot(0f, 15f).Rot(0.5f, 20f).Rot(0.7f, 95f).Rot(0.95f, 15f);
        c.Track(ShinR).Rot(0f, 20f).Rot(0.2f, 95f).Rot(0.45f, 15f).Rot(0.5f, 15f);
        c.Track(ArmL).Rot(0f, 40f, 0f, -8f).Rot(0.5f, -40f, 0f, -8f);
        c.Track(ArmR).Rot(0f, -40f, 0f, 8f).Rot(0.5f, 40f, 0f, 8f);
        c.Track(ForeArmL).Rot(0f, -70f);
        c.Track(ForeArmR).Rot(0f, -70f);
        c.Track(Hips)
            .Pos(0f, 0f, -0.06f, 0f).Pos(0.25f, 0f, 0.01f, 0f).Pos(0.5f, 0f, -0.06f, 0f).Pos(0.75f, 0f, 0.01f, 0f)
            .Rot(0f, 8f, 8f).Rot(0.5f, 8f, -8f);
        c.Track(Spine).Rot(0f, 12f, -8f).Rot(0.5f, 12f, 8f);
        c.Track(Head).Rot(0f, -8f);
        return Done(c);
    }

    private static AnimationClip BuildShamble()
    {
        var c = new AnimationClip("Shamble", 1.6f, loop: true);
        // Arms reach ahead, bobbing out of step with each other.
        c.Track(ArmL).Rot(0f, -75f, 0f, -5f).Rot(0.5f, -85f, 0f, -10f);
        c.Track(ArmR).Rot(0.25f, -70f, 0f, 8f).Rot(0.75f, -85f, 0f, 4f);
        c.Track(ForeArmL).Rot(0f, -10f).Rot(0.5f, -20f);
        c.Track(ForeArmR).Rot(0.25f, -20f).Rot(0.75f, -8f);
        c.Track(Spine).Rot(0f, 15f, 0f, 4f).Rot(0.5f, 18f, 0f, -4f);
        c.Track(Head).Rot(0f, 10f, 0f, 15f).Rot(0.5f, 14f, 0f, 10f);
        // A limp: the left leg strides, the right one drags.
        c.Track(LegL).Rot(0f, -20f).Rot(0.5f, 15f);
        c.Track(LegR).Rot(0f, 20f).Rot(0.5f, -12f);
        c.Track(ShinL).Rot(0f, 10f).Rot(0.45f, 8f).Rot(0.7f, 30f);
        c.Track(ShinR).Rot(0f, 8f).Rot(0.2f, 20f).Rot(0.5f, 5f);
        c.Track(Hips)
            .Pos(0f, 0f, -0.05f, 0f).Pos(0.25f, 0f, -0.02f, 0f).Pos(0.5f, 0f, -0.07f, 0f).Pos(0.75f, 0f, -0.02f, 0f)
            .Rot(0f, 0f, 0f, 5f).Rot(0.5f, 0f, 0f, -5f);
        return Done(c);
    }

    // ---------------------------------------------------------------- attacks

    private static AnimationClip BuildAttack1()
    {
        // Right arm raised high, then brought down across the body at the hit.
        var c = new AnimationClip("Attack1", 1.0f);
        float hit = AttackHit[0];
        c.Track(ArmR).Rot(0f, -80f, 0f, 5f).Rot(0.3f, -165f, 0f, 15f).Rot(hit, -40f, 0f, -10f).Rot(0.7f, -30f).Rot(1f, -75f, 0f, 5f);
        c.Track(ForeArmR).Rot(0f, -15f).Rot(0.3f, -60f).Rot(hit, -5f).Rot(1f, -15f);
        c.Track(ArmL).Rot(0f, -70f, 0f, -5f);
        c.Track(ForeArmL).Rot(0f, -15f);
        c.Track(Spine).Rot(0f, 12f).Rot(0.3f, 0f, 15f).Rot(hit, 30f, -15f).Rot(1f, 12f);
        c.Track(Head).Rot(0f, 8f).Rot(hit, 15f).Rot(1f, 8f);
        c.Track(Hips).Pos(0f, 0f, 0f, 0f).Pos(hit, 0f, -0.04f, 0.08f).Pos(1f, 0f, 0f, 0f);
        c.Track(LegR).Rot(0f, 0f).Rot(hit, 15f).Rot(1f, 0f);
        c.Track(LegL).Rot(0f, 0f).Rot(hit, -20f).Rot(1f, 0f);
        c.Track(ShinL).Rot(0f, 0f).Rot(hit, 20f).Rot(1f, 0f);
        return Done(c);
    }

    private static AnimationClip BuildAttack2()
    {
        // Left arm wound out to the side, swept across at the hit.
        var c = new AnimationClip("Attack2", 1.0f);
        float hit = AttackHit[1];
        c.Track(ArmL).Rot(0f, -80f, 0f, -5f).Rot(0.3f, -110f, 0f, -65f).Rot(hit, -85f, 0f, 25f).Rot(0.7f, -60f, 0f, 10f).Rot(1f, -75f, 0f, -5f);
        c.Track(ForeArmL).Rot(0f, -15f).Rot(0.3f, -40f).Rot(hit, -10f).Rot(1f, -15f);
        c.Track(ArmR).Rot(0f, -70f, 0f, 5f);
        c.Track(ForeArmR).Rot(0f, -15f);
        c.Track(Spine).Rot(0f, 12f).Rot(0.3f, 5f, -20f).Rot(hit, 25f, 20f).Rot(1f, 12f);
        c.Track(Head).Rot(0f, 8f).Rot(hit, 12f, 10f).Rot(1f, 8f);
        c.Track(Hips).Pos(0f, 0f, 0f, 0f).Pos(hit, 0f, -0.03f, 0.06f).Pos(1f, 0f, 0f, 0f);
        c.Track(LegL).Rot(0f, 0f).Rot(hit, 12f).Rot(1f, 0f);
        c.Track(LegR).Rot(0f, 0f).Rot(hit, -18f).Rot(1f, 0f);
        c.Track(ShinR).Rot(0f, 0f).Rot(hit, 18f).Rot(1f, 0f);
        return Done(c);
    }

    private static AnimationClip BuildAttack3()
    {
        // Both arms up, then a lunge forward with a bite.
        var c = new AnimationClip("Attack3", 1.2f);
        float hit = AttackHit[2];
        c.Track(ArmL).Rot(0f, -80f, 0f, -5f).Rot(0.3f, -150f, 0f, -15f).Rot(hit, -60f, 0f, 5f).Rot(1f, -75f, 0f, -5f);
        c.Track(ArmR).Rot(0f, -80f, 0f, 5f).Rot(0.3f, -150f, 0f, 15f).Rot(hit, -60f, 0f, -5f).Rot(1f, -75f, 0f, 5f);
        c.Track(ForeArmL).Rot(0f, -15f).Rot(0.3f, -50f).Rot(hit, -10f).Rot(1f, -15f);
        c.Track(ForeArmR).Rot(0f, -15f).Rot(0.3f, -50f).Rot(hit, -10f).Rot(1f, -15f);
        c.Track(Spine).Rot(0f, 12f).Rot(0.3f, -5f).Rot(hit, 40f).Rot(1f, 12f);
        c.Track(Head).Rot(0f, 8f).Rot(0.3f, -15f).Rot(hit, 20f).Rot(1f, 8f);
        c.Track(Hips).Pos(0f, 0f, 0f, 0f).Pos(0.3f, 0f, -0.05f, -0.05f).Pos(hit, 0f, -0.1f, 0.2f).Pos(1f, 0f, 0f, 0f);
        c.Track(LegL).Rot(0f, 0f).Rot(hit, -30f).Rot(1f, 0f);
        c.Track(ShinL).Rot(0f, 0f).Rot(hit, 35f).Rot(1f, 0f);
        c.Track(LegR).Rot(0f, 0f).Rot(hit, 20f).Rot(1f, 0f);
        return Done(c);
    }

    // ---------------------------------------------------------------- deaths

    private static AnimationClip BuildDeathBack()
    {
        var c = new AnimationClip("Death1", 1.4f);
        c.Track(Hips)
            .Rot(0f, 0f).Rot(0.35f, -20f).Rot(0.75f, -85f).Rot(1f, -90f)
            .Pos(0f, 0f, 0f, 0f).Pos(0.35f, 0f, -0.15f, -0.1f).Pos(0.75f, 0f, -0.8f, -0.5f).Pos(1f, 0f, -0.85f, -0.55f);
        c.Track(Spine).Rot(0f, 5f).Rot(0.35f, -15f).Rot(1f, -5f);
        c.Track(Head).Rot(0f, 5f).Rot(0.35f, -30f).Rot(0.8f, 10f).Rot(1f, 0f);
        c.Track(ArmL).Rot(0f, -60f, 0f, -5f).Rot(0.35f, -60f, 0f, -70f).Rot(1f, -10f, 0f, -80f);
        c.Track(ArmR).Rot(0f, -60f, 0f, 5f).Rot(0.35f, -60f, 0f, 70f).Rot(1f, -10f, 0f, 80f);
        c.Track(LegL).Rot(0f, 0f).Rot(0.35f, -30f).Rot(1f, -10f);
        c.Track(LegR).Rot(0f, 0f).Rot(0.35f, -15f).Rot(1f, -5f);
        c.Track(ShinL).Rot(0f, 0f).Rot(0.35f, 40f).Rot(1f, 5f);
        c.Track(ShinR).Rot(0f, 0f).Rot(0.35f, 25f).Rot(1f, 5f);
        return Done(c);
    }

    private static AnimationClip BuildDeathForward()
    {
        var c = new AnimationClip("Death2", 1.4f);
        // Knees give first, then the body topples onto its face with the arms flung ahead.
        c.Track(Hips)
            .Rot(0f, 0f).Rot(0.3f, 15f).Rot(0.75f, 85f).Rot(1f, 90f)
            .Pos(0f, 0f, 0f, 0f).Pos(0.3f, 0f, -0.2f, 0.05f).Pos(0.75f, 0f, -0.8f, 0.5f).Pos(1f, 0f, -0.85f, 0.55f);
        c.Track(Spine).Rot(0f, 10f).Rot(0.3f, 25f).Rot(1f, 5f);
        c.Track(Head).Rot(0f, 5f).Rot(0.3f, 20f).Rot(0.85f, -30f).Rot(1f, -20f);
        c.Track(ArmL).Rot(0f, -70f, 0f, -5f).Rot(0.3f, -40f, 0f, -10f).Rot(1f, -165f, 0f, -15f);
        c.Track(ArmR).Rot(0f, -70f, 0f, 5f).Rot(0.3f, -40f, 0f, 10f).Rot(1f, -160f, 0f, 20f);
        c.Track(LegL).Rot(0f, 0f).Rot(0.3f, -40f).Rot(1f, 0f);
        c.Track(LegR).Rot(0f, 0f).Rot(0.3f, -30f).Rot(1f, 5f);
        c.Track(ShinL).Rot(0f, 0f).Rot(0.3f, 50f).Rot(1f, 10f);
        c.Track(ShinR).Rot(0f, 0f).Rot(0.3f, 45f).Rot(1f, 5f);
        return Done(c);
    }

    private static AnimationClip BuildDeathCrumple()
    {
        var c = new AnimationClip("Death3", 1.5f);
        // Down onto the knees, then over to the right side.
        c.Track(Hips)
            .Rot(0f, 0f).Rot(0.4f, 10f).Rot(0.8f, 20f, 0f, 75f).Rot(1f, 20f, 0f, 85f)
            .Pos(0f, 0f, 0f, 0f).Pos(0.4f, 0f, -0.45f, 0f).Pos(0.8f, 0.25f, -0.8f, 0f).Pos(1f, 0.3f, -0.85f, 0f);
        c.Track(Spine).Rot(0f, 5f).Rot(0.4f, 35f).Rot(1f, 20f);
        c.Track(Head).Rot(0f, 5f).Rot(0.4f, 30f).Rot(1f, 15f, 0f, -10f);
        c.Track(LegL).Rot(0f, 0f).Rot(0.4f, -60f).Rot(1f, -45f);
        c.Track(LegR).Rot(0f, 0f).Rot(0.4f, -55f).Rot(1f, -50f);
        c.Track(ShinL).Rot(0f, 0f).Rot(0.4f, 110f).Rot(1f, 90f);
        c.Track(ShinR).Rot(0f, 0f).Rot(0.4f, 105f).Rot(1f, 95f);
        c.Track(ArmL).Rot(0f, -60f, 0f, -5f).Rot(0.4f, -10f, 0f, -5f).Rot(1f, -30f, 0f, -40f);
        c.Track(ArmR).Rot(0f, -60f, 0f, 5f).Rot(0.4f, -10f, 0f, 5f).Rot(1f, -20f, 0f, 10f);
        c.Track(ForeArmL).Rot(0f, -15f).Rot(1f, -30f);
        c.Track(ForeArmR).Rot(0f, -15f).Rot(1f, -5f);
        return Done(c);
    }

    // ---------------------------------------------------------------- other enemy clips

    private static AnimationClip BuildScream()
    {
        var c = new AnimationClip("Scream", 1.6f);
        c.Track(Spine).Rot(0f, 10f).Rot(0.2f, -15f).Rot(0.7f, -18f).Rot(1f, 12f);
        c.Track(Head).Rot(0f, 8f).Rot(0.2f, -35f).Rot(0.4f, -35f, 8f).Rot(0.55f, -38f, -8f).Rot(0.7f, -40f).Rot(1f, 8f);
        c.Track(ArmL).Rot(0f, -75f, 0f, -5f).Rot(0.2f, -30f, 0f, -55f).Rot(0.7f, -35f, 0f, -60f).Rot(1f, -75f, 0f, -5f);
        c.Track(ArmR).Rot(0f, -75f, 0f, 5f).Rot(0.2f, -30f, 0f, 55f).Rot(0.7f, -35f, 0f, 60f).Rot(1f, -75f, 0f, 5f);
        c.Track(ForeArmL).Rot(0f, -15f).Rot(0.2f, -40f).Rot(1f, -15f);
        c.Track(ForeArmR).Rot(0f, -15f).Rot(0.2f, -40f).Rot(1f, -15f);
        c.Track(Hips).Pos(0f, 0f, 0f, 0f).Pos(0.2f, 0f, -0.05f, 0f).Pos(1f, 0f, 0f, 0f);
        return Done(c);
    }

    private static AnimationClip BuildEat()
    {
        var c = new AnimationClip("Eat", 1.6f, loop: true);
        // Kneeling: hips down by a shin's length and leaning in; thighs kept upright against the lean.
        c.Track(Hips).Pos(0f, 0f, -0.45f, 0f).Rot(0f, 20f);
        c.Track(LegL).Rot(0f, -20f);
        c.Track(LegR).Rot(0f, -20f);
        c.Track(ShinL).Rot(0f, 90f);
        c.Track(ShinR).Rot(0f, 90f);
        c.Track(Spine).Rot(0f, 30f).Rot(0.5f, 38f);
        c.Track(Head).Rot(0f, 15f).Rot(0.5f, 25f);
        // Hands take turns: down to the food, up to the mouth.
        c.Track(ArmR).Rot(0f, -40f, 0f, 5f).Rot(0.5f, -100f, 0f, 10f);
        c.Track(ForeArmR).Rot(0f, -10f).Rot(0.5f, -110f);
        c.Track(ArmL).Rot(0f, -100f, 0f, -10f).Rot(0.5f, -40f, 0f, -5f);
        c.Track(ForeArmL).Rot(0f, -110f).Rot(0.5f, -10f);
        return Done(c);
    }

    private static AnimationClip BuildCrawl()
    {
        var c = new AnimationClip("Crawl", 1.4f, loop: true);
        // Body flat along the ground, face down, pulled along by the arms.
        c.Track(Hips).Pos(0f, 0f, -0.7f, 0f).Rot(0f, 80f, 0f, 6f).Rot(0.5f, 80f, 0f, -6f);
        c.Track(Spine).Rot(0f, -10f);
        c.Track(Head).Rot(0f, -50f).Rot(0.5f, -45f);
        c.Track(ArmL).Rot(0f, -170f, 0f, -10f).Rot(0.5f, -100f, 0f, -20f);
        c.Track(ArmR).Rot(0f, -100f, 0f, 20f).Rot(0.5f, -170f, 0f, 10f);
        c.Track(ForeArmL).Rot(0f, -10f).Rot(0.5f, -60f);
        c.Track(ForeArmR).Rot(0f, -60f).Rot(0.5f, -10f);
        c.Track(LegL).Rot(0f, 10f).Rot(0.5f, 20f);
        c.Track(LegR).Rot(0f, 20f).Rot(0.5f, 10f);
        c.Track(ShinL).Rot(0f, 20f).Rot(0.5f, 40f);
        c.Track(ShinR).Rot(0f, 40f).Rot(0.5f, 20f);
        return Done(c);
    }

    private static AnimationClip BuildEntrance()
    {
        var c = new AnimationClip("Entrance", 2.2f);
        c.Track(Hips)
            .Pos(0f, 0f, -1f, 0f).Pos(0.35f, 0f, -0.6f, 0f).Pos(0.7f, 0f, -0.15f, 0.05f).Pos(1f, 0f, 0f, 0f)
            .Rot(0f, 25f).Rot(0.7f, 15f).Rot(1f, 0f);
        // Reach up out of the hole, then push down on the ground.
        c.Track(ArmL).Rot(0f, -170f, 0f, -10f).Rot(0.35f, -150f, 0f, -20f).Rot(0.6f, -60f, 0f, -25f).Rot(1f, -75f, 0f, -5f);
        c.Track(ArmR).Rot(0f, -160f, 0f, 10f).Rot(0.45f, -150f, 0f, 20f).Rot(0.7f, -60f, 0f, 25f).Rot(1f, -75f, 0f, 5f);
        c.Track(ForeArmL).Rot(0f, -10f).Rot(0.6f, -40f).Rot(1f, -15f);
        c.Track(ForeArmR).Rot(0f, -10f).Rot(0.7f, -40f).Rot(1f, -15f);
        c.Track(Spine).Rot(0f, 10f).Rot(0.35f, 30f).Rot(1f, 12f);
        c.Track(Head).Rot(0f, -30f).Rot(0.5f, 10f).Rot(1f, 5f);
        // One knee up onto the rim, then stand.
        c.Track(LegL).Rot(0f, 0f).Rot(0.5f, -70f).Rot(0.8f, -30f).Rot(1f, 0f);
        c.Track(ShinL).Rot(0f, 0f).Rot(0.5f, 90f).Rot(0.8f, 40f).Rot(1f, 0f);
        c.Track(LegR).Rot(0f, 0f).Rot(0.7f, 10f).Rot(1f, 0f);
        c.WithRootMotion(new Vector3(0f, 0f, 0.4f));
        return Done(c);
    }

    // ---------------------------------------------------------------- soldier clips

    private static AnimationClip BuildAim()
    {
        var c = new AnimationClip("Aim", 1.0f, loop: true);
        c.Track(ArmR).Rot(0f, -85f, 0f, 10f).Rot(0.5f, -87f, 0f, 10f);
        c.Track(ForeArmR).Rot(0f, -20f);
        c.Track(ArmL).Rot(0f, -70f, 0f, -25f).Rot(0.5f, -72f, 0f, -25f);
        c.Track(ForeArmL).Rot(0f, -60f);
        c.Track(Spine).Rot(0f, 5f, 15f).Rot(0.5f, 6f, 15f);
        c.Track(Head).Rot(0f, 5f, -15f);
        return Done(c);
    }

    private static AnimationClip BuildFire()
    {
        var c = new AnimationClip("Fire", 0.3f);
        c.Track(ArmR).Rot(0f, -85f, 0f, 10f).Rot(0.15f, -100f, 0f, 10f).Rot(1f, -85f, 0f, 10f);
        c.Track(ForeArmR).Rot(0f, -20f).Rot(0.15f, -35f).Rot(1f, -20f);
        c.Track(ArmL).Rot(0f, -70f, 0f, -25f).Rot(0.15f, -82f, 0f, -25f).Rot(1f, -70f, 0f, -25f);
        c.Track(ForeArmL).Rot(0f, -60f);
        c.Track(Spine).Rot(0f, 5f, 15f).Rot(0.15f, -4f, 15f).Rot(1f, 5f, 15f);
        c.Track(Head).Rot(0f, 5f, -15f).Rot(0.15f, 0f, -15f).Rot(1f, 5f, -15f);
        c.Track(Hips).Pos(0f, 0f, 0f, 0f).Pos(0.15f, 0f, 0f, -0.03f).Pos(1f, 0f, 0f, 0f);
        return Done(c);
    }

    private static AnimationClip BuildReload()
    {
        var c = new AnimationClip("Reload", 1.4f);
        c.Track(ArmR).Rot(0f, -85f, 0f, 10f).Rot(0.2f, -40f, 0f, 10f).Rot(0.8f, -40f, 0f, 10f).Rot(1f, -85f, 0f, 10f);
        c.Track(ForeArmR).Rot(0f, -20f).Rot(0.2f, -80f).Rot(0.8f, -80f).Rot(1f, -20f);
        // Left hand pulls the old magazine and pushes the new one in.
        c.Track(ArmL).Rot(0f, -70f, 0f, -25f).Rot(0.3f, -20f, 0f, -10f).Rot(0.5f, -50f, 0f, -15f).Rot(0.7f, -20f, 0f, -10f).Rot(1f, -70f, 0f, -25f);
        c.Track(ForeArmL).Rot(0f, -60f).Rot(0.3f, -90f).Rot(0.5f, -60f).Rot(0.7f, -90f).Rot(1f, -60f);
        c.Track(Head).Rot(0f, 5f, -15f).Rot(0.2f, 20f, -10f).Rot(0.8f, 20f, -10f).Rot(1f, 5f, -15f);
        c.Track(Spine).Rot(0f, 5f, 15f).Rot(0.2f, 10f, 5f).Rot(0.8f, 10f, 5f).Rot(1f, 5f, 15f);
        return Done(c);
    }
}

/*
 * Checks the animation clips that ClipLibrary builds, by sampling their tracks at fractions from 0
 * to 1. The theories look at clips one by one: known bones, seamless loops, where attacks hit and
 * how deaths end. The last test goes further and plays the locomotion state through an
 * AnimatorController, then compares the resulting pose with the walk clip.
 */
using Gravemarch.Game.Clips;

namespace Gravemarch.Game.Tests.Clips;

public class ClipLibraryTests
{
    public static TheoryData<string, bool> Clips => new()
    {
        { "Idle", true }, { "Walk", true }, { "Run", true }, { "Shamble", true }, { "Eat", true }, { "Crawl", true }, { "Aim", true },
        { "Attack1", false }, { "Attack2", false }, { "Attack3", false },
        { "Death1", false }, { "Death2", false }, { "Death3", false },
        { "Scream", false }, { "Entrance", false }, { "Fire", false }, { "Reload", false },
    };

    /// <summary>
    /// Numbered clips take their index from the last character: "Attack2" gives '2' - '0' = 2.
    /// Whatever no other arm matches is read as a death, so a new name in Clips needs its own arm
    /// here.
    /// </summary>
    private static AnimationClip ByName(string name) => name switch
    {
        "Idle" => ClipLibrary.Idle,
        "Walk" => ClipLibrary.Walk,
        "Run" => ClipLibrary.Run,
        "Shamble" => ClipLibrary.Shamble,
        "Eat" => ClipLibrary.Eat,
        "Crawl" => ClipLibrary.Crawl,
        "Aim" => ClipLibrary.Aim,
        "Scream" => ClipLibrary.Scream,
        "Entrance" => ClipLibrary.Entrance,
        "Fire" => ClipLibrary.Fire,
        "Reload" => ClipLibrary.Reload,
        _ when name.StartsWith("Attack", StringComparison.Ordinal) => ClipLibrary.Attack(name[^1] - '0'),
        _ => ClipLibrary.Death(name[^1] - '0'),
    };

    [Theory]
    [MemberData(nameof(Clips))]
    public void Clips_pose_only_the_rig_and_cycles_have_no_seam(string name, bool loop)
    {
        var clip = ByName(name);
        Assert.Equal(name, clip.name);
        Assert.Equal(loop, clip.loop);
        Assert.NotEmpty(clip.tracks);
        foreach (var t in clip.tracks)
        {
            Assert.Contains(t.bone, ClipLibrary.HumanoidBones);
            if (!loop) continue;
            // Just before the wrap and just after it must meet.
            Assert.True(Quat.Angle(t.SampleRotation(0.9999f), t.SampleRotation(0f)) < 1f, $"{name}/{t.bone} jumps at the loop");
            // Offsets are compared as well as rotations, because a cycle can turn smoothly and
            // still slide at the wrap.
            Assert.True(Vector3.Distance(t.SampleOffset(0.9999f), t.SampleOffset(0f)) < 0.01f, $"{name}/{t.bone} offset jumps at the loop");
        }
        // Adding a rotation key to a clip the library has handed out must throw, so callers cannot
        // change its poses.
        Assert.Throws<InvalidOperationException>(() => clip.Track(clip.tracks[0].bone).Rot(0.5f, 1f));
    }

    [Theory]
    [InlineData(1)]
    [InlineData(2)]
    [InlineData(3)]
    public void Attacks_land_in_the_middle_and_deaths_end_on_the_ground(int index)
    {
        float hit = ClipLibrary.AttackHitFraction(index);
        Assert.InRange(hit, 0.4f, 0.5f);
        Assert.Equal(hit * ClipLibrary.Attack(index).length, ClipLibrary.AttackHitSeconds(index), 4);
        var hips = ClipLibrary.Death(index).Track(ClipLibrary.Hips);
        Assert.Equal(0f, hips.SampleOffset(0f).Y, 3);
        Assert.True(hips.SampleOffset(1f).Y < -0.5f);
        // Indices 1 to 3 become 4 to 6 here, all of them just past the three attacks.
        Assert.Throws<ArgumentOutOfRangeException>(() => ClipLibrary.Attack(index + 3));
    }

    [Fact]
    public void The_entrance_rises_from_below_ground_and_steps_forward()
    {
        var e = ClipLibrary.Entrance;
        var hips = e.Track(ClipLibrary.Hips);
        Assert.Equal(-1f, hips.SampleOffset(0f).Y, 3);
        Assert.Equal(0f, hips.SampleOffset(1f).Y, 3);
        Assert.True(e.hasRootMotion && e.rootMotionTotal.Z > 0f);
    }

    [Fact]
    public void Locomotion_at_walking_speed_poses_exactly_the_walk()
    {
        var c = new AnimatorController();
        c.AddFloat("Speed");
        c.AddState("Move", ClipLibrary.Locomotion());
        var (a, pose) = FakePose.Rig(c);
        a.SetFloat("Speed", 1f);
        // This step passes no time, so the normalized time read below comes from the 0.25 s step
        // alone.
        a.Advance(0f);
        a.Advance(0.25f);
        float t = a.GetCurrentAnimatorStateInfo(0).normalizedTime;
        // At Speed 1 the blend must also run at the walk's length; otherwise the same 0.25 s would
        // land on another fraction of the cycle.
        Assert.Equal(0.25f / ClipLibrary.Walk.length, t, 4);
        foreach (var track in ClipLibrary.Walk.tracks)
            Assert.True(Quat.Angle(track.SampleRotation(t), pose.bones[track.bone].rotation) < 0.1f, track.bone);
        // Every bone of the rig gets a pose.
        Assert.Equal(ClipLibrary.HumanoidBones.Count, pose.bones.Count);
    }
}

/*
 * Plays each effect preset on a fresh strict host and checks that it draws a visible billboard
 * within 25 steps, half a second, and that five seconds later only the looping presets are still
 * playing.
 */
using Gravemarch.Game.Effects;

namespace Gravemarch.Game.Tests.Effects;

public class ParticlePresetTests
{
    private const float Step = 0.02f;

    /// <summary>
    /// Rounds instead of truncating, because a float quotient can fall just under a whole number
    /// and lose a step.
    /// </summary>
    private static void Run(float seconds) => GameHost.Current.Run((int)MathF.Round(seconds / Step), Step);

    [Theory]
    [MemberData(nameof(Presets))]
    public void Presets_play_visible_particles_and_one_offs_run_out(ParticlePreset preset)
    {
        new GameHost(new HostOptions { strict = true });
        var ps = ParticlePresets.Create(preset);
        Assert.False(ps.isPlaying);
        ps.Restart();
        var list = GameHost.Current.GetSystem<RenderSystem>().list;
        bool seen = false;
        for (int i = 0; i < 25 && !seen; i++)
        {
            Run(0.02f);
            seen = list.billboards.Exists(b => b.color.a > 0.05f && b.size.X > 0.05f);
        }
        Assert.True(seen, $"{preset} shows nothing");
        Run(5f);
        Assert.Equal(ps.main.looping, ps.isPlaying);
        if (!ps.main.looping) Assert.Equal(0, ps.particleCount);
    }

    public static TheoryData<ParticlePreset> Presets()
    {
        var data = new TheoryData<ParticlePreset>();
        // Reads the presets from the enum itself, so a new value is tested without editing a list.
        foreach (var p in Enum.GetValues<ParticlePreset>()) data.Add(p);
        return data;
    }
}

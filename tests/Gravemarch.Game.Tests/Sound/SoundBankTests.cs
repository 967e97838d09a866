/*
 * Checks the sound bank by measuring its clips' samples: length, level, loop seams, stereo
 * difference and brightness. Most tests read the one shared bank, while the seed test builds two
 * more to compare against it. The last test sets up objects through SoundRig inside a host and
 * checks that they hold and play the bank's clips. Samples of several channels are interleaved, so
 * channel c of frame i sits at i * channels + c.
 */
using Gravemarch.Game.Content.Sounds;
using Gravemarch.Game.Core;

namespace Gravemarch.Game.Tests.Sound;

public class SoundBankTests
{
    private static SoundBank Bank => SoundBank.shared;

    private static float[] Pcm(AudioClip c) => c.pcm.ToArray();

    /// <summary>
    /// Sums in double because a long clip adds up very many small squares. An empty span gives 0
    /// instead of dividing by zero.
    /// </summary>
    private static float Rms(ReadOnlySpan<float> x)
    {
        double s = 0;
        foreach (var v in x) s += v * (double)v;
        return (float)Math.Sqrt(s / Math.Max(1, x.Length));
    }

    /// <summary>Mean size of one sample's step relative to the level: high for bright sounds, low for dull ones.</summary>
    private static float Brightness(float[] x)
    {
        double d = 0;
        for (int i = 1; i < x.Length; i++) d += Math.Abs(x[i] - x[i - 1]);
        // Dividing by the level takes loudness out: halving every sample halves both the mean step
        // and the RMS, so the ratio stays the same. A clip needs at least two samples and some
        // sound.
        return (float)(d / (x.Length - 1)) / Rms(x);
    }

    // name, shortest and longest length in seconds
    public static TheoryData<string, float, float> Lengths => new()
    {
        { SoundNames.Click, 0.03f, 0.1f },
        { SoundNames.Confirm, 0.1f, 0.4f },
        { SoundNames.DialogShow, 0.15f, 0.5f },
        { SoundNames.HomeChime, 0.8f, 2f },
        { SoundNames.ChestOpen, 0.8f, 2f },
        { SoundNames.Notice, 0.3f, 1f },
        { SoundNames.Victory, 1.5f, 3f },
        { SoundNames.Defeat, 1.5f, 3f },
        { "gun_pistol_1", 0.15f, 0.5f },
        { "gun_mg_2", 0.1f, 0.3f },
        { "gun_sniper_3", 0.6f, 1.2f },
        { "gun_shotgun_far_1", 0.5f, 1.5f },
        { SoundNames.RocketLaunch, 0.8f, 2f },
        { SoundNames.Explosion, 1f, 2.5f },
        { SoundNames.FlameLoop, 1f, 4f },
        { SoundNames.Zap, 0.2f, 0.8f },
        { "zombie_groan_1", 0.8f, 2.5f },
        { "zombie_death_4", 0.6f, 2.5f },
        { "melee_hit_2", 0.1f, 0.5f },
        { SoundNames.Music, 16f, 32f },
        { SoundNames.Wind, 4f, 12f },
        { "ambient_crow_1", 0.8f, 3f },
        { SoundNames.Howl, 1.5f, 5f },
    };

    [Theory]
    [MemberData(nameof(Lengths))]
    public void Clips_have_their_stated_lengths(string name, float shortest, float longest)
    {
        var clip = Bank.Get(name);
        Assert.NotNull(clip);
        Assert.InRange(clip.length, shortest, longest);
    }

    [Fact]
    public void Every_clip_is_audible_finite_and_within_full_scale()
    {
        Assert.True(Bank.all.Count >= 50);
        foreach (var (name, clip) in Bank.all)
        {
            var x = Pcm(clip);
            // Asked first because LINQ's Max ranks NaN below every number, so the peak check alone
            // could pass over one.
            Assert.True(x.All(float.IsFinite), name);
            Assert.True(x.Max(MathF.Abs) <= 1f, name);
            Assert.True(Rms(x) > 0.02f, $"{name} is nearly silent");
        }
    }

    [Fact]
    public void One_shot_clips_start_and_end_at_rest_so_they_never_click()
    {
        // Loops never stop at their ends, so they need not rest at zero there; the seam test
        // judges them instead.
        string[] loops = [SoundNames.Music, SoundNames.FlameLoop, SoundNames.Wind];
        foreach (var (name, clip) in Bank.all)
        {
            if (loops.Contains(name)) continue;
            var x = Pcm(clip);
            // Going abruptly between silence and a clearly non-zero sample is heard as a click.
            // The limit is one hundredth of full scale.
            Assert.True(MathF.Abs(x[0]) < 0.01f && MathF.Abs(x[^1]) < 0.01f, name);
        }
    }

    [Theory]
    [InlineData(SoundNames.Music)]
    [InlineData(SoundNames.FlameLoop)]
    [InlineData(SoundNames.Wind)]
    public void Loops_join_end_to_start_like_any_two_neighbouring_samples(string name)
    {
        var clip = Bank.Get(name)!;
        var x = Pcm(clip);
        // Here n counts frames per channel, not array entries. With near at 5, four steps are
        // measured at each end of the clip.
        int ch = clip.channels, n = clip.samples, near = 5;
        for (int c = 0; c < ch; c++)
        {
            // A click is a step far larger than the steps right beside it.
            float local = 0f;
            for (int i = 1; i < near; i++)
            {
                local = MathF.Max(local, MathF.Abs(x[i * ch + c] - x[(i - 1) * ch + c]));
                local = MathF.Max(local, MathF.Abs(x[(n - i) * ch + c] - x[(n - i - 1) * ch + c]));
            }
            // The step heard when playback wraps from the last frame to the first.
            float seam = MathF.Abs(x[c] - x[(n - 1) * ch + c]);
            // The seam may be three times the largest neighbouring step, so 0.01 nearby allows
            // 0.0301. The small constant keeps a nearly flat ending from demanding a perfect
            // match.
            Assert.True(seam <= 3f * local + 1e-4f, $"{name} channel {c}: seam {seam} against neighbouring steps up to {local}");
        }
    }

    [Fact]
    public void The_music_is_a_stereo_loop_of_whole_bars()
    {
        var music = Bank.Get(SoundNames.Music)!;
        Assert.Equal(2, music.channels);
        // Four beats to the bar, in seconds. At 120 beats a minute a bar would last 2 seconds, and
        // a 16-second loop would hold 8.
        float bar = 4 * 60f / MusicLoop.Bpm;
        float bars = music.length / bar;
        Assert.Equal(MathF.Round(bars), bars, 3);
        // Left and right differ (detuned pad, panned ostinato): it is not mono in two channels.
        var x = Pcm(music);
        double diff = 0;
        for (int i = 0; i < music.samples; i++) diff += Math.Abs(x[i * 2] - x[i * 2 + 1]);
        Assert.True(diff / music.samples > 0.005);
    }

    [Fact]
    public void Every_gun_has_near_and_far_variants_and_far_is_quieter_and_duller()
    {
        foreach (var kind in SoundNames.GunKinds)
        {
            var near = Bank.Family(SoundNames.Gun(kind));
            var far = Bank.Family(SoundNames.GunFar(kind));
            Assert.Equal(SoundBank.ShotVariants, near.Length);
            // Must hold before the loop, which pairs near and far shots by index.
            Assert.Equal(near.Length, far.Length);
            for (int i = 0; i < near.Length; i++)
            {
                var a = Pcm(near[i]);
                var b = Pcm(far[i]);
                Assert.True(b.Max(MathF.Abs) < a.Max(MathF.Abs) * 0.6f, $"{kind} far is not quieter");
                // Brightness does not depend on level, so a far shot that was merely turned down
                // would fail here.
                Assert.True(Brightness(b) < Brightness(a) * 0.5f, $"{kind} far is not duller");
            }
            // Variants are not copies of one another.
            Assert.NotEqual(Pcm(near[0]), Pcm(near[1]));
        }
    }

    [Fact]
    public void Families_list_every_numbered_clip_in_order()
    {
        Assert.Equal(4, Bank.Family(SoundNames.ZombieGroan).Length);
        Assert.Equal(4, Bank.Family(SoundNames.ZombieDeath).Length);
        Assert.Equal(3, Bank.Family(SoundNames.MeleeHit).Length);
        Assert.Equal(["ambient_crow_1", "ambient_crow_2"], Bank.Family(SoundNames.Crow).Select(c => c.name));
        // An unknown family gives an empty array and an unknown clip gives null; neither lookup
        // throws.
        Assert.Empty(Bank.Family("no_such_sound"));
        Assert.Null(Bank.Get("no_such_sound"));
    }

    [Fact]
    public void The_same_seed_makes_the_same_samples_and_another_seed_other_noise()
    {
        var again = SoundBank.Build();
        var other = SoundBank.Build(SoundBank.DefaultSeed + 1);
        // Names are sorted on both sides, so only the set must match. The samples below are
        // compared exactly, with no tolerance.
        Assert.Equal(Bank.names.Order(), again.names.Order());
        foreach (var name in Bank.names) Assert.Equal(Pcm(Bank.Get(name)!), Pcm(again.Get(name)!));
        Assert.NotEqual(Pcm(Bank.Get("gun_rifle_1")!), Pcm(other.Get("gun_rifle_1")!));
        Assert.NotEqual(Pcm(Bank.Get(SoundNames.Music)!), Pcm(other.Get(SoundNames.Music)!));
    }

    [Fact]
    public void The_rig_puts_players_on_objects_with_the_banks_clips()
    {
        EngineStorage.UseInMemory();
        var host = new GameHost(new HostOptions { strict = true });
        host.BeginConstruct();
        var manager = SoundRig.AddSoundManager(new GameObject("Sound"));
        var music = SoundRig.AddMusic(new GameObject("BGM"));
        var ambient = SoundRig.AddAmbient(new GameObject("Ambient"));
        var deaths = SoundRig.AddZombieDeaths(new GameObject("ZombieDead"), 3);
        var gun = SoundRig.AddGunSound(new GameObject("Rifleman"), "rifle");
        var item = SoundRig.AddItemArmySound(new GameObject("Brawler"));
        host.EndConstruct();
        // Playback is checked only after construction has ended and one frame has run, so that the
        // components have had their chance to start.
        host.Tick(1f / 60f);

        Assert.Same(manager, SoundManager.instance);
        Assert.Same(Bank.Get(SoundNames.Click), manager.buttonSFX);
        Assert.Same(Bank.Get(SoundNames.Notice), manager.noticeSFX);
        Assert.True(music.audioSource!.isPlaying);
        Assert.True(music.audioSource.loop);
        Assert.Equal(AudioChannel.Music, music.audioSource.channel);
        Assert.True(ambient.audioSource!.isPlaying);
        Assert.Contains(ambient.audioSource.clip, ambient.sfxs);
        Assert.Equal(3, deaths.audioSources.Length);
        // No two of the three sources may share a clip, so deaths at the same moment do not sound
        // alike.
        Assert.Equal(3, deaths.audioSources.Select(s => s!.clip).Distinct().Count());
        Assert.Equal(Bank.Family("gun_rifle_far"), gun.audioClipsFar);
        Assert.Equal(3, item.audioClips.Length);
        // An unknown gun kind fails when the object is built, unlike the bank's own lookups, which
        // would give a silent gun.
        Assert.Throws<KeyNotFoundException>(() => SoundRig.AddGunSound(new GameObject("x"), "cannon"));
    }
}

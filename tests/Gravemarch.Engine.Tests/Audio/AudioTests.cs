/*
 * Tests audio playback without a sound device, through the sources, the listener settings and the
 * mixed samples. A test creates a host, starts clips on sources, and then moves time in one of two
 * ways. With no streaming output set, host ticks advance the voices; with one, only the frames
 * pulled through Mix do. Clips hold constant values, so an expected sample is simple arithmetic on
 * volumes and pan.
 */
namespace Gravemarch.Engine.Tests.Audio;

public class AudioTests
{
    /// <summary>
    /// Accepts no samples; it only reports a rate and whether it streams. The streaming flag
    /// decides who drives time, and the tests then call Mix in place of a device.
    /// </summary>
    private sealed class FakeOutput(int rate, bool streaming) : IAudioOutput
    {
        public int sampleRate => rate;
        public bool isStreaming => streaming;
    }

    private static GameHost NewHost() => new(new HostOptions { strict = true });

    /// <summary>A clip that holds <paramref name="value"/> in every frame.</summary>
    private static AudioClip Flat(float value, int frames, int rate = 1000, int channels = 1, string name = "flat")
    {
        // At the default rate of 1000 one frame lasts a millisecond, so 500 frames make a clip of
        // 0.5 s.
        var pcm = new float[frames * channels];
        Array.Fill(pcm, value);
        return AudioClip.Create(name, pcm, channels, rate);
    }

    private static AudioSource NewSource(float volume = 1f)
    {
        var s = new GameObject("speaker").AddComponent<AudioSource>();
        s.volume = volume;
        return s;
    }

    private static float[] Mix(AudioSystem sys, int frames, int rate = 1000)
    {
        // The output is interleaved stereo: frame f has its left sample at f * 2 and its right
        // sample at f * 2 + 1.
        var buf = new float[frames * 2];
        sys.Mix(buf, rate);
        return buf;
    }

    [Fact]
    public void A_clip_reports_its_frames_channels_and_length()
    {
        // samples counts frames and not floats: 8820 floats in two channels are 4410 frames, or
        // 0.1 s at 44100. Data that does not divide into whole frames is refused, as are three
        // channels and a rate of 0.
        var clip = AudioClip.Create("c", new float[4410 * 2], 2, 44100);
        Assert.Equal(4410, clip.samples);
        Assert.Equal(0.1f, clip.length, 5);
        Assert.Throws<ArgumentException>(() => AudioClip.Create("odd", new float[3], 2, 44100));
        Assert.Throws<ArgumentOutOfRangeException>(() => AudioClip.Create("c", new float[4], 3, 44100));
        Assert.Throws<ArgumentOutOfRangeException>(() => AudioClip.Create("c", new float[4], 1, 0));
    }

    [Theory]
    [InlineData(false, 0.5f, 1f / 60f)]
    [InlineData(true, 0.5f, 1f / 60f)]
    [InlineData(false, 1.0f, 0.02f)]
    [InlineData(true, 0.25f, 0.05f)]
    public void Headless_playback_lasts_exactly_the_clip_length(bool oneShot, float length, float frame)
    {
        var host = NewHost();
        var clip = Flat(0.1f, (int)(length * 1000));
        var s = NewSource();
        if (oneShot) s.PlayOneShot(clip);
        else
        {
            s.clip = clip;
            s.Play();
        }
        // Rounded because a float division such as 0.5 / (1/60) may land just beside 30. The clip
        // must still be playing after 29 frames and be over after the 30th.
        int frames = (int)MathF.Round(length / frame);
        host.Run(frames - 1, frame);
        Assert.True(s.isPlaying);
        host.Tick(frame);
        Assert.False(s.isPlaying);
        Assert.Equal(0, host.GetSystem<AudioSystem>().activeVoiceCount);
    }

    [Fact]
    public void A_looping_clip_wraps_its_time_and_keeps_playing()
    {
        var host = NewHost();
        var s = NewSource();
        s.clip = Flat(0.1f, 1000);
        s.loop = true;
        s.Play();
        // 125 ticks of 0.02 s are 2.5 s, so a clip of 1 s is halfway through its third round.
        host.Run(125, 0.02f);
        Assert.True(s.isPlaying);
        Assert.Equal(0.5f, s.time, 3);
    }

    [Fact]
    public void Audio_runs_on_real_time_and_holds_only_when_paused()
    {
        var host = NewHost();
        var s = NewSource();
        s.clip = Flat(0.1f, 1000);
        s.Play();
        Time.timeScale = 0f;
        host.Run(10, 0.05f);
        Assert.Equal(0.5f, s.time, 3);

        // Two kinds of pause: under the listener's pause the source still counts as playing though
        // its time stands still, while its own Pause makes isPlaying false. Both resume from where
        // they stopped, so 0.25 s more gives 0.75.
        AudioListener.pause = true;
        host.Run(10, 0.05f);
        Assert.Equal(0.5f, s.time, 3);
        Assert.True(s.isPlaying);
        AudioListener.pause = false;

        s.Pause();
        host.Run(10, 0.05f);
        Assert.False(s.isPlaying);
        Assert.Equal(0.5f, s.time, 3);
        s.UnPause();
        host.Run(5, 0.05f);
        Assert.Equal(0.75f, s.time, 3);
    }

    [Fact]
    public void Play_restarts_the_main_clip_while_one_shots_overlap()
    {
        var host = NewHost();
        var s = NewSource();
        s.clip = Flat(0.1f, 1000);
        s.Play();
        host.Run(10, 0.05f);
        s.PlayOneShot(Flat(0.1f, 100));
        s.PlayOneShot(Flat(0.1f, 100));
        Assert.Equal(3, host.GetSystem<AudioSystem>().activeVoiceCount);
        // Play replaces the main voice and leaves the two one-shots alone, so the count remains 3
        // while the time returns to 0. Stop, in contrast, ends the one-shots too.
        s.Play();
        Assert.Equal(0f, s.time);
        Assert.Equal(3, host.GetSystem<AudioSystem>().activeVoiceCount);
        s.Stop();
        Assert.False(s.isPlaying);
        Assert.Equal(0, host.GetSystem<AudioSystem>().activeVoiceCount);
    }

    [Fact]
    public void Disabling_or_destroying_a_source_silences_it_and_an_inactive_source_does_not_start()
    {
        var host = NewHost();
        var a = NewSource();
        var b = NewSource();
        a.clip = b.clip = Flat(0.1f, 1000);
        a.Play();
        b.Play();
        a.enabled = false;
        EngineObject.Destroy(b.gameObject);
        host.Tick(0.01f);
        Assert.False(a.isPlaying);
        Assert.Equal(0, host.GetSystem<AudioSystem>().activeVoiceCount);
        // The source is still disabled, so neither way of starting a sound may have an effect.
        a.Play();
        a.PlayOneShot(a.clip);
        Assert.False(a.isPlaying);
    }

    [Fact]
    public void A_source_set_to_play_on_awake_starts_when_its_template_is_made()
    {
        var host = NewHost();
        var clip = Flat(0.1f, 1000);
        AudioSource? made = null;
        var t = new Template("T", () =>
        {
            var go = new GameObject("music");
            // The clip and the flag are set only after the component has been added, so playback
            // has to begin later, once the factory has returned the finished object.
            made = go.AddComponent<AudioSource>();
            made.clip = clip;
            made.playOnAwake = true;
            return go;
        });
        EngineObject.Instantiate(t);
        Assert.True(made!.isPlaying);
        host.Tick(0.01f);
        Assert.True(made.isPlaying);
    }

    /// <summary>
    /// In the third row, 0.25 - 0.5 = -0.25, and half of that is -0.125. The rows with 0.8 and -0.9
    /// add up beyond the range and are cut to 1 and -1.
    /// </summary>
    public static TheoryData<float, float, float, float, float> MixCases => new()
    {
        // value A, value B, volume B, listener volume, expected sample
        { 0.25f, 0.5f, 1f, 1f, 0.75f },
        { 0.25f, 0.5f, 0.5f, 1f, 0.5f },
        { 0.25f, -0.5f, 1f, 0.5f, -0.125f },
        { 0.8f, 0.8f, 1f, 1f, 1f },
        { -0.9f, -0.9f, 1f, 1f, -1f },
        { 0.8f, 0.8f, 1f, 0f, 0f },
    };

    [Theory]
    [MemberData(nameof(MixCases))]
    public void The_mixer_sums_voices_scales_by_the_listener_and_clamps(float a, float b, float volumeB, float listener, float expected)
    {
        var host = NewHost();
        var sys = host.GetSystem<AudioSystem>();
        sys.output = new FakeOutput(1000, true);
        // One voice is a one-shot and the other a main clip, so both ways of playing reach the
        // mix. Only 50 of their 100 frames are pulled, which keeps every checked sample inside
        // both clips.
        NewSource().PlayOneShot(Flat(a, 100));
        var s = NewSource(volumeB);
        s.clip = Flat(b, 100);
        s.Play();
        AudioListener.volume = listener;
        var buf = Mix(sys, 50);
        Assert.All(buf, x => Assert.Equal(expected, x, 5));
    }

    [Fact]
    public void Mute_one_shot_scale_channel_volume_and_pan_shape_the_mix()
    {
        var host = NewHost();
        var sys = host.GetSystem<AudioSystem>();
        var muted = NewSource();
        muted.mute = true;
        muted.PlayOneShot(Flat(0.5f, 100));
        var music = NewSource();
        music.channel = AudioChannel.Music;
        music.panStereo = 1f;
        music.PlayOneShot(Flat(0.4f, 100), 0.5f);
        AudioListener.SetChannelVolume(AudioChannel.Music, 0.5f);
        var buf = Mix(sys, 10);
        Assert.Equal(0f, buf[0], 6);
        // The clip value, one-shot scale and channel volume multiply: 0.4 x 0.5 x 0.5 = 0.1. Full
        // pan to the right leaves the left side at 0.
        Assert.Equal(0.1f, buf[1], 6);
        // The muted voice still moved on in time.
        Mix(sys, 90);
        Assert.Equal(0, sys.activeVoiceCount);
    }

    [Fact]
    public void A_streaming_output_is_the_clock_and_a_one_shot_ends_after_its_frames()
    {
        var host = NewHost();
        var sys = host.GetSystem<AudioSystem>();
        sys.output = new FakeOutput(1000, true);
        var s = NewSource();
        s.PlayOneShot(Flat(0.5f, 300));
        // The host runs for 2 s, far longer than the 0.3 s clip, yet the voice does not move,
        // because nothing has been mixed. Pulling 400 frames then plays frames 0 to 299 and leaves
        // silence from 300 on.
        host.Run(100, 0.02f);
        Assert.True(s.isPlaying);
        var buf = Mix(sys, 400);
        Assert.Equal(0.5f, buf[299 * 2], 6);
        Assert.Equal(0f, buf[300 * 2], 6);
        Assert.False(s.isPlaying);
    }

    /// <summary>
    /// The expected count is 100 clip frames x output rate / clip rate / pitch: 100 x 1000 / 500
    /// gives 200, and a pitch of 2 halves 100 to 50.
    /// </summary>
    [Theory]
    [InlineData(500, 1000, 1f, 200)]
    [InlineData(1000, 1000, 2f, 50)]
    [InlineData(2000, 1000, 1f, 50)]
    public void Resampling_and_pitch_change_how_many_output_frames_a_clip_fills(int clipRate, int outRate, float pitch, int expectedFrames)
    {
        var host = NewHost();
        var sys = host.GetSystem<AudioSystem>();
        var s = NewSource();
        s.pitch = pitch;
        s.PlayOneShot(Flat(0.5f, 100, clipRate));
        var buf = new float[400 * 2];
        sys.Mix(buf, outRate);
        int sounding = 0;
        for (int f = 0; f < 400; f++)
        {
            if (buf[f * 2] != 0f) sounding++;
        }
        // One frame fewer is accepted, to allow for how the clip's last frame is resampled.
        Assert.InRange(sounding, expectedFrames - 1, expectedFrames);
        Assert.False(s.isPlaying);
    }

    [Fact]
    public void A_stereo_clip_keeps_its_channels_apart()
    {
        var host = NewHost();
        var sys = host.GetSystem<AudioSystem>();
        var pcm = new float[20];
        for (int f = 0; f < 10; f++)
        {
            // Opposite signs and different sizes make swapped or blended channels show up in the
            // first frame.
            pcm[f * 2] = 0.25f;
            pcm[f * 2 + 1] = -0.5f;
        }
        NewSource().PlayOneShot(AudioClip.Create("st", pcm, 2, 1000));
        var buf = Mix(sys, 5);
        Assert.Equal(0.25f, buf[0], 6);
        Assert.Equal(-0.5f, buf[1], 6);
    }

    [Fact]
    public void Listener_state_belongs_to_its_host()
    {
        NewHost();
        AudioListener.volume = 0f;
        AudioListener.pause = true;
        // Creating a second host must bring back full volume and no pause, so settings changed
        // under one host do not reach the next.
        NewHost();
        Assert.Equal(1f, AudioListener.volume);
        Assert.False(AudioListener.pause);
    }
}

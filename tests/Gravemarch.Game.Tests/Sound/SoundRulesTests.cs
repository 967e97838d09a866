/*
 * Checks the sound rules by listening to the mixer's output instead of trusting component state
 * alone. A test makes a fresh host with NewHost, builds components through the helpers that wrap
 * Build, moves time on with Tick or Run, then reads flags, voice counts or the mixed level. Clips
 * made by Level hold a constant value, so the number returned by Heard identifies the clip. The
 * host, PlayerPrefs, AudioListener and the component instances are reached through statics, so the
 * host has to exist before anything is built or stored.
 */
using Gravemarch.Game.Core;

namespace Gravemarch.Game.Tests.Sound;

public class SoundRulesTests
{
    /// <summary>
    /// Sixty of these make one second, so host.Run(40, Frame) covers about 0.67 s and host.Run(121,
    /// Frame) just over two seconds. The timing checks below rely on that.
    /// </summary>
    private const float Frame = 1f / 60f;

    /// <summary>
    /// Storage is switched to memory before the host is constructed, so preferences written by a
    /// test do not go to disk. Build reads GameHost.Current, so call this before any of the New...
    /// helpers.
    /// </summary>
    private static GameHost NewHost()
    {
        EngineStorage.UseInMemory();
        return new GameHost(new HostOptions { strict = true, seed = 7 });
    }

    /// <summary>
    /// At 1000 samples per second in one channel, the sample count is the length in milliseconds:
    /// Tone(0.5f) has 500 samples. The wave keeps changing, so use this clip for timing and Level
    /// for recognising what plays.
    /// </summary>
    private static AudioClip Tone(float seconds, string name = "tone")
    {
        int n = (int)(seconds * 1000);
        var pcm = new float[n];
        for (int i = 0; i < n; i++) pcm[i] = MathF.Sin(i * 0.3f) * 0.5f;
        return AudioClip.Create(name, pcm, 1, 1000);
    }

    /// <summary>A clip holding one level throughout, so the mix tells which clip is sounding.</summary>
    private static AudioClip Level(float level, string name)
    {
        // 200 samples at 1000 per second last 0.2 s, or twelve frames at 60 per second. A clip is
        // therefore still sounding when the next frame comes unless its source is stopped.
        var pcm = new float[200];
        Array.Fill(pcm, level);
        return AudioClip.Create(name, pcm, 1, 1000);
    }

    /// <summary>The level now sounding, read from two mixed frames.</summary>
    private static float Heard(GameHost host)
    {
        // Four floats hold two stereo frames, and just the first sample is used. Rounding to three
        // decimals removes small mixing errors, so results can be compared exactly, collected in
        // sets and counted with Distinct.
        var buf = new float[4];
        host.GetSystem<AudioSystem>().Mix(buf, 1000);
        return MathF.Round(buf[0], 3);
    }

    /// <summary>Builds objects as a scene builder would, so fields are set before Awake.</summary>
    private static T Build<T>(Func<T> make)
    {
        // The finally block closes the construct phase even when make throws; otherwise the host
        // would stay in it. Components built here have their fields filled in by the time
        // EndConstruct runs.
        var host = GameHost.Current;
        host.BeginConstruct();
        try
        {
            return make();
        }
        finally
        {
            host.EndConstruct();
        }
    }

    private static SoundManager NewSoundManager() => Build(() =>
    {
        var go = new GameObject("Sound");
        var m = go.AddComponent<SoundManager>();
        m.audioSFX = go.AddComponent<AudioSource>();
        // Distinct levels tell the clips apart in the mix.
        m.buttonSFX = Level(0.1f, "click");
        // The levels rise in steps of 0.1, and a new clip needs a level of its own, or the checks
        // on heard levels could no longer tell a wrong clip from the right one.
        m.buttonConfirmSFX = Level(0.2f, "confirm");
        m.dialogShowFX = Level(0.3f, "dialog");
        m.homeviewSFX = Level(0.4f, "home");
        m.chestOpenFX = Level(0.5f, "chest");
        m.noticeSFX = Level(0.6f, "notice");
        m.victorySFX = Level(0.7f, "victory");
        m.defeatSFX = Level(0.8f, "defeat");
        return m;
    });

    // ---------------------------------------------------------------- mute

    [Theory]
    [InlineData(null, false, 1f)]
    [InlineData(1, true, 0f)]
    [InlineData(0, false, 1f)]
    [InlineData(2, false, 1f)]
    public void The_stored_switch_decides_how_the_game_starts(int? stored, bool muted, float listener)
    {
        NewHost();
        // The preference has to be written before the manager is built, because the manager reads
        // it while starting. Exactly 1 mutes: a missing value, 0 and 2 all leave the listener at
        // full volume.
        if (stored is { } v) PlayerPrefs.SetInt(SoundManager.SoundKey, v);
        var m = NewSoundManager();
        Assert.Same(m, SoundManager.instance);
        Assert.Equal(muted, m.mute);
        Assert.Equal(muted, m.GetMute());
        Assert.Equal(listener, AudioListener.volume);
    }

    /// <summary>
    /// The value is read as an integer, so the text "1" under the same key counts as no stored
    /// switch and the game starts with sound.
    /// </summary>
    [Fact]
    public void A_switch_stored_as_text_does_not_mute()
    {
        NewHost();
        PlayerPrefs.SetString(SoundManager.SoundKey, "1");
        var m = NewSoundManager();
        Assert.False(m.mute);
        Assert.False(m.GetMute());
    }

    [Fact]
    public void SetMute_stores_the_switch_and_the_property_only_changes_it_for_now()
    {
        NewHost();
        var m = NewSoundManager();
        m.SetMute(true);
        Assert.Equal(1, PlayerPrefs.GetInt(SoundManager.SoundKey));
        Assert.True(m.mute);
        Assert.Equal(0f, AudioListener.volume);

        // The property changes the field and the listener volume but leaves the stored 1 alone.
        // After this line the field says unmuted while GetMute still says muted.
        m.Mute = false;
        Assert.Equal(1f, AudioListener.volume);
        Assert.False(m.mute);
        // The stored switch is what GetMute reads, not the field.
        Assert.True(m.GetMute());

        m.SetMute(false);
        Assert.Equal(0, PlayerPrefs.GetInt(SoundManager.SoundKey));
        Assert.False(m.GetMute());
    }

    [Fact]
    public void Music_and_effects_levels_are_stored_and_applied_at_start()
    {
        NewHost();
        var m = NewSoundManager();
        m.SetMusicVolume(0.4f);
        // 1.7 is above the range and is stored as 1, so the clamp happens before the value is
        // written and not just when it is applied.
        m.SetEffectsVolume(1.7f);
        Assert.Equal(0.4f, PlayerPrefs.GetFloat(SoundManager.MusicVolumeKey));
        Assert.Equal(1f, PlayerPrefs.GetFloat(SoundManager.EffectsVolumeKey));
        Assert.Equal(0.4f, AudioListener.GetChannelVolume(AudioChannel.Music));

        // The store is carried over to a second host to imitate a restart. That host begins with
        // the music channel at 1, which shows that the 0.4 seen after NewSoundManager comes from
        // the stored preference and not from leftover channel state.
        var store = PlayerPrefs.store;
        new GameHost(new HostOptions { strict = true });
        PlayerPrefs.store = store;
        Assert.Equal(1f, AudioListener.GetChannelVolume(AudioChannel.Music));
        NewSoundManager();
        Assert.Equal(0.4f, AudioListener.GetChannelVolume(AudioChannel.Music));
        Assert.Equal(1f, AudioListener.GetChannelVolume(AudioChannel.Effects));
    }

    // ---------------------------------------------------------------- interface sounds

    public static TheoryData<string, float> InterfaceCalls => new()
    {
        { nameof(SoundManager.ButtonSFX), 0.1f },
        { nameof(SoundManager.ButtonConfirmSFX), 0.2f },
        { nameof(SoundManager.DialogShowSFX), 0.3f },
        { nameof(SoundManager.HomveViewSFX), 0.4f * 0.2f },
        { nameof(SoundManager.ChestSFX), 0.5f },
        { nameof(SoundManager.NoticeSFX), 0.6f },
        { nameof(SoundManager.VictorySFX), 0.7f },
        { nameof(SoundManager.DefeatSFX), 0.8f },
    };

    /// <summary>
    /// The rows carry method names because no manager exists when the theory data is built. The
    /// home view sound is the one scaled down: its clip level of 0.4 played at volume 0.2 is heard
    /// as 0.08.
    /// </summary>
    [Theory]
    [MemberData(nameof(InterfaceCalls))]
    public void Each_interface_sound_plays_its_clip_as_a_one_shot_at_its_volume(string call, float heard)
    {
        var host = NewHost();
        var m = NewSoundManager();
        var plays = new Dictionary<string, Action>
        {
            [nameof(SoundManager.ButtonSFX)] = m.ButtonSFX,
            [nameof(SoundManager.ButtonConfirmSFX)] = m.ButtonConfirmSFX,
            [nameof(SoundManager.DialogShowSFX)] = m.DialogShowSFX,
            [nameof(SoundManager.HomveViewSFX)] = m.HomveViewSFX,
            [nameof(SoundManager.ChestSFX)] = m.ChestSFX,
            [nameof(SoundManager.NoticeSFX)] = m.NoticeSFX,
            [nameof(SoundManager.VictorySFX)] = m.VictorySFX,
            [nameof(SoundManager.DefeatSFX)] = m.DefeatSFX,
        };
        plays[call]();
        // The level is read while a single voice sounds, since a second one would add to the mix.
        // The read uses up only two frames of a 200-sample clip, so the first voice is still
        // active when the next play is counted.
        Assert.Equal(heard, Heard(host), 3);
        plays[call]();
        // One-shots overlap rather than cut each other off.
        Assert.Equal(2, host.GetSystem<AudioSystem>().activeVoiceCount);
    }

    /// <summary>
    /// A missing clip and a missing source are separate cases. The last call has no assert after
    /// it: it passes by not throwing.
    /// </summary>
    [Fact]
    public void Interface_sounds_without_a_clip_or_source_are_skipped()
    {
        NewHost();
        var m = NewSoundManager();
        m.noticeSFX = null;
        m.NoticeSFX();
        Assert.False(m.audioSFX!.isPlaying);
        m.audioSFX = null;
        m.ButtonSFX();
    }

    [Fact]
    public void Button_components_add_their_sound_to_the_click_on_start()
    {
        var host = NewHost();
        var m = NewSoundManager();
        var listeners = new List<Action>();
        Build(() =>
        {
            var go = new GameObject("Button");
            go.AddComponent<ButtonSFX>().addClickListener = listeners.Add;
            go.AddComponent<ButtonConfirmSFX>().addClickListener = listeners.Add;
            return go;
        });
        // Nothing is registered while the objects are being built; the first tick runs the
        // components' start step, which adds the listeners. The list keeps that order, so index 0
        // is the ButtonSFX one.
        Assert.Empty(listeners);
        host.Tick(Frame);
        Assert.Equal(2, listeners.Count);
        var sys = host.GetSystem<AudioSystem>();
        listeners[0]();
        Assert.Equal(1, sys.activeVoiceCount);
        listeners[1]();
        Assert.Equal(2, sys.activeVoiceCount);
    }

    /// <summary>
    /// Here addClickListener is not set, so the component has to find the canvas Button on its own
    /// object. The level 0.2 proves that the confirm clip was played and not the plain click.
    /// </summary>
    [Fact]
    public void A_click_on_a_canvas_button_plays_the_click()
    {
        var host = NewHost();
        var m = NewSoundManager();
        var button = Build(() =>
        {
            var go = new GameObject("Play", new Gravemarch.Engine.UI.RectTransform());
            var b = go.AddComponent<Gravemarch.Engine.UI.Button>();
            go.AddComponent<ButtonConfirmSFX>();
            return b;
        });
        host.Tick(Frame);
        Assert.Equal(1, button.onClick.listenerCount);
        button.onClick.Invoke();
        Assert.Equal(0.2f, Heard(host), 3);
    }

    [Fact]
    public void Button_components_find_the_button_through_the_hook()
    {
        var host = NewHost();
        NewSoundManager();
        var listeners = new List<Action>();
        var old = ButtonClickHook.find;
        try
        {
            // The hook returns the method that adds a listener, or null for an object that has no
            // button. "Label" gets null and must be passed over quietly, which leaves one
            // listener. The hook is static, so the old one is put back in the finally block.
            ButtonClickHook.find = go => go.name == "Play" ? listeners.Add : null;
            Build(() =>
            {
                new GameObject("Play").AddComponent<ButtonSFX>();
                return new GameObject("Label").AddComponent<ButtonSFX>();
            });
            host.Tick(Frame);
            Assert.Single(listeners);
        }
        finally
        {
            ButtonClickHook.find = old;
        }
    }

    // ---------------------------------------------------------------- music and ambience

    [Fact]
    public void Music_fades_in_to_its_level_over_the_timer_and_falls_silent_when_disabled()
    {
        var host = NewHost();
        var bgm = Build(() =>
        {
            var go = new GameObject("BGM");
            var src = go.AddComponent<AudioSource>();
            src.clip = Tone(5f);
            src.loop = true;
            src.volume = 1f;
            var b = go.AddComponent<BGMControl>();
            b.audioSource = src;
            return b;
        });
        var source = bgm.audioSource!;
        // The source was built with volume 1, so a level near zero after the first tick shows that
        // the fade starts from silence and overrides the source's own volume.
        host.Tick(Frame);
        Assert.True(source.isPlaying);
        Assert.InRange(source.volume, 0f, 0.02f);
        float last = source.volume;
        for (int i = 0; i < 59; i++)
        {
            host.Tick(Frame);
            Assert.True(source.volume >= last);
            last = source.volume;
        }
        // One tick plus 59 make a full second, and the level is still short of 0.3. The 61 frames
        // that follow bring the total to 121, just over two seconds, by which time the fade must
        // be complete.
        Assert.InRange(source.volume, 0.05f, 0.29f);
        // A paused game does not hold the fade.
        Time.timeScale = 0f;
        host.Run(61, Frame);
        Assert.Equal(0.3f, source.volume, 5);
        Assert.False(bgm.isFading);

        // Disabling cuts the level to zero at once, without a fade out. The 30 frames after it
        // make sure that no running fade raises the level again.
        bgm.enabled = false;
        Assert.Equal(0f, source.volume);
        host.Run(30, Frame);
        Assert.Equal(0f, source.volume);

        // Enabling starts a whole new fade, which again gets 121 frames. The time scale is still 0
        // here, so this fade too must run on unscaled time.
        bgm.enabled = true;
        host.Run(121, Frame);
        Assert.Equal(0.3f, source.volume, 5);
        Assert.True(source.isPlaying);
    }

    /// <summary>
    /// Returns the game times at which a clip began, found by watching the source once per 0.02 s
    /// tick. Each time is therefore exact only to about one tick.
    /// </summary>
    private static List<float> AmbientStarts(GameHost host, SFXAmbient amb, float seconds)
    {
        var src = amb.audioSource!;
        var starts = new List<float>();
        float lastTime = -1f;
        bool wasPlaying = false;
        int frames = (int)(seconds / 0.02f);
        for (int i = 0; i < frames; i++)
        {
            host.Tick(0.02f);
            // A start is either a change from silent to playing or a playhead that moved
            // backwards. The second case catches a clip that ended and began again between two
            // ticks, when isPlaying never looks false.
            bool started = src.isPlaying && (!wasPlaying || src.time < lastTime);
            if (started) starts.Add(Time.time);
            wasPlaying = src.isPlaying;
            lastTime = src.time;
        }
        return starts;
    }

    private static SFXAmbient NewAmbient(float min, float max, params AudioClip[] clips) => Build(() =>
    {
        var go = new GameObject("Ambient");
        var a = go.AddComponent<SFXAmbient>();
        a.audioSource = go.AddComponent<AudioSource>();
        a.sfxs = clips;
        a.min = min;
        a.max = max;
        return a;
    });

    [Fact]
    public void Ambience_waits_the_clip_length_plus_a_fixed_silence()
    {
        var host = NewHost();
        var amb = NewAmbient(1f, 1f, Tone(0.5f));
        var starts = AmbientStarts(host, amb, 10f);
        Assert.Equal(0.3f, amb.audioSource!.volume);
        Assert.True(starts.Count >= 6);
        // A 0.5 s clip followed by 1 s of silence gives 1.5 s from start to start. Comparing to
        // one decimal absorbs the error of the 0.02 s ticks.
        for (int i = 1; i < starts.Count; i++) Assert.Equal(1.5f, starts[i] - starts[i - 1], 1);
    }

    [Fact]
    public void Ambience_picks_random_clips_and_random_silences_within_the_range()
    {
        var host = NewHost();
        var a = Tone(0.5f, "a");
        var b = Tone(0.5f, "b");
        var amb = NewAmbient(1f, 3f, a, b);
        var src = amb.audioSource!;
        var gaps = new List<float>();
        var picked = new HashSet<string>();
        float? last = null;
        bool wasPlaying = false;
        float lastTime = 0f;
        // 4000 ticks of 0.02 s are 80 s. With starts 1.5 to 3.5 s apart that gives more than
        // twenty gaps, well over the ten asked for. The start test from AmbientStarts is repeated
        // inline because the clip name is needed at each start.
        for (int i = 0; i < 4000; i++)
        {
            host.Tick(0.02f);
            if (src.isPlaying && (!wasPlaying || src.time < lastTime))
            {
                picked.Add(src.clip!.name);
                if (last is { } l) gaps.Add(Time.time - l);
                last = Time.time;
            }
            wasPlaying = src.isPlaying;
            lastTime = src.time;
        }
        Assert.True(gaps.Count > 10);
        // The bounds are the 0.5 s clip plus a silence of 1 to 3 s, widened by one and a half
        // ticks because starts are only noticed on a tick.
        Assert.All(gaps, g => Assert.InRange(g, 1.5f - 0.03f, 3.5f + 0.03f));
        Assert.True(gaps.Max() - gaps.Min() > 1f, "the silences should vary");
        Assert.Equal(2, picked.Count);
    }

    // ---------------------------------------------------------------- battle sounds

    private static ZombieDeadSFX NewDeaths(int sources, float clipSeconds = 1f) => Build(() =>
    {
        var go = new GameObject("ZombieDead");
        var list = new AudioSource?[sources];
        for (int i = 0; i < sources; i++)
        {
            // All sources sit on the same object as the component, so deactivating that object
            // affects them together with the service.
            list[i] = go.AddComponent<AudioSource>();
            list[i]!.clip = Tone(clipSeconds, "death" + i);
        }
        var z = go.AddComponent<ZombieDeadSFX>();
        z.audioSources = list;
        return z;
    });

    [Fact]
    public void Two_deaths_in_a_frame_sound_twice_and_a_third_while_both_play_is_silent()
    {
        var host = NewHost();
        var z = NewDeaths(2);
        Assert.Same(z, ZombieDeadSFX.instance);
        Assert.Equal(-1, z.index);
        var sys = host.GetSystem<AudioSystem>();
        z.OnPlaySFX();
        z.OnPlaySFX();
        Assert.Equal(2, sys.activeVoiceCount);
        Assert.All(z.audioSources, s => Assert.True(s!.isPlaying));
        // Ten frames move the playhead away from zero while the 1 s clip is still playing. Without
        // them a restart would leave the same time and the last assert could not notice it.
        host.Run(10, Frame);
        float before = z.audioSources[0]!.time;
        z.OnPlaySFX();
        Assert.Equal(2, sys.activeVoiceCount);
        // The index goes -1, 0, 1 and back to 0: the third call moves on to the next source and
        // wraps round even though that source is busy and nothing is played.
        Assert.Equal(0, z.index);
        // The busy source was not restarted.
        Assert.Equal(before, z.audioSources[0]!.time);
    }

    [Fact]
    public void A_death_after_the_sources_fall_quiet_plays_again_and_an_inactive_service_plays_nothing()
    {
        var host = NewHost();
        var z = NewDeaths(2, 0.5f);
        z.OnPlaySFX();
        z.OnPlaySFX();
        // 40 frames are about 0.67 s, enough for the 0.5 s clips to end. The next death then wraps
        // from index 1 to 0 and finds that source free.
        host.Run(40, Frame);
        Assert.All(z.audioSources, s => Assert.False(s!.isPlaying));
        z.OnPlaySFX();
        Assert.Equal(0, z.index);
        Assert.True(z.audioSources[0]!.isPlaying);

        // Deactivating the object also ends the voice that was just started, hence the count of 0.
        // The call after it returns before the index moves.
        z.gameObject.SetActive(false);
        z.OnPlaySFX();
        Assert.Equal(0, z.index);
        Assert.Equal(0, host.GetSystem<AudioSystem>().activeVoiceCount);
    }

    private static GunSoundSFX NewGun(Vector3 at, Func<bool>? visible = null) => Build(() =>
    {
        var go = new GameObject("Gunner");
        go.transform.position = at;
        var g = go.AddComponent<GunSoundSFX>();
        g.audioSources = go.AddComponent<AudioSource>();
        g.audioClips = [Level(0.1f, "near1"), Level(0.2f, "near2")];
        g.audioClipsFar = [Level(0.3f, "far1"), Level(0.4f, "far2")];
        // When visible is null the component decides by the main camera. A delegate replaces that
        // check and lets a test switch visibility without a scene.
        g.isVisible = visible;
        return g;
    });

    [Theory]
    [InlineData(0f, false)]
    [InlineData(300f, true)]
    [InlineData(-300f, true)]
    public void A_unit_off_screen_uses_the_far_clips(float x, bool far)
    {
        var host = NewHost();
        Screen.width = 1280;
        Screen.height = 720;
        Build(() =>
        {
            var cam = new GameObject("Main Camera").AddComponent<Camera>();
            // The camera stands 30 units back from the units' plane. At x = 0 the unit is in view,
            // while 300 units to either side is far outside it. The screen size is fixed because
            // the width of the view depends on the aspect ratio.
            cam.transform.position = new Vector3(0, 5, -30);
            return cam;
        });
        var gun = NewGun(new Vector3(x, 0, 0));
        host.Tick(Frame);
        Assert.Equal(far, gun.isFar);
    }

    [Fact]
    public void Gun_clips_come_from_the_near_or_far_list_as_visibility_changes()
    {
        var host = NewHost();
        bool visible = true;
        var gun = NewGun(Vector3.Zero, () => visible);
        var heard = new List<float>();
        for (int i = 0; i < 40; i++)
        {
            if (i == 20) visible = false;
            // The tick comes before the shot so that the component sees the new visibility first.
            // Stopping the source after each reading keeps the 0.2 s clip from running into the
            // next one.
            host.Tick(Frame);
            gun.OnPlaySFX();
            heard.Add(Heard(host));
            gun.audioSources!.Stop();
        }
        Assert.All(heard.Take(20), h => Assert.Contains(h, new[] { 0.1f, 0.2f }));
        Assert.All(heard.Skip(20), h => Assert.Contains(h, new[] { 0.3f, 0.4f }));
        // Uniform picks: both clips of each list turn up.
        Assert.Equal(2, heard.Take(20).Distinct().Count());
        Assert.Equal(2, heard.Skip(20).Distinct().Count());
    }

    /// <summary>
    /// Neither a camera nor an isVisible delegate is given, so the unit falls back to the far clips
    /// and nothing throws.
    /// </summary>
    [Fact]
    public void With_no_camera_a_unit_counts_as_off_screen()
    {
        var host = NewHost();
        var gun = NewGun(Vector3.Zero);
        host.Tick(Frame);
        Assert.True(gun.isFar);
    }

    [Fact]
    public void Item_soldier_blows_play_a_random_clip_of_theirs()
    {
        var host = NewHost();
        var item = Build(() =>
        {
            var go = new GameObject("Melee");
            var s = go.AddComponent<ItemArmySoundSFX>();
            s.audioSources = go.AddComponent<AudioSource>();
            s.audioClips = [Level(0.1f, "hit1"), Level(0.2f, "hit2"), Level(0.3f, "hit3")];
            return s;
        });
        var heard = new HashSet<float>();
        // Thirty picks make it very unlikely that one of three evenly chosen clips is missed. The
        // source is stopped after each pass, so the silence checked after the empty list really
        // comes from that list.
        for (int i = 0; i < 30; i++)
        {
            item.OnPlaySFX();
            heard.Add(Heard(host));
            item.audioSources!.Stop();
        }
        Assert.Equal(3, heard.Count);
        item.audioClips = [];
        item.OnPlaySFX();
        Assert.False(item.audioSources!.isPlaying);
    }
}

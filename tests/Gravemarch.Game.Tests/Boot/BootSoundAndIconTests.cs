/*
 * Checks the sound, icon and sponsored-video services after a full start-up, and how scene objects
 * wait for the clip bank. The first class boots with the scene's own view and dialog managers,
 * then drives the services through the interface: clicks, dialogs, settings and the back key. The
 * second class needs only a bare host and hands BootSounds.WhenReady a task it controls, to show
 * what happens before the bank is ready, once it is, and when making it fails. Clips and fades
 * need frames to pass, so most checks wait through Until or Run.
 */
using Gravemarch.Engine.UI;
using Gravemarch.Game.Content.Scenes;
using Gravemarch.Game.Content.Sounds;
using Gravemarch.Game.Core;
using Gravemarch.Game.Services.Ads;
using Gravemarch.Game.UI.Framework;

namespace Gravemarch.Game.Tests.Boot;

/// <summary>The sound, icon and sponsored-video services the boot scene sets up, seen after a real start-up.</summary>
public class BootSoundAndIconTests
{
    /// <summary>
    /// Starts with the real managers, so the harness's scripted screens record nothing and the
    /// tests look at DialogManager instead. The caller owns the harness and must dispose it.
    /// </summary>
    private static BootHarness BootedToHome()
    {
        var h = new BootHarness();
        h.PutDeviceRecord(BootHarness.Record("QD_0_sound", gold: 5));
        h.Start(realScreens: true);
        h.BootToHome();
        Assert.Equal(BufferScene.Name, h.activeScene);
        return h;
    }

    [Theory]
    [InlineData("icon_gold")]
    [InlineData("icon_dollar")]
    [InlineData("icon_energy")]
    [InlineData("ArmyDefault")]
    [InlineData("ARMY_001")]
    [InlineData("Full_ITEM_001")]
    public void After_the_start_up_the_library_serves_baked_icons_to_the_screens(string name)
    {
        using var h = BootedToHome();
        var library = SpriteLibManager.instance!;
        var noImage = library.GetSpriteDefault();
        Assert.NotNull(noImage.texture);
        var icon = library.GetSpriteByName(name);
        // The default picture is fetched first because an icon that merely fell back to it would
        // still have a texture; the name check then rules out a wrong icon.
        Assert.NotSame(noImage, icon);
        Assert.Equal(name, icon.name);
        Assert.NotNull(icon.texture);
        // What the interface kit puts on screens is the library's picture, not a painted stand-in.
        Assert.Same(icon, UITheme.Icon(name));
    }

    [Fact]
    public void The_interface_reaches_the_kept_sound_service_and_the_base_scene_plays_music_and_ambience()
    {
        using var h = BootedToHome();
        // The clips arrive some time after the home view is shown, so reaching home is not enough
        // to start checking sounds.
        Assert.True(h.Until(() => SoundManager.instance is { buttonSFX: not null }, 10f), "the sound service never got its clips");
        var sound = SoundManager.instance!;
        var ui = sound.audioSFX!;
        Assert.True(sound.gameObject.activeInHierarchy);

        // The settings switch goes through the service: stored and applied at once.
        UISoundHook.SetMute(true);
        // Muting is checked in three places: the service's flag, the listener's overall volume and
        // the stored value 1, which lets the setting outlast the session.
        Assert.True(sound.mute);
        Assert.Equal(0f, AudioListener.volume);
        Assert.Equal(1, PlayerPrefs.GetInt(SoundManager.SoundKey));
        Assert.True(UISoundHook.GetMute());
        // Sound is switched back on before the rest, which needs the overall volume at 1.
        UISoundHook.SetMute(false);
        Assert.False(UISoundHook.GetMute());
        Assert.Equal(1f, AudioListener.volume);

        PlayerSettings.musicVolume = 0.4f;
        // Music and effects have volumes of their own, applied as soon as the setting is assigned,
        // with no frame in between.
        Assert.Equal(0.4f, AudioListener.GetChannelVolume(AudioChannel.Music));
        PlayerSettings.effectsVolume = 0.7f;
        Assert.Equal(0.7f, AudioListener.GetChannelVolume(AudioChannel.Effects));

        // A dialog opening sounds its chime; a kit button sounds its click.
        Assert.True(h.Until(() => !ui.isPlaying, 3f));
        // The source was silent just before this, so sound heard within the next second comes from
        // the dialog. The wait after it does the same for the button click.
        DialogManager.instance!.ShowDialog(DialogIndex.QuitDialog);
        Assert.True(h.Until(() => ui.isPlaying, 1f), "no sound when the dialog opened");
        Assert.True(h.Until(() => !ui.isPlaying, 3f));
        var button = UIKit.Button("btnSoundCheck", DialogManager.instance.rootObject!, "Check");
        h.host.Tick(0.02f);
        Assert.True(EventSystem.current.SimulateClick(button.gameObject));
        Assert.True(ui.isPlaying, "no sound when the button was clicked");

        var music = GameObject.Find("Base Sound/Music")!.GetComponent<BGMControl>()!;
        Assert.Equal(SoundNames.Music, music.audioSource!.clip!.name);
        Assert.Equal(AudioChannel.Music, music.audioSource.channel);
        Assert.True(music.audioSource.isPlaying);
        // Music starts with a fade, so its volume equals maxVolume only after the fade has ended.
        Assert.True(h.Until(() => !music.isFading, 5f));
        Assert.Equal(music.maxVolume, music.audioSource.volume, 3);
        var ambience = GameObject.Find("Base Sound/Ambience")!.GetComponent<SFXAmbient>()!;
        Assert.NotEmpty(ambience.sfxs);
        // The ambience plays one clip out of its list; the test accepts whichever it is.
        Assert.Contains(ambience.audioSource!.clip, ambience.sfxs);
    }

    [Fact]
    public void The_sponsored_video_overlay_is_kept_over_the_base_scene_above_the_dialogs()
    {
        using var h = BootedToHome();
        var overlay = GameObject.Find(AdsOverlay.CanvasName)!.GetComponent<AdsOverlay>()!;
        // The overlay must sort above the dialogs, or an open dialog would cover the video and its
        // close button.
        Assert.True(overlay.GetComponent<Canvas>()!.sortingOrder > InterfaceRoot.DialogSortOrder);
        Assert.False(overlay.isShowing);
        var answers = new List<bool>();
        AdsManager.instance!.ShowRewardedVideo(answers.Add);
        h.host.Tick(0.02f);
        Assert.True(overlay.isShowing);
        Assert.True(EventSystem.current.SimulateClick(AdsOverlay.CloseButtonPath));
        Assert.True(h.Until(() => answers.Count > 0, 2f));
        // Closing the video early answers false, so a caller must grant its reward only on true.
        Assert.Equal([false], answers);

        // The back key closes a video on screen (a skip) and opens no dialog under it.
        h.host.Run(5, 0.02f);
        AdsManager.instance!.ShowRewardedVideo(answers.Add);
        Assert.True(h.Until(() => overlay.isShowing, 2f), $"answers: {string.Join(",", answers)}");
        // Taken while the video is up, so a quit dialog opened by the key press would raise the
        // number.
        int dialogs = DialogManager.instance!.numberDialogShow;
        var input = h.host.GetSystem<InputSystem>();
        var down = new InputState();
        down.keys.Add(KeyCode.Escape);
        input.Feed(down);
        h.host.Tick(0.02f);
        // Only fed here; the frames run by Until carry the release to the game.
        input.Feed(new InputState());
        Assert.True(h.Until(() => answers.Count > 1, 2f));
        // The list holds both videos' answers: the close button gave the first false and the back
        // key the second.
        Assert.Equal([false, false], answers);
        Assert.Equal(dialogs, DialogManager.instance.numberDialogShow);
    }
}

/// <summary>Players made in a scene before the clip bank is ready attach the frame it is.</summary>
public class SoundBankWaitTests
{
    [Fact]
    public void A_player_waits_for_a_pending_bank_and_attaches_once_when_it_is_made()
    {
        // Making a host also sets GameHost.Current, which the frames below run on, so the result
        // needs no variable.
        _ = new GameHost(new HostOptions { strict = true });
        // The test decides when this task completes, so it can look at the scene while the bank is
        // still pending.
        var pending = new TaskCompletionSource<SoundBank>();
        var go = new GameObject("Music");
        int attached = 0;
        BootSounds.WhenReady(go, bank =>
        {
            attached++;
            SoundRig.AddMusic(go, bank);
        }, pending.Task);
        GameHost.Current.Run(5, 0.02f);
        Assert.Equal(0, attached);
        Assert.Null(go.GetComponent<BGMControl>());

        // The wait notices the finished task on a later frame, calls back once and then removes
        // its own component, so further frames can't attach a second player.
        pending.SetResult(SoundBank.shared);
        GameHost.Current.Run(3, 0.02f);
        Assert.Equal(1, attached);
        Assert.Null(go.GetComponent<BootSounds.BankWait>());
        var music = go.GetComponent<BGMControl>()!;
        Assert.True(music.audioSource!.isPlaying);
        // Only three frames of 0.02 s have passed since the bank was set, so the music is playing
        // but still fading in.
        Assert.True(music.isFading);
    }

    [Fact]
    public void A_failed_bank_leaves_the_scene_silent_and_logs_it()
    {
        _ = new GameHost(new HostOptions { strict = true });
        var go = new GameObject("Music");
        int attached = 0;
        var lines = new List<string>();
        void Log(string line) => lines.Add(line);
        // The log event is static, so the handler is removed in the finally block even if the test
        // throws; otherwise it would go on collecting lines from later tests.
        Debug.lineLogged += Log;
        try
        {
            // The task has failed before the wait begins, so a few frames are enough for the error
            // to be seen.
            var failed = Task.FromException<SoundBank>(new InvalidOperationException("synth broke"));
            BootSounds.WhenReady(go, _ => attached++, failed);
            GameHost.Current.Run(2, 0.02f);
        }
        finally
        {
            Debug.lineLogged -= Log;
        }
        Assert.Equal(0, attached);
        // The exception's message must reach the log, since silence is the only other sign of the
        // failure.
        Assert.Contains(lines, l => l.Contains("synth broke", StringComparison.Ordinal));
    }
}

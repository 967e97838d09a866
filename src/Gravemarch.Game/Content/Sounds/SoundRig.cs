using Gravemarch.Game.Core;

namespace Gravemarch.Game.Content.Sounds;

/// <summary>
/// Puts the sound players on scene objects and templates with the bank's clips. Call them from
/// scene builders and template builders, so every field is set before the components wake.
/// </summary>
public static class SoundRig
{
    private static SoundBank Bank(SoundBank? bank) => bank ?? SoundBank.shared;

    private static AudioClip Clip(SoundBank bank, string name) =>
        bank.Get(name) ?? throw new KeyNotFoundException($"sound '{name}' is not in the bank");

    private static AudioClip[] Family(SoundBank bank, string name)
    {
        var f = bank.Family(name);
        return f.Length > 0 ? f : throw new KeyNotFoundException($"sound family '{name}' is not in the bank");
    }

    /// <summary>The interface sounds' service with its own source (boot scene).</summary>
    public static SoundManager AddSoundManager(GameObject go, SoundBank? bank = null)
    {
        var b = Bank(bank);
        var source = go.AddComponent<AudioSource>();
        // Interface clicks still sound over a paused battle.
        source.ignoreListenerPause = true;
        var m = go.AddComponent<SoundManager>();
        m.audioSFX = source;
        m.buttonSFX = Clip(b, SoundNames.Click);
        m.buttonConfirmSFX = Clip(b, SoundNames.Confirm);
        m.dialogShowFX = Clip(b, SoundNames.DialogShow);
        m.homeviewSFX = Clip(b, SoundNames.HomeChime);
        m.chestOpenFX = Clip(b, SoundNames.ChestOpen);
        m.noticeSFX = Clip(b, SoundNames.Notice);
        m.victorySFX = Clip(b, SoundNames.Victory);
        m.defeatSFX = Clip(b, SoundNames.Defeat);
        return m;
    }

    /// <summary>The music loop on the music channel, fading in when the scene starts.</summary>
    public static BGMControl AddMusic(GameObject go, SoundBank? bank = null)
    {
        var source = go.AddComponent<AudioSource>();
        source.clip = Clip(Bank(bank), SoundNames.Music);
        source.loop = true;
        source.channel = AudioChannel.Music;
        source.volume = 0f;
        var bgm = go.AddComponent<BGMControl>();
        bgm.audioSource = source;
        return bgm;
    }

    /// <summary>Wind, crows and a howl now and then.</summary>
    public static SFXAmbient AddAmbient(GameObject go, SoundBank? bank = null)
    {
        var b = Bank(bank);
        var amb = go.AddComponent<SFXAmbient>();
        amb.audioSource = go.AddComponent<AudioSource>();
        amb.sfxs = [Clip(b, SoundNames.Wind), .. Family(b, SoundNames.Crow), Clip(b, SoundNames.Howl)];
        return amb;
    }

    /// <summary>The battle's death-sound service: <paramref name="sources"/> sources, each with its own death clip.</summary>
    public static ZombieDeadSFX AddZombieDeaths(GameObject go, int sources = 4, SoundBank? bank = null)
    {
        ArgumentOutOfRangeException.ThrowIfNegativeOrZero(sources);
        var deaths = Family(Bank(bank), SoundNames.ZombieDeath);
        var list = new AudioSource?[sources];
        for (int i = 0; i < sources; i++)
        {
            var s = go.AddComponent<AudioSource>();
            s.clip = deaths[i % deaths.Length];
            s.volume = 0.6f;
            list[i] = s;
        }
        var sfx = go.AddComponent<ZombieDeadSFX>();
        sfx.audioSources = list;
        return sfx;
    }

    /// <summary>A gun's shot sound; <paramref name="gunKind"/> is one of <see cref="SoundNames.GunKinds"/>.</summary>
    public static GunSoundSFX AddGunSound(GameObject go, string gunKind, SoundBank? bank = null)
    {
        var b = Bank(bank);
        var gun = go.AddComponent<GunSoundSFX>();
        var source = go.AddComponent<AudioSource>();
        // Many guns fire at once; each stays well under full scale so the mix keeps headroom.
        source.volume = 0.35f;
        gun.audioSources = source;
        gun.audioClips = Family(b, SoundNames.Gun(gunKind));
        gun.audioClipsFar = Family(b, SoundNames.GunFar(gunKind));
        return gun;
    }

    /// <summary>An item soldier's blows.</summary>
    public static ItemArmySoundSFX AddItemArmySound(GameObject go, SoundBank? bank = null)
    {
        var item = go.AddComponent<ItemArmySoundSFX>();
        var source = go.AddComponent<AudioSource>();
        source.volume = 0.5f;
        item.audioSources = source;
        item.audioClips = Family(Bank(bank), SoundNames.MeleeHit);
        return item;
    }
}

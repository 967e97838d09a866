namespace Gravemarch.Game.Content.Sounds;

/// <summary>Names of the clips in a <see cref="SoundBank"/>. Families end in "_1", "_2", … (see <see cref="SoundBank.Family"/>).</summary>
public static class SoundNames
{
    public const string Click = "ui_click";
    public const string Confirm = "ui_confirm";
    public const string DialogShow = "ui_dialog";
    public const string HomeChime = "ui_home";
    public const string ChestOpen = "ui_chest";
    public const string Notice = "ui_notice";
    public const string Victory = "ui_victory";
    public const string Defeat = "ui_defeat";

    /// <summary>Gun kinds: each has a near family "gun_KIND" and a far family "gun_KIND_far".</summary>
    public static readonly string[] GunKinds = ["pistol", "rifle", "shotgun", "mg", "sniper"];

    public static string Gun(string kind) => "gun_" + kind;

    public static string GunFar(string kind) => "gun_" + kind + "_far";

    public const string RocketLaunch = "rocket_launch";
    public const string Explosion = "explosion";
    public const string ExplosionFar = "explosion_far";
    public const string FlameLoop = "flame_loop";
    public const string Zap = "zap";
    public const string Crossbow = "crossbow";
    public const string Splash = "splash";
    public const string HeavyImpact = "impact_heavy";
    public const string GasPop = "gas_pop";

    public const string ZombieGroan = "zombie_groan";
    public const string ZombieDeath = "zombie_death";
    public const string MeleeHit = "melee_hit";

    public const string Music = "music_loop";
    public const string Wind = "ambient_wind";
    public const string Crow = "ambient_crow";
    public const string Howl = "ambient_howl";
}

/// <summary>
/// Every sound of the game, made by the synthesiser at start-up (no sound file is shipped).
/// The same seed makes the same samples. Clips never change once made, so
/// <see cref="shared"/> serves every host of the process.
/// </summary>
public sealed class SoundBank
{
    public const int DefaultSeed = 1977;
    /// <summary>Variants made of each shot, so rapid fire does not repeat one sample.</summary>
    public const int ShotVariants = 3;

    private static readonly Lazy<SoundBank> Shared = new(() => Build(DefaultSeed));

    private readonly Dictionary<string, AudioClip> clips = new(StringComparer.Ordinal);

    /// <summary>The process-wide bank, made on first use.</summary>
    public static SoundBank shared => Shared.Value;

    /// <summary>The process-wide bank if start-up has made it, else null (templates built in tests stay silent).</summary>
    public static SoundBank? sharedIfMade => Shared.IsValueCreated ? Shared.Value : null;

    public IReadOnlyDictionary<string, AudioClip> all => clips;

    public IEnumerable<string> names => clips.Keys;

    /// <summary>The clip of that name, or null (an unknown name is a content mistake the caller reports).</summary>
    public AudioClip? Get(string name) => clips.GetValueOrDefault(name);

    /// <summary>"name_1", "name_2", … in order; empty when there are none.</summary>
    public AudioClip[] Family(string name)
    {
        var list = new List<AudioClip>();
        for (int i = 1; clips.TryGetValue(name + "_" + i, out var c); i++) list.Add(c);
        return list.ToArray();
    }

    /// <summary>One clip to make: its name, its recipe, channels and rate.</summary>
    private readonly record struct Job(string name, Func<float[]> make, int channels = 1, int rate = Synth.Rate);

    /// <summary>
    /// Makes every clip. Recipes are independent and each has its own seed, so they run side by
    /// side and the result is the same whatever the thread count.
    /// </summary>
    public static SoundBank Build(int seed = DefaultSeed)
    {
        var jobs = Recipes(seed);
        var made = new float[jobs.Count][];
        Parallel.For(0, jobs.Count, i => made[i] = jobs[i].make());
        var b = new SoundBank();
        for (int i = 0; i < jobs.Count; i++)
        {
            var j = jobs[i];
            b.clips.Add(j.name, AudioClip.Create(j.name, made[i], j.channels, j.rate));
        }
        return b;
    }

    private static List<Job> Recipes(int s)
    {
        var jobs = new List<Job>
        {
            // The longest first, so it never waits for a free thread.
            new(SoundNames.Music, () => MusicLoop.Render(s + 400), 2, MusicLoop.Rate),
            new(SoundNames.Wind, () => CreatureSounds.Wind(s + 500), 1, CreatureSounds.AmbientRate),
            new(SoundNames.Howl, () => CreatureSounds.Howl(s + 503)),
            new(SoundNames.Crow + "_1", () => CreatureSounds.Crow(s + 501, 3)),
            new(SoundNames.Crow + "_2", () => CreatureSounds.Crow(s + 502, 2)),
            new(SoundNames.Click, () => InterfaceSounds.Click(s + 1)),
            new(SoundNames.Confirm, InterfaceSounds.Confirm),
            new(SoundNames.DialogShow, () => InterfaceSounds.DialogShow(s + 2)),
            new(SoundNames.HomeChime, InterfaceSounds.HomeChime),
            new(SoundNames.ChestOpen, () => InterfaceSounds.ChestOpen(s + 3)),
            new(SoundNames.Notice, InterfaceSounds.Notice),
            new(SoundNames.Victory, InterfaceSounds.Victory),
            new(SoundNames.Defeat, InterfaceSounds.Defeat),
        };

        GunVoice[] guns = [WeaponSounds.Pistol, WeaponSounds.Rifle, WeaponSounds.Shotgun, WeaponSounds.MachineGun, WeaponSounds.Sniper];
        for (int g = 0; g < guns.Length; g++)
        {
            string kind = SoundNames.GunKinds[g];
            var voice = guns[g];
            for (int v = 1; v <= ShotVariants; v++)
            {
                int shotSeed = s + 100 + g * 10 + v;
                jobs.Add(new(SoundNames.Gun(kind) + "_" + v, () => WeaponSounds.Gun(voice, shotSeed)));
                // The far shot is made from its own near shot, so both say the same gun.
                jobs.Add(new(SoundNames.GunFar(kind) + "_" + v, () => WeaponSounds.Far(WeaponSounds.Gun(voice, shotSeed))));
            }
        }
        jobs.Add(new(SoundNames.RocketLaunch, () => WeaponSounds.RocketLaunch(s + 200)));
        jobs.Add(new(SoundNames.Explosion, () => WeaponSounds.Explosion(s + 201)));
        jobs.Add(new(SoundNames.ExplosionFar, () => WeaponSounds.Far(WeaponSounds.Explosion(s + 201), 700f, 0.5f)));
        jobs.Add(new(SoundNames.FlameLoop, () => WeaponSounds.FlameLoop(s + 202)));
        jobs.Add(new(SoundNames.Zap, () => WeaponSounds.Zap(s + 203)));
        jobs.Add(new(SoundNames.Crossbow, () => WeaponSounds.Crossbow(s + 204)));
        jobs.Add(new(SoundNames.Splash, () => WeaponSounds.Splash(s + 205)));
        jobs.Add(new(SoundNames.HeavyImpact, () => WeaponSounds.HeavyImpact(s + 206)));
        jobs.Add(new(SoundNames.GasPop, () => WeaponSounds.GasPop(s + 207)));

        for (int i = 0; i < CreatureSounds.Groans.Length; i++)
        {
            var shape = CreatureSounds.Groans[i];
            int seed = s + 300 + i;
            jobs.Add(new(SoundNames.ZombieGroan + "_" + (i + 1), () => CreatureSounds.Voice(shape, seed)));
        }
        for (int i = 0; i < CreatureSounds.Deaths.Length; i++)
        {
            var shape = CreatureSounds.Deaths[i];
            int seed = s + 320 + i;
            jobs.Add(new(SoundNames.ZombieDeath + "_" + (i + 1), () => CreatureSounds.Death(shape, seed)));
        }
        for (int i = 0; i < 3; i++)
        {
            int kind = i, seed = s + 340 + i;
            jobs.Add(new(SoundNames.MeleeHit + "_" + (i + 1), () => CreatureSounds.Melee(kind, seed)));
        }
        return jobs;
    }
}

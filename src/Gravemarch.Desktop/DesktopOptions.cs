using System.Globalization;

namespace Gravemarch.Desktop;

/// <summary>What the command line asked for.</summary>
public sealed record DesktopOptions
{
    public const string DefaultScene = "Boot";

    /// <summary>Run without a window on the engine's headless backend.</summary>
    public bool headless { get; init; }
    /// <summary>Quit after this many frames; null runs until the player quits.</summary>
    public int? frames { get; init; }
    /// <summary>Folder for a PNG of the window every second of play and one at exit.</summary>
    public string? screenshotDir { get; init; }
    /// <summary>Folder for preferences, saves and the local cloud database; null uses the default.</summary>
    public string? dataDir { get; init; }
    public string scene { get; init; } = DefaultScene;
    public bool help { get; init; }
    /// <summary>Load every table, check the references between them, print problems and exit.</summary>
    public bool checkData { get; init; }
    /// <summary>Use this cloud service instead of starting one in-process.</summary>
    public string? cloudUrl { get; init; }
    /// <summary>Local mode: the record never goes through the cloud service.</summary>
    public bool offline { get; init; }
    /// <summary>At exit, write what the run ended on (scene, view, dialogs, the record's stage and money) as JSON here.</summary>
    public string? reportPath { get; init; }
    /// <summary>Scripted keys and clicks fed to the window's input (see <see cref="InputScript"/>).</summary>
    public string? inputScriptPath { get; init; }
    /// <summary>Start this stage's battle once the start-up has reached the base.</summary>
    public string? stage { get; init; }
    /// <summary>Let the battle play out and end the run when its result is recorded.</summary>
    public bool autoplay { get; init; }
    /// <summary>Seed of all game randomness; null picks one (fixed when headless).</summary>
    public int? seed { get; init; }
    /// <summary>Write a replay of this run (seed, options, starting data, every frame's input) here at exit.</summary>
    public string? recordPath { get; init; }
    /// <summary>Play back a replay written by --record instead of reading the player.</summary>
    public string? replayPath { get; init; }
    /// <summary>Zombies on the field of the "Horde" scene (--horde also picks that scene).</summary>
    public int? horde { get; init; }
    /// <summary>Draw this many plain figures with raylib's own primitives and print the frame stats: the yardstick for --horde.</summary>
    public int? naiveHorde { get; init; }
    /// <summary>Play battle after battle headless for this many minutes, one line per battle.</summary>
    public double? soakMinutes { get; init; }
    /// <summary>Print the developer log lines too (they always go to the log file in the data folder).</summary>
    public bool verbose { get; init; }
    /// <summary>Lead a new player through the tutorial (true) or not (false); null leaves it to <see cref="TutorialOptions"/>.</summary>
    public bool? tutorial { get; init; }
}

/// <summary>Parses the command line into <see cref="DesktopOptions"/>.</summary>
public static class CommandLine
{
    public const string Usage =
        """
        usage: Gravemarch.Desktop [options]
          --headless          run without a window (no drawing, fixed frame time)
          --frames N          quit after N frames (headless runs default to 600)
          --screenshot DIR    save a PNG of the window every second of play and one at exit
          --data-dir DIR      keep preferences and saves in DIR
          --scene NAME        scene to start (default Boot, the game itself)
          --report FILE       at exit, write the scene, view, dialogs and record summary as JSON
          --input-script FILE play the keys and clicks of FILE ("at 2.5 key Escape", "at 4 click-path A/B")
          --cloud-url URL     use this cloud service (default: one started in-process)
          --offline           local mode: keep the record on this machine only
          --stage ST0001      after the start-up, go straight into that stage's battle
          --autoplay          let the battle play out; the run ends once its result is recorded
          --seed N            seed of the game's randomness (headless runs default to a fixed one)
          --record FILE       write a replay of the run: seed, options, starting data and every input
          --replay FILE       play a replay back (in a folder of its own; the player's data is untouched)
          --horde N           N zombies march on the wall ("Horde" scene, default 300); frame stats at exit
          --naive-horde N     draw N plain figures with raylib's primitives and print the same frame stats
          --soak MINUTES      with --headless: play battle after battle (two at least), one line per battle
          --check-data        check the configuration tables and exit (0 clean, 1 problems)
          --verbose           also print the developer log lines kept in gravemarch.log in the data folder
          --tutorial          lead a new player through the tutorial even in a scripted run (with --autoplay: follow it with the pointer)
          --no-tutorial       a new player starts past the tutorial
          --help              show this text
        """;

    /// <summary>Returns the options, or null with <paramref name="error"/> set.</summary>
    public static DesktopOptions? Parse(IReadOnlyList<string> args, out string? error)
    {
        ArgumentNullException.ThrowIfNull(args);
        error = null;
        var o = new DesktopOptions();
        for (int i = 0; i < args.Count; i++)
        {
            string arg = args[i];
            string? inline = null;
            int eq = arg.IndexOf('=', StringComparison.Ordinal);
            if (arg.StartsWith("--", StringComparison.Ordinal) && eq > 2)
            {
                inline = arg[(eq + 1)..];
                arg = arg[..eq];
            }

            string? Value()
            {
                if (inline is not null) return inline.Length > 0 ? inline : null;
                if (i + 1 < args.Count && !args[i + 1].StartsWith("--", StringComparison.Ordinal)) return args[++i];
                return null;
            }

            bool Flag() => inline is null;

            switch (arg)
            {
                case "--headless" when Flag():
                    o = o with { headless = true };
                    break;
                case "--offline" when Flag():
                    o = o with { offline = true };
                    break;
                case "--verbose" when Flag():
                    o = o with { verbose = true };
                    break;
                case "--tutorial" when Flag():
                    o = o with { tutorial = true };
                    break;
                case "--no-tutorial" when Flag():
                    o = o with { tutorial = false };
                    break;
                case "--cloud-url":
                {
                    var v = Value();
                    if (v is null || !Uri.TryCreate(v, UriKind.Absolute, out var u) || (u.Scheme != Uri.UriSchemeHttp && u.Scheme != Uri.UriSchemeHttps))
                    {
                        error = "--cloud-url needs an http or https address";
                        return null;
                    }
                    o = o with { cloudUrl = v.TrimEnd('/') };
                    break;
                }
                case "--autoplay" when Flag():
                    o = o with { autoplay = true };
                    break;
                case "--stage":
                {
                    var v = Value();
                    if (!BattleOptions.IsStageId(v)) { error = "--stage needs a stage id like ST0001"; return null; }
                    o = o with { stage = v };
                    break;
                }
                case "--check-data" when Flag():
                    o = o with { checkData = true };
                    break;
                case "--help" or "-h" when Flag():
                    o = o with { help = true };
                    break;
                case "--frames":
                {
                    var v = Value();
                    if (v is null || !int.TryParse(v, NumberStyles.None, CultureInfo.InvariantCulture, out int n) || n <= 0)
                    {
                        error = "--frames needs a whole number above 0";
                        return null;
                    }
                    o = o with { frames = n };
                    break;
                }
                case "--screenshot":
                {
                    var v = Value();
                    if (v is null) { error = "--screenshot needs a folder"; return null; }
                    o = o with { screenshotDir = v };
                    break;
                }
                case "--data-dir":
                {
                    var v = Value();
                    if (v is null) { error = "--data-dir needs a folder"; return null; }
                    o = o with { dataDir = v };
                    break;
                }
                case "--report":
                {
                    var v = Value();
                    if (v is null) { error = "--report needs a file"; return null; }
                    o = o with { reportPath = v };
                    break;
                }
                case "--input-script":
                {
                    var v = Value();
                    if (v is null) { error = "--input-script needs a file"; return null; }
                    o = o with { inputScriptPath = v };
                    break;
                }
                case "--seed":
                {
                    var v = Value();
                    if (v is null || !int.TryParse(v, NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out int seed))
                    {
                        error = "--seed needs a whole number";
                        return null;
                    }
                    o = o with { seed = seed };
                    break;
                }
                case "--record":
                {
                    var v = Value();
                    if (v is null) { error = "--record needs a file"; return null; }
                    o = o with { recordPath = v };
                    break;
                }
                case "--replay":
                {
                    var v = Value();
                    if (v is null) { error = "--replay needs a file"; return null; }
                    o = o with { replayPath = v };
                    break;
                }
                case "--horde" or "--naive-horde":
                {
                    var v = Value();
                    if (v is null || !int.TryParse(v, NumberStyles.None, CultureInfo.InvariantCulture, out int n) || n <= 0 || n > 5000)
                    {
                        error = $"{arg} needs a number of figures from 1 to 5000";
                        return null;
                    }
                    o = arg == "--horde" ? o with { horde = n, scene = "Horde" } : o with { naiveHorde = n };
                    break;
                }
                case "--soak":
                {
                    var v = Value();
                    if (v is null || !double.TryParse(v, NumberStyles.AllowDecimalPoint, CultureInfo.InvariantCulture, out double m) || m <= 0)
                    {
                        error = "--soak needs a number of minutes above 0";
                        return null;
                    }
                    o = o with { soakMinutes = m };
                    break;
                }
                case "--scene":
                {
                    var v = Value();
                    if (v is null) { error = "--scene needs a scene name"; return null; }
                    o = o with { scene = v };
                    break;
                }
                default:
                    error = $"unknown option '{args[i]}'";
                    return null;
            }
        }
        if (o.replayPath is not null && (o.seed is not null || o.stage is not null || o.autoplay || o.offline || o.cloudUrl is not null || o.tutorial is not null
            || o.dataDir is not null || o.inputScriptPath is not null || o.recordPath is not null || o.scene != DesktopOptions.DefaultScene))
        {
            error = "--replay takes its seed, stage, data and input from the recording; it goes with --headless, --frames, --report and --screenshot only";
            return null;
        }
        if (o.soakMinutes is not null && (!o.headless || o.stage is not null || o.replayPath is not null || o.recordPath is not null))
        {
            error = "--soak goes with --headless and plays the stages itself (no --stage, --record or --replay)";
            return null;
        }
        return o;
    }
}

/*
 * Turns the campaign tool's command line into an immutable set of options. Parse starts from the
 * defaults and walks the arguments once, replacing the record with a changed copy for each option
 * it accepts. The first bad option ends the walk with null and a message in problem, so a caller
 * never gets half-read options. CampaignPlayer then takes its seed, stage range, spending policy
 * and attempt limit from the result.
 */
using System.Globalization;
using System.Text.RegularExpressions;

namespace Gravemarch.Campaign;

/// <summary>What the campaign run was asked for on its command line.</summary>
public sealed partial record CampaignOptions
{
    public string policy { get; init; } = "balanced";
    public int seed { get; init; } = 1;
    /// <summary>First and last stage reported; the stages before the first are still played by the new record.</summary>
    public int firstStage { get; init; } = 1;
    public int lastStage { get; init; } = 100;
    /// <summary>Attempts a stage may take before the run gives up on it (more than three already fails the run).</summary>
    public int maxAttempts { get; init; } = 6;
    /// <summary>
    /// Null means the option was not given.
    /// </summary>
    public string? reportPath { get; init; }
    public string? chartPath { get; init; }

    /// <summary>
    /// Separate from maxAttempts: with the default 6, a stage won at the fifth attempt counts as
    /// won and the run goes on, but CampaignPlayer lists it as a problem if it lies in the reported
    /// range.
    /// </summary>
    public const int AllowedAttempts = 3;

    public const string Usage =
        """
        usage: Campaign [--policy balanced|hoarder] [--seed N] [--stages ST0001-ST0020]
                        [--max-attempts N] [--report FILE.md] [--chart FILE.png]
          --policy        how the player spends between battles (balanced: best damage per cost first; hoarder: only after a loss)
          --seed          seed of all game randomness (the same seed gives the same report)
          --stages        the stages to report; a new record plays from ST0001 up to the last of them
          --max-attempts  attempts before the run stops on a stage (default 6; more than 3 fails the run)
          --report        write the stage table as markdown
          --chart         draw army power against stage difficulty into a PNG
        """;

    /// <summary>
    /// Exactly four digits on each side, so ST1-ST20 is refused and the numbers, at most 9999,
    /// cannot overflow int.Parse.
    /// </summary>
    [GeneratedRegex("^ST([0-9]{4})-ST([0-9]{4})$")]
    private static partial Regex Range();

    /// <summary>
    /// Empty arguments give the defaults, and an option given twice keeps its last value. On
    /// success problem is the empty string.
    /// </summary>
    public static CampaignOptions? Parse(string[] args, out string problem)
    {
        ArgumentNullException.ThrowIfNull(args);
        var o = new CampaignOptions();
        problem = "";
        for (int i = 0; i < args.Length; i++)
        {
            string a = args[i];
            // Moves the loop's own index, so the value is consumed and not read again as an
            // option. It is taken as it stands, which lets --seed accept -5. At the end of the
            // arguments it returns null.
            string? Value() => i + 1 < args.Length ? args[++i] : null;
            switch (a)
            {
                case "--policy":
                    var p = Value();
                    if (p is null || !Policies.Names.Contains(p))
                    {
                        problem = $"--policy takes one of: {string.Join(", ", Policies.Names)}";
                        return null;
                    }
                    o = o with { policy = p };
                    break;
                case "--seed":
                    // TryParse is false for null and for numbers beyond int as well, so a missing
                    // value and an overflow end in the same message.
                    if (!int.TryParse(Value(), NumberStyles.Integer, CultureInfo.InvariantCulture, out int seed))
                    {
                        problem = "--seed takes a whole number";
                        return null;
                    }
                    o = o with { seed = seed };
                    break;
                case "--stages":
                    // A missing value becomes an empty string, which the pattern does not match.
                    var m = Range().Match(Value() ?? "");
                    int from = m.Success ? int.Parse(m.Groups[1].Value, CultureInfo.InvariantCulture) : 0;
                    int to = m.Success ? int.Parse(m.Groups[2].Value, CultureInfo.InvariantCulture) : 0;
                    // Refuses ST0000-ST0005 because stages count from 1, and ST0005-ST0003 because
                    // it runs backwards; a single stage such as ST0004-ST0004 passes. Whether the
                    // stages exist is found out during play, when CampaignPlayer looks each one
                    // up.
                    if (!m.Success || from < 1 || to < from)
                    {
                        problem = "--stages takes a range like ST0001-ST0020";
                        return null;
                    }
                    o = o with { firstStage = from, lastStage = to };
                    break;
                case "--max-attempts":
                    // At least 1, since CampaignPlayer's attempt loop would otherwise play no
                    // battle and leave the stage without a result.
                    if (!int.TryParse(Value(), NumberStyles.Integer, CultureInfo.InvariantCulture, out int max) || max < 1)
                    {
                        problem = "--max-attempts takes a number of at least 1";
                        return null;
                    }
                    o = o with { maxAttempts = max };
                    break;
                case "--report":
                    // The pattern tests only for null, so the path is not checked here.
                    if (Value() is not { } report)
                    {
                        problem = "--report takes a file";
                        return null;
                    }
                    o = o with { reportPath = report };
                    break;
                case "--chart":
                    if (Value() is not { } chart)
                    {
                        problem = "--chart takes a file";
                        return null;
                    }
                    o = o with { chartPath = chart };
                    break;
                default:
                    problem = $"unknown option '{a}'";
                    return null;
            }
        }
        return o;
    }
}

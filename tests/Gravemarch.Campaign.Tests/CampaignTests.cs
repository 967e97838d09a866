/*
 * Tests the campaign program at two levels. The argument parser is called in process, while whole
 * runs start the built dll through `dotnet` as a child process and are judged by exit code,
 * printed lines and written files. Play gathers a finished process into a Run, and StageLines
 * picks the per-stage rows out of its output. The twenty-stage run is skipped unless the
 * environment asks for it.
 */
using System.Diagnostics;

namespace Gravemarch.Campaign.Tests;

public class CampaignOptionsTests
{
    /// <summary>
    /// A refusal is a null result plus a non-empty reason. The stage rows cover a reversed range, a
    /// stage zero and numbers without the ST prefix; `--report` stands last with no value after it.
    /// </summary>
    [Theory]
    [InlineData("--policy", "spender")]
    [InlineData("--seed", "x")]
    [InlineData("--stages", "ST0005-ST0001")]
    [InlineData("--stages", "ST0000-ST0003")]
    [InlineData("--stages", "5-10")]
    [InlineData("--max-attempts", "0")]
    [InlineData("--report")]
    [InlineData("--frames", "10")]
    public void Bad_arguments_are_refused_with_a_reason(params string[] args)
    {
        Assert.Null(CampaignOptions.Parse(args, out var problem));
        Assert.NotEmpty(problem);
    }

    [Fact]
    public void A_range_and_a_policy_are_read()
    {
        var o = CampaignOptions.Parse(["--policy", "hoarder", "--seed", "7", "--stages", "ST0011-ST0020"], out _);
        Assert.Equal(("hoarder", 7, 11, 20), (o!.policy, o.seed, o.firstStage, o.lastStage));
    }
}

/// <summary>
/// Empty marker class: the attribute carries the setting that keeps the process-starting tests from
/// running in parallel with other collections.
/// </summary>
[CollectionDefinition(nameof(CampaignRuns), DisableParallelization = true)]
public sealed class CampaignRuns;

[Collection(nameof(CampaignRuns))]
public class CampaignRunTests
{
    private sealed record Run(int exitCode, string[] lines, string stderr);

    private static Run Play(params string[] args)
    {
        var dll = Path.Combine(AppContext.BaseDirectory, "Gravemarch.Campaign.dll");
        var psi = new ProcessStartInfo("dotnet") { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        psi.ArgumentList.Add(dll);
        foreach (var a in args) psi.ArgumentList.Add(a);
        using var p = Process.Start(psi)!;
        // Stderr is drained in the background while stdout is read to its end. Reading one after
        // the other could hang once the child fills the pipe nobody is reading.
        var stderr = p.StandardError.ReadToEndAsync();
        var stdout = p.StandardOutput.ReadToEnd();
        Assert.True(p.WaitForExit(TimeSpan.FromMinutes(10)), "the campaign did not finish");
        return new Run(p.ExitCode, stdout.Split('\n', StringSplitOptions.RemoveEmptyEntries), stderr.Result);
    }

    private static string[] StageLines(Run r) => r.lines.Where(l => l.StartsWith("ST", StringComparison.Ordinal)).ToArray();

    [Fact]
    public void A_new_record_wins_the_first_stages_with_the_balanced_player_and_the_same_seed_plays_the_same_run()
    {
        var first = Play("--seed", "4", "--stages", "ST0001-ST0005");
        Assert.True(first.exitCode == 0, string.Join("\n", first.lines) + first.stderr);
        var rows = StageLines(first);
        Assert.Equal(["ST0001", "ST0002", "ST0003", "ST0004", "ST0005"], rows.Select(l => l[..6]));
        Assert.All(rows, l => Assert.Contains(" won ", l, StringComparison.Ordinal));
        Assert.StartsWith("campaign balanced seed 4: 5/5 stages won", first.lines[^1], StringComparison.Ordinal);
        Assert.EndsWith(": ok", first.lines[^1], StringComparison.Ordinal);

        // Compares the whole of stdout, so a time, duration or temporary path printed there would
        // break this test.
        var again = Play("--seed", "4", "--stages", "ST0001-ST0005");
        Assert.Equal(first.lines, again.lines);
    }

    [Fact]
    public void The_report_and_the_chart_are_written()
    {
        var dir = Path.Combine(Path.GetTempPath(), "gravemarch-campaign-test-" + Guid.NewGuid().ToString("N"));
        try
        {
            // The directory is not created here, so the run has to create it before writing into
            // it.
            var r = Play("--policy", "hoarder", "--stages", "ST0002-ST0003", "--report", Path.Combine(dir, "r.md"), "--chart", Path.Combine(dir, "c.png"));
            Assert.True(r.exitCode == 0, string.Join("\n", r.lines) + r.stderr);
            // The lead-in stage is played by the new record but only the asked range is reported.
            var md = File.ReadAllLines(Path.Combine(dir, "r.md"));
            // A table row starts `| ST0002`, so skipping two characters and taking six leaves the
            // stage name.
            Assert.Equal(["ST0002", "ST0003"], md.Where(l => l.StartsWith("| ST", StringComparison.Ordinal)).Select(l => l[2..8]));
            var png = File.ReadAllBytes(Path.Combine(dir, "c.png"));
            Assert.Equal(new byte[] { 0x89, (byte)'P', (byte)'N', (byte)'G' }, png[..4]);
        }
        finally
        {
            // A run that failed early may have left no directory, and an exception from Delete
            // would hide the real failure.
            if (Directory.Exists(dir)) Directory.Delete(dir, true);
        }
    }

    private static bool InCi =>
        string.Equals(Environment.GetEnvironmentVariable("CI"), "true", StringComparison.OrdinalIgnoreCase)
        || Environment.GetEnvironmentVariable("GRAVEMARCH_CAMPAIGN") == "1";

    /// <summary>The first two chapters keep being winnable within three attempts, and every battle ends.</summary>
    [SkippableFact]
    public void The_first_two_chapters_are_won_within_three_attempts()
    {
        Skip.IfNot(InCi, "the two-chapter campaign runs in CI or with GRAVEMARCH_CAMPAIGN=1");
        var r = Play("--seed", "1", "--stages", "ST0001-ST0020");
        Assert.True(r.exitCode == 0, string.Join("\n", r.lines) + r.stderr);
        Assert.Equal(20, StageLines(r).Length);
    }
}

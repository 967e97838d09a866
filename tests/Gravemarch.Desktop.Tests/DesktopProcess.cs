using System.Diagnostics;

namespace Gravemarch.Desktop.Tests;

/// <summary>Runs the built desktop executable as a child process, as a player would.</summary>
internal static class DesktopProcess
{
    public sealed record Result(int exitCode, string stdout, string stderr);

    public static string DllPath
    {
        get
        {
            // The test build copies the executable with its runtime and dependency files next to us.
            var here = Path.Combine(AppContext.BaseDirectory, "Gravemarch.Desktop.dll");
            if (File.Exists(here) && File.Exists(Path.ChangeExtension(here, ".runtimeconfig.json"))) return here;
            throw new FileNotFoundException("the desktop executable was not built next to the tests", here);
        }
    }

    private static bool InCi => string.Equals(Environment.GetEnvironmentVariable("CI"), "true", StringComparison.OrdinalIgnoreCase);

    /// <summary>
    /// What a window test runs under: null with a display, else the path of xvfb-run. Without
    /// either the test is skipped (reported as skipped, not passed); in CI it fails instead.
    /// </summary>
    public static string? RequireDisplay()
    {
        if (!string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY"))) return null;
        var xvfb = FindOnPath("xvfb-run");
        if (xvfb is not null) return xvfb;
        Assert.False(InCi, "CI needs xvfb-run (or a DISPLAY) for the window tests");
        Skip.If(true, "no DISPLAY and no xvfb-run");
        return null;
    }

    public static string? FindOnPath(string tool)
    {
        foreach (var dir in (Environment.GetEnvironmentVariable("PATH") ?? "").Split(Path.PathSeparator))
        {
            if (dir.Length == 0) continue;
            var p = Path.Combine(dir, tool);
            if (File.Exists(p)) return p;
        }
        return null;
    }

    /// <summary>Runs <c>dotnet Gravemarch.Desktop.dll args</c>, optionally under xvfb-run, with environment changes.</summary>
    public static Result Run(IEnumerable<string> args, IDictionary<string, string?>? env = null, string? xvfbRun = null, int timeoutSeconds = 180)
    {
        var psi = new ProcessStartInfo
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
            WorkingDirectory = AppContext.BaseDirectory,
        };
        if (xvfbRun is not null)
        {
            psi.FileName = xvfbRun;
            foreach (var a in (string[])["-a", "-s", "-screen 0 1280x720x24", "dotnet"]) psi.ArgumentList.Add(a);
        }
        else
        {
            psi.FileName = "dotnet";
        }
        psi.ArgumentList.Add(DllPath);
        foreach (var a in args) psi.ArgumentList.Add(a);
        if (env is not null)
        {
            foreach (var (k, v) in env)
            {
                if (v is null) psi.Environment.Remove(k);
                else psi.Environment[k] = v;
            }
        }
        using var p = Process.Start(psi) ?? throw new InvalidOperationException("could not start dotnet");
        var stdout = p.StandardOutput.ReadToEndAsync();
        var stderr = p.StandardError.ReadToEndAsync();
        if (!p.WaitForExit(timeoutSeconds * 1000))
        {
            p.Kill(entireProcessTree: true);
            throw new TimeoutException($"the desktop run did not finish in {timeoutSeconds} s");
        }
        p.WaitForExit();
        return new Result(p.ExitCode, stdout.Result, stderr.Result);
    }
}

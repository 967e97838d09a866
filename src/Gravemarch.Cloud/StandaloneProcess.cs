using System.Diagnostics;
using System.Text;

namespace Gravemarch.Cloud;

/// <summary>
/// This service's own executable in a child process on a free loopback port: what a bench or a
/// crash test needs when the service must have its own runtime settings, or must die alone.
/// </summary>
internal sealed class StandaloneProcess : IDisposable
{
    private const string ListeningMarker = "Now listening on: ";

    private readonly Process _process;

    private StandaloneProcess(Process process) => _process = process;

    /// <summary>The bound base URL without a trailing "/".</summary>
    public string BaseUrl { get; private set; } = "";

    public TimeSpan CpuTime
    {
        get
        {
            _process.Refresh();
            return _process.TotalProcessorTime;
        }
    }

    /// <param name="args">The service's options; the listening address is added.</param>
    public static async Task<StandaloneProcess> StartAsync(IEnumerable<string> args, IReadOnlyDictionary<string, string>? environment = null)
    {
        var psi = new ProcessStartInfo(Environment.GetEnvironmentVariable("DOTNET_HOST_PATH") ?? "dotnet")
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
        };
        psi.ArgumentList.Add(typeof(StandaloneProcess).Assembly.Location);
        foreach (var arg in args.Concat(["--urls", "http://127.0.0.1:0"]))
        {
            psi.ArgumentList.Add(arg);
        }

        foreach (var (name, value) in environment ?? new Dictionary<string, string>())
        {
            psi.Environment[name] = value;
        }

        var listening = new TaskCompletionSource<string>(TaskCreationOptions.RunContinuationsAsynchronously);
        var errors = new StringBuilder();
        var process = new Process { StartInfo = psi, EnableRaisingEvents = true };
        process.OutputDataReceived += (_, e) =>
        {
            if (e.Data?.IndexOf(ListeningMarker, StringComparison.Ordinal) is >= 0 and var at)
            {
                listening.TrySetResult(e.Data[(at + ListeningMarker.Length)..].Trim().TrimEnd('/'));
            }
        };
        process.ErrorDataReceived += (_, e) =>
        {
            lock (errors)
            {
                errors.AppendLine(e.Data);
            }
        };
        process.Exited += (_, _) =>
        {
            lock (errors)
            {
                listening.TrySetException(new InvalidOperationException("the service stopped: " + errors));
            }
        };
        process.Start();
        process.BeginOutputReadLine();
        process.BeginErrorReadLine();
        var service = new StandaloneProcess(process);
        try
        {
            service.BaseUrl = await listening.Task.WaitAsync(TimeSpan.FromSeconds(60)).ConfigureAwait(false);
            return service;
        }
        catch
        {
            service.Dispose();
            throw;
        }
    }

    /// <summary>SIGKILL: no shutdown, no last checkpoint, nothing flushed on the way out.</summary>
    public void Kill()
    {
        if (!_process.HasExited)
        {
            _process.Kill(entireProcessTree: true);
            _process.WaitForExit();
        }
    }

    public void Dispose()
    {
        Kill();
        _process.Dispose();
    }
}

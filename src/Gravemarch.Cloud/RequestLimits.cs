using System.Collections.Concurrent;
using System.Net;
using System.Net.Sockets;

namespace Gravemarch.Cloud;

/// <summary>
/// Fixed windows counted per key. Unlike the framework's limiter this says how much of the
/// current window is left, which is what a client should wait.
/// </summary>
internal sealed class FixedWindows(int permits, TimeSpan length, TimeProvider clock)
{
    private const int SweepEvery = 4096;

    private readonly ConcurrentDictionary<string, Window> _windows = new(StringComparer.Ordinal);
    private int _untilSweep = SweepEvery;

    /// <summary>Takes one permit; when none is left, false and the time until the window ends.</summary>
    public bool TryTake(string key, out TimeSpan retryAfter) => Use(key, take: true, out retryAfter);

    /// <summary>True when the window has no permit left, without taking one.</summary>
    public bool IsSpent(string key, out TimeSpan retryAfter) => !Use(key, take: false, out retryAfter);

    /// <summary>Counts one use even past the limit (a failure that already happened).</summary>
    public void Count(string key) => Use(key, take: true, out _);

    private bool Use(string key, bool take, out TimeSpan retryAfter)
    {
        var now = clock.GetUtcNow();
        SweepNowAndThen(now);
        var window = _windows.GetOrAdd(key, static (_, start) => new Window(start), now);
        lock (window)
        {
            if (now >= window.Start + length)
            {
                window.Start = now;
                window.Used = 0;
            }

            retryAfter = window.Start + length - now;
            if (window.Used >= permits)
            {
                return false;
            }

            if (take)
            {
                window.Used++;
            }

            return true;
        }
    }

    // Keys of clients that went away would otherwise pile up for the life of the process.
    private void SweepNowAndThen(DateTimeOffset now)
    {
        if (Interlocked.Decrement(ref _untilSweep) > 0)
        {
            return;
        }

        Interlocked.Exchange(ref _untilSweep, SweepEvery);
        foreach (var (key, window) in _windows)
        {
            bool over;
            lock (window)
            {
                over = now >= window.Start + length;
            }

            if (over)
            {
                _windows.TryRemove(key, out _);
            }
        }
    }

    private sealed class Window(DateTimeOffset start)
    {
        public DateTimeOffset Start = start;
        public int Used;
    }
}

/// <summary>The windows of one service instance.</summary>
internal sealed class RequestLimits(CloudOptions options)
{
    /// <summary>Every request of a client address.</summary>
    public FixedWindows Address { get; } = new(options.AddressRatePermits, options.RateWindow, options.Clock);

    /// <summary>Requests of one player id with one presented credential.</summary>
    public FixedWindows Player { get; } = new(options.RatePermits, options.RateWindow, options.Clock);

    /// <summary>Failed secrets of a client address.</summary>
    public FixedWindows Failures { get; } = new(options.FailPermits, options.FailWindow, options.Clock);

    /// <summary>
    /// The key of a client address. An IPv6 host usually owns a whole /64, so that is what counts.
    /// </summary>
    public static string AddressKey(IPAddress? address)
    {
        if (address is null)
        {
            return "unknown";
        }

        if (address.IsIPv4MappedToIPv6)
        {
            address = address.MapToIPv4();
        }

        if (address.AddressFamily != AddressFamily.InterNetworkV6)
        {
            return address.ToString();
        }

        var bytes = address.GetAddressBytes();
        Array.Clear(bytes, 8, 8);
        return new IPAddress(bytes) + "/64";
    }

    /// <summary>Whole seconds, rounded up, never 0: a client told 0 would retry at once.</summary>
    public static int Seconds(TimeSpan wait) => Math.Max(1, (int)Math.Ceiling(wait.TotalSeconds));
}

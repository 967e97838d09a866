using System.Globalization;

namespace Gravemarch.Desktop;

/// <summary>Decides when a periodic screenshot is due and names the files.</summary>
public sealed class ScreenshotSchedule
{
    private readonly double interval;
    private double next;

    public ScreenshotSchedule(string folder, double intervalSeconds = 1.0)
    {
        ArgumentOutOfRangeException.ThrowIfNegativeOrZero(intervalSeconds);
        this.folder = folder;
        interval = intervalSeconds;
        next = intervalSeconds;
    }

    public string folder { get; }
    public int taken { get; private set; }

    /// <summary>The file to write now, or null; call once per frame with the seconds played so far.</summary>
    public string? Due(double playedSeconds)
    {
        if (playedSeconds < next) return null;
        // A long stall still yields one shot, not a burst.
        while (next <= playedSeconds) next += interval;
        taken++;
        return Path.Combine(folder, "shot_" + taken.ToString("D4", CultureInfo.InvariantCulture) + ".png");
    }

    public string FinalPath => Path.Combine(folder, "final.png");
}

namespace Gravemarch.Game.Data;

/// <summary>Where achievement progress goes for the platform's game services (percent, 100 = complete).</summary>
public interface IAchievementReporter
{
    void ReportProgress(string achievementId, double progress);
}

/// <summary>Reports nowhere: used until the game services are connected.</summary>
public sealed class NullAchievementReporter : IAchievementReporter
{
    public static readonly NullAchievementReporter Instance = new();

    public void ReportProgress(string achievementId, double progress) { }
}

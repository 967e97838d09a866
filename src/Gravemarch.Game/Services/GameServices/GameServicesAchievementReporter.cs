using Gravemarch.Game.Data;

namespace Gravemarch.Game.Services.GameServices;

/// <summary>Sends claimed achievements to the platform's game services when a player is signed in.</summary>
public sealed class GameServicesAchievementReporter : IAchievementReporter
{
    public void ReportProgress(string achievementId, double progress)
    {
        // The facility only takes completed achievements; partial progress stays in the record.
        if (progress >= 100) GameServiceManager.instance?.ReportAchievemtnProgress(achievementId);
    }
}

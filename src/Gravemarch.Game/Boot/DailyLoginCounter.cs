namespace Gravemarch.Game.Boot;

/// <summary>
/// Counts the distinct days on which the game was started. Only the day of the month is
/// compared with the last counted one, so the same day of another month does not count.
/// </summary>
public static class DailyLoginCounter
{
    public const string DAILY_LOGIN = "DAILY_LOGIN";
    public const string DAILY_LOGIN_NUM = "DAILY_LOGIN_NUM";

    /// <summary>Counts that the analytics hear about; the others are only stored.</summary>
    public static readonly int[] ReportedCounts = [2, 3, 7, 14];

    /// <summary>
    /// Records a start on <paramref name="now"/>. Returns the new count when it is one to report,
    /// else null (first start, same day again, or a count that is not reported).
    /// </summary>
    public static int? Count(DateTime now)
    {
        int day = now.Day;
        if (!PlayerPrefs.HasKey(DAILY_LOGIN))
        {
            PlayerPrefs.SetInt(DAILY_LOGIN, day);
            PlayerPrefs.SetInt(DAILY_LOGIN_NUM, 1);
            return null;
        }
        if (PlayerPrefs.GetInt(DAILY_LOGIN) == day) return null;
        PlayerPrefs.SetInt(DAILY_LOGIN, day);
        int n = PlayerPrefs.GetInt(DAILY_LOGIN_NUM, 0) + 1;
        PlayerPrefs.SetInt(DAILY_LOGIN_NUM, n);
        return Array.IndexOf(ReportedCounts, n) >= 0 ? n : null;
    }
}

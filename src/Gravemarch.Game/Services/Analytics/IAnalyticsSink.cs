namespace Gravemarch.Game.Services.Analytics;

/// <summary>An analytics service: named events with one parameter or none.</summary>
public interface IAnalyticsSink
{
    void LogEvent(string name);

    /// <summary><paramref name="value"/> is a number, a bool or a text.</summary>
    void LogEvent(string name, string param, object value);
}

namespace Gravemarch.Game.UI.Framework;

/// <summary>
/// Stops the game while at least one pausing dialog is open: the first one keeps the time scale
/// it found, the last one to close gives it back.
/// </summary>
public static class GamePause
{
    private sealed class State : EngineSystem
    {
        public int count;
        public float saved = 1f;
    }

    private static State S => GameHost.Current.GetSystem<State>();

    public static bool isPaused => GameHost.HasCurrent && (GameHost.Current.FindSystem<State>()?.count ?? 0) > 0;

    public static void Push()
    {
        var s = S;
        if (s.count++ == 0) s.saved = Time.timeScale;
        Time.timeScale = 0f;
    }

    public static void Pop()
    {
        var s = S;
        if (s.count == 0) return;
        if (--s.count == 0) Time.timeScale = s.saved;
    }
}

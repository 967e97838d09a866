namespace Gravemarch.Engine;

/// <summary>
/// A frame service of the engine (tweens, physics, animators, input, the render list).
/// Systems are created on first use per host and visited in <see cref="order"/>.
/// </summary>
public abstract class EngineSystem
{
    public virtual int order => 0;

    protected internal GameHost host { get; internal set; } = null!;

    /// <summary>Before anything else in the frame (input, events).</summary>
    protected internal virtual void EarlyUpdate() { }

    /// <summary>After each fixed step's FixedUpdate calls (physics triggers, particle collisions).</summary>
    protected internal virtual void FixedStep() { }

    /// <summary>After Update and routines (animators, tweens).</summary>
    protected internal virtual void AfterUpdate() { }

    /// <summary>After LateUpdate (cameras, interface layout).</summary>
    protected internal virtual void LateUpdate() { }

    /// <summary>At the very end of the frame (render list).</summary>
    protected internal virtual void EndOfFrame() { }

    /// <summary>Just before the objects of the old scene are destroyed by a scene load.</summary>
    protected internal virtual void SceneUnloading() { }
}

/// <summary>Receives focus changes of the application window.</summary>
public interface IApplicationFocusHandler
{
    void OnApplicationFocus(bool hasFocus);
}

/// <summary>Receives the application's quit.</summary>
public interface IApplicationQuitHandler
{
    void OnApplicationQuit();
}

/// <summary>Application-level state and requests.</summary>
public static class Application
{
    public static bool isFocused => GameHost.Current.hasFocus;

    /// <summary>Asks the backend to end the run after this frame.</summary>
    public static void Quit() => GameHost.Current.quitRequested = true;

    public static bool isQuitRequested => GameHost.Current.quitRequested;

    /// <summary>Target frames per second the backend aims for.</summary>
    public static int targetFrameRate { get; set; } = 60;
}

/*
 * Gives tween tests a strict host and a component to fade or tint; the time scale is static, so
 * NewHost sets it on every call.
 */
namespace Gravemarch.Engine.Tests.Tweening;

internal static class TweenTestKit
{
    public static GameHost NewHost(float timeScale = 1f)
    {
        var host = new GameHost(new HostOptions { strict = true });
        Time.timeScale = timeScale;
        return host;
    }

    /// <summary>A fadeable, colourable component standing in for the interface widgets.</summary>
    public sealed class Panel : Component, IFadeable, IColorable
    {
        /// <summary>
        /// Fade tests count on starting from 1.
        /// </summary>
        public float alpha { get; set; } = 1f;
        public Color color { get; set; } = Color.white;
    }
}

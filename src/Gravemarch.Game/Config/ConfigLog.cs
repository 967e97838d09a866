/*
 * Passes configuration error messages on to the engine's log through Debug.LogError.
 */
namespace Gravemarch.Game.Config;

internal static class ConfigLog
{
    internal static void Error(string message) => Debug.LogError(message);
}

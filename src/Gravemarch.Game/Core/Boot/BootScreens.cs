namespace Gravemarch.Game.Core.Boot;

/// <summary>Builds the view and dialog managers of the boot scene and the seam the start-up talks to.</summary>
public static class BootScreens
{
    public static IBootScreens Create(Transform parent)
    {
        ArgumentNullException.ThrowIfNull(parent);
        throw new NotSupportedException("the interface managers are not built yet");
    }
}

namespace Gravemarch.Game.Content.Scenes;

/// <summary>Registers every scene of the game: "Boot" first (index 0), "Buffer" (1), then the battlefields. The developer scenes live in the showcase.</summary>
public static class GameScenes
{
    public static void RegisterAll()
    {
        BootScene.Register();
        BufferScene.Register();
        BattlefieldScenes.Register();
    }
}

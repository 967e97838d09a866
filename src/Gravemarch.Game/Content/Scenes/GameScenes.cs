namespace Gravemarch.Game.Content.Scenes;

/// <summary>Registers every scene of the game: "Boot" first (index 0), "Buffer" (1), then the rest.</summary>
public static class GameScenes
{
    public static void RegisterAll()
    {
        BootScene.Register();
        BufferScene.Register();
        RenderCheckScene.Register();
        UiGalleryScene.Register();
        EnemyLabScene.Register();
        ArmyLabScene.Register();
        ItemLabScene.Register();
        WeaponLabScene.Register();
        BossLabScene.Register();
        BattlefieldScenes.Register();
        HordeScene.Register();
    }
}

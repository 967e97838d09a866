/*
 * Calls Register on the developer scenes one after another; a new scene joins them by getting its
 * own line in RegisterAll.
 */
namespace Gravemarch.Showcase;

/// <summary>Registers the developer scenes after the game's own.</summary>
public static class ShowcaseScenes
{
    public static void RegisterAll()
    {
        RenderCheckScene.Register();
        UiGalleryScene.Register();
        EnemyLabScene.Register();
        ArmyLabScene.Register();
        ItemLabScene.Register();
        WeaponLabScene.Register();
        BossLabScene.Register();
        HordeScene.Register();
    }
}

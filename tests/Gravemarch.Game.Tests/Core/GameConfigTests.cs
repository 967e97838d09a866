/*
 * Checks the stored camera settings, the language to country codes and the physics layer masks.
 * The camera properties read and write through PlayerPrefs, whose store is static, so the
 * constructor replaces it before each test.
 */
using Gravemarch.Game.Core;

namespace Gravemarch.Game.Tests.Core;

public class GameConfigTests
{
    /// <summary>
    /// Without a fresh store, values saved by one test would hide the defaults another one expects.
    /// </summary>
    public GameConfigTests() => PlayerPrefs.store = PreferenceStore.InMemory();

    [Fact]
    public void Camera_settings_default_then_read_what_was_saved()
    {
        Assert.Equal((15f, 0.05f, 0.025f, 2.5f), (GameConfig.Cam_Acceleration, GameConfig.Cam_Sensitive, GameConfig.Cam_SmoothSpeed, GameConfig.Cam_Swipe));
        GameConfig.Cam_Sensitive = 0.2f;
        GameConfig.Cam_Swipe = 4f;
        Assert.Equal(0.2f, PlayerPrefs.GetFloat("Sensitive"));
        // The trailing space is part of the stored key; trimming it would lose settings already
        // saved under it.
        Assert.Equal(4f, PlayerPrefs.GetFloat("Swipe "));
        Assert.Equal(0.2f, GameConfig.Cam_Sensitive);
    }

    [Fact]
    public void Swipe_is_read_only_from_the_key_with_a_trailing_space()
    {
        PlayerPrefs.SetFloat("Swipe", 9f);
        Assert.Equal(2.5f, GameConfig.Cam_Swipe);
    }

    [Theory]
    [InlineData(SystemLanguage.Czech, "HK")]
    [InlineData(SystemLanguage.Greek, "JR")]
    [InlineData(SystemLanguage.Belarusian, "BY")]
    [InlineData(SystemLanguage.Hindi, "US")]
    [InlineData(SystemLanguage.ChineseTraditional, "CN")]
    [InlineData(SystemLanguage.Faroese, "FU")]
    public void Languages_map_to_their_country_codes(SystemLanguage language, string code) =>
        Assert.Equal(code, GameConfig.ToCountryCode(language));

    [Fact]
    public void The_enemy_mask_finds_an_enemy_of_a_shipped_template_and_the_other_masks_pass_it_by()
    {
        var field = new Enemy.EnemyField();
        var e = field.Spawn("ZOM_WALK_01", new Vector3(5f, 0f, 0f));
        var target = Enemy.EnemyField.Target(new Vector3(-5f, 0f, 0f));
        field.Run(0.1f);
        // True when a collider on the mask within 1.5 units belongs to the given object or one of
        // its children. Triggers are included.
        bool Finds(Vector3 at, int mask, Component what) =>
            Physics.OverlapSphere(at, 1.5f, mask, QueryTriggerInteraction.Collide).Any(c => c.transform.IsChildOf(what.transform));

        // Enemy and target start 10 units apart, so a search around one cannot pick up the other.
        Assert.True(Finds(e.transform.position, GameConfig.EnemyLayer, e));
        Assert.False(Finds(e.transform.position, GameConfig.WallLayer | GameConfig.ItemDeployLayer | GameConfig.TargetOfEnemy, e));
        Assert.True(Finds(target.transform.position, GameConfig.TargetOfEnemy, target));
        Assert.False(Finds(target.transform.position, GameConfig.EnemyLayer, target));
    }
}

using Gravemarch.Game.Core;

namespace Gravemarch.Game.Tests.Core;

public class GameConfigTests
{
    public GameConfigTests() => PlayerPrefs.store = PreferenceStore.InMemory();

    [Fact]
    public void Camera_settings_default_then_read_what_was_saved()
    {
        Assert.Equal((15f, 0.05f, 0.025f, 2.5f), (GameConfig.Cam_Acceleration, GameConfig.Cam_Sensitive, GameConfig.Cam_SmoothSpeed, GameConfig.Cam_Swipe));
        GameConfig.Cam_Sensitive = 0.2f;
        GameConfig.Cam_Swipe = 4f;
        Assert.Equal(0.2f, PlayerPrefs.GetFloat("Sensitive"));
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
    public void Layer_masks_match_the_scene_layers()
    {
        Assert.Equal((256, 512, 2048, 4096), (GameConfig.WallLayer, GameConfig.ItemDeployLayer, GameConfig.EnemyLayer, GameConfig.TargetOfEnemy));
    }
}

/*
 * Gathers values shared game-wide as static members, so nothing has to be created before use. The
 * stage in play and the test flag are plain static fields: they live in memory only, survive scene
 * changes and keep their last value until code overwrites them, with the stage null until first
 * set. The camera settings hold no field of their own; each read and write goes straight to the
 * preference store. The language table is fixed data, read through the lookup method at the end.
 */
using Gravemarch.Game.Config;

namespace Gravemarch.Game.Core;

/// <summary>Global game settings: the stage in play, layers, wall capacity and camera settings.</summary>
public static class GameConfig
{
    public const int Max_Unit_Wall = 6;

    /// <summary>The scene of the base, where every battle returns to.</summary>
    public const string BufferSceneName = "Buffer";

    /// <summary>The current battle was started from the stage-number input; a won test battle is not recorded.</summary>
    public static bool istestMission;

    /// <summary>The stage being played or about to be played.</summary>
    public static ConfigStageRecord? configStage;

    /// <summary>
    /// These are layer positions, not masks; the masks below are derived from them, so a layer is
    /// renumbered here only.
    /// </summary>
    public const int WallLayerIndex = 8;
    public const int ItemDeployLayerIndex = 9;
    public const int EnemyLayerIndex = 11;
    public const int TargetOfEnemyLayerIndex = 12;

    /// <summary>
    /// Each mask has the single bit of its layer set, so masks can be joined with |: 1 &lt;&lt; 8
    /// is 256, 1 &lt;&lt; 9 is 512, and both together are 768.
    /// </summary>
    public const int WallLayer = 1 << WallLayerIndex;
    public const int ItemDeployLayer = 1 << ItemDeployLayerIndex;
    public const int EnemyLayer = 1 << EnemyLayerIndex;
    /// <summary>
    /// Unlike its name suggests beside the others, this is a mask too: 1 &lt;&lt; 12, or 4096, not
    /// the index 12.
    /// </summary>
    public const int TargetOfEnemy = 1 << TargetOfEnemyLayerIndex;

    /// <summary>
    /// Values are stored under these exact strings; changing one leaves the player's saved value
    /// unread, and the getter returns its default instead.
    /// </summary>
    public const string KeyAcceleration = "Acceleration";
    public const string KeySensitive = "Sensitive";
    public const string KeySmoothSpeed = "SmoothSpeed";
    // The trailing space is part of the stored key.
    public const string KeySwipe = "Swipe ";

    public static float Cam_Acceleration
    {
        // The default is only returned while nothing is stored; reading does not write it.
        get => PlayerPrefs.GetFloat(KeyAcceleration, 15f);
        set => PlayerPrefs.SetFloat(KeyAcceleration, value);
    }

    public static float Cam_Sensitive
    {
        get => PlayerPrefs.GetFloat(KeySensitive, 0.05f);
        set => PlayerPrefs.SetFloat(KeySensitive, value);
    }

    public static float Cam_SmoothSpeed
    {
        get => PlayerPrefs.GetFloat(KeySmoothSpeed, 0.025f);
        set => PlayerPrefs.SetFloat(KeySmoothSpeed, value);
    }

    public static float Cam_Swipe
    {
        get => PlayerPrefs.GetFloat(KeySwipe, 2.5f);
        set => PlayerPrefs.SetFloat(KeySwipe, value);
    }

    /// <summary>
    /// Several languages share a code, such as three for "CN", so the table cannot be reversed. The
    /// Unknown entry must stay: the lookup indexes it directly for a missing language, giving "US",
    /// and would throw without it.
    /// </summary>
    public static readonly IReadOnlyDictionary<SystemLanguage, string> COUTRY_CODES = new Dictionary<SystemLanguage, string>
    {
        [SystemLanguage.Afrikaans] = "ZA",
        [SystemLanguage.Arabic] = "SA",
        [SystemLanguage.Basque] = "US",
        [SystemLanguage.Belarusian] = "BY",
        [SystemLanguage.Bulgarian] = "BJ",
        [SystemLanguage.Catalan] = "ES",
        [SystemLanguage.Chinese] = "CN",
        [SystemLanguage.Czech] = "HK",
        [SystemLanguage.Danish] = "DK",
        [SystemLanguage.Dutch] = "BE",
        [SystemLanguage.English] = "US",
        [SystemLanguage.Estonian] = "EE",
        [SystemLanguage.Faroese] = "FU",
        [SystemLanguage.Finnish] = "FI",
        [SystemLanguage.French] = "FR",
        [SystemLanguage.German] = "DE",
        [SystemLanguage.Greek] = "JR",
        [SystemLanguage.Hebrew] = "IL",
        [SystemLanguage.Hungarian] = "HU",
        [SystemLanguage.Icelandic] = "IS",
        [SystemLanguage.Indonesian] = "ID",
        [SystemLanguage.Italian] = "IT",
        [SystemLanguage.Japanese] = "JP",
        [SystemLanguage.Korean] = "KR",
        [SystemLanguage.Latvian] = "LV",
        [SystemLanguage.Lithuanian] = "LT",
        [SystemLanguage.Norwegian] = "NO",
        [SystemLanguage.Polish] = "PL",
        [SystemLanguage.Portuguese] = "PT",
        [SystemLanguage.Romanian] = "RO",
        [SystemLanguage.Russian] = "RU",
        [SystemLanguage.SerboCroatian] = "SP",
        [SystemLanguage.Slovak] = "SK",
        [SystemLanguage.Slovenian] = "SI",
        [SystemLanguage.Spanish] = "ES",
        [SystemLanguage.Swedish] = "SE",
        [SystemLanguage.Thai] = "TH",
        [SystemLanguage.Turkish] = "TR",
        [SystemLanguage.Ukrainian] = "UA",
        [SystemLanguage.Vietnamese] = "VN",
        [SystemLanguage.ChineseSimplified] = "CN",
        [SystemLanguage.ChineseTraditional] = "CN",
        [SystemLanguage.Unknown] = "US",
    };

    /// <summary>The country code of a language; languages not in the table read as Unknown's.</summary>
    public static string ToCountryCode(SystemLanguage language) =>
        COUTRY_CODES.TryGetValue(language, out var code) ? code : COUTRY_CODES[SystemLanguage.Unknown];
}

using System.Text.Json;

namespace Gravemarch.Game.Config;

/// <summary>The game's global numbers and a new player's starting goods. Authored as one JSON object.</summary>
public sealed class ConfigDefault
{
    public int buylegendaryChest = 30;
    public int buyEnergy = 50;
    public int maxEnergy = 40;
    public int fightEnergy = 5;
    public int timeRecoverEnergy = 60;
    public int timeFactor = 3600;
    public int numberEnergyFactory = 20;
    public int Min_damge_percent_A = -50;
    public int Max_damage_percent_A = 150;
    public int step_damage_percent_A = 20;
    public float damage_grow_factor_A = 1.0f;
    public int Min_damge_percent_I = -80;
    public int Max_damage_percent_I = 200;
    public int step_damage_percent_I = 20;
    public float damage_grow_factor_I = 1.0f;
    public float item_power_factor_ui = 2.0f;
    public int dollar = 500;
    public int gold = 10000;
    public int timeCountDollar = 60;
    public int maxDollar = 4;
    public List<string> army = [];
    public List<string> wall = [];
    public List<WallDataInit> wallInit = [];
    public List<ResourceObjectData> materials = [];
    public int numberEnemyStage = 5;
    public int numberEnemy2Star = 2;
    public List<ResourceObjectData> items = [];

    private static readonly JsonSerializerOptions Options = new()
    {
        IncludeFields = true,
        ReadCommentHandling = JsonCommentHandling.Skip,
        AllowTrailingCommas = true,
        UnmappedMemberHandling = System.Text.Json.Serialization.JsonUnmappedMemberHandling.Disallow,
        WriteIndented = true,
    };

    /// <summary>Reads the authored object; fields it leaves out keep their declared values. Unknown fields are an error so a misspelt name is not silently ignored.</summary>
    public static bool TryParse(string json, out ConfigDefault? result, out string error)
    {
        try
        {
            result = JsonSerializer.Deserialize<ConfigDefault>(json, Options);
            if (result is null)
            {
                error = "ConfigDefault: the text holds no object";
                return false;
            }
            // An explicit null list would break every reader of it.
            result.army ??= [];
            result.wall ??= [];
            result.wallInit ??= [];
            result.materials ??= [];
            result.items ??= [];
            error = "";
            return true;
        }
        catch (JsonException e)
        {
            result = null;
            error = $"ConfigDefault: {e.Message}";
            return false;
        }
    }

    public string ToJson() => JsonSerializer.Serialize(this, Options);
}

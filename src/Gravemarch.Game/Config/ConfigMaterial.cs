/*
 * Holds the material rows and answers which of them a player has unlocked. ConfigTables creates
 * the table, imports its text and stores it, after which the queries filter the rows by asking the
 * player view about each row's unlock_stage. The random pick shuffles that filtered list, so it
 * draws unlocked materials only. The overloads without arguments use the current player and the
 * current random source.
 */
namespace Gravemarch.Game.Config;

public sealed class ConfigMaterialRecord : IConfigRecord<ConfigMaterialRecord>
{
    public int id;
    public string material_id = "";
    public string material_name = "";
    public string description = "";
    public string unlock_stage = "";

    /// <summary>
    /// ConfigTableText.Write puts out header and cells in this order, so moving an entry changes
    /// the written table. An empty unlock_stage, being the last text column, is left out of its
    /// line.
    /// </summary>
    public static ConfigColumns<ConfigMaterialRecord> Columns { get; } = new ConfigColumns<ConfigMaterialRecord>()
        .Int("id", r => r.id, (r, v) => r.id = v)
        .Text("material_id", r => r.material_id, (r, v) => r.material_id = v)
        .Text("material_name", r => r.material_name, (r, v) => r.material_name = v)
        .Text("description", r => r.description, (r, v) => r.description = v)
        .Text("unlock_stage", r => r.unlock_stage, (r, v) => r.unlock_stage = v);

    public string Material_id => material_id;
    public string Material_name => material_name;
    public string Unlock_stage => unlock_stage;
}

public sealed class ConfigMaterial : QDDataConfig<ConfigMaterialRecord>
{
    public override void AddKeySort() => configCompare = new ConfigCompare<ConfigMaterialRecord>("material_id");

    public ConfigMaterialRecord? GetRecordByKey(string material_id) => base.GetRecordByKey(material_id);

    /// <summary>The unlocked materials in key order.</summary>
    public List<ConfigMaterialRecord> GetAllMaterialUnlock(IConfigPlayerView player)
    {
        ArgumentNullException.ThrowIfNull(player);
        return records.Where(r => player.CheckReSourceUnlock(r.unlock_stage)).ToList();
    }

    public List<ConfigMaterialRecord> GetAllMaterialUnlock() => GetAllMaterialUnlock(ConfigPlayer.Current);

    /// <summary>Up to 4 distinct unlocked materials: all of them shuffled uniformly, the first 4 taken.</summary>
    public List<ConfigMaterialRecord> GetRandomMaterials(IConfigPlayerView player, IConfigRandom random)
    {
        ArgumentNullException.ThrowIfNull(random);
        var all = GetAllMaterialUnlock(player);
        // Works down from the last index, swapping each place with one from 0 to i. The upper
        // bound of Range is exclusive, so i + 1 lets an item stay where it is, which an even
        // shuffle needs. Three materials take two draws: Range(0, 3), then Range(0, 2). The list
        // was built by ToList, so the table's own order is untouched.
        for (var i = all.Count - 1; i > 0; i--)
        {
            var j = random.Range(0, i + 1);
            (all[i], all[j]) = (all[j], all[i]);
        }
        return all.Take(4).ToList();
    }

    public List<ConfigMaterialRecord> GetRandomMaterials() => GetRandomMaterials(ConfigPlayer.Current, ConfigRandom.current);
}

/*
 * Describes how the enemies of a stage arrive, in two linked tables. A stage's waves come from
 * GetWavesByStageID, and each wave lists its sub-waves as detail ids with a wait time.
 * GetWaveDetailsByWaveID then gives the rows for such an id, and each row picks an enemy and a
 * spawn point at random from its own lists. List cells stay as text and are parsed when read, so a
 * malformed one fails at that moment and not at import.
 */
namespace Gravemarch.Game.Config;

/// <summary>One sub-wave of a wave: which spawns, after how many seconds.</summary>
public sealed class WaveGroupData
{
    public string wave_ID = "";
    public float time_Wait;
}

public sealed class ConfigWaveRecord : IConfigRecord<ConfigWaveRecord>
{
    public int id;
    public string stage_id = "";
    /// <summary>
    /// The spelling is that of the column name in the table's header, so the two must change
    /// together.
    /// </summary>
    public string wave_detial_id_list = "";
    public int remain;
    public float wait_time;
    public string id_drop_item = "";

    public static ConfigColumns<ConfigWaveRecord> Columns { get; } = new ConfigColumns<ConfigWaveRecord>()
        .Int("id", r => r.id, (r, v) => r.id = v)
        .Text("stage_id", r => r.stage_id, (r, v) => r.stage_id = v)
        .Text("wave_detial_id_list", r => r.wave_detial_id_list, (r, v) => r.wave_detial_id_list = v)
        .Int("remain", r => r.remain, (r, v) => r.remain = v)
        .Float("wait_time", r => r.wait_time, (r, v) => r.wait_time = v)
        .Text("id_drop_item", r => r.id_drop_item, (r, v) => r.id_drop_item = v);

    public string Stage_id => stage_id;
    public int Remain => remain;
    public float Wait_time => wait_time;

    /// <summary>The sub-waves, entries detailId:seconds separated by ";".</summary>
    public List<WaveGroupData> Wave_id =>
        wave_detial_id_list.Split(';').Select(entry =>
        {
            // "w1:2.5" gives wave_ID "w1" and time_Wait 2.5.
            var pieces = entry.Split(':');
            if (pieces.Length < 2)
            {
                // An empty cell and a trailing ";" both yield an empty entry, which ends here.
                // ToList runs the whole query at once, so one bad entry makes the property throw
                // and no partial list is returned.
                throw new FormatException($"\"{entry}\" is not a sub-wave entry detailId:seconds");
            }
            return new WaveGroupData { wave_ID = pieces[0], time_Wait = ConfigLists.ParseFloat(pieces[1]) };
        }).ToList();

    /// <summary>The support-item wheels of the wave, split at ":"; none for an empty cell.</summary>
    public List<string> Id_drop_item => ConfigLists.SplitOrEmpty(id_drop_item, ':');
}

public sealed class ConfigWave : QDDataConfig<ConfigWaveRecord>
{
    /// <summary>
    /// Sorting by id also sets the order in which GetWavesByStageID returns a stage's waves.
    /// </summary>
    public override void AddKeySort() => configCompare = new ConfigCompare<ConfigWaveRecord>("id");

    public ConfigWaveRecord? GetRecordByKey(int id) => base.GetRecordByKey(id);

    /// <summary>
    /// Scans the whole table on each call; an unknown stage gives an empty list.
    /// </summary>
    public List<ConfigWaveRecord> GetWavesByStageID(string stageID) =>
        records.Where(r => r.stage_id == stageID).ToList();
}

public sealed class ConfigWaveDetailRecord : IConfigRecord<ConfigWaveDetailRecord>
{
    public int id;
    /// <summary>
    /// Not the key: several rows may share it, and GetWaveDetailsByWaveID returns them together.
    /// </summary>
    public string wave_detail_id = "";
    public string enemy_id_list = "";
    public float wait_time;
    public string position_id_list = "";

    public static ConfigColumns<ConfigWaveDetailRecord> Columns { get; } = new ConfigColumns<ConfigWaveDetailRecord>()
        .Int("id", r => r.id, (r, v) => r.id = v)
        .Text("wave_detail_id", r => r.wave_detail_id, (r, v) => r.wave_detail_id = v)
        .Text("enemy_id_list", r => r.enemy_id_list, (r, v) => r.enemy_id_list = v)
        .Float("wait_time", r => r.wait_time, (r, v) => r.wait_time = v)
        .Text("position_id_list", r => r.position_id_list, (r, v) => r.position_id_list = v);

    public string Wave_detail_id => wave_detail_id;
    public float Wait_time => wait_time;

    /// <summary>One of the listed enemies, uniformly at random; a new pick on every call.</summary>
    public string Enemy_id => PickEnemy_id(ConfigRandom.current);

    /// <summary>One of the listed spawn points (1-based), uniformly at random.</summary>
    public int Position_id => PickPosition_id(ConfigRandom.current);

    public string PickEnemy_id(IConfigRandom random)
    {
        ArgumentNullException.ThrowIfNull(random);
        // Split returns at least one piece, so the index is valid even for an empty cell. An id
        // listed twice is twice as likely: "a;a;b" picks a in two draws of three.
        var ids = enemy_id_list.Split(';');
        return ids[random.Range(0, ids.Length)];
    }

    /// <summary>
    /// Draws separately from PickEnemy_id, so an enemy's place in its list does not tie it to the
    /// spawn point at the same place.
    /// </summary>
    public int PickPosition_id(IConfigRandom random)
    {
        ArgumentNullException.ThrowIfNull(random);
        var positions = ConfigLists.ParseInts(position_id_list, ';');
        // Returns the number written in the cell, not its index: "3;5" gives 3 or 5. The cell must
        // hold at least one number, because Range returns 0 for an empty range and positions[0]
        // would then throw.
        return positions[random.Range(0, positions.Count)];
    }
}

public sealed class ConfigWaveDetail : QDDataConfig<ConfigWaveDetailRecord>
{
    public override void AddKeySort() => configCompare = new ConfigCompare<ConfigWaveDetailRecord>("id");

    public ConfigWaveDetailRecord? GetRecordByKey(int id) => base.GetRecordByKey(id);

    /// <summary>
    /// The rows come back in id order, and the list is empty when no row has that id.
    /// </summary>
    public List<ConfigWaveDetailRecord> GetWaveDetailsByWaveID(string waveID) =>
        records.Where(r => r.wave_detail_id == waveID).ToList();
}

using Gravemarch.Game.Config;

namespace Gravemarch.Game.Battle;

/// <summary>The kind and spawn point chosen for one enemy of a planned group.</summary>
public readonly record struct SpawnPick(string enemyId, int point);

/// <summary>
/// One wave group with every enemy's kind and spawn point chosen ahead of time, so what the
/// preview shows is what will come. The choices are the ones the spawner would make, made earlier.
/// </summary>
public sealed class WavePlan
{
    public int index;
    public ConfigWaveRecord wave = null!;
    public List<WaveGroupData> datas = new();
    /// <summary>The group's batches: their wave-detail records, in order.</summary>
    public List<List<ConfigWaveDetailRecord>> batches = new();
    /// <summary>The choice for each record of each batch (same shape as <see cref="batches"/>).</summary>
    public List<SpawnPick[]> picks = new();
    public int total;

    public static WavePlan Roll(ConfigWaveRecord wave, int index, ConfigWaveDetail? details, IConfigRandom random)
    {
        ArgumentNullException.ThrowIfNull(wave);
        ArgumentNullException.ThrowIfNull(random);
        var plan = new WavePlan { index = index, wave = wave, datas = wave.Wave_id };
        foreach (var batch in plan.datas)
        {
            var list = details?.GetWaveDetailsByWaveID(batch.wave_ID) ?? new List<ConfigWaveDetailRecord>();
            var picks = new SpawnPick[list.Count];
            for (int i = 0; i < list.Count; i++) picks[i] = new SpawnPick(list[i].PickEnemy_id(random), list[i].PickPosition_id(random));
            plan.batches.Add(list);
            plan.picks.Add(picks);
            plan.total += list.Count;
        }
        return plan;
    }
}

/// <summary>What the battle view shows of a coming wave group: its enemies by kind, the lanes they take, whether a boss comes.</summary>
public sealed class WavePreview
{
    public sealed class Kind
    {
        public string id = "";
        public string name = "";
        public int count;
        public bool boss;
    }

    /// <summary>The group, 1-based, and the stage's group count.</summary>
    public int wave;
    public int waves;
    public int enemies;
    /// <summary>Kinds in the order they first appear in the group.</summary>
    public readonly List<Kind> kinds = new();
    /// <summary>Enemies per spawn point (index = point; 0 unused).</summary>
    public int[] lanes = [];
    public bool boss => kinds.Exists(k => k.boss);

    public Kind? firstBoss => kinds.Find(k => k.boss);

    public static WavePreview Of(WavePlan plan, int waves, ConfigEnemy? enemies)
    {
        ArgumentNullException.ThrowIfNull(plan);
        var p = new WavePreview { wave = plan.index + 1, waves = waves, enemies = plan.total };
        int maxPoint = 0;
        foreach (var picks in plan.picks)
        {
            foreach (var pick in picks) maxPoint = Math.Max(maxPoint, pick.point);
        }
        p.lanes = new int[maxPoint + 1];
        foreach (var picks in plan.picks)
        {
            foreach (var pick in picks)
            {
                if (pick.point > 0) p.lanes[pick.point]++;
                var kind = p.kinds.Find(k => k.id == pick.enemyId);
                if (kind is null)
                {
                    var cf = enemies?.GetRecordByKey(pick.enemyId);
                    kind = new Kind { id = pick.enemyId, name = cf?.enemy_name ?? pick.enemyId, boss = cf?.enemy_type == Enemy_Type.BOSS };
                    p.kinds.Add(kind);
                }
                kind.count++;
            }
        }
        return p;
    }
}

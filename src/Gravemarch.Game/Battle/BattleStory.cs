using Gravemarch.Game.Config;
using Gravemarch.Game.Units.Enemy;

namespace Gravemarch.Game.Battle;

/// <summary>
/// What happened in one battle, gathered while it runs: who dealt the damage and the kills, the
/// items used, the enemies through by lane, the time each wave took and how many enemies were on
/// the field over time. Plain fields, so reports and balance runs read it as it stands. Everything
/// a running battle touches is made at the start; a battle step adds numbers, nothing more.
/// </summary>
public sealed class BattleStory
{
    /// <summary>Alive samples kept; a longer battle keeps every other sample and doubles the interval.</summary>
    public const int SampleCapacity = 240;
    public const float FirstSampleInterval = 1f;

    /// <summary>Army units in the order they took their stands, then items as they first came into play.</summary>
    public readonly List<DamageDealer> dealers = new();

    /// <summary>Damage and kills no unit or item can claim (blows thrown back by blocks, a body that fell on its own).</summary>
    public readonly DamageDealer other;

    /// <summary>Item ids in the order they came into play.</summary>
    public readonly List<string> itemsUsed = new();

    /// <summary>Enemies through the goal by spawn point (index = point); index 0 counts those out of a boss's barrels.</summary>
    public int[] throughByLane = new int[7];

    /// <summary>Game seconds (since the start) at which each wave group began; −1 for groups not reached.</summary>
    public float[] waveStart = [];

    /// <summary>Enemies on the field every <see cref="sampleInterval"/> game seconds from the start.</summary>
    public readonly int[] aliveSamples = new int[SampleCapacity];
    public int sampleCount;
    public float sampleInterval = FirstSampleInterval;

    public int kills;
    public int through;
    public int damage;
    public int shots;
    public int appeared;
    public int gone;
    /// <summary>Most enemies on the field at once.</summary>
    public int peakAlive;
    /// <summary>Game seconds the battle ran (until now while it runs).</summary>
    public float duration;
    public bool isRunning { get; private set; }
    public bool isClosed { get; private set; }

    public int alive => appeared - gone;

    public BattleStory()
    {
        other = new DamageDealer { kind = DamageDealer.Other, id = "", name = "Other", story = this };
    }

    /// <summary>The mission has started: <paramref name="waves"/> groups, <paramref name="lanes"/> spawn points.</summary>
    public void Begin(int waves, int lanes)
    {
        waveStart = new float[Math.Max(0, waves)];
        Array.Fill(waveStart, -1f);
        throughByLane = new int[Math.Max(1, lanes + 1)];
        isRunning = true;
    }

    /// <summary>Stops the figures where the mission ended; later hits and deaths are not part of the battle.</summary>
    public void Close(float seconds)
    {
        if (!isRunning) return;
        Tick(seconds);
        duration = seconds;
        isRunning = false;
        isClosed = true;
    }

    /// <summary>A unit on a wall's stand, ready to be credited.</summary>
    public DamageDealer JoinArmy(ConfigArmyRecord cf, int slot)
    {
        ArgumentNullException.ThrowIfNull(cf);
        var d = new DamageDealer { kind = DamageDealer.Army, id = cf.army_id, name = cf.army_name, slot = slot, story = this };
        dealers.Add(d);
        return d;
    }

    /// <summary>The one dealer of an item kind: every copy placed shares it.</summary>
    public DamageDealer JoinItem(ConfigItemRecord cf)
    {
        ArgumentNullException.ThrowIfNull(cf);
        foreach (var d in dealers)
        {
            if (d.kind == DamageDealer.Item && d.id == cf.item_id) return d;
        }
        var item = new DamageDealer { kind = DamageDealer.Item, id = cf.item_id, name = cf.item_name, story = this };
        dealers.Add(item);
        return item;
    }

    public void ItemUsed(ConfigItemRecord cf)
    {
        if (!isRunning) return;
        JoinItem(cf).uses++;
        itemsUsed.Add(cf.item_id);
    }

    public void Shot(DamageDealer dealer)
    {
        if (!isRunning) return;
        dealer.shots++;
        shots++;
    }

    /// <summary>Hit points an enemy actually lost to a blow of <paramref name="dealer"/> (null: no one's).</summary>
    public void Hit(DamageDealer? dealer, int taken)
    {
        if (!isRunning || taken <= 0) return;
        (dealer is { story: var s } && ReferenceEquals(s, this) ? dealer : other).damage += taken;
        damage += taken;
    }

    public void Killed(DamageDealer? killer)
    {
        if (!isRunning) return;
        (killer is { story: var s } && ReferenceEquals(s, this) ? killer : other).kills++;
        kills++;
    }

    public void Appeared()
    {
        if (!isRunning) return;
        appeared++;
        if (alive > peakAlive) peakAlive = alive;
    }

    public void Gone()
    {
        if (isRunning) gone++;
    }

    /// <summary>An enemy from spawn point <paramref name="lane"/> got through (0: not from a spawn point).</summary>
    public void Through(int lane)
    {
        if (!isRunning) return;
        throughByLane[lane >= 0 && lane < throughByLane.Length ? lane : 0]++;
        through++;
    }

    public void WaveStarted(int index, float seconds)
    {
        if (isRunning && index >= 0 && index < waveStart.Length) waveStart[index] = seconds;
    }

    /// <summary>Game seconds wave group <paramref name="index"/> lasted: until the next began, or until now for the last reached.</summary>
    public float WaveSeconds(int index)
    {
        if (index < 0 || index >= waveStart.Length || waveStart[index] < 0f) return 0f;
        float end = index + 1 < waveStart.Length && waveStart[index + 1] >= 0f ? waveStart[index + 1] : duration;
        return MathF.Max(0f, end - waveStart[index]);
    }

    /// <summary>Wave groups reached so far.</summary>
    public int wavesReached
    {
        get
        {
            int n = 0;
            while (n < waveStart.Length && waveStart[n] >= 0f) n++;
            return n;
        }
    }

    /// <summary>Takes the samples due by <paramref name="seconds"/> of game time since the start.</summary>
    public void Tick(float seconds)
    {
        if (!isRunning) return;
        duration = seconds;
        while (sampleCount * sampleInterval <= seconds)
        {
            if (sampleCount == SampleCapacity)
            {
                // Keep the samples on the doubled grid; the chart still spans the whole battle.
                for (int i = 0; i < SampleCapacity / 2; i++) aliveSamples[i] = aliveSamples[i * 2];
                sampleCount = SampleCapacity / 2;
                sampleInterval *= 2f;
                continue;
            }
            aliveSamples[sampleCount++] = alive;
        }
    }
}

using Gravemarch.Game.Config;

namespace Gravemarch.Game.Data;

public sealed partial class DataAPIController
{
    // ---- factory ----

    /// <summary>
    /// The offer and the running production; an offer is drawn when there is none.
    /// True when a production runs and its time is up; <paramref name="timeRemain"/> is the seconds left (0 when none runs).
    /// </summary>
    public bool CheckAndGetDataRandomFactory(out int timeRemain, out Dictionary<string, ResourceObjectData> dicRandom,
        out Dictionary<string, ResourceObjectData>? dicCurrent)
    {
        dicCurrent = dataModel.Read<Dictionary<string, ResourceObjectData>?>(DataPath.DIC_FACTORY);
        var offer = dataModel.Read<Dictionary<string, ResourceObjectData>?>(DataPath.DIC_FACTORY_RANDOM);
        dicRandom = offer is { Count: > 0 } ? offer : DrawFactoryOffer();
        timeRemain = 0;
        return dicCurrent is { Count: > 0 } && CheckTimeProgressFactory(out timeRemain);
    }

    /// <summary>Seconds left of the production started at <c>timeFactory</c>; true when none are left.</summary>
    public bool CheckTimeProgressFactory(out int remainTime)
    {
        long left = (long)configDefault.timeFactor - ElapsedSeconds(dataModel.Read<DateTime>(DataPath.TIME_FACTORY));
        remainTime = (int)Math.Clamp(left, int.MinValue, int.MaxValue);
        return remainTime <= 0;
    }

    /// <summary>True when a production runs and is done; <paramref name="time"/> is its seconds left, −1 when none runs.</summary>
    public bool CheckHasFactoryDone(out int time)
    {
        time = -1;
        if (dataModel.Read<Dictionary<string, ResourceObjectData>?>(DataPath.DIC_FACTORY) is not { Count: > 0 }) return false;
        return CheckTimeProgressFactory(out time);
    }

    /// <summary>
    /// Starts a production of the picked stacks: they leave the offer and the clock starts now.
    /// False, with no change, when a stack's id is already in production or picked twice.
    /// </summary>
    public bool StartFactory(List<ResourceObjectData> lsData) => dataModel.Batch(() =>
    {
        ArgumentNullException.ThrowIfNull(lsData);
        var current = dataModel.Read<Dictionary<string, ResourceObjectData>?>(DataPath.DIC_FACTORY) ?? [];
        var offer = dataModel.Read<Dictionary<string, ResourceObjectData>?>(DataPath.DIC_FACTORY_RANDOM) ?? [];
        // Checked first, so a refused start leaves both dictionaries as they were.
        var ids = new HashSet<string>(current.Keys, StringComparer.Ordinal);
        foreach (var s in lsData)
        {
            ArgumentNullException.ThrowIfNull(s);
            if (!ids.Add(s.id))
            {
                Debug.LogError("StartFactory: " + s.id + " is already in production");
                return false;
            }
        }
        foreach (var s in lsData)
        {
            offer.Remove(s.id);
            current[s.id] = s.Clone();
        }
        dataModel.UpdateData(DataPath.DIC_FACTORY, current);
        dataModel.UpdateData(DataPath.DIC_FACTORY_RANDOM, offer);
        dataModel.UpdateData(DataPath.TIME_FACTORY, Now);
        return true;
    });

    /// <summary>
    /// Grants a finished production and draws a new offer: <paramref name="callBack"/> gets (new offer, true).
    /// (null, false) and no change while time is left or when nothing is in production.
    /// </summary>
    public void ClaimFactory(Action<Dictionary<string, ResourceObjectData>?, bool>? callBack) => dataModel.Batch(() =>
    {
        var current = dataModel.Read<Dictionary<string, ResourceObjectData>?>(DataPath.DIC_FACTORY);
        // No production at all has nothing to grant; an empty one is claimed like any other.
        if (current is null || !CheckTimeProgressFactory(out _))
        {
            callBack?.Invoke(null, false);
            return;
        }
        callBack?.Invoke(FinishFactory(current.Values), true);
    });

    /// <summary>
    /// Pays energy for a production: a running one is finished early for its remaining time
    /// (one point per timeFactor / numberEnergyFactory seconds, rounded), otherwise
    /// <paramref name="lsData"/> is bought outright for numberEnergyFactory. (null, false) and no change when the energy is short.
    /// </summary>
    public void ClaimFactoryByEnergy(List<ResourceObjectData>? lsData, Action<Dictionary<string, ResourceObjectData>?, bool>? callBack) => dataModel.Batch(() =>
    {
        var current = dataModel.Read<Dictionary<string, ResourceObjectData>?>(DataPath.DIC_FACTORY);
        int cost;
        IEnumerable<ResourceObjectData> grant;
        if (current is { Count: > 0 })
        {
            cost = FactoryEnergyCost(out _);
            grant = current.Values;
        }
        else
        {
            ArgumentNullException.ThrowIfNull(lsData);
            cost = Math.Max(0, configDefault.numberEnergyFactory);
            grant = lsData;
        }
        if (GetTotalEnergy() < cost)
        {
            callBack?.Invoke(null, false);
            return;
        }
        if (cost > 0) AddEnergy(-cost);
        callBack?.Invoke(FinishFactory(grant), true);
    });

    /// <summary>Energy that finishes the running production now (never below 0); <paramref name="remainTime"/> its seconds left.</summary>
    public int FactoryEnergyCost(out int remainTime)
    {
        CheckTimeProgressFactory(out remainTime);
        return FactoryEnergyCost(remainTime, configDefault);
    }

    /// <summary>
    /// Energy for <paramref name="remainTime"/> seconds of production: one point per
    /// timeFactor / numberEnergyFactory seconds (whole seconds), rounded half to even, never below 0.
    /// </summary>
    public static int FactoryEnergyCost(int remainTime, ConfigDefault d)
    {
        ArgumentNullException.ThrowIfNull(d);
        if (remainTime <= 0) return 0;
        var rate = d.numberEnergyFactory == 0 ? 0 : d.timeFactor / d.numberEnergyFactory;
        // With less than a second per point the rate has no integer form; the outright price is the most it can cost.
        if (rate <= 0) return Math.Max(0, d.numberEnergyFactory);
        return Math.Max(0, (int)MathF.Round(remainTime / (float)rate, MidpointRounding.ToEven));
    }

    /// <summary>Draws and stores a new offer: each unlocked factory record once, its amount in [num_min, num_max).</summary>
    public Dictionary<string, ResourceObjectData> DrawFactoryOffer()
    {
        var offer = new Dictionary<string, ResourceObjectData>();
        foreach (var r in Need(Tables.configFactory).GetALLResourcesUnlocked(this))
        {
            var stack = new ResourceObjectData(r.resource_id, (int)r.resource_type, random.Range(r.num_min, r.num_max), 0, true);
            if (!offer.TryAdd(r.resource_id, stack))
            {
                Debug.LogError("ConfigFactory: resource " + r.resource_id + " is listed twice; the first is kept");
            }
        }
        dataModel.UpdateData(DataPath.DIC_FACTORY_RANDOM, offer);
        return offer;
    }

    private Dictionary<string, ResourceObjectData> FinishFactory(IEnumerable<ResourceObjectData> grant)
    {
        // A copy: granting writes the record, and the production is cleared below.
        foreach (var stack in grant.ToList())
        {
            AddResources(stack, 1);
        }
        dataModel.UpdateData(DataPath.DIC_FACTORY, null);
        return DrawFactoryOffer();
    }
}

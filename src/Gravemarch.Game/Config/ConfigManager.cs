using System.Collections;
using Gravemarch.Game.Core;

namespace Gravemarch.Game.Config;

public enum ConfigLoadState
{
    NotLoaded,
    Loading,
    Loaded,
    Failed,
}

/// <summary>Owns every configuration table for the whole run; loads them one per frame at start-up.</summary>
public sealed class ConfigManager : ManualSingletonMono<ConfigManager>
{
    private readonly ConfigTables tables = new();
    private readonly List<Action> callbacks = [];
    private Action<string>? failed;

    public ConfigLoadState state { get; private set; }

    /// <summary>Why loading stopped, naming the table's path; empty unless <see cref="state"/> is Failed.</summary>
    public string loadError { get; private set; } = "";

    /// <summary>All tables loaded so far.</summary>
    public ConfigTables Tables => tables;

    public ConfigDefault? configDefault => tables.configDefault;
    public ConfigArmy? configArmy => tables.configArmy;
    public ConfigAchievement? configAchievement => tables.configAchievement;
    public ConfigEnemy? configEnemy => tables.configEnemy;
    public ConfigItem? configItem => tables.configItem;
    public ConfigShop? configShop => tables.configShop;
    public ConfigStage? configStage => tables.configStage;
    public ConfigWall? configWall => tables.configWall;
    public ConfigWave? configWave => tables.configWave;
    public ConfigWaveDetail? configWaveDetail => tables.configWaveDetail;
    public ConfigHouse? configHouse => tables.configHouse;
    public ConfigChest? configChest => tables.configChest;
    public ConfigTutorial? configTutorial => tables.configTutorial;
    public ConfigDropReward? configDropReward => tables.configDropReward;
    public ConfigRandomSkill? configRandomSkill => tables.configRandomSkill;
    public ConfigMaterial? configMaterial => tables.configMaterial;
    public ConfigDropitem? configDropitem => tables.configDropitem;
    public ConfigChapter? configChapter => tables.configChapter;
    public ConfigFactory? configFactory => tables.configFactory;

    public override void OnAwake()
    {
        base.OnAwake();
        // The house table comes with the manager, so it is usable before Init has finished.
        if (ConfigTables.HouseStep.Load(tables, ReadText) is { } error)
        {
            Debug.LogError("ConfigManager: " + error);
        }
    }

    /// <summary>
    /// Loads the tables in order, one per frame, then calls <paramref name="callback"/> once.
    /// A table that is missing or does not import stops the loading, sets <see cref="state"/> to Failed
    /// and is reported to the log and to <paramref name="onFailed"/>; the callback is then never called.
    /// </summary>
    public void Init(Action? callback, Action<string>? onFailed = null)
    {
        switch (state)
        {
            case ConfigLoadState.Loaded:
                callback?.Invoke();
                return;
            case ConfigLoadState.Failed:
                onFailed?.Invoke(loadError);
                return;
        }
        if (callback is not null)
        {
            callbacks.Add(callback);
        }
        failed += onFailed;
        if (state == ConfigLoadState.NotLoaded)
        {
            state = ConfigLoadState.Loading;
            StartCoroutine(InitConfig());
        }
    }

    private IEnumerator InitConfig()
    {
        yield return new WaitForSeconds(0.1f);
        foreach (var step in ConfigTables.LoadOrder)
        {
            if (step.Load(tables, ReadText) is { } error)
            {
                state = ConfigLoadState.Failed;
                loadError = error;
                Debug.LogError("ConfigManager: " + error);
                var onFailed = failed;
                failed = null;
                callbacks.Clear();
                onFailed?.Invoke(error);
                yield break;
            }
            yield return WaitForEndOfFrame.Instance;
        }
        state = ConfigLoadState.Loaded;
        failed = null;
        var done = callbacks.ToArray();
        callbacks.Clear();
        foreach (var callback in done)
        {
            callback();
        }
    }

    private static string? ReadText(string path) => Resources.Load<TextAsset>(path)?.text;

    internal static ConfigManager Current =>
        instance ?? throw new InvalidOperationException("No ConfigManager in the scene.");
}

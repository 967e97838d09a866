using System.Collections;
using Gravemarch.Game.Cameras;
using Gravemarch.Game.Config;
using Gravemarch.Game.Core;
using Gravemarch.Game.Data;
using Gravemarch.Game.Units.Army;
using Gravemarch.Game.Units.Enemy;

namespace Gravemarch.Game.Battle;

/// <summary>
/// The battle's conductor: spawns the stage's wave groups batch by batch, counts deaths to start
/// the next group, collects loot, offers support items and ends the mission in a win (last group
/// cleared) or a loss (too many enemies through the goal).
/// </summary>
public sealed class MissionControl : ManualSingletonMono<MissionControl>, IEnemyEvents, IArmyMission
{
    public const float EndDialogDelay = 2f;
    public const float FirstSupportOfferDelay = 6f;
    public const float SupportOfferDelay = 2f;

    public int numberEnemyPass;
    public ConfigStageRecord cf_Stage = null!;
    public List<ConfigWaveRecord> cf_Waves = new();
    public ConfigWaveRecord? configWave;
    public List<List<ConfigWaveDetailRecord>> all_cf_Wave_Details = new();
    public List<ConfigWaveDetailRecord> cf_Wave_Details = new();
    public int indexWaveDetail = -1;
    public int indexWaveGroup = -1;
    public List<WaveGroupData> waveGroupDatas = new();
    public int countEnemyCreateDetail;
    public int totalEnemyWaveDetail;
    public int countEnemyDeadGroup;
    public int totalEnemyGroup;
    public event Action? OnStartGameEvent;
    public event Action<Vector3, ResourceObjectData>? OnDropReward;
    public List<EnemyControl> enemies = new();
    public bool lastWave;
    public event Action<UI.Framework.GetItemSupportDialogParam>? OnShowItem;
    public event Action<bool>? OnEndMission;
    public event Action<object>? On_Item_Dam_Per;
    public event Action<object>? On_Item_HP_Per;
    public event Action<object>? On_Item_Time_Per;
    public event Action<string, int>? OnItemStatUpdate;
    public Dictionary<string, ResourceObjectData> itemcollects = new();
    public Dictionary<string, ResourceObjectData> itemWheels = new();
    public QuestLogData questLogDataEnemyDead = new(QuestType.KillEnemy, null);
    public bool isEndMission;
    public IMissionView? ingameView;

    /// <summary>The dialogs opened at the end and for support offers; none while null.</summary>
    public static IMissionScreens? screens = new UI.Battle.MissionDialogScreens();

    /// <summary>Tables of the battle; the player-data facade's (or the config manager's) when null.</summary>
    public ConfigTables? tables;

    /// <summary>Creates the spawner for one enemy; the "CreateEnemy" pool when null.</summary>
    public Func<CreateEnemy>? takeSpawner;

    /// <summary>The mission has started its first group (the scene has started).</summary>
    public bool isStarted { get; private set; }

    /// <summary>Time (game seconds since the start) at which the mission ended; −1 while it runs.</summary>
    public float endTime { get; private set; } = -1f;

    public float startTime { get; private set; }

    /// <summary>Enemies killed (not counting those that got through).</summary>
    public int kills { get; private set; }

    /// <summary>The battle's figures, gathered while it runs.</summary>
    public readonly BattleStory story = new();

    BattleStory? IArmyMission.story => story;

    /// <summary>The next group whose enemies have not begun to appear; null once the last has begun.</summary>
    public WavePreview? nextWave { get; private set; }

    /// <summary>Raised when <see cref="nextWave"/> changes.</summary>
    public event Action<WavePreview?>? OnNextWave;

    /// <summary>Deaths still needed before the next group starts; −1 when the current group is the last (or none has begun).</summary>
    public int killsToNextWave =>
        configWave is null || lastWave ? -1 : Math.Max(0, totalEnemyGroup - countEnemyDeadGroup - configWave.remain);

    /// <summary>Every mission start is announced here (battle reports listen).</summary>
    public static event Action<MissionControl>? MissionStarted;

    private int item_Dam_Per, item_HP_Per, item_Time_Per;
    private Coroutine? supportRoutine;

    public int Item_Dam_Per
    {
        get => item_Dam_Per;
        set
        {
            item_Dam_Per = value;
            On_Item_Dam_Per?.Invoke(value);
        }
    }

    public int Item_HP_Per
    {
        get => item_HP_Per;
        set
        {
            item_HP_Per = value;
            On_Item_HP_Per?.Invoke(value);
        }
    }

    public int Item_Time_Per
    {
        get => item_Time_Per;
        set
        {
            item_Time_Per = value;
            On_Item_Time_Per?.Invoke(value);
        }
    }

    internal static ConfigTables? TablesOrNull =>
        instance?.tables ?? DataAPIController.instance?.Tables ?? ConfigManager.instance?.Tables;

    private ConfigTables Tables =>
        tables ?? TablesOrNull ?? throw new InvalidOperationException("MissionControl: no config tables are loaded");

    /// <summary>How many enemies may get through before the mission is lost.</summary>
    public int NumberEnemyStage => Tables.configDefault?.numberEnemyStage ?? new ConfigDefault().numberEnemyStage;

    public override void OnAwake()
    {
        base.OnAwake();
        if (!ReferenceEquals(instance, this)) return;
        EnemyBattleLinks.Current.events = this;
        ArmyBattleLinks.Current.mission = this;
    }

    protected override void Start() => StartMission();

    /// <summary>Reads the chosen stage and starts its first wave group and the opening camera move.</summary>
    public void StartMission()
    {
        if (isStarted) return;
        isStarted = true;
        isEndMission = false;
        startTime = Time.time;
        cf_Stage = GameConfig.configStage ?? throw new InvalidOperationException("MissionControl: no stage was chosen");
        Debug.Log("---------- Stage : " + cf_Stage.stage_id + " -----------");
        var t = Tables;
        cf_Waves = t.configWave?.GetWavesByStageID(cf_Stage.stage_id) ?? new List<ConfigWaveRecord>();
        t.configDropReward?.ResetRandomData();
        plans.Clear();
        for (int i = 0; i < cf_Waves.Count; i++) plans.Add(null);
        story.Begin(cf_Waves.Count, SceneConfig.instance?.enemyPosSpwans.Count ?? 6);
        HoldRecordWrites();
        MissionStarted?.Invoke(this);
        StartCoroutine(WaveGroup());
        var cam = CameraControl.instance;
        if (cam is not null) cam.OnStarCameraAnim(RaiseStartGame);
        else RaiseStartGame();
    }

    private void RaiseStartGame()
    {
        isGameStarted = true;
        OnStartGameEvent?.Invoke();
    }

    /// <summary>The opening camera move has ended (a view set up later unlocks at once).</summary>
    public bool isGameStarted { get; private set; }

    public void ItemStatUpdate(string itemID, int stat) => OnItemStatUpdate?.Invoke(itemID, stat);

    public void IngameViewSetup(IMissionView? view)
    {
        ingameView = view;
        view?.UpdateWave(indexWaveGroup + 1, cf_Waves.Count);
    }

    public void UpdateNumberEnemyPass(int number)
    {
        numberEnemyPass = number;
        ingameView?.UpdateEnemyPass(number);
    }

    /// <summary>One entry per id; a second prize of the same id replaces the first.</summary>
    public void AddItemFromWheel(ResourceObjectData objectData)
    {
        ArgumentNullException.ThrowIfNull(objectData);
        itemWheels[objectData.id] = objectData;
    }

    /// <summary>A won item: placed ones become a drag button, support items act at once.</summary>
    public void DeployItem(ResourceObjectData itemData)
    {
        ArgumentNullException.ThrowIfNull(itemData);
        var cf = Tables.configItem?.GetRecordByKey(itemData.id);
        if (cf is null)
        {
            Debug.LogError("MissionControl: no item " + itemData.id);
            return;
        }
        if (cf.item_type != ItemType.SUPPORT)
        {
            ingameView?.AddItemFromWheel(itemData);
            return;
        }
        Units.Items.ItemControl.Create(cf, null, Vector3.Zero);
    }

    // ---------------------------------------------------------------- waves

    /// <summary>
    /// One group's batches and how far they have got. Each group keeps its own, so a batch still
    /// waiting when the next group starts spawns its own enemies, once.
    /// </summary>
    private sealed class GroupSpawn(WavePlan plan)
    {
        public readonly List<List<ConfigWaveDetailRecord>> batches = plan.batches;
        public readonly List<SpawnPick[]> picks = plan.picks;
        public readonly List<WaveGroupData> datas = plan.datas;
        public int index = -1;
        public int created;
        public int total;
        public bool started;

        public bool done => started && index >= batches.Count - 1 && created >= total;
    }

    private GroupSpawn? currentSpawn;
    private readonly List<GroupSpawn> pendingSpawns = new();
    private readonly List<WavePlan?> plans = new();

    /// <summary>Group <paramref name="index"/> with its enemies chosen; chosen the first time it is asked for.</summary>
    private WavePlan PlanOf(int index) =>
        plans[index] ??= WavePlan.Roll(cf_Waves[index], index, Tables.configWaveDetail, ConfigRandom.current);

    /// <summary>Moves the preview to the first group whose enemies have not begun to appear.</summary>
    private void RefreshNextWave()
    {
        int next = currentSpawn is { started: false } ? indexWaveGroup : indexWaveGroup + 1;
        if (nextWave is { } shown && shown.wave == next + 1) return;
        nextWave = next >= 0 && next < cf_Waves.Count ? WavePreview.Of(PlanOf(next), cf_Waves.Count, Tables.configEnemy) : null;
        OnNextWave?.Invoke(nextWave);
    }

    private IEnumerator WaveGroup()
    {
        if (isEndMission) yield break;
        indexWaveGroup += 1;
        lastWave = indexWaveGroup >= cf_Waves.Count - 1;
        if (indexWaveGroup < cf_Waves.Count)
        {
            ingameView?.UpdateWave(indexWaveGroup + 1, cf_Waves.Count);
            countEnemyDeadGroup = 0;
            story.WaveStarted(indexWaveGroup, Time.time - startTime);
            configWave = cf_Waves[indexWaveGroup];
            var plan = PlanOf(indexWaveGroup);
            waveGroupDatas = plan.datas;
            all_cf_Wave_Details = plan.batches;
            totalEnemyGroup = plan.total;
            if (configWave.Id_drop_item.Count > 0)
            {
                if (supportRoutine is not null) StopCoroutine(supportRoutine);
                supportRoutine = StartCoroutine(SupportOffer(configWave, indexWaveGroup));
            }
            var spawn = new GroupSpawn(plan);
            currentSpawn = spawn;
            pendingSpawns.Add(spawn);
            RefreshNextWave();
            if (configWave.wait_time > 0f) yield return new WaitForSeconds(configWave.wait_time);
            spawn.started = true;
            if (ReferenceEquals(spawn, currentSpawn)) indexWaveDetail = -1;
            RefreshNextWave();
            StartCoroutine(Batch(spawn));
            yield break;
        }
        if (numberEnemyPass >= NumberEnemyStage) yield break;
        isEndMission = true;
        endTime = Time.time;
        story.Close(endTime - startTime);
        ReleaseRecordWrites();
        OnEndMission?.Invoke(true);
        yield return new WaitForSeconds(EndDialogDelay);
        screens?.ShowWin(numberEnemyPass, cf_Stage, itemWheels, itemcollects);
    }

    private IEnumerator Batch(GroupSpawn spawn)
    {
        spawn.index += 1;
        bool current = ReferenceEquals(spawn, currentSpawn);
        if (current) indexWaveDetail = spawn.index;
        if (spawn.index >= spawn.batches.Count)
        {
            pendingSpawns.Remove(spawn);
            yield break;
        }
        var records = spawn.batches[spawn.index];
        spawn.created = 0;
        spawn.total = records.Count;
        if (current)
        {
            cf_Wave_Details = records;
            countEnemyCreateDetail = 0;
            totalEnemyWaveDetail = records.Count;
        }
        float wait = spawn.index < spawn.datas.Count ? spawn.datas[spawn.index].time_Wait : 0f;
        if (wait > 0f) yield return new WaitForSeconds(wait);
        // A batch whose id names no enemy would otherwise hold up the rest of the group.
        if (records.Count == 0)
        {
            StartCoroutine(Batch(spawn));
            yield break;
        }
        var picks = spawn.picks[spawn.index];
        for (int i = 0; i < records.Count; i++)
        {
            var spawner = takeSpawner?.Invoke() ?? CreateEnemy.Take();
            spawner.Setup(records[i], picks[i], e => Created(spawn, e), () => Created(spawn, null));
        }
    }

    /// <summary>One enemy of <paramref name="spawn"/> appeared, or (null) could not be made.</summary>
    private void Created(GroupSpawn spawn, EnemyControl? e)
    {
        spawn.created += 1;
        if (ReferenceEquals(spawn, currentSpawn)) countEnemyCreateDetail = spawn.created;
        if (e is not null) enemies.Add(e);
        bool batchDone = spawn.created >= spawn.total;
        if (batchDone) StartCoroutine(Batch(spawn));
        // An enemy that could not be made will never die: count it as gone so the group can end.
        if (e is null && !isEndMission)
        {
            countEnemyDeadGroup += 1;
            CheckGroupProgress();
        }
    }

    public void CountCreateEnemy(EnemyControl e)
    {
        ArgumentNullException.ThrowIfNull(e);
        Created(currentSpawn ?? throw new InvalidOperationException("MissionControl: no group is spawning"), e);
    }

    /// <summary>Every enemy of the current group has appeared.</summary>
    public bool isGroupSpawnDone => currentSpawn is { done: true };

    /// <summary>An enemy died (or got through the goal).</summary>
    public void EnemyDead(EnemyControl e)
    {
        ArgumentNullException.ThrowIfNull(e);
        story.Gone();
        if (isEndMission) return;
        var t = Tables;
        if (t.configDropReward is { } drops && t.configMaterial is { } materials && t.configItem is { } items && ConfigPlayer.current is { } player)
        {
            var loot = drops.GetReward(cf_Stage.drop_id, materials, items, player, ConfigRandom.current);
            if (loot is not null)
            {
                if (itemcollects.TryGetValue(loot.id, out var have)) have.number += loot.number;
                else itemcollects[loot.id] = new ResourceObjectData(loot.id, loot.type, loot.number);
                OnDropReward?.Invoke(e.transform.position, loot);
            }
        }
        string enemyId = e.cfEnemy?.enemy_id ?? "";
        questLogDataEnemyDead.data = enemyId;
        if (QuestManager.instance is { } quests) quests.LogQuest(questLogDataEnemyDead);
        if (e.currentHP <= 0)
        {
            kills += 1;
            story.Killed(e.killer);
        }
        enemies.Remove(e);
        countEnemyDeadGroup += 1;
        CheckGroupProgress();
    }

    /// <summary>Starts the next group (or the win) once enough of the current one is accounted for.</summary>
    private void CheckGroupProgress()
    {
        if (!lastWave || !isGroupSpawnDone)
        {
            if (configWave is not null && configWave.remain >= totalEnemyGroup - countEnemyDeadGroup && !(lastWave && BossStandsOrComes()))
                StartCoroutine(WaveGroup());
        }
        // An earlier group's batch still to come keeps the field from counting as cleared.
        else if (enemies.Count == 0 && pendingSpawns.TrueForAll(p => p.done))
        {
            StartCoroutine(WaveGroup());
        }
    }

    // Stragglers of earlier groups count toward the last one, so its count can be met before its
    // boss batch is out: a boss stage would be won without its boss. The last group waits for
    // every boss it holds to come and fall.
    private bool BossStandsOrComes()
    {
        foreach (var e in enemies)
        {
            if (e.cfEnemy is { enemy_type: Enemy_Type.BOSS }) return true;
        }
        if (currentSpawn is not { } spawn) return false;
        var bosses = Tables.configEnemy;
        if (bosses is null) return false;
        // The batch now spawning still counts until its last enemy is out.
        int from = Math.Max(0, spawn.started && spawn.index >= 0 && spawn.created >= spawn.total ? spawn.index + 1 : spawn.index);
        for (int b = from; b < spawn.batches.Count; b++)
        {
            foreach (var record in spawn.batches[b])
            {
                foreach (var id in record.enemy_id_list.Split(';'))
                {
                    if (bosses.GetRecordByKey(id) is { enemy_type: Enemy_Type.BOSS }) return true;
                }
            }
        }
        return false;
    }

    private IEnumerator SupportOffer(ConfigWaveRecord wave, int groupIndex)
    {
        var ids = wave.Id_drop_item;
        if (ids.Count == 0) yield break;
        yield return new WaitForSeconds(groupIndex == 0 ? FirstSupportOfferDelay : SupportOfferDelay);
        supportRoutine = null;
        OnShowItem?.Invoke(new UI.Framework.GetItemSupportDialogParam { idDropItems = ids });
        screens?.ShowSupportItems(ids);
    }

    public void MissionFail()
    {
        isEndMission = true;
        endTime = Time.time;
        story.Close(endTime - startTime);
        ReleaseRecordWrites();
        OnEndMission?.Invoke(false);
        StopAllCoroutines();
        supportRoutine = null;
        StartCoroutine(OpenLose());
    }

    private IEnumerator OpenLose()
    {
        yield return new WaitForSeconds(EndDialogDelay);
        screens?.ShowLose(cf_Stage, itemWheels, itemcollects);
    }

    public void EnemyAppeared(EnemyControl e) => story.Appeared();

    public void EnemyHit(EnemyControl e, DamageDealer? dealer, int taken) => story.Hit(dealer, taken);

    protected override void Update()
    {
        if (story.isRunning) story.Tick(Time.time - startTime);
    }

    protected override void OnDisable() => StopAllCoroutines();

    private DataLocalModel? heldRecord;

    // Kills and the like only mark the record during the fight; it is written once when the
    // battle ends (or is left), and quit and focus loss write it at any time.
    private void HoldRecordWrites()
    {
        if (heldRecord is not null) return;
        heldRecord = DataAPIController.instance?.dataModel;
        heldRecord?.HoldWrites();
    }

    private void ReleaseRecordWrites()
    {
        var record = heldRecord;
        heldRecord = null;
        record?.ReleaseWrites();
    }

    protected override void OnDestroy()
    {
        ReleaseRecordWrites();
        var links = EnemyBattleLinks.Current;
        if (ReferenceEquals(links.events, this)) links.events = null;
        var army = ArmyBattleLinks.Current;
        if (ReferenceEquals(army.mission, this)) army.mission = null;
        base.OnDestroy();
    }
}

using System.Collections;
using Gravemarch.Game.Config;
using Gravemarch.Game.Core;
using Gravemarch.Game.Units.Enemy;

namespace Gravemarch.Game.Battle;

/// <summary>
/// A pooled spawner: after its record's delay it creates one enemy at a spawn point, hands it to
/// the callback and goes back to the "CreateEnemy" pool.
/// </summary>
public sealed class CreateEnemy : Behaviour
{
    public const string PoolName = "CreateEnemy";
    public const string EnemyTemplatePrefix = "Enemy/";

    public ConfigWaveDetailRecord? cfWaveDetai;
    public Action<EnemyControl>? callBack;
    /// <summary>Called instead of <see cref="callBack"/> when the enemy could not be made.</summary>
    public Action? failed;

    /// <summary>Tables the spawner reads; the mission's when null.</summary>
    public ConfigTables? tables;

    private Coroutine? routine;

    public void Setup(ConfigWaveDetailRecord cfWaveDetai, Action<EnemyControl>? callBack, Action? failed = null) =>
        Setup(cfWaveDetai, null, callBack, failed);

    /// <summary>As above, with the kind and spawn point already chosen (null: chosen when the enemy appears).</summary>
    public void Setup(ConfigWaveDetailRecord cfWaveDetai, SpawnPick? pick, Action<EnemyControl>? callBack, Action? failed = null)
    {
        ArgumentNullException.ThrowIfNull(cfWaveDetai);
        if (routine is not null) StopCoroutine(routine);
        this.cfWaveDetai = cfWaveDetai;
        this.callBack = callBack;
        this.failed = failed;
        routine = StartCoroutine(Spawn(cfWaveDetai, pick, callBack, failed));
    }

    private IEnumerator Spawn(ConfigWaveDetailRecord record, SpawnPick? pick, Action<EnemyControl>? done, Action? failed)
    {
        if (record.wait_time > 0f) yield return new WaitForSeconds(record.wait_time);
        routine = null;
        var enemy = Create(record, tables ?? MissionControl.TablesOrNull, pick);
        if (enemy is not null) done?.Invoke(enemy);
        else failed?.Invoke();
        Release();
    }

    /// <summary>Creates one enemy of <paramref name="record"/>; null (with a log line) when its id or template is unknown.</summary>
    public static EnemyControl? Create(ConfigWaveDetailRecord record, ConfigTables? tables, SpawnPick? pick = null)
    {
        ArgumentNullException.ThrowIfNull(record);
        string id = pick?.enemyId ?? record.Enemy_id;
        int point = pick?.point ?? record.Position_id;
        var cfEnemy = tables?.configEnemy?.GetRecordByKey(id);
        if (cfEnemy is null)
        {
            Debug.LogError("CreateEnemy: no enemy record " + id);
            return null;
        }
        var template = Resources.Load(EnemyTemplatePrefix + id);
        if (template is null)
        {
            Debug.LogError("CreateEnemy: no template " + EnemyTemplatePrefix + id);
            return null;
        }
        var pos = SceneConfig.instance?.GetPosDeploy(point) ?? Vector3.Zero;
        var go = EngineObject.Instantiate(template, pos, Quat.Euler(0f, -90f, 0f));
        var enemy = go.GetComponent<EnemyControl>();
        if (enemy is null)
        {
            Debug.LogError("CreateEnemy: template " + id + " has no EnemyControl");
            EngineObject.Destroy(go);
            return null;
        }
        enemy.lane = point;
        enemy.Setup(new CreateEnemyData(cfEnemy));
        return enemy;
    }

    private void Release()
    {
        if (PoolManager.dicPool.TryGetValue(PoolName, out var pool) && pool.elements.Contains(gameObject)) pool.OnDespawned(gameObject);
        else gameObject.SetActive(false);
    }

    /// <summary>The next spawner of the pool; made on the spot (and pooled) when the scene has none.</summary>
    public static CreateEnemy Take()
    {
        // A pool left behind by an earlier scene holds destroyed copies.
        if (PoolManager.dicPool.TryGetValue(PoolName, out var pool) && (pool.elements.Count == 0 || !pool.elements[0].IsAlive()))
        {
            PoolManager.dicPool.Remove(PoolName);
            pool = null;
        }
        if (pool is null)
        {
            pool = new QDPool { namePool = PoolName, total = 48, templateObject = Template() };
            PoolManager.AddNewPool(pool);
        }
        return pool.OnSpawned().GetComponent<CreateEnemy>() ?? throw new InvalidOperationException("the CreateEnemy pool holds something else");
    }

    /// <summary>The spawner template the battlefield's pool is made from.</summary>
    public static Template Template() => Resources.Load("Battle/CreateEnemy") ?? RegisterTemplate();

    private static Template RegisterTemplate()
    {
        Resources.Register("Battle/CreateEnemy", static () =>
        {
            var go = new GameObject("CreateEnemy");
            go.AddComponent<CreateEnemy>();
            return go;
        });
        return Resources.Load("Battle/CreateEnemy")!;
    }
}

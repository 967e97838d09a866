using Gravemarch.Game.Config;
using Gravemarch.Game.Content.Templates.Enemies;
using Gravemarch.Game.Core;
using Gravemarch.Game.Data;
using Gravemarch.Game.Units.Army;
using Gravemarch.Game.Units.Enemy;

namespace Gravemarch.Showcase;

/// <summary>
/// The battle's conductor as far as a lab field needs one: it loads the tables units and enemies
/// read, places units on stands and creates enemies, counts deaths and the goal, and ends the
/// mission when asked (units leave).
/// </summary>
public abstract class LabBattleDirector : Behaviour, IArmyMission, IEnemyEvents, IEnemyGoal
{
    public Vector3 goal;
    /// <summary>Seconds until the lab ends the mission; 0 never.</summary>
    public float endAfter;
    public readonly List<EnemyControl> enemies = new();
    public readonly List<ArmyControl> units = new();
    public int dead;
    public int spawned;

    public event Action<bool>? OnEndMission;

    protected ConfigEnemy? enemyTable;
    protected ConfigArmy? armyTable;
    protected bool ended;
    private float clock;

    protected override void Awake()
    {
        ArmyBattleLinks.Current.mission = this;
        var links = EnemyBattleLinks.Current;
        links.events = this;
        links.goal = this;
    }

    protected override void OnDestroy()
    {
        var links = ArmyBattleLinks.Current;
        if (ReferenceEquals(links.mission, this)) links.mission = null;
    }

    protected override void Start()
    {
        var cm = ConfigManager.instance;
        if (cm is null)
        {
            cm = new GameObject("ConfigManager").AddComponent<ConfigManager>();
            ConfigManager.instance = cm;
        }
        var errors = new List<string>();
        var loaded = ConfigTables.LoadAll(p => Resources.Load<TextAsset>(p)?.text, errors);
        foreach (var e in errors) Debug.LogError(name + ": " + e);
        cm.Tables.configArmy ??= loaded.configArmy;
        cm.Tables.configDefault ??= loaded.configDefault;
        cm.Tables.configEnemy ??= loaded.configEnemy;
        enemyTable = cm.Tables.configEnemy;
        armyTable = cm.Tables.configArmy;
        OnFieldReady();
    }

    /// <summary>The tables are loaded: place the units and the first enemies.</summary>
    protected abstract void OnFieldReady();

    /// <summary>A unit of <paramref name="armyId"/> on a stand at <paramref name="at"/> facing +x.</summary>
    public ArmyControl? PlaceUnit(string armyId, Vector3 at, int index)
    {
        var pos = new ArmyPositionData { index = index, postion = at, forward = Vector3.UnitX };
        var unit = ArmyControl.CreateUnit(pos, new DeployArmyData { army_id = armyId, index_Slot = index });
        if (unit is not null) units.Add(unit);
        return unit;
    }

    public Vector3 GetEnemyGoal() => goal;

    public virtual void EnemyDead(EnemyControl e)
    {
        dead++;
        enemies.Remove(e);
    }

    /// <summary>An enemy of <paramref name="id"/> set up at <paramref name="at"/>, facing the base.</summary>
    public EnemyControl? Spawn(string id, Vector3 at)
    {
        var cf = enemyTable?.GetRecordByKey(id);
        var template = Resources.Load(EnemyTemplates.PathPrefix + id);
        if (cf is null || template is null) return null;
        var go = Instantiate(template, at, Quat.LookRotation(-Vector3.UnitX, Vector3.UnitY));
        var e = go.GetComponent<EnemyControl>();
        if (e is null) return null;
        e.Setup(new CreateEnemyData(cf));
        enemies.Add(e);
        spawned++;
        return e;
    }

    protected override void Update()
    {
        clock += Time.deltaTime;
        if (endAfter <= 0f || ended || clock < endAfter) return;
        ended = true;
        OnEndMission?.Invoke(true);
    }
}

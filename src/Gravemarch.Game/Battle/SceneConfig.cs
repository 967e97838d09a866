using Gravemarch.Game.Core;
using Gravemarch.Game.Data;
using Gravemarch.Game.Units.Enemy;
using Gravemarch.Game.Config;

namespace Gravemarch.Game.Battle;

/// <summary>
/// The stage scene's points: enemy spawn points (numbered from 1 by the wave tables), the goal
/// whose x every enemy walks to, the item deployment marker and the scene-wide stand lists.
/// </summary>
public sealed class SceneConfig : ManualSingletonMono<SceneConfig>, IEnemyGoal
{
    public ItemDeployDetect? ItemDeployDetect;
    public Transform? target_enemy;
    public List<Transform> armyPosStands_Wall = new();
    public List<Transform> armyPosStands_Booke = new();
    public List<Transform> enemyPosSpwans = new();
    public List<PositionArmyData> positionArmyDatas_wall = new();
    public List<PositionArmyData> positionArmyDatas_booke = new();

    public override void OnAwake()
    {
        base.OnAwake();
        positionArmyDatas_wall = Build(armyPosStands_Wall);
        positionArmyDatas_booke = Build(armyPosStands_Booke);
        if (ReferenceEquals(instance, this)) EnemyBattleLinks.Current.goal = this;
    }

    private static List<PositionArmyData> Build(List<Transform> stands) =>
        stands.Select(t => new PositionArmyData { anchorPos = t, isHasArmy = false }).ToList();

    /// <summary>World position of spawn point <paramref name="index"/> (1 is the first).</summary>
    public Vector3 GetPosDeploy(int index)
    {
        if (index < 1 || index > enemyPosSpwans.Count)
        {
            Debug.LogError($"SceneConfig: no spawn point {index} (the scene has {enemyPosSpwans.Count})");
            return enemyPosSpwans.Count > 0 ? enemyPosSpwans[Math.Clamp(index - 1, 0, enemyPosSpwans.Count - 1)].position : Vector3.Zero;
        }
        return enemyPosSpwans[index - 1].position;
    }

    /// <summary>A random free stand of the wall list (or of the bunker list for other types), marked as taken; null when none is free.</summary>
    public Transform? GetPosUnit(WallType wallType)
    {
        var list = wallType == WallType.Wall ? positionArmyDatas_wall : positionArmyDatas_booke;
        var free = list.Where(p => !p.isHasArmy).ToList();
        if (free.Count == 0) return null;
        var pick = free[GameRandom.Range(0, free.Count)];
        pick.isHasArmy = true;
        return pick.anchorPos;
    }

    public Vector3 GetEnemyGoal() => target_enemy.IsAlive() ? target_enemy.position : transform.position;

    protected override void OnDestroy()
    {
        var links = EnemyBattleLinks.Current;
        if (ReferenceEquals(links.goal, this)) links.goal = null;
        base.OnDestroy();
    }
}

/// <summary>The marker shown on the ground while an item is dragged over it.</summary>
public sealed class ItemDeployDetect : Behaviour
{
    /// <summary>World units per interface unit of the marks.</summary>
    public const float MarkUnit = 0.01f;

    public GameObject? showEffect;
    public Transform? itemCicleMark;
    public Transform? itemRectMark;

    /// <summary>The size of each mark in interface units (x across, y along the lane).</summary>
    public Vector2 cicleSize, rectSize;

    public void ShowEffect(bool isShow, bool isCircle, float width, float length)
    {
        var holder = showEffect ?? gameObject;
        holder.SetActive(isShow);
        if (!isShow)
        {
            itemCicleMark?.gameObject.SetActive(false);
            itemRectMark?.gameObject.SetActive(false);
            return;
        }
        var mark = isCircle ? itemCicleMark : itemRectMark;
        var other = isCircle ? itemRectMark : itemCicleMark;
        other?.gameObject.SetActive(false);
        var size = new Vector2(width * 100f, length * 100f);
        if (isCircle) cicleSize = size;
        else rectSize = size;
        if (mark is null) return;
        mark.gameObject.SetActive(true);
        mark.localScale = new Vector3(size.X * MarkUnit, 1f, size.Y * MarkUnit);
    }
}

/// <summary>Builds the scene's navigation surfaces when the scene starts, before any enemy needs them.</summary>
public sealed class NavimeshBuildControl : Behaviour
{
    public List<NavMeshSurface> surfaces = new();

    public bool isBuilt { get; private set; }

    // Start, so that every collider of the scene is in the physics world.
    protected override void Start() => Build();

    public void Build()
    {
        Physics.SyncTransforms();
        foreach (var s in surfaces)
        {
            if (s.IsAlive()) s.BuildNavMesh();
        }
        isBuilt = true;
    }
}

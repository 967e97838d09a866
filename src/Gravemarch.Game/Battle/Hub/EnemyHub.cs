using Gravemarch.Game.Config;
using Gravemarch.Game.Core;

namespace Gravemarch.Game.Battle.Hub;

/// <summary>An enemy's health bar with its floating hit numbers; bosses keep theirs in view.</summary>
public sealed class EnemyHub : HubBase, IPoolSpawned, IPoolDespawned
{
    public const string PoolName = "HubEnemy";
    public const int DefaultLabelCount = 3;

    public float timeCount;
    public float targetValHub;
    public int indexText = -1;
    public List<HubLabel> damageLBs = new();
    /// <summary>One stored tween per label (its rise).</summary>
    public List<HubTween> tweenerLBs = new();
    public bool iconBoss;

    protected override void Awake()
    {
        base.Awake();
        if (damageLBs.Count == 0)
        {
            for (int i = 0; i < DefaultLabelCount; i++) damageLBs.Add(new HubLabel());
        }
        tweenerLBs.Clear();
        foreach (var l in damageLBs) tweenerLBs.Add(l.move);
        HideAll();
    }

    public void OnSpawned() => HideAll();

    public void OnDespawned() => HideAll();

    private void HideAll()
    {
        parentShow = false;
        foreach (var l in damageLBs) l.Hide();
    }

    public void Setup(Transform anchor3D, ConfigEnemyRecord configEnemy)
    {
        ArgumentNullException.ThrowIfNull(configEnemy);
        cam = Camera.main;
        this.anchor3D = anchor3D;
        imageProgress = 1f;
        Place();
        iconBoss = configEnemy.enemy_type == Enemy_Type.BOSS;
    }

    /// <param name="count">Hit points left.</param>
    /// <param name="total">Maximum hit points.</param>
    /// <param name="damage">The hit.</param>
    public void UpdateHub(int count, int total, int damage)
    {
        indexText++;
        if (indexText >= damageLBs.Count) indexText = 0;
        var label = damageLBs[indexText];
        label.Show(HubNumbers.Text(damage));

        parentShow = true;
        timeCount = 1f;

        tweener.Kill();
        foreach (var t in tweenerLBs) t.Kill();

        targetValHub = total == 0 ? 0f : count / (float)total;
        tweener.Start(imageProgress, targetValHub, 0.8f);
        label.move.Start(0f, 40f, 0.5f);
    }

    public void DisableHub()
    {
        tweener.Kill();
        foreach (var t in tweenerLBs) t.Kill();
        if (PoolManager.dicPool.TryGetValue(PoolName, out var pool)) pool.OnDespawned(gameObject);
    }

    protected override void Update()
    {
        float dt = Time.deltaTime;
        AdvanceFill(dt);
        foreach (var l in damageLBs) l.Advance(dt);
        timeCount -= dt;
        if (iconBoss || timeCount > 0f) Place();
    }

    protected override void OnDestroy()
    {
        tweener.Kill();
        foreach (var t in tweenerLBs) t.Kill();
    }
}

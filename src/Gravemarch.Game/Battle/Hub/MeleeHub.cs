using Gravemarch.Game.Core;

namespace Gravemarch.Game.Battle.Hub;

/// <summary>A melee item's health bar with one floating hit number.</summary>
public sealed class MeleeHub : HubBase, IPoolSpawned, IPoolDespawned
{
    public const string PoolName = "HubMelee";

    public float timeCount;
    public float targetValHub;
    public readonly HubLabel damageLB = new();
    public HubTween tweenerLB => damageLB.move;

    protected override void Awake()
    {
        base.Awake();
        parentShow = false;
    }

    public void OnSpawned() => parentShow = false;

    public void OnDespawned() => parentShow = false;

    public void Setup(Transform anchor3D)
    {
        cam = Camera.main;
        this.anchor3D = anchor3D;
        imageProgress = 1f;
        // Placed at once too, so a hit in the same frame never shows the bar at the layer's corner.
        Place();
    }

    public void UpdateHub(int count, int total, int damage)
    {
        tweenerLB.Kill();
        damageLB.Show(HubNumbers.Text(damage));
        parentShow = true;
        timeCount = 1f;
        tweener.Kill();
        targetValHub = total == 0 ? 0f : count / (float)total;
        tweener.Start(imageProgress, targetValHub, 0.8f);
        damageLB.move.Start(0f, 40f, 0.5f);
    }

    public void DisableHub()
    {
        tweener.Kill();
        tweenerLB.Kill();
        if (PoolManager.dicPool.TryGetValue(PoolName, out var pool)) pool.OnDespawned(gameObject);
    }

    protected override void Update()
    {
        float dt = Time.deltaTime;
        AdvanceFill(dt);
        damageLB.Advance(dt);
        timeCount -= dt;
        if (timeCount > 0f && anchor3D.IsAlive()) Place();
    }
}

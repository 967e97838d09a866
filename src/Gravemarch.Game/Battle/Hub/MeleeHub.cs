/*
 * Drives a pooled health bar whose parentShow stays false until a hit arrives, plus one number
 * that rises and fades above it. Setup ties the bar to an anchor, and each UpdateHub call restarts
 * the fill, the number and a one-second timer. Update advances them by frame time; LateUpdate then
 * follows the anchor while the timer runs and writes the number to its label.
 */
using Gravemarch.Engine.UI;
using Gravemarch.Game.Core;
using Gravemarch.Game.Config;
using Gravemarch.Game.Units.Enemy;

namespace Gravemarch.Game.Battle.Hub;

/// <summary>A melee item's health bar with one floating hit number.</summary>
public sealed class MeleeHub : HubBase, IPoolSpawned, IPoolDespawned
{
    public const string PoolName = "HubMelee";

    public float timeCount;
    public float targetValHub;
    public readonly HubLabel damageLB = new();
    public HubTween tweenerLB => damageLB.move;

    public MeleeHub() => fillColor = HubStyle.MeleeFill;

    protected override void Awake()
    {
        base.Awake();
        parentShow = false;
        SyncView();
    }

    protected override void BuildView(RectTransform root)
    {
        base.BuildView(root);
        damageLB.Bind(HubPainter.Number(root, 0), HeightAbove + barSize.Y + 2f);
    }

    protected override bool HasNumbers => damageLB.visible;

    public void OnSpawned() => Hide();

    public void OnDespawned() => Hide();

    private void Hide()
    {
        parentShow = false;
        damageLB.Hide();
        // Written here because LateUpdate skips the label while the bar's group is fully
        // transparent.
        damageLB.Sync();
        SyncView();
    }

    public void Setup(Transform anchor3D)
    {
        cam = Camera.main;
        this.anchor3D = anchor3D;
        imageProgress = 1f;
        tweener.Kill();
        trailTweener.Kill();
        // Placed at once too, so a hit in the same frame never shows the bar at the layer's corner.
        Place();
    }

    public void UpdateHub(int count, int total, int damage) => UpdateHub(count, total, damage, DamageType.Normal, DamageEffect.Blood);

    /// <summary>As <see cref="UpdateHub(int, int, int)"/>, with the number coloured by the hit's kind.</summary>
    public void UpdateHub(int count, int total, int damage, DamageType type, DamageEffect effect)
    {
        tweenerLB.Kill();
        // With total 50 the threshold is 10, so damage 10 is heavy and 9 is not; a zero total
        // never is.
        bool heavy = total > 0 && damage >= total * HubStyle.HeavyShare;
        var tint = HubStyle.NumberColor(type, effect);
        // Only the plain colour gives way, so a fire or electric hit keeps its own tint.
        if (heavy && tint == HubStyle.NumberPlain) tint = HubStyle.NumberHeavy;
        damageLB.Show(HubNumbers.Text(damage), tint, heavy ? HubStyle.HeavyScale : 1f);
        parentShow = true;
        timeCount = 1f;
        targetValHub = total == 0 ? 0f : count / (float)total;
        StartFill(targetValHub, 0.8f);
        // Must follow Show, which kills this tween. Its end at 0.5 s clears the text, before the
        // 0.7 s fade is over.
        damageLB.move.Start(0f, HubLabel.RiseHeight, HubLabel.RiseTime);
    }

    public void DisableHub()
    {
        tweener.Kill();
        trailTweener.Kill();
        tweenerLB.Kill();
        // With no pool under this name, only the tweens are stopped.
        if (PoolManager.dicPool.TryGetValue(PoolName, out var pool)) pool.OnDespawned(gameObject);
    }

    protected override void Update()
    {
        float dt = Time.deltaTime;
        AdvanceFill(dt);
        damageLB.Advance(dt);
        timeCount -= dt;
    }

    protected override void LateUpdate()
    {
        if (timeCount > 0f && anchor3D.IsAlive()) Place();
        SyncView();
        if (rootGroup is not null && rootGroup.alpha > 0f) damageLB.Sync();
    }
}

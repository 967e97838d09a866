/*
 * Shows an enemy's remaining health and recent hits on a pooled bar that HubControl hands out.
 * Setup ties the bar to an anchor and must come before the first UpdateHub, which starts the fill,
 * the trail and one number from a rotating set. Update then advances those tweens, and LateUpdate
 * moves the bar and writes its state to the images. DisableHub stops the motion and returns the
 * bar to its pool.
 */
using Gravemarch.Engine.UI;
using Gravemarch.Game.Config;
using Gravemarch.Game.Core;
using Gravemarch.Game.Units.Enemy;

namespace Gravemarch.Game.Battle.Hub;

/// <summary>An enemy's health bar with its floating hit numbers; bosses keep theirs in view.</summary>
public sealed class EnemyHub : HubBase, IPoolSpawned, IPoolDespawned
{
    public const string PoolName = "HubEnemy";
    public const int DefaultLabelCount = 3;
    public static readonly Vector2 BossScale = new(2f, 1.5f);

    /// <summary>
    /// Seconds left in which an ordinary bar follows its anchor. Each hit sets it to 1, which
    /// outlasts the 0.8 second fill.
    /// </summary>
    public float timeCount;
    public float targetValHub;
    public int indexText = -1;
    public List<HubLabel> damageLBs = new();
    /// <summary>One stored tween per label (its rise).</summary>
    public List<HubTween> tweenerLBs = new();
    public bool iconBoss;
    /// <summary>The boss marker beside the bar, shown with the visible part.</summary>
    public GameObject? bossMarker;

    protected override void Awake()
    {
        // The labels must exist before base.Awake, because that may run BuildView, which binds a
        // view to each of them.
        if (damageLBs.Count == 0)
        {
            for (int i = 0; i < DefaultLabelCount; i++) damageLBs.Add(new HubLabel());
        }
        base.Awake();
        tweenerLBs.Clear();
        foreach (var l in damageLBs) tweenerLBs.Add(l.move);
        HideAll();
    }

    protected override void BuildView(RectTransform root)
    {
        base.BuildView(root);
        bossMarker = HubPainter.BossMarker(parentRect!);
        bossMarker.SetActive(false);
        for (int i = 0; i < damageLBs.Count; i++) damageLBs[i].Bind(HubPainter.Number(root, i), HeightAbove + barSize.Y + 2f);
    }

    public void OnSpawned() => HideAll();

    public void OnDespawned() => HideAll();

    /// <summary>
    /// Labels are synced here because LateUpdate skips them once the root's alpha is 0. SyncView
    /// comes last, since it reads HasNumbers to choose that alpha.
    /// </summary>
    private void HideAll()
    {
        parentShow = false;
        foreach (var l in damageLBs)
        {
            l.Hide();
            l.Sync();
        }
        SyncView();
    }

    /// <summary>
    /// Keeps the root group drawn while a number shows, even after the finished fill has cleared
    /// parentShow.
    /// </summary>
    protected override bool HasNumbers
    {
        get
        {
            foreach (var l in damageLBs)
            {
                if (l.visible) return true;
            }
            return false;
        }
    }

    public void Setup(Transform anchor3D, ConfigEnemyRecord configEnemy)
    {
        ArgumentNullException.ThrowIfNull(configEnemy);
        cam = Camera.main;
        this.anchor3D = anchor3D;
        imageProgress = 1f;
        // A reused bar may still be draining for its last enemy; a running tween would overwrite
        // the full fill set above.
        tweener.Kill();
        trailTweener.Kill();
        Place();
        iconBoss = configEnemy.enemy_type == Enemy_Type.BOSS;
        // barSize stays unscaled, so a bar reused after a boss returns from 120 x 12 to 60 x 8.
        Resize(iconBoss ? barSize * BossScale : barSize);
        if (bossMarker is not null && bossMarker.activeSelf != iconBoss) bossMarker.SetActive(iconBoss);
    }

    /// <param name="count">Hit points left.</param>
    /// <param name="total">Maximum hit points.</param>
    /// <param name="damage">The hit.</param>
    public void UpdateHub(int count, int total, int damage) => UpdateHub(count, total, damage, DamageType.Normal, DamageEffect.Blood);

    /// <summary>As <see cref="UpdateHub(int, int, int)"/>, with the number coloured by the hit's kind.</summary>
    public void UpdateHub(int count, int total, int damage, DamageType type, DamageEffect effect)
    {
        // With three labels, hits use 0, 1, 2, then 0 again, so a fourth hit takes over the oldest
        // number.
        indexText++;
        if (indexText >= damageLBs.Count) indexText = 0;
        var label = damageLBs[indexText];
        bool heavy = total > 0 && damage >= total * HubStyle.HeavyShare;
        var tint = HubStyle.NumberColor(type, effect);
        // Only the plain colour gives way to the heavy one; a heavy hit of another colour keeps it
        // and just grows.
        if (heavy && tint == HubStyle.NumberPlain) tint = HubStyle.NumberHeavy;
        label.Show(HubNumbers.Text(damage), tint, heavy ? HubStyle.HeavyScale : 1f);

        parentShow = true;
        timeCount = 1f;

        // Stops every label's rise, so it has to run before the new label's own rise starts below.
        foreach (var t in tweenerLBs) t.Kill();

        // 30 of 120 gives 0.25. A negative count gives a target below 0, which SyncView clamps
        // when drawing.
        targetValHub = total == 0 ? 0f : count / (float)total;
        StartFill(targetValHub, 0.8f);
        label.move.Start(0f, HubLabel.RiseHeight, HubLabel.RiseTime);
    }

    public void DisableHub()
    {
        tweener.Kill();
        trailTweener.Kill();
        foreach (var t in tweenerLBs) t.Kill();
        if (PoolManager.dicPool.TryGetValue(PoolName, out var pool)) pool.OnDespawned(gameObject);
    }

    protected override void Update()
    {
        float dt = Time.deltaTime;
        AdvanceFill(dt);
        foreach (var l in damageLBs) l.Advance(dt);
        timeCount -= dt;
    }

    protected override void LateUpdate()
    {
        // Placed after everything has moved this frame, so the bar never trails its enemy.
        if (iconBoss || timeCount > 0f) Place();
        SyncView();
        if (rootGroup is null || rootGroup.alpha == 0f) return;
        foreach (var l in damageLBs) l.Sync();
    }

    protected override void OnDestroy()
    {
        tweener.Kill();
        trailTweener.Kill();
        foreach (var t in tweenerLBs) t.Kill();
    }
}

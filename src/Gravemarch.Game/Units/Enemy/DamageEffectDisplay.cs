namespace Gravemarch.Game.Units.Enemy;

/// <summary>
/// One effect display on a unit (enemy or soldier): shown for the effect's time, then hidden with
/// one callback. Showing it again restarts it and drops the earlier pending callback.
/// </summary>
public abstract class DamageEffectDisplay<TSelf> : Behaviour where TSelf : DamageEffectDisplay<TSelf>
{
    public DamageEffect damageEffect;
    public HitEffectPuff? particleSystem_;
    public Action<TSelf>? onFinish;
    public float timeOff;
    public float timeCount;
    private Action<DamageEffectData>? pendingCallBack;
    private DamageEffectData? pendingData;
    private readonly Action<TSelf> finish;

    protected DamageEffectDisplay() => finish = Finish;

    public void OnPlayEffect(DamageEffectData data, Action<DamageEffectData>? callBack)
    {
        ArgumentNullException.ThrowIfNull(data);
        timeCount = 0f;
        timeOff = data.timeEffect;
        pendingData = data;
        pendingCallBack = callBack;
        onFinish = finish;
        gameObject.SetActive(true);
        particleSystem_?.Restart();
        OnShown();
    }

    /// <summary>After the display was switched on for a hit.</summary>
    protected virtual void OnShown() { }

    /// <summary>After the display was switched off at the end of its time.</summary>
    protected virtual void OnHidden() { }

    private void Finish(TSelf item)
    {
        var cb = pendingCallBack;
        var d = pendingData;
        pendingCallBack = null;
        pendingData = null;
        if (cb is not null && d is not null) cb(d);
    }

    protected override void Update()
    {
        timeCount += Time.deltaTime;
        if (timeCount <= timeOff) return;
        gameObject.SetActive(false);
        OnHidden();
        var f = onFinish;
        onFinish = null;
        f?.Invoke((TSelf)this);
    }
}

/// <summary>The effect displays of a unit, one per effect kind; kinds without a display show nothing.</summary>
public abstract class DamageEffectHolder<TItem> : Behaviour where TItem : DamageEffectDisplay<TItem>
{
    public List<TItem> effects = new();
    public Dictionary<DamageEffect, TItem> dicEfect = new();
    public List<TItem> lsCurrentEffect = new();
    private bool registered;

    // Registered at creation rather than at start, so a hit in the spawn frame already finds its item.
    protected override void Awake() => Register();

    private void Register()
    {
        if (registered) return;
        registered = true;
        foreach (var item in effects)
        {
            item.gameObject.SetActive(false);
            dicEfect[item.damageEffect] = item;
        }
    }

    public bool HasItem(DamageEffect kind)
    {
        Register();
        return dicEfect.ContainsKey(kind);
    }

    /// <summary>Shows the display of the hit's kind; <paramref name="callBack"/> comes once when it hides.</summary>
    protected void Show(DamageEffectData data, Action<DamageEffectData>? callBack)
    {
        ArgumentNullException.ThrowIfNull(data);
        Register();
        if (dicEfect.TryGetValue(data.damageEffect, out var item)) item.OnPlayEffect(data, callBack);
    }

    public bool IsShowing(DamageEffect kind) => dicEfect.TryGetValue(kind, out var item) && item.gameObject.activeSelf;
}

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

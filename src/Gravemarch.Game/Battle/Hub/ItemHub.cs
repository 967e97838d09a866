namespace Gravemarch.Game.Battle.Hub;

/// <summary>An item's usage bar or countdown; created per item and destroyed with it.</summary>
public sealed class ItemHub : HubBase
{
    public ItemHub() => fillColor = HubStyle.ItemFill;

    protected override void Awake()
    {
        base.Awake();
        // A countdown needs no trail: it only ever runs down smoothly.
        if (trailImage is not null) trailImage.color = Color.clear;
        tweener.ease = Ease.Linear;
    }

    public void Setup(Transform anchor3D, float timeProcess)
    {
        Setup(anchor3D);
        tweener.Start(1f, 0f, timeProcess);
    }

    public void Setup(Transform anchor3D)
    {
        cam = Camera.main;
        this.anchor3D = anchor3D;
        parentShow = true;
        imageProgress = 1f;
        Place();
    }

    public void UpdateHUB(int count, int total) => imageProgress = total == 0 ? 0f : (total - count) / (float)total;

    public void DisableHub()
    {
        tweener.Kill();
        Destroy(gameObject);
    }

    protected override void Update() => AdvanceFill(Time.deltaTime);

    protected override void FixedUpdate() => Place();
}

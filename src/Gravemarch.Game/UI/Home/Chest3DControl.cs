using Gravemarch.Game.Core;

namespace Gravemarch.Game.UI.Home;

/// <summary>
/// The chest that opens in the base scene while the chest screen shows its rewards: kept hidden
/// until shown, set in front of the camera wherever the player has panned to.
/// </summary>
public sealed class Chest3DControl : ManualSingletonMono<Chest3DControl>
{
    public const string TriggerOpen = "Open";
    public const string TriggerClose = "Close";

    public Animator? animator;
    public ParticleSystem? particleSystem_;
    public GameObject? miniMapUI;
    /// <summary>The model, its particles and glow; the control itself stays active for the keys.</summary>
    public GameObject? model;
    /// <summary>A light inside that shows as the lid comes up.</summary>
    public BillboardRenderer? innerGlow;
    public float innerGlowAlpha = 0.9f;
    /// <summary>Where the chest sits in the camera's frame: ahead, then down (it sits under the reward row).</summary>
    public float distance = 5.6f, below = 1.45f;

    private float openness, target;
    private bool shown;

    public bool isShown => model is not null && model.activeSelf;

    /// <summary>0 closed to 1 open, easing after the lid.</summary>
    public float glowOpenness => openness;

    public override void OnAwake()
    {
        base.OnAwake();
        model?.SetActive(false);
    }

    protected override void Start()
    {
        // Again here: a chest put together outside a scene build wakes before it is given its model.
        if (!shown) model?.SetActive(false);
        // The stage markers of the home view would float over the chest.
        miniMapUI ??= MiniMapChapterUI.instance?.gameObject;
    }

    public void OnShow()
    {
        miniMapUI ??= MiniMapChapterUI.instance?.gameObject;
        miniMapUI?.SetActive(false);
        FaceCamera();
        shown = true;
        // A key pressed while the chest was away must not shut (or open) it the moment it shows.
        animator?.ResetTrigger(TriggerOpen);
        animator?.ResetTrigger(TriggerClose);
        model?.SetActive(true);
    }

    public void OnHide()
    {
        model?.SetActive(false);
        miniMapUI?.SetActive(true);
        openness = target = 0f;
    }

    public void OpenChest()
    {
        if (particleSystem_ is not null)
        {
            particleSystem_.Clear();
            particleSystem_.Restart();
        }
        animator?.SetTrigger(TriggerOpen);
        target = 1f;
    }

    public void CloseChest()
    {
        particleSystem_?.Stop();
        animator?.SetTrigger(TriggerClose);
        target = 0f;
    }

    protected override void Update()
    {
        if (Input.GetKeyDown(KeyCode.O)) OpenChest();
        if (Input.GetKeyDown(KeyCode.C)) CloseChest();
        // The glow trails the lid: up over the opening, gone as it shuts.
        float rate = target > openness ? 2.2f : 4f;
        openness = Mathf.MoveTowards(openness, target, rate * Time.unscaledDeltaTime);
        if (innerGlow is not null) innerGlow.color = innerGlow.color with { a = innerGlowAlpha * openness };
    }

    protected override void LateUpdate()
    {
        if (isShown) FaceCamera();
    }

    /// <summary>Stands the chest in the lower middle of the view, its front to the camera.</summary>
    private void FaceCamera()
    {
        if (Camera.main is not { } cam) return;
        var eye = cam.transform;
        var flat = eye.forward with { Y = 0f };
        if (flat.LengthSquared() < 1e-6f) flat = Vector3.UnitZ;
        flat = Vector3.Normalize(flat);
        transform.position = eye.position + eye.forward * distance - eye.up * below;
        transform.rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, MathF.Atan2(flat.X, flat.Z));
    }
}

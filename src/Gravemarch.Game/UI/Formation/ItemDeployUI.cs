using Gravemarch.Engine.UI;
using Gravemarch.Game.Battle;
using Gravemarch.Game.Config;
using Gravemarch.Game.Core;
using Gravemarch.Game.Data;
using Gravemarch.Game.UI.Battle;
using Gravemarch.Game.UI.Framework;
using Gravemarch.Game.Units.Items;

namespace Gravemarch.Game.UI.Formation;

/// <summary>
/// One drag button of the battle view: drag it onto the ground in front of the wall and the item
/// is created where it is let go. While dragging the game runs at half speed and a marker shows
/// the item's footprint. One placement per button; only items from the stock use one up.
/// </summary>
public sealed class ItemDeployUI : Behaviour, IPointerDownHandler, IBeginDragHandler, IDragHandler, IEndDragHandler, IPointerUpHandler
{
    public const float DragTimeScale = 0.5f;
    public const float RayLength = 100f;

    public Transform trans = null!;
    public ResourceObjectData? objectData;
    public Image? icon;
    public Text? nameLB;
    public List<GameObject> item_types = new();
    public GameObject? lockObject;
    public GameObject? objectOneUse;
    public RectTransform? m_DraggingIcon;
    public Image? icon_Drag;
    public RectTransform? m_DraggingPlane;
    public ItemDeployDetect? itemDeployDetect;
    public ConfigItemRecord? config;
    public bool isCircle;
    public int width, length;
    public Vector3 posDeploy;
    public bool isDeploy;
    public bool isCancelDeploy;
    public Transform? mark;
    public Action<ResourceObjectData>? callBack;
    public IngameView? ingameView;

    private bool isItemAds;
    private bool dragging;
    private MissionControl? listening;

    /// <summary>The button being dragged now, if any (the back key cancels it first).</summary>
    public static ItemDeployUI? current { get; private set; }

    /// <summary>The item was granted for this battle (a video or a wheel) and does not come from the stock.</summary>
    public bool ItemUseOne
    {
        get => isItemAds;
        set
        {
            isItemAds = value;
            objectOneUse?.SetActive(value);
        }
    }

    protected override void Awake()
    {
        trans = transform;
        HideEffect();
    }

    public void HideEffect()
    {
        if (nameLB is not null) nameLB.text = "?";
        lockObject?.SetActive(true);
    }

    public void InitTemplate(RectTransform? m_DraggingPlane, Action<ResourceObjectData>? callBack)
    {
        this.m_DraggingPlane = m_DraggingPlane;
        this.callBack = callBack;
    }

    public void Setup(ResourceObjectData objectData, IngameView? ingameView, bool isItemAds)
    {
        ArgumentNullException.ThrowIfNull(objectData);
        this.ingameView = ingameView;
        ItemUseOne = isItemAds;
        lockObject?.SetActive(false);
        // Named after its item, so the tutorial can point at the canister's button by path.
        gameObject.name = objectData.id;
        this.objectData = objectData.Clone();
        itemDeployDetect = SceneConfig.instance?.ItemDeployDetect;
        config = MissionControl.TablesOrNull?.configItem?.GetRecordByKey(objectData.id);
        if (config is null)
        {
            Debug.LogError("ItemDeployUI: no item " + objectData.id);
            return;
        }
        if (nameLB is not null) nameLB.text = config.item_name;
        if (icon is not null) icon.sprite = UITheme.Icon(config.item_id);
        if (icon_Drag is not null) icon_Drag.sprite = UITheme.Icon(config.item_id);
        for (int i = 0; i < item_types.Count; i++) item_types[i].SetActive((int)config.item_type == i + 1);
        isCircle = config.is_circle;
        width = config.width;
        length = config.length;
        Listen();
    }

    public void ResetData()
    {
        objectData = null;
        config = null;
        Unlisten();
        if (ReferenceEquals(current, this)) current = null;
    }

    protected override void OnEnable() => Listen();

    protected override void OnDisable()
    {
        Unlisten();
        if (dragging) EndDrag();
    }

    private void Listen()
    {
        if (listening is not null || objectData is null) return;
        listening = MissionControl.instance;
        if (listening is null) return;
        listening.OnShowItem += OnShowItem;
        listening.OnEndMission += OnEndMission;
    }

    private void Unlisten()
    {
        if (listening is null) return;
        listening.OnShowItem -= OnShowItem;
        listening.OnEndMission -= OnEndMission;
        listening = null;
    }

    private void OnShowItem(GetItemSupportDialogParam _) => CancelDeploy();

    private void OnEndMission(bool _) => CancelDeploy();

    /// <summary>The drag goes on without effect until it ends.</summary>
    public void CancelDeploy()
    {
        itemDeployDetect?.ShowEffect(false, true, 5, 5);
        isDeploy = false;
        isCancelDeploy = true;
        if (icon_Drag is not null) icon_Drag.color = new Color(1f, 1f, 1f, 0.35f);
    }

    /// <summary>Cancels the drag in progress (right button or back key); false when nothing is dragged.</summary>
    public static bool CancelActiveDrag()
    {
        var c = current;
        if (c is null || !c.dragging || c.isCancelDeploy) return false;
        c.CancelDeploy();
        return true;
    }

    public void OnPointerDown(PointerEventData eventData) => isDeploy = false;

    public void OnBeginDrag(PointerEventData eventData)
    {
        ArgumentNullException.ThrowIfNull(eventData);
        if (objectData is null || config is null) return;
        Time.timeScale = DragTimeScale;
        isCancelDeploy = false;
        dragging = true;
        current = this;
        if (m_DraggingIcon is not null)
        {
            if (m_DraggingPlane is not null) m_DraggingIcon.SetParent(m_DraggingPlane, false);
            m_DraggingIcon.SetAsLastSibling();
            m_DraggingIcon.gameObject.SetActive(true);
        }
        if (icon_Drag is not null) icon_Drag.color = Color.white;
        Place(eventData.position);
    }

    public void OnDrag(PointerEventData eventData)
    {
        ArgumentNullException.ThrowIfNull(eventData);
        if (!dragging) return;
        Place(eventData.position);
    }

    /// <summary>Moves the icon to the pointer and looks at the ground under it: walls hide the marker.</summary>
    public void Place(Vector2 screen)
    {
        if (m_DraggingIcon is not null && m_DraggingPlane is not null && m_DraggingPlane.ScreenPointToLocal(screen, out var local))
        {
            m_DraggingIcon.anchoredPosition = local;
            m_DraggingIcon.rotation = m_DraggingPlane.rotation;
        }
        if (isCancelDeploy) return;
        // The scene's marker, also when the button was set up before the scene was there.
        if (!itemDeployDetect.IsAlive()) itemDeployDetect = SceneConfig.instance?.ItemDeployDetect;
        var cam = Camera.main;
        if (cam is null || itemDeployDetect is null)
        {
            isDeploy = false;
            return;
        }
        var ray = cam.ScreenPointToRay(screen);
        if (Physics.Raycast(ray, out var hit, RayLength, GameConfig.WallLayer | GameConfig.ItemDeployLayer) && hit.collider is { } col)
        {
            if (col.gameObject.layer == GameConfig.WallLayerIndex)
            {
                Hide();
                return;
            }
            itemDeployDetect.ShowEffect(true, isCircle, width, length);
            mark = isCircle ? itemDeployDetect.itemCicleMark : itemDeployDetect.itemRectMark;
            itemDeployDetect.transform.position = hit.point;
            posDeploy = hit.point;
            isDeploy = true;
            return;
        }
        Hide();
    }

    private void Hide()
    {
        itemDeployDetect?.ShowEffect(false, true, 5, 5);
        isDeploy = false;
    }

    public void OnEndDrag(PointerEventData eventData) => EndDrag();

    private void EndDrag()
    {
        if (m_DraggingIcon is not null)
        {
            m_DraggingIcon.SetParent(trans, false);
            m_DraggingIcon.gameObject.SetActive(false);
        }
    }

    public void OnPointerUp(PointerEventData eventData)
    {
        if (!dragging) return;
        dragging = false;
        if (ReferenceEquals(current, this)) current = null;
        // A dialog that stopped the game (the support wheels) keeps it stopped.
        if (!(isCancelDeploy && Time.timeScale == 0f)) Time.timeScale = ingameView?.SpeedGame ?? 1;
        itemDeployDetect?.ShowEffect(false, true, 5, 5);
        if (!isDeploy || isCancelDeploy || objectData is null || config is null) return;
        isDeploy = false;
        var record = objectData;
        ItemControl.Create(config, record, posDeploy);
        callBack?.Invoke(record);
        record.number -= 1;
        EndDrag();
        gameObject.SetActive(false);
        if (!ItemUseOne) DataAPIController.instance?.DeployItem(record.id);
        ingameView?.UpdateItemDeploy(this);
        Placed?.Invoke(this, posDeploy);
    }

    /// <summary>Every placement from a drag button (reports and autoplay follow it).</summary>
    public static event Action<ItemDeployUI, Vector3>? Placed;


    protected override void Update()
    {
        // The right button cancels a drag, as the back key does.
        if (dragging && !isCancelDeploy && Input.GetMouseButtonDown(1)) CancelDeploy();
    }
}

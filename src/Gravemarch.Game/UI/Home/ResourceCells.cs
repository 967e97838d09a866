/*
 * Draws stacks of goods wherever the game shows them: in plain cells, chest-like reveals, wheel
 * segments, battle pickups and gain popups. ResourceTypeItemUI is the basic cell, and
 * ResourceNames looks its names up in the config tables. RewardReveal.Build creates slots around
 * such cells, Show fills and animates them, and Hide switches the group off until the next Show.
 * NoticeItemControl listens to the player data and passes each change to the next ItemNoticeShow
 * of a fixed ring. Cells and popups are reused, so running tweens are killed before new ones start
 * on the same object.
 */
using System.Globalization;
using Gravemarch.Engine.UI;
using Gravemarch.Game.Battle;
using Gravemarch.Game.Config;
using Gravemarch.Game.Data;
using Gravemarch.Game.UI.Framework;
using EUI = Gravemarch.Engine.UI.UI;

namespace Gravemarch.Game.UI.Home;

/// <summary>
/// The one cell that shows a stack of goods anywhere in the interface: icon, number, name and a
/// background picked by the stack's resource type.
/// </summary>
public sealed class ResourceTypeItemUI : Behaviour
{
    public const float DefaultSize = 110f;

    public ResourceObjectData? objectData;
    public Image? icon;
    public Text? numberLB;
    public Text? nameLB;

    /// <summary>One background per resource type: index 0 for DOLLAR … index 4 for Material.</summary>
    public List<GameObject> bgItems = new();

    public void Setup(ResourceObjectData objectData) => Show(objectData, Number(objectData.number), Color.white);

    public void SetupItem(ResourceObjectData objectData) => Setup(objectData);

    public void Setup(ResourceObjectData objectData, Color textColor) => Show(objectData, Number(objectData.number), textColor);

    /// <summary>What the player owns against what is needed.</summary>
    public void Setup(ResourceObjectData objectData, ResourceObjectData objectDataArmy, Color textColor)
    {
        // The number of objectDataArmy comes first, while icon, name and background come from
        // objectData: 3 against 10 reads "3/10".
        ArgumentNullException.ThrowIfNull(objectDataArmy);
        Show(objectData, Number(objectDataArmy.number) + "/" + Number(objectData.number), textColor);
    }

    public void Setup(ResourceObjectData objectData, int number, Color textColor) =>
        Show(objectData, Number(number) + "/" + Number(objectData.number), textColor);

    /// <summary>The level form: the number is the level, nothing at all for level 0 or below.</summary>
    public void Setup(ResourceObjectData objectData, int level)
    {
        // Unlike the forms that go through Show, this one leaves the text colour as it was.
        ArgumentNullException.ThrowIfNull(objectData);
        this.objectData = objectData;
        SetIcon(objectData);
        SetName(objectData);
        if (numberLB is not null) numberLB.text = level <= 0 ? "" : Number(level);
    }

    public void SetupArmyUpgradeDone(ResourceObjectData objectData)
    {
        ArgumentNullException.ThrowIfNull(objectData);
        SetIcon(objectData);
        SetName(objectData);
        // The level is taken from the stack itself, not from its number.
        if (numberLB is not null) numberLB.text = "Level " + Number(objectData.level);
    }

    /// <summary>
    /// Common path of the forms that show an amount. The background needs no call of its own here,
    /// because SetName picks it.
    /// </summary>
    private void Show(ResourceObjectData data, string number, Color color)
    {
        ArgumentNullException.ThrowIfNull(data);
        SetIcon(data);
        SetName(data);
        if (numberLB is not null)
        {
            numberLB.text = number;
            numberLB.color = color;
        }
    }

    private void SetIcon(ResourceObjectData data)
    {
        if (icon is not null) icon.sprite = UITheme.Icon(data.id);
    }

    /// <summary>
    /// Also switches the background through SetBG, so calling it alone changes more than the label.
    /// Types without a name clear the label.
    /// </summary>
    public void SetName(ResourceObjectData objectData)
    {
        ArgumentNullException.ThrowIfNull(objectData);
        SetBG(objectData.type);
        if (nameLB is not null) nameLB.text = ResourceNames.ItemOrUnitName(objectData);
    }

    public void SetBG(int type)
    {
        // Types count from 1 and the list from 0, so type 2 turns on index 1 and turns the rest
        // off. A type outside 1 to the list's count hides every background. Destroyed entries are
        // skipped.
        for (int i = 0; i < bgItems.Count; i++)
        {
            if (bgItems[i].IsAlive()) bgItems[i].SetActive(type == i + 1);
        }
    }

    internal static string Number(int n) => n.ToString(CultureInfo.InvariantCulture);

    /// <summary>
    /// A square cell: a rounded background per type, the icon, the number at the bottom right
    /// and the name under the icon.
    /// </summary>
    public static ResourceTypeItemUI Create(string name, Transform parent, float size = DefaultSize)
    {
        var go = EUI.CreateUIObject(name, parent);
        var rt = go.AsRect();
        rt.sizeDelta = new Vector2(size, size);
        var cell = go.AddComponent<ResourceTypeItemUI>();
        // The backgrounds are created before the icon and labels so that they lie behind them, and
        // are added to bgItems in table order, which SetBG relies on.
        foreach (var (bgName, tint) in Backgrounds)
        {
            var bg = UIKit.Card(bgName, go.transform, tint);
            bg.rectTransform.Stretch();
            bg.raycastTarget = false;
            var rim = EUI.CreateImage("Rim", bg.transform, new Color(1f, 1f, 1f, 0.10f));
            rim.raycastTarget = false;
            rim.rectTransform.anchorMin = new Vector2(0f, 1f);
            rim.rectTransform.anchorMax = Vector2.One;
            rim.rectTransform.offsetMin = new Vector2(8f, -4f);
            rim.rectTransform.offsetMax = new Vector2(-8f, -2f);
            cell.bgItems.Add(bg.gameObject);
            // All start hidden; SetBG turns one on when the cell is filled.
            bg.gameObject.SetActive(false);
        }
        // Scales with the cell, so a cell grown from 0 shows everything in proportion.
        cell.icon = UIKit.Icon("Icon", go.transform, "Noimage", size * 0.58f);
        // The anchors span 60% of the cell each way and the offsets are zero, so they decide the
        // icon's size: 66 units in a cell of 110. This replaces the size passed to UIKit.Icon.
        cell.icon.rectTransform.anchorMin = new Vector2(0.2f, 0.3f);
        cell.icon.rectTransform.anchorMax = new Vector2(0.8f, 0.9f);
        cell.icon.rectTransform.offsetMin = Vector2.Zero;
        cell.icon.rectTransform.offsetMax = Vector2.Zero;
        cell.numberLB = UIKit.Label("Number", go.transform, "", TextStyle.Counter, TextAnchor.LowerRight);
        // A fifth of the cell size, but at least 14 to stay readable: a cell of 110 gets 22, and
        // one of 60 would get 12 and is raised to 14. The size is fixed here and does not follow a
        // later change of the cell's size.
        cell.numberLB.fontSize = Math.Max(14, (int)(size * 0.2f));
        cell.numberLB.rectTransform.Fill(4f, 4f, 8f, 0f);
        cell.numberLB.outlineWidth = 1.5f;
        cell.numberLB.outlineColor = new Color(0f, 0f, 0f, 0.8f);
        cell.nameLB = UIKit.Label("Name", go.transform, "", TextStyle.Small, TextAnchor.UpperCenter, UITheme.TextBody);
        cell.nameLB.fontSize = Math.Max(12, (int)(size * 0.13f));
        var nrt = cell.nameLB.rectTransform;
        nrt.anchorMin = new Vector2(0f, 0f);
        nrt.anchorMax = new Vector2(1f, 0f);
        nrt.pivot = new Vector2(0.5f, 1f);
        // Hangs the name below the cell, 10 units wider on each side. For a cell of 110 it runs
        // from 2 to 26.4 units under the bottom edge, so a layout has to leave room there.
        nrt.offsetMin = new Vector2(-10f, -size * 0.24f);
        nrt.offsetMax = new Vector2(10f, -2f);
        cell.nameLB.horizontalOverflow = HorizontalWrapMode.Overflow;
        return cell;
    }

    /// <summary>
    /// The order is a rule: position i belongs to resource type i + 1. Inserting or moving a row
    /// would give other types the wrong background.
    /// </summary>
    private static readonly (string name, Color tint)[] Backgrounds =
    [
        ("BgDollar", new Color(0.18f, 0.42f, 0.22f, 0.92f)),
        ("BgGold", new Color(0.55f, 0.40f, 0.10f, 0.92f)),
        ("BgItem", new Color(0.16f, 0.30f, 0.52f, 0.92f)),
        ("BgArmy", new Color(0.50f, 0.20f, 0.18f, 0.92f)),
        ("BgMaterial", new Color(0.30f, 0.32f, 0.38f, 0.92f)),
    ];

    /// <summary>Hides every cell's slot, then fills them in order from the first; extra stacks are an authoring error.</summary>
    public static void Fill(IReadOnlyList<ResourceTypeItemUI> cells, IReadOnlyList<ResourceObjectData> items)
    {
        ArgumentNullException.ThrowIfNull(cells);
        ArgumentNullException.ThrowIfNull(items);
        // Hiding all cells first clears what an earlier, longer list left behind. With 5 items for
        // 3 cells, the first three are shown and the mismatch is logged.
        foreach (var c in cells) c.gameObject.SetActive(false);
        int n = Math.Min(cells.Count, items.Count);
        if (items.Count > cells.Count) Debug.LogError($"{items.Count} rewards for {cells.Count} slots");
        for (int i = 0; i < n; i++)
        {
            cells[i].gameObject.SetActive(true);
            cells[i].Setup(items[i]);
        }
    }
}

/// <summary>Names of goods as the cells show them.</summary>
public static class ResourceNames
{
    /// <summary>
    /// Null while no tables are available; the lookups below then give an empty name instead of
    /// failing.
    /// </summary>
    private static ConfigTables? Tables => MissionControl.TablesOrNull;

    /// <summary>An item's or a unit's name; every other type has none.</summary>
    public static string ItemOrUnitName(ResourceObjectData data)
    {
        ArgumentNullException.ThrowIfNull(data);
        // Each step of the lookup may be missing, be it the tables, the table or the record for
        // the id, and each ends in an empty string.
        return (ResourceType)data.type switch
        {
            ResourceType.Item => Tables?.configItem?.GetRecordByKey(data.id)?.item_name ?? "",
            ResourceType.ArmyUnit => Tables?.configArmy?.GetRecordByKey(data.id)?.army_name ?? "",
            _ => "",
        };
    }

    /// <summary>As <see cref="ItemOrUnitName"/>, and materials by their name too.</summary>
    public static string WithMaterials(ResourceObjectData data)
    {
        ArgumentNullException.ThrowIfNull(data);
        return data.type == (int)ResourceType.Material
            ? Tables?.configMaterial?.GetRecordByKey(data.id)?.material_name ?? ""
            : ItemOrUnitName(data);
    }
}

/// <summary>
/// Reward slots that open like a chest: every slot hidden and its cell shrunk to nothing, then each
/// reward's cell grows in after a short beat while the glow behind them scales in.
/// </summary>
public sealed class RewardReveal
{
    /// <summary>
    /// In seconds: cells, fades and glow share both values, so they start together at 0.3 and
    /// finish at 0.5.
    /// </summary>
    public const float Delay = 0.3f;
    public const float Grow = 0.2f;

    public GameObject? rewardGroup;
    public RectTransform? effect;
    /// <summary>
    /// Runs parallel to items: parentItems[i] is the slot that holds the cell items[i], so both
    /// lists must be kept in the same order.
    /// </summary>
    public List<GameObject> parentItems = new();
    public List<ResourceTypeItemUI> items = new();

    /// <summary>Shows up to as many rewards as there are slots, each cell growing to <paramref name="cellSize"/>.</summary>
    public void Show(IReadOnlyList<ResourceObjectData> rewards, float cellSize)
    {
        ArgumentNullException.ThrowIfNull(rewards);
        Core.SoundManager.instance?.ChestSFX();
        // Resets every slot, not just those about to be used, so a second Show leaves no cell of
        // the previous one behind. Killing the tween before zeroing the size keeps an unfinished
        // growth from writing over it.
        for (int i = 0; i < parentItems.Count; i++)
        {
            parentItems[i].SetActive(false);
            if (i < items.Count && items[i].transform is RectTransform rt)
            {
                Tweens.Kill(rt);
                rt.sizeDelta = Vector2.Zero;
            }
        }
        if (effect is not null)
        {
            Tweens.Kill(effect);
            effect.localScale = Vector3.Zero;
        }
        rewardGroup?.SetActive(true);
        // Limited by the shorter of the two slot lists as well as by the rewards. Rewards beyond
        // that are logged and not shown.
        int n = Math.Min(rewards.Count, Math.Min(parentItems.Count, items.Count));
        if (rewards.Count > n) Debug.LogError($"{rewards.Count} rewards for {n} slots");
        Arrange(n);
        for (int i = 0; i < n; i++)
        {
            parentItems[i].SetActive(true);
            // The cell's labels keep their size while it grows from nothing: fade them in with it.
            if (parentItems[i].GetComponent<CanvasGroup>() is { } fade)
            {
                Tweens.Kill(fade);
                fade.alpha = 0f;
                fade.TweenFade(1f, Grow).SetDelay(Delay).SetUpdate(true);
            }
            // Filled while its size is still zero, so the growth already shows the right icon and
            // number.
            items[i].Setup(rewards[i]);
            if (items[i].transform is RectTransform rt)
                rt.TweenSize(new Vector2(cellSize, cellSize), Grow).SetDelay(Delay).SetUpdate(true);
        }
        effect?.TweenScale(Vector3.One, Grow).SetDelay(Delay).SetUpdate(true);
    }

    /// <summary>
    /// Only the group is switched off; slots and tweens are left as they are, since the next Show
    /// resets them.
    /// </summary>
    public void Hide() => rewardGroup?.SetActive(false);

    /// <summary>Distance between slot centres; 0 leaves the slots where they are.</summary>
    public float slotPitch;

    // The rewards shown sit centred, in one row up to five and two rows above.
    private void Arrange(int n)
    {
        // Recentres the slots in use, so 3 rewards in 8 slots sit in the middle and not at one
        // end. The check for 0 also protects Layout, which would divide by zero.
        if (slotPitch <= 0f || n == 0) return;
        foreach (var (i, x, y) in Layout(n, slotPitch))
            if (parentItems[i].transform is RectTransform rt) rt.anchoredPosition = new Vector2(x, y);
    }

    /// <summary>
    /// Gives the position of each slot relative to the centre of the group and needs at least one
    /// slot. For 7 slots with a pitch of 206, perRow is 4 and rows is 2: the upper row holds 4 at y
    /// = 153, the lower one 3 at y = -73.
    /// </summary>
    private static IEnumerable<(int i, float x, float y)> Layout(int slots, float pitch)
    {
        int perRow = slots > 5 ? (slots + 1) / 2 : slots;
        int rows = (slots + perRow - 1) / perRow;
        for (int i = 0; i < slots; i++)
        {
            int row = i / perRow, col = i % perRow;
            // The last row may be shorter and is centred on its own count: 3 slots get x = -206, 0
            // and 206 with a pitch of 206.
            int inRow = Math.Min(perRow, slots - row * perRow);
            yield return (i, (col - (inRow - 1) * 0.5f) * pitch, 40f + ((rows - 1) * 0.5f - row) * (pitch + 20f));
        }
    }

    /// <summary>
    /// A panel holding <paramref name="slots"/> reward slots in a centred row (two rows above five)
    /// behind a soft glow, and a claim button under them.
    /// </summary>
    public static RewardReveal Build(Transform parent, int slots, float cellSize, out Button claim, string title = "REWARDS")
    {
        var r = new RewardReveal();
        var group = UIKit.Rect("rewardGroup", parent);
        group.Stretch();
        var dim = EUI.CreateImage("Dim", group, new Color(0.01f, 0.02f, 0.03f, 0.82f));
        dim.rectTransform.Stretch();
        r.rewardGroup = group.gameObject;
        var glow = EUI.CreateImage("effect", group, new Color(1f, 0.78f, 0.35f, 0.55f), UITheme.GlowSprite);
        glow.raycastTarget = false;
        glow.rectTransform.Place(new Vector2(0.5f, 0.5f), new Vector2(0f, 30f), new Vector2(900f, 520f));
        r.effect = glow.rectTransform;
        // Must follow the same limit of five as Layout, since the title's height is worked out
        // from it. With cells of 180, the title sits at y = 193 over one row and at 306 over two.
        int rows = slots > 5 ? 2 : 1;
        float slotSize = cellSize + 26f;
        var heading = UIKit.Label("Title", group, title, TextStyle.Title, TextAnchor.MiddleCenter, UITheme.TextAccent);
        heading.rectTransform.Place(new Vector2(0.5f, 0.5f), new Vector2(0f, 40f + rows * (slotSize + 20f) * 0.5f + 40f), new Vector2(900f, 60f));
        // Stored so that Show can lay the slots out again for the actual number of rewards.
        r.slotPitch = slotSize;
        foreach (var (i, x, y) in Layout(slots, slotSize))
        {
            var slot = UIKit.Rect("Slot_" + i.ToString(CultureInfo.InvariantCulture), group);
            slot.Place(new Vector2(0.5f, 0.5f), new Vector2(x, y), new Vector2(cellSize, cellSize));
            // Show looks for this group to fade the slot in; without it the labels would appear at
            // full strength while the cell is still tiny.
            slot.gameObject.AddComponent<CanvasGroup>();
            var cell = ResourceTypeItemUI.Create("ResourceTypeItemUI", slot, cellSize);
            cell.rectTransform().Place(new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(cellSize, cellSize));
            r.parentItems.Add(slot.gameObject);
            r.items.Add(cell);
            slot.gameObject.SetActive(false);
        }
        claim = UIKit.Button("btnClaim", group, "CLAIM", ButtonStyle.Success, new Vector2(240f, UITheme.ButtonHeight));
        claim.rectTransform.Place(new Vector2(0.5f, 0f), new Vector2(0f, 50f), new Vector2(240f, UITheme.ButtonHeight), new Vector2(0.5f, 0f));
        // Starts hidden until Show. The claim button has no handler yet; the caller attaches one
        // to the out value.
        group.gameObject.SetActive(false);
        return r;
    }
}

/// <summary>
/// Short forms for RectTransform tweens. Each sets the transform as the tween's target, so that
/// Tweens.Kill on that transform, as the reveals and popups use it, can find and stop it.
/// </summary>
internal static class RectExtensions
{
    public static RectTransform rectTransform(this Component c) => (RectTransform)c.transform;

    public static Tween TweenSize(this RectTransform rt, Vector2 end, float duration) =>
        Tweens.To(() => rt.sizeDelta, v => rt.sizeDelta = v, end, duration).SetTarget(rt);

    public static Tween TweenAnchorPos(this RectTransform rt, Vector2 end, float duration) =>
        Tweens.To(() => rt.anchoredPosition, v => rt.anchoredPosition = v, end, duration).SetTarget(rt);

    /// <summary>
    /// Moves only Y; X is read afresh at each step, so a change made to it meanwhile is kept.
    /// </summary>
    public static Tween TweenAnchorPosY(this RectTransform rt, float end, float duration) =>
        Tweens.To(() => rt.anchoredPosition.Y, v => rt.anchoredPosition = new Vector2(rt.anchoredPosition.X, v), end, duration).SetTarget(rt);
}

/// <summary>One segment of a prize wheel: icon and amount, popping in on real time (the battle is paused meanwhile).</summary>
public sealed class ItemWheelShowInfo : Behaviour
{
    public const float PopSeconds = 0.2f;

    public ResourceObjectData? objectData;
    public Image? icon;
    public Text? numberLB;
    public Text? nameLB;

    /// <summary>
    /// Restarts the pop from nothing on every call. The name is not set here; a caller that wants
    /// it must also call SetName.
    /// </summary>
    public void Setup(ResourceObjectData objectData)
    {
        ArgumentNullException.ThrowIfNull(objectData);
        transform.localScale = Vector3.Zero;
        Tweens.Kill(transform);
        transform.TweenScale(Vector3.One, PopSeconds).SetEase(Ease.InBounce).SetUpdate(true);
        // Items show no amount, while other types show their number.
        if (numberLB is not null) numberLB.text = objectData.type == (int)ResourceType.Item ? "" : ResourceTypeItemUI.Number(objectData.number);
        this.objectData = objectData;
        if (icon is not null) icon.sprite = UITheme.Icon(objectData.id);
    }

    public void SetName(ResourceObjectData objectData)
    {
        if (nameLB is not null) nameLB.text = ResourceNames.WithMaterials(objectData);
    }
}

/// <summary>The wheel's pointer; one tick per call.</summary>
public sealed class ArrowWheel : Behaviour
{
    public Animator? animator;

    public void PlayEffect() => animator?.SetTrigger("Play");
}

/// <summary>A pickup flying from where it dropped to its counter during a battle.</summary>
public sealed class DropRewardItemAnim : Behaviour
{
    public RectTransform? rectTrans;
    public CanvasGroup? canvasGroup;
    public Image? icon;
    public Text? numberLB;
    public Text? nameLB;
    public ResourceObjectData? objectData;

    /// <summary>
    /// Target's anchoredPosition is used as it is, so target and this pickup must share the same
    /// parent space and anchors for the flight to end on the counter. Running tweens are stopped
    /// first, so the object can be reused in mid-flight.
    /// </summary>
    public void Setup(ResourceObjectData objectData, RectTransform parent, RectTransform target, Vector2 posScreen)
    {
        ArgumentNullException.ThrowIfNull(objectData);
        ArgumentNullException.ThrowIfNull(parent);
        ArgumentNullException.ThrowIfNull(target);
        var rt = rectTrans ?? (RectTransform)transform;
        Tweens.Kill(rt);
        if (canvasGroup is not null) Tweens.Kill(canvasGroup);
        this.objectData = objectData;
        if (numberLB is not null)
        {
            numberLB.color = Color.white;
            numberLB.text = ResourceTypeItemUI.Number(objectData.number);
        }
        if (nameLB is not null) nameLB.text = ResourceNames.ItemOrUnitName(objectData);
        if (icon is not null) icon.sprite = UITheme.Icon(objectData.id);
        gameObject.SetActive(true);
        // If the screen point cannot be converted, the pickup starts from wherever it last was.
        if (parent.ScreenPointToLocal(posScreen, out var local)) rt.anchoredPosition = local;
        rt.sizeDelta = new Vector2(100f, 100f);
        if (canvasGroup is not null)
        {
            canvasGroup.alpha = 0f;
            // Fades in for 0.5 s at the drop point, then starts to fade out as the flight begins.
            // The flight lasts from 0.5 to 1 s and its end hides the object, before the one-second
            // fade out has run its course. None of these tweens asks for real time, unlike those
            // of the gain popups.
            canvasGroup.TweenFade(1f, 0.5f);
            canvasGroup.TweenFade(0f, 1f).SetDelay(0.5f);
        }
        rt.TweenAnchorPos(target.anchoredPosition, 0.5f).SetDelay(0.5f).OnComplete(() => gameObject.SetActive(false));
        rt.TweenSize(new Vector2(50f, 50f), 0.5f).SetDelay(0.5f);
    }
}

/// <summary>
/// The small popups that rise from the middle of the screen whenever gold or dollar changes,
/// handed out in turn from a fixed set.
/// </summary>
public sealed class NoticeItemControl : Core.ManualSingletonMono<NoticeItemControl>
{
    public const int DefaultPopups = 6;

    public ItemNoticeShow[] itemNoticeShows = [];
    /// <summary>
    /// Position of the popup used last; -1 makes the first ShowItem start at 0.
    /// </summary>
    public int index = -1;

    /// <summary>
    /// The facade this control is subscribed to, kept so that exactly that one can be unsubscribed
    /// later.
    /// </summary>
    private DataAPIController? source;

    public override void OnAwake()
    {
        base.OnAwake();
        foreach (var p in itemNoticeShows) p.gameObject.SetActive(false);
    }

    public void ShowItem(ResourceObjectData resourceObject)
    {
        if (itemNoticeShows.Length == 0) return;
        // Goes round the ring: with 6 popups the seventh notice takes index 0 again and restarts
        // the popup that has been out longest.
        index++;
        if (index >= itemNoticeShows.Length) index = 0;
        itemNoticeShows[index].Setup(resourceObject);
    }

    // The facade is made by the start-up after the interface, and again for a new record.
    protected override void Update()
    {
        var api = DataAPIController.instance;
        if (ReferenceEquals(api, source)) return;
        // Runs only when the instance has changed. The old facade is released before the new one
        // is attached, so notices from a replaced record no longer reach the popups.
        if (source is not null) source.OnResourceNotice -= ShowItem;
        source = api;
        if (source is not null) source.OnResourceNotice += ShowItem;
    }

    protected override void OnDestroy()
    {
        // Without this the facade would keep a reference to the destroyed control and go on
        // calling it.
        if (source is not null) source.OnResourceNotice -= ShowItem;
        source = null;
        base.OnDestroy();
    }

    /// <summary>The popup layer: a point a little above the middle of <paramref name="parent"/> that the popups rise from.</summary>
    public static NoticeItemControl Create(Transform parent, int popups = DefaultPopups)
    {
        var layer = UIKit.Rect("NoticeItemControl", parent);
        layer.Place(new Vector2(0.5f, 0.5f), new Vector2(0f, -40f), new Vector2(10f, 10f));
        var shows = new ItemNoticeShow[popups];
        for (int i = 0; i < popups; i++) shows[i] = ItemNoticeShow.Create(layer);
        // The layer is inactive while the component is added, so OnAwake waits until the popups
        // are assigned and can hide them. Added to an active layer, it would run on an empty array
        // and leave all popups visible.
        layer.gameObject.SetActive(false);
        var control = layer.gameObject.AddComponent<NoticeItemControl>();
        control.itemNoticeShows = shows;
        layer.gameObject.SetActive(true);
        return control;
    }
}

/// <summary>One gain popup: the good's icon and the signed amount, fading as it rises.</summary>
public sealed class ItemNoticeShow : Behaviour
{
    public const float RiseTo = 300f;
    public const float FadeSeconds = 2f;
    /// <summary>
    /// Longer than the fade: the popup is invisible after 2 s but goes on rising, and stays active
    /// until 3 s.
    /// </summary>
    public const float RiseSeconds = 3f;

    public CanvasGroup? canvasGroup;
    public RectTransform? rect;
    public Image? icon;
    public Text? numberLB;

    public void Setup(ResourceObjectData objectData)
    {
        ArgumentNullException.ThrowIfNull(objectData);
        var rt = rect ?? (RectTransform)transform;
        // Stops the previous rise and fade of a reused popup; otherwise the old rise would hide it
        // in the middle of its new run.
        Tweens.Kill(rt);
        if (canvasGroup is not null) Tweens.Kill(canvasGroup);
        gameObject.SetActive(true);
        // Brings the newest popup in front of those still rising.
        transform.SetAsLastSibling();
        if (numberLB is not null)
        {
            // Only the plus has to be added, as a negative number brings its own sign: 50 gives
            // "+50" and -20 gives "-20". Zero has no sign and takes the good colour.
            numberLB.text = (objectData.number > 0 ? "+" : "") + ResourceTypeItemUI.Number(objectData.number);
            numberLB.color = objectData.number < 0 ? UITheme.TextBad : UITheme.TextGood;
        }
        if (icon is not null) icon.sprite = UITheme.Icon(objectData.id);
        if (canvasGroup is not null)
        {
            canvasGroup.alpha = 1f;
            canvasGroup.TweenFade(0f, FadeSeconds).SetUpdate(true);
        }
        rt.anchoredPosition = Vector2.Zero;
        rt.TweenAnchorPosY(RiseTo, RiseSeconds).SetUpdate(true).OnComplete(() => gameObject.SetActive(false));
    }

    /// <summary>
    /// The popup is returned active; the OnAwake of NoticeItemControl hides it, and Setup turns it
    /// on when it is needed.
    /// </summary>
    public static ItemNoticeShow Create(Transform parent)
    {
        var bg = UIKit.Sliced("ItemNoticeShow", parent, UITheme.PillSprite, new Color(0.04f, 0.05f, 0.07f, 0.78f));
        bg.raycastTarget = false;
        var rt = bg.rectTransform;
        rt.Place(new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(170f, 52f));
        var show = bg.gameObject.AddComponent<ItemNoticeShow>();
        show.rect = rt;
        show.canvasGroup = bg.gameObject.AddComponent<CanvasGroup>();
        show.canvasGroup.blocksRaycasts = false;
        show.icon = UIKit.Icon("Icon", bg.transform, "GOLD", 44f);
        show.icon.rectTransform.Place(new Vector2(0f, 0.5f), new Vector2(6f, 0f), new Vector2(44f, 44f), new Vector2(0f, 0.5f));
        show.numberLB = UIKit.Label("Number", bg.transform, "", TextStyle.Counter, TextAnchor.MiddleCenter);
        show.numberLB.fontSize = 26;
        show.numberLB.rectTransform.Fill(50f, 0f, 10f, 0f);
        return show;
    }
}

/*
 * Builds the battle view in code and returns an IngameView whose fields point at the parts it
 * drives later. Build makes the shell and then calls one method per region, and the order matters
 * because later siblings draw over earlier ones: the loot layer comes after the tray and the wave
 * preview, and the lock cover after everything. Drag buttons and loot items are made ahead,
 * hidden, and kept in lists, with a Template beside each list that can make more. TopBar and Loot
 * rely on the same spacing numbers, so moving the gold counter means changing both.
 */
using Gravemarch.Engine.UI;
using Gravemarch.Game.UI.Battle;
using Gravemarch.Game.UI.Formation;
using Gravemarch.Game.UI.Framework;
using Gravemarch.Game.UI.Home;
using EUI = Gravemarch.Engine.UI.UI;

namespace Gravemarch.Game.Content.Templates.Views;

/// <summary>
/// The battle view's layout at 1280 × 720: a thin top bar (pause, lives, kills, wave, loot, speed),
/// bonus chips down the left, the item buttons in a tray at the bottom centre, the wave banners
/// across the middle and the lock overlays.
/// </summary>
public static class IngameViewTemplate
{
    public const float BarHeight = 60f;
    public const float PillWidth = 140f;
    public const float ButtonSize = 108f;
    public const float ButtonGap = 12f;

    /// <summary>
    /// Each string serves as both icon name and object name. The order fixes the indices of
    /// item_types on a drag button: 0 is atk, 1 trap, 2 support.
    /// </summary>
    private static readonly string[] TypeIcons = ["icon_type_atk", "icon_type_trap", "icon_type_support"];

    /// <summary>
    /// The view is returned with its lock cover still active; nothing here lifts it, so lockObject
    /// has to be switched off before the view can be used.
    /// </summary>
    public static IngameView Build()
    {
        var view = UIKit.ViewShell<IngameView>(IngameView.ViewName, ViewIndex.IngameView);
        var root = (RectTransform)view.transform;
        view.dragPlan = root;
        TopBar(view, root);

        // Bonus chips: a column under the pause button.
        var chips = UIKit.Rect("Chips", root);
        chips.Place(new Vector2(0f, 1f), new Vector2(12f, -BarHeight - 12f), new Vector2(230f, 300f), new Vector2(0f, 1f));
        var layout = chips.gameObject.AddComponent<VerticalLayoutGroup>();
        layout.spacing = 6f;
        // The group only positions the chips and leaves their size alone, so each keeps the 220 by
        // 40 set in Chip. With a spacing of 6 they repeat every 46.
        layout.childControlHeight = false;
        layout.childControlWidth = false;
        view.parentIngameViewItemInfo = chips;
        view.chipTemplate = new Template("IngameViewItemInfo", Chip);

        Banners(view, root);
        Tray(view, root);
        view.wavePreview = WavePreviewTemplate.Build(root);
        Loot(view, root);

        // Until the opening camera move ends nothing of the view takes the pointer.
        var cover = EUI.CreateImage("lockObject", root, new Color(0f, 0f, 0f, 0f));
        cover.rectTransform.Stretch();
        var ready = UIKit.Label("Ready", cover.transform, "GET READY", TextStyle.Heading, TextAnchor.MiddleCenter, UITheme.TextAccent);
        ready.rectTransform.Place(new Vector2(0.5f, 1f), new Vector2(0f, -BarHeight - 40f), new Vector2(400f, 48f), new Vector2(0.5f, 1f));
        ready.outlineWidth = 2f;
        ready.outlineColor = new Color(0f, 0f, 0f, 0.8f);
        view.lockObject = cover.gameObject;
        return view;
    }

    /// <summary>
    /// Places the left group by x from the left edge and the right group by rx from the right edge.
    /// Lives start at 10 + 48 + 26 = 84 and kills at 84 + 140 + 30 = 254. The dollar pill ends 122
    /// from the right edge and the gold pill 122 + 140 + 30 = 292. The wave plate is centred on its
    /// own.
    /// </summary>
    private static void TopBar(IngameView view, RectTransform root)
    {
        var bar = EUI.CreateImage("TopBar", root, new Color(0.03f, 0.04f, 0.06f, 0.55f));
        bar.raycastTarget = false;
        // Anchored along the whole top edge, so the bar stretches with the view's width while the
        // offsets fix its height at 60.
        bar.rectTransform.anchorMin = new Vector2(0f, 1f);
        bar.rectTransform.anchorMax = new Vector2(1f, 1f);
        bar.rectTransform.pivot = new Vector2(0.5f, 1f);
        bar.rectTransform.offsetMin = new Vector2(0f, -BarHeight);
        bar.rectTransform.offsetMax = Vector2.Zero;
        var t = bar.transform;
        var left = new Vector2(0f, 0.5f);
        var right = new Vector2(1f, 0.5f);
        const float button = 48f;

        view.btnPause = UIKit.Button("btnPause", t, "", ButtonStyle.Secondary, new Vector2(button, button));
        view.btnPause.rectTransform.Place(left, new Vector2(10f, 0f), new Vector2(button, button), left);
        var pauseIcon = UIKit.Icon("Icon", view.btnPause.transform, "icon_pause", button * 0.6f);
        pauseIcon.rectTransform.Place(new Vector2(0.5f, 0.5f), new Vector2(0f, 2f), new Vector2(button * 0.6f, button * 0.6f));

        float x = 10f + button + 26f;
        var lives = UIKit.Pill("Lives", t, "icon_heart", "0/0", width: PillWidth);
        lives.root.Place(left, new Vector2(x, 0f), new Vector2(PillWidth, UITheme.PillHeight), left);
        view.numberLife = lives.value;
        x += PillWidth + 30f;
        var kills = UIKit.Pill("Kills", t, "icon_skull", "0", width: PillWidth);
        kills.root.Place(left, new Vector2(x, 0f), new Vector2(PillWidth, UITheme.PillHeight), left);
        view.killText = kills.value;

        var waveBg = UIKit.Sliced("Wave", t, UITheme.PillSprite, new Color(0f, 0f, 0f, 0.55f));
        waveBg.raycastTarget = false;
        waveBg.rectTransform.Place(new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(220f, UITheme.PillHeight + 4f));
        view.waveLB = UIKit.Label("Value", waveBg.transform, "Wave 0 / 0", TextStyle.Heading, TextAnchor.MiddleCenter, UITheme.TextAccent);
        view.waveLB.rectTransform.Stretch();

        view.btnspeed = UIKit.Button("btnSpeed", t, "x1", ButtonStyle.Info, new Vector2(92f, button), icon: "icon_speed_1", fontSize: 22);
        view.btnspeed.rectTransform.Place(right, new Vector2(-10f, 0f), new Vector2(92f, button), right);
        // Finds the children by name, so it depends on what UIKit.Button calls them; if one is not
        // found the field becomes null and nothing throws here.
        view.speedIcon = view.btnspeed.transform.Find("Icon")?.GetComponent<Image>();
        view.speedLB = view.btnspeed.transform.Find("Text")?.GetComponent<Text>();
        float rx = -10f - 92f - 20f;
        var dollar = UIKit.Pill("Dollar", t, "icon_dollar", "0", width: PillWidth);
        dollar.root.Place(right, new Vector2(rx, 0f), new Vector2(PillWidth, UITheme.PillHeight), right);
        view.dollarText = dollar.value;
        rx -= PillWidth + 30f;
        var gold = UIKit.Pill("Gold", t, "icon_gold", "0", width: PillWidth);
        gold.root.Place(right, new Vector2(rx, 0f), new Vector2(PillWidth, UITheme.PillHeight), right);
        view.goldText = gold.value;

        view.btnPause.onClick.AddListener(view.OnPause);
        view.btnspeed.onClick.AddListener(view.OnSpeed);
    }

    /// <summary>
    /// Both banners are made at the same place, so showing them together would overlap them. The
    /// CanvasGroup stops the whole banner from blocking the pointer, and the same group is handed
    /// to WaveBanner.
    /// </summary>
    private static void Banners(IngameView view, RectTransform root)
    {
        WaveBanner Banner(string name, string text, Color color)
        {
            var go = EUI.CreateUIObject(name, root);
            go.AsRect().Place(new Vector2(0.5f, 0.5f), new Vector2(0f, 150f), new Vector2(700f, 90f));
            var group = go.AddComponent<CanvasGroup>();
            group.blocksRaycasts = false;
            var strip = EUI.CreateImage("Strip", go.transform, new Color(0f, 0f, 0f, 0.45f));
            strip.raycastTarget = false;
            strip.rectTransform.Stretch();
            var label = UIKit.Label("Text", go.transform, text, TextStyle.Title, TextAnchor.MiddleCenter, color);
            label.fontSize = 56;
            label.outlineWidth = 3f;
            label.outlineColor = new Color(0f, 0f, 0f, 0.85f);
            label.rectTransform.Stretch();
            var b = go.AddComponent<WaveBanner>();
            b.group = group;
            go.SetActive(false);
            return b;
        }
        view.newWave = Banner("newWave", "NEW WAVE", UITheme.TextAccent);
        view.finalwave = Banner("finalwave", "FINAL WAVE", new Color(1f, 0.35f, 0.25f));
    }

    /// <summary>
    /// The width is all buttons, the gaps between them and a margin of 12 at each end; four
    /// buttons, for example, would give 432 + 36 + 24 = 492. Button i starts at 12 + i * 120, so
    /// the fourth would start at 372 and end at 480, 12 short of the edge.
    /// </summary>
    private static void Tray(IngameView view, RectTransform root)
    {
        float w = IngameView.DragButtons * ButtonSize + (IngameView.DragButtons - 1) * ButtonGap + 24f;
        var tray = UIKit.Sliced("parentItem", root, UITheme.PanelSprite, new Color(0.05f, 0.06f, 0.08f, 0.7f));
        tray.raycastTarget = false;
        tray.rectTransform.Place(new Vector2(0.5f, 0f), new Vector2(0f, 10f), new Vector2(w, ButtonSize + 24f), new Vector2(0.5f, 0f));
        view.parentItem = tray.rectTransform;
        // Can make further buttons, but without the name, placing and InitTemplate call that the
        // ones in the loop below receive.
        view.dragTemplate = new Template("ItemDeployUI", () => DragButton(null).gameObject);
        for (int i = 0; i < IngameView.DragButtons; i++)
        {
            var b = DragButton(tray.transform);
            b.name = "Item_" + i;
            ((RectTransform)b.transform).Place(new Vector2(0f, 0.5f), new Vector2(12f + i * (ButtonSize + ButtonGap), 0f),
                new Vector2(ButtonSize, ButtonSize), new Vector2(0f, 0.5f));
            b.InitTemplate(root, null);
            b.gameObject.SetActive(false);
            view.lsItemDrag.Add(b);
        }
        // Made after the buttons so that it covers them. It is left active here, unlike the
        // buttons.
        var lockDeck = EUI.CreateImage("lockDeckObject", tray.transform, new Color(0f, 0f, 0f, 0.55f));
        lockDeck.rectTransform.Stretch();
        var lockIcon = UIKit.Icon("Icon", lockDeck.transform, "icon_lock", 44f);
        lockIcon.rectTransform.Place(new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(44f, 44f));
        view.lockDeckObject = lockDeck.gameObject;
    }

    /// <summary>One drag button: the item's icon and name, its kind, a badge when it is granted for this battle only.</summary>
    public static ItemDeployUI DragButton(Transform? parent)
    {
        // The card is the pointer target for the whole button: the icon, kind icons, badge and
        // lock shade have raycasts off, so a press on them still lands on the card. The parent is
        // null when a Template makes the button, which then has to be attached by whoever asked
        // for it.
        var card = UIKit.Card("ItemDeployUI", parent!, UITheme.CardStrong);
        card.raycastTarget = true;
        var go = card.gameObject;
        go.AsRect().sizeDelta = new Vector2(ButtonSize, ButtonSize);
        var icon = UIKit.Icon("Icon", go.transform, "icon_item", ButtonSize * 0.6f);
        icon.rectTransform.Place(new Vector2(0.5f, 1f), new Vector2(0f, -8f), new Vector2(ButtonSize * 0.6f, ButtonSize * 0.6f), new Vector2(0.5f, 1f));
        icon.raycastTarget = false;
        var name = UIKit.Label("Name", go.transform, "?", TextStyle.Small, TextAnchor.LowerCenter, UITheme.TextTitle);
        name.rectTransform.Fill(4f, 6f, 4f, 0f);
        name.horizontalOverflow = HorizontalWrapMode.Overflow;
        var types = new List<GameObject>();
        // The three kind icons share one corner and start hidden, so showing more than one would
        // stack them.
        foreach (var t in TypeIcons)
        {
            var ti = UIKit.Icon(t, go.transform, t, 26f);
            ti.rectTransform.Place(new Vector2(0f, 1f), new Vector2(4f, -4f), new Vector2(26f, 26f), new Vector2(0f, 1f));
            ti.raycastTarget = false;
            ti.gameObject.SetActive(false);
            types.Add(ti.gameObject);
        }
        var once = UIKit.Icon("objectOneUse", go.transform, "icon_video", 28f);
        once.rectTransform.Place(new Vector2(1f, 1f), new Vector2(-4f, -4f), new Vector2(28f, 28f), new Vector2(1f, 1f));
        once.raycastTarget = false;
        once.gameObject.SetActive(false);
        var locked = EUI.CreateImage("lockObject", go.transform, new Color(0f, 0f, 0f, 0.6f));
        locked.rectTransform.Stretch();
        locked.raycastTarget = false;
        // Made after the other children, so the dragged picture draws over the rest of the button.
        var drag = EUI.CreateImage("icon_Drag", go.transform, Color.white);
        drag.rectTransform.sizeDelta = new Vector2(84f, 84f);
        // Under the pointer for the whole drag, so the camera takes the drag for the interface's and stays put.
        drag.raycastTarget = true;
        drag.preserveAspect = true;
        drag.gameObject.SetActive(false);

        var b = go.AddComponent<ItemDeployUI>();
        b.icon = icon;
        b.nameLB = name;
        b.item_types = types;
        b.objectOneUse = once.gameObject;
        b.lockObject = locked.gameObject;
        b.icon_Drag = drag;
        b.m_DraggingIcon = drag.rectTransform;
        // Comes after the assignments so that HideEffect runs with the fields already set.
        b.HideEffect();
        return b;
    }

    private static GameObject Chip()
    {
        // Built without a parent and given only a size, since the layout group in Build positions
        // it once it is attached. The text starts at 44, past the icon, which ends at 38.
        var bg = UIKit.Sliced("IngameViewItemInfo", null!, UITheme.PillSprite, new Color(0f, 0f, 0f, 0.6f));
        bg.raycastTarget = false;
        bg.rectTransform.sizeDelta = new Vector2(220f, 40f);
        var chip = bg.gameObject.AddComponent<IngameViewItemInfo>();
        chip.icon = UIKit.Icon("Icon", bg.transform, "icon_item", 34f);
        chip.icon.rectTransform.Place(new Vector2(0f, 0.5f), new Vector2(4f, 0f), new Vector2(34f, 34f), new Vector2(0f, 0.5f));
        chip.info = UIKit.Label("Info", bg.transform, "", TextStyle.Small, TextAnchor.MiddleLeft, UITheme.TextTitle);
        chip.info.rectTransform.Fill(44f, 0f, 8f, 0f);
        return bg.gameObject;
    }

    /// <summary>
    /// Loot items are anchored to the layer's lower-left corner but the target to its upper-right,
    /// so their anchoredPosition values cannot be compared directly without converting one of them.
    /// </summary>
    private static void Loot(IngameView view, RectTransform root)
    {
        var layer = UIKit.Rect("resourceParent", root);
        layer.Stretch();
        // Points then run from the lower-left corner, like screen points.
        layer.pivot = Vector2.Zero;
        view.resourceParent = layer;
        var target = UIKit.Rect("targetMoveAnim", layer);
        target.anchorMin = target.anchorMax = Vector2.One;
        target.sizeDelta = new Vector2(10f, 10f);
        // Over the gold counter.
        target.anchoredPosition = new Vector2(-10f - 92f - 20f - PillWidth - 30f - PillWidth * 0.5f, -BarHeight * 0.5f);
        view.targetMoveAnim = target;
        view.resourceItemTemplate = new Template("DropRewardItemAnim", () => LootItem(null).gameObject);
        // These wait hidden in resourceItems, ready for use; the template above makes more through
        // the same LootItem.
        for (int i = 0; i < IngameView.LootAnimators; i++)
        {
            var a = LootItem(layer);
            a.gameObject.SetActive(false);
            view.resourceItems.Add(a);
        }
    }

    private static DropRewardItemAnim LootItem(Transform? parent)
    {
        var go = EUI.CreateUIObject("DropRewardItemAnim", parent!);
        var rt = go.AsRect();
        rt.anchorMin = rt.anchorMax = Vector2.Zero;
        rt.sizeDelta = new Vector2(100f, 100f);
        var group = go.AddComponent<CanvasGroup>();
        group.blocksRaycasts = false;
        var a = go.AddComponent<DropRewardItemAnim>();
        a.rectTrans = rt;
        a.canvasGroup = group;
        a.icon = UIKit.Icon("Icon", go.transform, "icon_gold", 60f);
        // Relative anchors with zero offsets override the size of 60 passed to Icon. The picture
        // takes 70 percent of the item each way, 70 by 70 in an item of 100, and leaves the bottom
        // quarter for the number.
        a.icon.rectTransform.anchorMin = new Vector2(0.15f, 0.25f);
        a.icon.rectTransform.anchorMax = new Vector2(0.85f, 0.95f);
        a.icon.rectTransform.offsetMin = a.icon.rectTransform.offsetMax = Vector2.Zero;
        a.numberLB = UIKit.Label("Number", go.transform, "", TextStyle.Counter, TextAnchor.LowerCenter, Color.white);
        a.numberLB.rectTransform.Stretch();
        a.numberLB.outlineWidth = 2f;
        a.numberLB.outlineColor = new Color(0f, 0f, 0f, 0.85f);
        return a;
    }
}

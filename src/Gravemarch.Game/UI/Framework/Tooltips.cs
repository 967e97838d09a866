using System.Globalization;
using Gravemarch.Engine.UI;
using Gravemarch.Game.Battle;
using Gravemarch.Game.Config;
using Gravemarch.Game.Core;
using Gravemarch.Game.Data;
using Gravemarch.Game.UI.Formation;
using Gravemarch.Game.UI.Home;
using Gravemarch.Game.Units.Army;
using Gravemarch.Game.Units.Enemy;
using Gravemarch.Game.Units.Items;
using EUI = Gravemarch.Engine.UI.UI;

namespace Gravemarch.Game.UI.Framework;

/// <summary>What a hover tip says: a name and what the thing does.</summary>
public readonly record struct Tip(string title, string body);

/// <summary>An interface object or a unit that explains itself when the pointer rests on it.</summary>
public interface ITooltipSource
{
    Tip? Tooltip();
}

/// <summary>A tip set on an interface object by its template.</summary>
public sealed class TooltipText : Behaviour, ITooltipSource
{
    public string title = "";
    public string body = "";

    public Tip? Tooltip() => title.Length == 0 ? null : new Tip(title, body);

    public static TooltipText On(Component c, string title, string body)
    {
        ArgumentNullException.ThrowIfNull(c);
        var t = c.gameObject.GetComponent<TooltipText>() ?? c.gameObject.AddComponent<TooltipText>();
        t.title = title;
        t.body = body;
        return t;
    }
}

/// <summary>The texts of the tips, built from the tables so they say what the game really does.</summary>
public static class TooltipTexts
{
    private static ConfigTables? Tables => MissionControl.TablesOrNull;

    /// <summary>Items that reach no further than this fight hand to hand.</summary>
    public const float MeleeReach = 3f;

    private static string N(float v) => v.ToString("0.##", CultureInfo.InvariantCulture);

    /// <summary>The game's buttons by object name: what each one opens or does.</summary>
    public static readonly IReadOnlyDictionary<string, Tip> Buttons = new Dictionary<string, Tip>(StringComparer.Ordinal)
    {
        ["btnPlay"] = new("Play", "Fight the current stage. A battle costs energy."),
        ["btnFight"] = new("Fight", "Start the battle with the items chosen."),
        ["btnSetting"] = new("Settings", "Sound, volumes, full screen, interface size, camera and account."),
        ["btnArmCap"] = new("Army", "Unlock, upgrade and place your gunners on the wall."),
        ["btnItem"] = new("Items", "Make the items you drag onto the battlefield."),
        ["btnTactical"] = new("Map", "The chapters and their stages; claim chapter rewards."),
        ["btnFactory"] = new("Factory", "Turns time into materials while you are away."),
        ["btnHouse"] = new("Houses", "Houses earn gold over time; collect and upgrade them."),
        ["btnMainHouse"] = new("Main house", "The base's heart: its level opens new buildings."),
        ["btnStore"] = new("Store", "Gold, cash, energy and chests for sale."),
        ["btnChest"] = new("Chests", "Open chests for units, items and materials."),
        ["btnArchivement"] = new("Achievements", "Goals for the long run and their rewards."),
        ["btnDailyQuest"] = new("Daily quests", "Small goals that renew every day."),
        ["btnPause"] = new("Pause", "Stops the battle (Space or Escape)."),
        ["btnSpeed"] = new("Speed", "Switches between normal and double speed (keys 1 and 2)."),
        ["btnResume"] = new("Resume", "Back to the battle at the speed it had."),
        ["btnQuit"] = new("Leave", "Back to the base. An abandoned battle keeps nothing."),
        ["btnClaim"] = new("Claim", "Takes the rewards and goes back to the base."),
        ["btnClaim2X"] = new("Claim double", "Watch a sponsored video to double the cash."),
        ["btnAds"] = new("Sponsored video", "Watch a short video for this reward."),
        ["btnClose"] = new("Close", "Closes this window (Escape)."),
        ["btnYes"] = new("Quit", "Leaves the game. Your progress is saved."),
        ["btnFeedback"] = new("Feedback", "Writes a mail to the developers."),
        ["btnUseCode"] = new("Use code", "Brings your progress from another install."),
        ["btnSave"] = new("Save", "Keeps these camera settings."),
        ["btnDefaults"] = new("Defaults", "Puts the camera settings back as they were."),
    };

    /// <summary>The counters of the top bars by name.</summary>
    public static readonly IReadOnlyDictionary<string, Tip> Pills = new Dictionary<string, Tip>(StringComparer.Ordinal)
    {
        ["Gold"] = new("Gold", "Pays for units, upgrades and crafting."),
        ["Dollar"] = new("Cash", "Buys what gold cannot in the store."),
        ["Energy"] = new("Energy", "Each battle costs energy; it refills over time."),
        ["Stars"] = new("Stars", "Won on the stages: three when no zombie gets through."),
        ["Lives"] = new("Zombies through", "How many have reached the base, against how many lose the battle."),
        ["Kills"] = new("Kills", "Zombies put down in this battle."),
    };

    /// <summary>The tip of the interface object under the pointer, looked for up its parents.</summary>
    public static Tip? ForInterface(GameObject? hovered)
    {
        for (var t = hovered?.transform; t is not null; t = t.parent)
        {
            var go = t.gameObject;
            if (go.GetComponent<ITooltipSource>() is { } source && source.Tooltip() is { } own) return own;
            if (go.GetComponent<ItemDeployUI>() is { config: { } item }) return ForItem(item);
            if (go.GetComponent<ResourceTypeItemUI>() is { objectData: { } data } && ForResource(data) is { } res) return res;
            if (go.GetComponent<Button>() is not null)
            {
                if (Buttons.TryGetValue(go.name, out var tip)) return tip;
                // A button the table does not know still tells its name.
                var label = go.GetComponentInChildren<Text>()?.text;
                return string.IsNullOrWhiteSpace(label) ? null : new Tip(Title(label), "");
            }
        }
        return null;
    }

    private static string Title(string label) =>
        label.Length == 0 ? label : char.ToUpperInvariant(label[0]) + label[1..].ToLowerInvariant();

    /// <summary>The tip of a unit, an enemy or a placed item under the pointer on the battlefield.</summary>
    public static Tip? ForWorld(GameObject? hit)
    {
        if (hit is null) return null;
        if (hit.GetComponentInParent<EnemyControl>() is { isAlive: true } enemy) return ForEnemy(enemy);
        if (hit.GetComponentInParent<ArmyControl>() is { } army) return ForArmy(army);
        if (hit.GetComponentInParent<ItemControl>() is { cfItem: { } item }) return ForItem(item);
        return null;
    }

    public static Tip ForEnemy(EnemyControl e)
    {
        var cf = e.cfEnemy;
        var lines = new List<string>
        {
            $"Health {e.currentHP}/{e.maxHP}",
            $"Damage {cf.damage} every {N(cf.atk_speed)} s, reach {N(cf.atk_range)} m",
        };
        if (cf.damage_resist != DamageType.None) lines.Add("Shrugs off " + DamageName(cf.damage_resist).ToLowerInvariant() + " damage");
        if (cf.description.Length > 0) lines.Add(cf.description);
        return new Tip(cf.enemy_name, string.Join("\n", lines));
    }

    public static Tip ForArmy(ArmyControl a)
    {
        var cf = a.cfArmy;
        var lines = new List<string>
        {
            $"Damage {a.damage} ({DamageName(cf.damage_type).ToLowerInvariant()}), range {N(cf.atk_range)} m",
            $"{N(cf.atk_speed)} shots a second, {cf.clip_size} to a clip",
        };
        if (cf.aoe_range > 0f) lines.Add($"Hits all within {N(cf.aoe_range)} m");
        if (cf.effect_description.Length > 0) lines.Add(cf.effect_description);
        return new Tip(cf.army_name, string.Join("\n", lines));
    }

    public static Tip ForItem(ConfigItemRecord cf)
    {
        var lines = new List<string>();
        if (cf.description.Length > 0) lines.Add(cf.description);
        string kind = DamageName(cf.damage_type).ToLowerInvariant();
        switch (cf.item_type)
        {
            // Fighters stand and swing at arm's length; the rest go off where they land.
            case ItemType.ATK when cf.atk_range <= MeleeReach:
                lines.Add($"Damage {cf.damage} ({kind}), health {cf.hp}, reach {N(cf.atk_range)} m");
                break;
            case ItemType.ATK when cf.damage > 0:
                lines.Add($"Damage {cf.damage} ({kind}) within {N(cf.atk_range)} m");
                break;
            case ItemType.TRAP when cf.damage > 0:
                lines.Add($"Damage {cf.damage} ({kind}) within {N(cf.atk_range)} m");
                break;
            case ItemType.TRAP when cf.hp > 0:
                lines.Add($"Holds back {cf.hp} damage");
                break;
        }
        lines.Add(cf.item_type == ItemType.SUPPORT ? "Takes effect at once" : "Drag it onto the ground in front of the wall");
        return new Tip(cf.item_name, string.Join("\n", lines));
    }

    public static Tip? ForResource(ResourceObjectData data)
    {
        var tables = Tables;
        switch ((ResourceType)data.type)
        {
            case ResourceType.GOLD:
                return Pills["Gold"];
            case ResourceType.DOLLAR:
                return Pills["Dollar"];
            case ResourceType.Material when tables?.configMaterial?.GetRecordByKey(data.id) is { } m:
                return new Tip(m.material_name, m.description);
            case ResourceType.Item when tables?.configItem?.GetRecordByKey(data.id) is { } item:
                return ForItem(item);
            case ResourceType.ArmyUnit when tables?.configArmy?.GetRecordByKey(data.id) is { } unit:
                return new Tip(unit.army_name, unit.effect_description.Length > 0 ? unit.effect_description : unit.description);
            default:
                return null;
        }
    }

    public static string DamageName(DamageType t) => t switch
    {
        DamageType.Poision => "Poison",
        DamageType.Electric => "Electric",
        DamageType.Fire => "Fire",
        _ => "Normal",
    };
}

/// <summary>Where a tip goes: beside the pointer, whole on the screen, never over the pointer.</summary>
public static class TooltipPlacement
{
    /// <summary>Space kept between the pointer's tip and the tip; the arrow hangs below and right of it.</summary>
    public const float Gap = 20f;

    /// <summary>
    /// The bottom-left corner of a tip of <paramref name="size"/> for a pointer at
    /// <paramref name="pointer"/>, in a screen of <paramref name="screen"/> (origin bottom-left).
    /// Below and right of the pointer when it fits, else flipped to the other side.
    /// </summary>
    public static Vector2 Place(Vector2 pointer, Vector2 size, Vector2 screen)
    {
        float w = MathF.Min(size.X, screen.X), h = MathF.Min(size.Y, screen.Y);
        float x = pointer.X + Gap;
        if (x + w > screen.X) x = pointer.X - Gap - w;
        float y = pointer.Y - Gap - h;
        if (y < 0f) y = pointer.Y + Gap;
        x = Math.Clamp(x, 0f, MathF.Max(0f, screen.X - w));
        y = Math.Clamp(y, 0f, MathF.Max(0f, screen.Y - h));
        // Pushed back over the pointer by an edge: move clear along the axis with more room.
        if (Covers(x, y, w, h, pointer))
        {
            float left = pointer.X - Gap - w, right = pointer.X + Gap;
            float below = pointer.Y - Gap - h, above = pointer.Y + Gap;
            if (left >= 0f) x = left;
            else if (right + w <= screen.X) x = right;
            else if (below >= 0f) y = below;
            else if (above + h <= screen.Y) y = above;
        }
        return new Vector2(x, y);
    }

    public static bool Covers(float x, float y, float w, float h, Vector2 p) =>
        p.X >= x - Gap * 0.5f && p.X <= x + w + Gap * 0.5f && p.Y >= y - Gap * 0.5f && p.Y <= y + h + Gap * 0.5f;
}

/// <summary>
/// Shows the tip of whatever the pointer has stayed on for <see cref="HoverSeconds"/>: interface
/// objects first, then units, enemies and placed items on the battlefield. Runs on real time, so it
/// works while the game is paused; a press or a drag hides it.
/// </summary>
public sealed class TooltipLayer : ManualSingletonMono<TooltipLayer>
{
    public const string CanvasName = "CanvasTooltip";
    public const int SortOrder = 900;
    public const float HoverSeconds = 0.45f;
    public const float MaxWidth = 360f;
    public const float Padding = 12f;

    public RectTransform? panel;
    public Text? titleText;
    public Text? bodyText;

    /// <summary>The tip on screen now, or null.</summary>
    public Tip? shown { get; private set; }

    private object? target;
    private float restedFor;

    public static TooltipLayer Create()
    {
        var canvas = EUI.CreateCanvas(CanvasName, SortOrder);
        // The tip never takes the pointer.
        if (canvas.GetComponent<GraphicRaycaster>() is { } ray) ray.enabled = false;
        var layer = canvas.gameObject.AddComponent<TooltipLayer>();
        canvas.gameObject.AddComponent<PointerCursor>();
        var back = UIKit.Sliced("Tip", canvas.transform, UITheme.CardSprite, UITheme.CardStrong with { a = 0.96f });
        back.raycastTarget = false;
        var rt = back.rectTransform;
        rt.Place(Vector2.Zero, Vector2.Zero, new Vector2(MaxWidth, 80f), Vector2.Zero);
        layer.panel = rt;
        layer.titleText = UIKit.Label("Title", rt, "", TextStyle.Heading, TextAnchor.UpperLeft, UITheme.TextAccent);
        layer.titleText.fontSize = UITheme.BodySize;
        layer.titleText.raycastTarget = false;
        layer.bodyText = UIKit.Label("Body", rt, "", TextStyle.Small, TextAnchor.UpperLeft, UITheme.TextBody);
        layer.bodyText.horizontalOverflow = HorizontalWrapMode.Wrap;
        layer.bodyText.raycastTarget = false;
        back.gameObject.SetActive(false);
        EngineObject.DontDestroyOnLoad(canvas.gameObject);
        return layer;
    }

    protected override void Update()
    {
        var pointer = new Vector2(Input.mousePosition.X, Input.mousePosition.Y);
        bool busy = Input.GetMouseButton(0) || Input.GetMouseButton(1) || ItemDeployUI.current is not null;
        var (found, tip) = busy ? (null, null) : Find(pointer);
        // Resting on one thing counts, wherever on it: a walking zombie stays the same target.
        if (found is null || !ReferenceEquals(found, target))
        {
            target = found;
            restedFor = 0f;
            Hide();
            return;
        }
        restedFor += Time.unscaledDeltaTime;
        if (restedFor >= HoverSeconds && tip is { } t) Show(t, pointer);
    }

    private static (object? target, Tip? tip) Find(Vector2 pointer)
    {
        var events = EventSystem.current;
        if (events.IsPointerOverGameObject())
        {
            var hovered = events.pointerData.pointerEnter;
            return TooltipTexts.ForInterface(hovered) is { } t ? (hovered, t) : (null, null);
        }
        var cam = Camera.main;
        if (cam is null) return (null, null);
        int mask = GameConfig.EnemyLayer | GameConfig.TargetOfEnemy;
        if (!Physics.Raycast(cam.ScreenPointToRay(pointer), out var hit, 500f, mask, QueryTriggerInteraction.Collide)) return (null, null);
        var go = hit.collider.gameObject;
        var tip = TooltipTexts.ForWorld(go);
        // The unit, not the collider, is the target: moving over its other parts keeps the tip.
        object? owner = go.GetComponentInParent<EnemyControl>() ?? (object?)go.GetComponentInParent<ArmyControl>() ?? go.GetComponentInParent<ItemControl>();
        return tip is null ? (null, null) : (owner ?? go, tip);
    }

    private void Show(Tip tip, Vector2 pointer)
    {
        if (panel is null || titleText is null || bodyText is null) return;
        bool changed = shown != tip;
        shown = tip;
        if (changed)
        {
            titleText.text = tip.title;
            bodyText.text = tip.body;
        }
        float width = Math.Clamp(MathF.Max(titleText.preferredWidth, bodyText.preferredWidth) + 2f * Padding, 140f, MaxWidth);
        panel.sizeDelta = new Vector2(width, 100f);
        float titleH = TextLayout.LineHeight(titleText.fontSize);
        titleText.rectTransform.anchorMin = new Vector2(0f, 1f);
        titleText.rectTransform.anchorMax = new Vector2(1f, 1f);
        titleText.rectTransform.pivot = new Vector2(0.5f, 1f);
        titleText.rectTransform.offsetMin = new Vector2(Padding, -Padding - titleH);
        titleText.rectTransform.offsetMax = new Vector2(-Padding, -Padding);
        bodyText.rectTransform.anchorMin = new Vector2(0f, 1f);
        bodyText.rectTransform.anchorMax = new Vector2(1f, 1f);
        bodyText.rectTransform.pivot = new Vector2(0.5f, 1f);
        bodyText.rectTransform.offsetMin = new Vector2(Padding, -Padding - titleH - 4f - 400f);
        bodyText.rectTransform.offsetMax = new Vector2(-Padding, -Padding - titleH - 4f);
        // A little over the measured height: the renderer's line step is not the layout's to the pixel.
        float bodyH = tip.body.Length == 0 ? 0f : bodyText.preferredHeight * 1.12f + 6f;
        bodyText.rectTransform.offsetMin = new Vector2(Padding, -Padding - titleH - bodyH);
        float height = 2f * Padding + titleH + bodyH;
        panel.sizeDelta = new Vector2(width, height);
        // Placed in canvas units: the pointer and the screen divided by the canvas's scale.
        float scale = MathF.Max(1e-3f, gameObject.GetComponent<Canvas>()?.scaleFactor ?? 1f);
        var corner = TooltipPlacement.Place(pointer / scale, new Vector2(width, height), new Vector2(Screen.width, Screen.height) / scale);
        panel.anchoredPosition = corner;
        panel.transform.SetAsLastSibling();
        panel.gameObject.SetActive(true);
    }

    private void Hide()
    {
        shown = null;
        if (panel is not null && panel.gameObject.activeSelf) panel.gameObject.SetActive(false);
    }
}

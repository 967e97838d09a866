/*
 * Fills and closes the small notices of the home screen, and builds the canvas that floats above
 * them. A dialog with content fills it in Setup, and the Android back key calls the same handler
 * as the close or claim button, so anything tied to closing happens on both ways out. Player data
 * is read and changed through DataAPIController.instance. ScreenDoor tries to open a full-screen
 * dialog and falls back to ComingSoonToast, which shows nothing until HomeOverlay.Create has built
 * it. The same canvas also carries the popups of NoticeItemControl.
 */
using System.Collections;
using System.Globalization;
using Gravemarch.Engine.UI;
using Gravemarch.Game.Config;
using Gravemarch.Game.Core;
using Gravemarch.Game.Data;
using Gravemarch.Game.Services.Ads;
using Gravemarch.Game.UI.Framework;

namespace Gravemarch.Game.UI.Home;

/// <summary>The gift for coming back after an hour or more: eight rolls, granted as the dialog opens.</summary>
public sealed class ComebackDialog : BaseDialog
{
    public const float CellSize = 180f;

    /// <summary>
    /// A new RewardReveal has no slots; whoever builds the dialog must supply them, for instance
    /// with RewardReveal.Build, or Show logs an error and no cell appears.
    /// </summary>
    public RewardReveal reveal = new();
    public List<ResourceObjectData> rewards = new();

    public override void Setup(DialogParam? param)
    {
        var api = DataAPIController.instance ?? throw new InvalidOperationException("the comeback gift needs the player data");
        // The chest is opened once per call of Setup, so a second call opens it again. The
        // returned list is only for display: OnClaimed hides and closes, and grants nothing
        // itself.
        rewards = api.OpenChestByID(DataAPIController.CHEST_COMEBACK, DataAPIController.CHEST_COMEBACK_ROLLS);
        reveal.Show(rewards, CellSize);
    }

    public void OnClaimed()
    {
        reveal.Hide();
        Close();
    }

    public override void OnBackAndroid() => OnClaimed();
}

/// <summary>Today's gold of the 7-day pack; closing it claims when it was opened to confirm a claim.</summary>
public sealed class GoldDailyNoticeDialog : BaseDialog
{
    public const int PackShopId = 5;
    public const int Days = 7;

    /// <summary>
    /// Stays null when the shop table or its record is missing; the amount then reads 0 and closing
    /// claims nothing.
    /// </summary>
    public ConfigShopRecord? configShop;
    public GoldDailyNoticeDialogparam? dparam;
    public Text? progressLB, numberLB;
    public Image? progressImage;

    public override void Setup(DialogParam? param)
    {
        var api = DataAPIController.instance ?? throw new InvalidOperationException("the daily gold needs the player data");
        // A missing param, or one of another type, is replaced by a default one, so the lines
        // below can read it without a null check.
        dparam = param as GoldDailyNoticeDialogparam ?? new GoldDailyNoticeDialogparam();
        configShop = api.Tables.configShop?.GetRecordByKey(PackShopId);
        // When confirming, the day about to be claimed already counts: day 2 with isConfirm gives
        // 3, shown as "3/7 Day" with the bar at 3 / 7, about 0.43. The 7 in the label is literal
        // text, so it must be changed together with Days.
        int n = dparam.day + (dparam.isConfirm ? 1 : 0);
        if (progressLB is not null) progressLB.text = n.ToString(CultureInfo.InvariantCulture) + "/7 Day";
        if (progressImage is not null) progressImage.fillAmount = n / (float)Days;
        // A cost of 500 gives 500 / 7 = 71.43, which PerClaim rounds to 71.
        if (numberLB is not null) numberLB.text = PerClaim(configShop?.cost ?? 0).ToString(CultureInfo.InvariantCulture);
    }

    /// <summary>The gold of one claim: a seventh of the pack, halves to even.</summary>
    public static int PerClaim(int cost) => (int)MathF.Round(cost / (float)Days, MidpointRounding.ToEven);

    public void OnClose()
    {
        // Claims only when the dialog was opened to confirm and the shop record was found. The
        // null pattern also fails once dparam has been cleared below, which is what makes a
        // repeated call harmless.
        if (dparam is { isConfirm: true } && configShop is not null) DataAPIController.instance?.BuyGoldDailyByDialogConfrim(configShop);
        // A second press while closing must not claim twice.
        dparam = null;
        Close();
    }

    public override void OnBackAndroid() => OnClose();
}

/// <summary>Not enough energy for a fight: energy for a video, or bought with gold.</summary>
public sealed class DialogCheckEnergy : BaseDialog
{
    public int gold;
    public DialogCheckEnergyParam? dialogparam;
    public Text? goldlB, adsNumLB, goldNumLB, goldPriceLB;
    public Button? btnGold;

    /// <summary>
    /// Looked up at each use instead of being kept in a field, so a facade that has been replaced
    /// meanwhile is not used by mistake.
    /// </summary>
    private static DataAPIController Api => DataAPIController.instance ?? throw new InvalidOperationException("the energy dialog needs the player data");

    public override void Setup(DialogParam? param)
    {
        var api = Api;
        dialogparam = param as DialogCheckEnergyParam;
        // Without the config table the defaults of a new ConfigDefault apply; OnGetBuyAds uses the
        // same fallback, so the energy shown and the energy granted come from the same field.
        var d = api.Tables.configDefault ?? new ConfigDefault();
        gold = api.GetGold();
        if (goldlB is not null) goldlB.text = gold.ToString(CultureInfo.InvariantCulture);
        if (adsNumLB is not null) adsNumLB.text = d.fightEnergy.ToString(CultureInfo.InvariantCulture);
        if (goldNumLB is not null) goldNumLB.text = d.buyEnergy.ToString(CultureInfo.InvariantCulture);
        if (goldPriceLB is not null) goldPriceLB.text = d.buyEnergy.ToString(CultureInfo.InvariantCulture);
        // Having exactly buyEnergy gold is enough. The amount is read once, in Setup, so the
        // button does not follow later changes of gold.
        if (btnGold is not null) btnGold.interactable = gold >= d.buyEnergy;
    }

    public void OnGetBuyAds()
    {
        if (AdsManager.instance is not { } ads) return;
        // The callback runs when the video ends. If it reports failure, the dialog stays open with
        // no energy added, and the player can try again or pay with gold.
        ads.ShowRewardedVideo(ok =>
        {
            if (!ok) return;
            Api.AddEnergy((Api.Tables.configDefault ?? new ConfigDefault()).fightEnergy);
            OnClose();
        });
    }

    public void OnGetBuyGold()
    {
        Api.AddEnergyBuyGold();
        OnClose();
    }

    public void OnClose()
    {
        // Closes first, then switches the view if the param asked for it. Without a
        // DialogCheckEnergyParam the player simply stays on the current view.
        Close();
        if (dialogparam is { isShowHomeview: true }) ViewManager.instance?.OnSwitchView(ViewIndex.HomeView);
    }

    public override void OnBackAndroid() => OnClose();
}

/// <summary>A unit the last stage unlocked: its picture and numbers, and the way to its page.</summary>
public sealed class DialogShowUnlockItem : BaseDialog
{
    public DialogShowUnlockItemParam? dataparam;
    public ConfigArmyRecord? cf;
    public Image? iconUnit, weaponUnit;
    public Text? name_lb, level_lb, wallPowerLB, effectLB, damageLB, rangeLB, rofLB, clipsize_LB;
    public List<GameObject> army_types = new();

    public override void Setup(DialogParam? param)
    {
        dataparam = param as DialogShowUnlockItemParam;
        // Kept in a field because OnShowInfo hands the same record on to the army dialog.
        cf = dataparam?.cf;
        if (cf is null)
        {
            Debug.LogError("DialogShowUnlockItem: opened without a unit");
            return;
        }
        static string F(float f) => f.ToString(CultureInfo.InvariantCulture);
        if (name_lb is not null) name_lb.text = cf.army_name;
        if (iconUnit is not null) iconUnit.sprite = UITheme.Icon(cf.army_id);
        if (weaponUnit is not null) weaponUnit.sprite = UITheme.Icon("Full_" + cf.army_id);
        if (effectLB is not null) effectLB.text = cf.effect_description;
        if (damageLB is not null)
        {
            var text = cf.DamageShowUI(1).ToString(CultureInfo.InvariantCulture);
            // Adds the level 2 damage in green only if the unit can reach level 2. With 10 at
            // level 1 and 12 at level 2 the label shows "10 -> 12"; a unit with a single level
            // shows just "10".
            if (cf.max_level > 1) text += "<color=#008000ff> -> " + cf.DamageShowUI(2).ToString(CultureInfo.InvariantCulture) + "</color>";
            damageLB.text = text;
        }
        if (level_lb is not null) level_lb.text = cf.max_level > 1 ? "lv 1" : "lv Max";
        if (rangeLB is not null) rangeLB.text = " " + F(cf.atk_range);
        if (rofLB is not null) rofLB.text = " " + F(cf.atk_speed);
        if (clipsize_LB is not null) clipsize_LB.text = " " + cf.clip_size.ToString(CultureInfo.InvariantCulture);
        if (wallPowerLB is not null) wallPowerLB.text = cf.wall_power.ToString(CultureInfo.InvariantCulture);
        // Object k - 1 stands for type number k, and army_type is searched as text: "13" turns on
        // objects 0 and 2 and turns the others off. A text search tells the numbers apart only
        // while they have one digit, so the list should not grow past nine.
        for (int k = 1; k <= army_types.Count; k++)
            army_types[k - 1].SetActive(cf.army_type.Contains(k.ToString(CultureInfo.InvariantCulture), StringComparison.Ordinal));
    }

    public void OnClose() => Close();

    public void OnShowInfo()
    {
        // Closes before opening the army page, so this dialog is not left behind it.
        Close();
        ScreenDoor.Open(DialogIndex.ArmyDialog, new ArmyDialogparam { config = cf });
    }

    public override void OnBackAndroid() => OnClose();
}

/// <summary>The end of the stages there are for now.</summary>
public sealed class FinalDialog : BaseDialog
{
    public void OnClose() => Close();

    public override void OnBackAndroid() => OnClose();
}

/// <summary>A picture that keeps fading in and out at an uneven pace, on real time.</summary>
public sealed class FinalDialogEffect : Behaviour
{
    public Image? imageEffect;
    public float alapha = 1f;

    protected override void Start()
    {
        // An image assigned beforehand wins; otherwise the one on the same object is used.
        imageEffect ??= GetComponent<Image>();
        StartCoroutine(Pulse());
    }

    private IEnumerator Pulse()
    {
        while (true)
        {
            // Flips between the two ends. The field starts at 1, so the first pass fades out to 0
            // and the next one fades back in.
            alapha = alapha < 1f ? 1f : 0f;
            // The same random length drives the fade and the wait, so each new fade starts about
            // when the last one ends. Both run on real time; if only one did, they would drift
            // apart whenever the game is paused.
            float d = GameRandom.Range(1f, 3f);
            if (imageEffect is not null) imageEffect.TweenColorAlpha(alapha, d).SetUpdate(true);
            yield return new WaitForSecondsRealtime(d);
        }
    }
}

/// <summary>
/// Opens a full-screen screen from wherever the player is; a screen that is not there yet says so
/// on the toast instead of leaving the player on an empty view.
/// </summary>
public static class ScreenDoor
{
    public static bool Open(DialogIndex index, DialogParam? param = null)
    {
        // True only if a dialog manager exists and accepts the dialog; a missing manager and a
        // refused index both end in the toast and false.
        if (DialogManager.instance is { } d && d.ShowFullScreenDialog(index, param)) return true;
        ComingSoonToast.Show();
        return false;
    }
}

/// <summary>A short "coming soon" message over everything.</summary>
public sealed class ComingSoonToast : Core.ManualSingletonMono<ComingSoonToast>
{
    public const string Message = "COMING SOON";
    public const float Seconds = 1.6f;

    public GameObject? toast;
    public Text? label;
    public Image? icon;

    /// <summary>How many times it was shown (reports and tests read it).</summary>
    public int shown { get; private set; }

    public static void Show() => instance?.ShowNow();

    public void ShowNow()
    {
        // Counted before the null check, so a call still counts when there is no toast object to
        // show.
        shown++;
        if (toast is null) return;
        if (label is not null) label.text = Message;
        // Made before the icons are baked, so it picks its picture when shown.
        if (icon is not null) icon.sprite = UITheme.Icon("icon_timer");
        toast.SetActive(true);
        var group = toast.GetComponent<CanvasGroup>();
        if (group is null) return;
        // Stops the fade of an earlier call, which would otherwise go on dimming the toast and
        // switch it off too soon. The new one stays opaque for 1.6 s, fades for 0.4 s and is
        // hidden after 2 s of real time.
        Tweens.Kill(group);
        group.alpha = 1f;
        group.TweenFade(0f, 0.4f).SetDelay(Seconds).SetUpdate(true).OnComplete(() => toast.SetActive(false));
    }

    public static ComingSoonToast Create(Transform parent)
    {
        var bg = UIKit.Sliced("ComingSoon", parent, UITheme.PillSprite, new Color(0.04f, 0.05f, 0.07f, 0.9f));
        bg.raycastTarget = false;
        bg.rectTransform.Place(new Vector2(0.5f, 0.5f), new Vector2(0f, 60f), new Vector2(400f, 66f));
        bg.gameObject.AddComponent<CanvasGroup>().blocksRaycasts = false;
        var icon = UIKit.Icon("Icon", bg.transform, "icon_timer", 36f);
        icon.rectTransform.Place(new Vector2(0f, 0.5f), new Vector2(20f, 0f), new Vector2(36f, 36f), new Vector2(0f, 0.5f));
        var text = UIKit.Label("Text", bg.transform, Message, TextStyle.Heading, TextAnchor.MiddleCenter, UITheme.TextAccent);
        text.rectTransform.Fill(60f, 0f, 20f, 0f);
        var holder = UIKit.Rect("ComingSoonToast", parent);
        holder.Stretch();
        // The component sits on the holder, which stays active, and only the pill under it is
        // switched on and off. On the pill itself, it would be inactive along with it.
        var t = holder.gameObject.AddComponent<ComingSoonToast>();
        bg.transform.SetParent(holder, false);
        t.toast = bg.gameObject;
        t.label = text;
        t.icon = icon;
        bg.gameObject.SetActive(false);
        return t;
    }
}

/// <summary>The canvas above the dialogs with the gain popups and the coming-soon toast, kept for the whole run.</summary>
public static class HomeOverlay
{
    public const string CanvasName = "CanvasNotice";
    public const int SortOrder = 40;

    public static Canvas Create(ViewManager views)
    {
        ArgumentNullException.ThrowIfNull(views);
        // The canvas must come with a GraphicRaycaster and a CanvasScaler, as both are used below
        // without a null check.
        var canvas = Gravemarch.Engine.UI.UI.CreateCanvas(CanvasName, SortOrder);
        // Nothing on it takes the pointer.
        canvas.GetComponent<GraphicRaycaster>()!.enabled = false;
        if (views.GetComponent<UIRootChangeScale>() is { } scale)
        {
            // Adds this canvas to the scalers that follow the screen size, then applies the
            // current size at once so it does not wait for the next change.
            scale.canvasScalers = [.. scale.canvasScalers, canvas.GetComponent<CanvasScaler>()!];
            scale.Apply(Screen.width, Screen.height);
        }
        NoticeItemControl.Create(canvas.transform);
        ComingSoonToast.Create(canvas.transform);
        EngineObject.DontDestroyOnLoad(canvas.gameObject);
        return canvas;
    }
}

using System.Collections;
using Gravemarch.Engine.UI;
using Gravemarch.Game.Battle;
using Gravemarch.Game.Config;
using Gravemarch.Game.Data;
using Gravemarch.Game.Services.Ads;
using Gravemarch.Game.UI.Framework;
using Gravemarch.Game.UI.Home;

namespace Gravemarch.Game.UI.Battle;

/// <summary>
/// The prize wheels a wave group offers: the battle stands still while the player spins each one
/// (at once, or after a video); support prizes act at once, items become drag buttons, currencies
/// and materials are credited at the end of the battle.
/// </summary>
public sealed class GetItemSupportDialog : BaseDialog
{
    public const float SpinSeconds = 4.5f;
    public const int BaseTicks = 20;
    /// <summary>The wheel lands on one of its first four rewards; a longer list is never won past them.</summary>
    public const int Segments = 4;
    public const float FullTurns = 1800f;

    public AudioSource? audioWheel;
    public GameObject? resultSpinObject;
    public ItemWheelShowInfo? resultSpinUI;
    public RectTransform? animWheel;
    public Button? btnGet, btnAds, btnConfirm, btnClose;
    public GameObject? lockObject;
    public Text? name_LB;
    public List<string> Id_drop_item = new();
    public int indexDrop = -1;
    public List<ItemWheelShowInfo> itemWheels = new();
    public List<ResourceObjectData> rewardsGetted = new();
    public List<ResourceObjectData> rewards = new();
    public GameObject? craftDoneObject;
    public RectTransform? resourceParent;
    public List<ResourceTypeItemUI> resourceCraftDoneItems = new();
    public ArrowWheel? arrowWheel;
    /// <summary>The pointer's own rectangle: each tick flicks it aside.</summary>
    public RectTransform? arrowKick;

    /// <summary>The segment the last spin stopped on (−1 before any spin).</summary>
    public int lastSegment { get; private set; } = -1;
    public bool spinning { get; private set; }

    private Coroutine? spin;

    private static ConfigTables? Tables => MissionControl.TablesOrNull;

    public override void Setup(DialogParam? param)
    {
        if (animWheel is not null) animWheel.localRotation = Quaternion.Identity;
        craftDoneObject?.SetActive(false);
        resultSpinObject?.SetActive(false);
        indexDrop = -1;
        lastSegment = -1;
        rewardsGetted.Clear();
        rewards.Clear();
        Id_drop_item = (param as GetItemSupportDialogParam)?.idDropItems.ToList() ?? new List<string>();
        ShowWheel();
        Time.timeScale = 0f;
    }

    /// <summary>The next wheel, or the hand-over when none is left.</summary>
    public void ShowWheel()
    {
        lockObject?.SetActive(false);
        indexDrop += 1;
        if (indexDrop >= Id_drop_item.Count)
        {
            OnCofirmItem();
            return;
        }
        var wheel = Tables?.configDropitem?.GetRecordByKey(Id_drop_item[indexDrop]);
        if (wheel is null)
        {
            Debug.LogError("GetItemSupportDialog: no wheel " + Id_drop_item[indexDrop]);
            ShowWheel();
            return;
        }
        btnAds?.gameObject.SetActive(wheel.ad_video);
        btnGet?.gameObject.SetActive(!wheel.ad_video);
        var items = Tables?.configItem;
        rewards = items is not null && ConfigPlayer.current is { } player ? wheel.GetItem_list(items, player) : Config.ConfigLists.ParseResources(wheel.item_list);
        for (int i = 0; i < itemWheels.Count; i++)
        {
            bool has = i < rewards.Count;
            itemWheels[i].gameObject.SetActive(has);
            if (has) itemWheels[i].Setup(rewards[i]);
        }
        if (name_LB is not null) name_LB.text = wheel.wheel_name;
    }

    public void OnConfirm() => Spin();

    public void OnGetByAds()
    {
        var ads = AdsManager.instance;
        if (ads is null) return;
        ads.ShowRewardedVideo(ok =>
        {
            if (ok) Spin();
        });
    }

    /// <summary>Turns the wheel five times and a quarter per segment; the pointer ticks as segments pass.</summary>
    public void Spin()
    {
        if (spinning || rewards.Count == 0) return;
        lockObject?.SetActive(true);
        btnGet?.gameObject.SetActive(false);
        btnAds?.gameObject.SetActive(false);
        int r = GameRandom.Range(0, Math.Min(Segments, rewards.Count));
        audioWheel?.Play();
        spinning = true;
        if (spin is not null) StopCoroutine(spin);
        spin = StartCoroutine(Turn(r));
    }

    /// <summary>The delay before the turn and between pointer ticks.</summary>
    public static float TickSeconds(int r) => SpinSeconds / (BaseTicks + r);

    public static float FinalAngle(int r) => r * 90f + FullTurns;

    private IEnumerator Turn(int r)
    {
        float tick = TickSeconds(r);
        yield return new WaitForSecondsRealtime(tick);
        var wheel = animWheel;
        float end = FinalAngle(r);
        if (wheel is not null)
        {
            Tweens.To(() => 0f, a => wheel.localRotation = Quat.Euler(0f, 0f, a), end, SpinSeconds).SetEase(Ease.OutQuart).SetUpdate(true).SetTarget(wheel);
        }
        StartCoroutine(Ticks(BaseTicks + r, tick));
        yield return new WaitForSecondsRealtime(SpinSeconds);
        spin = null;
        spinning = false;
        lastSegment = r;
        var prize = rewards[r];
        rewardsGetted.Add(prize);
        resultSpinObject?.SetActive(true);
        resultSpinUI?.Setup(prize);
        resultSpinUI?.SetName(prize);
    }

    private IEnumerator Ticks(int count, float every)
    {
        var wait = new WaitForSecondsRealtime(every);
        for (int i = 0; i < count; i++)
        {
            arrowWheel?.PlayEffect();
            if (arrowKick is not null)
            {
                var k = arrowKick;
                Tweens.Kill(k);
                Tweens.To(() => 18f, a => k.localRotation = Quat.Euler(0f, 0f, a), 0f, every * 0.9f).SetUpdate(true).SetTarget(k);
            }
            yield return wait;
        }
    }

    public void OnConfirmSpin()
    {
        resultSpinObject?.SetActive(false);
        ShowWheel();
    }

    /// <summary>Hands over every prize won in this showing and closes.</summary>
    public void OnCofirmItem()
    {
        var m = MissionControl.instance;
        var won = rewardsGetted.ToList();
        rewardsGetted.Clear();
        foreach (var prize in won)
        {
            switch ((ResourceType)prize.type)
            {
                case ResourceType.DOLLAR or ResourceType.GOLD or ResourceType.Material:
                    m?.AddItemFromWheel(prize.Clone());
                    break;
                case ResourceType.Item:
                    m?.DeployItem(prize.Clone());
                    break;
            }
            PrizeWon?.Invoke(prize);
        }
        craftDoneObject?.SetActive(false);
        if (isActiveAndEnabled) Close();
    }

    /// <summary>Every prize handed over (reports list them).</summary>
    public static event Action<ResourceObjectData>? PrizeWon;

    public void OnClose()
    {
        if (spinning) return;
        if (rewardsGetted.Count > 0)
        {
            OnCofirmItem();
            return;
        }
        craftDoneObject?.SetActive(false);
        Close();
    }

    /// <summary>The back key closes without handing anything over.</summary>
    public override void OnBackAndroid()
    {
        if (spin is not null) StopCoroutine(spin);
        spin = null;
        spinning = false;
        rewardsGetted.Clear();
        craftDoneObject?.SetActive(false);
        Close();
    }

    public override void HideDone()
    {
        base.HideDone();
        Time.timeScale = 1f;
    }
}

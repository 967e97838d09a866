using System.Globalization;
using Gravemarch.Engine.UI;
using Gravemarch.Game.Config;
using Gravemarch.Game.Core;
using Gravemarch.Game.Boot;
using Gravemarch.Game.Data;
using Gravemarch.Game.Services.Ads;
using Gravemarch.Game.UI.Framework;

namespace Gravemarch.Game.UI.Battle;

/// <summary>One of the three item slots of the battle-ready dialog.</summary>
public sealed class BattleReadyItemSelect : Behaviour
{
    public BattleReadyDialog? battleReadyDialog;
    public ResourceObjectData? objectData;
    public Image? icon;
    public Text? nameLB;
    public ConfigItemRecord? config;
    public GameObject? groupselect;
    public Button? btnSelectClick;
    public List<GameObject> item_types = new();

    public void ResetSlot()
    {
        objectData = null;
        config = null;
        groupselect?.SetActive(true);
        foreach (var t in item_types) t.SetActive(false);
        if (btnSelectClick is not null) btnSelectClick.interactable = true;
        if (nameLB is not null) nameLB.text = "";
        if (icon is not null)
        {
            icon.sprite = UITheme.Icon("icon_plus");
            icon.color = new Color(1f, 1f, 1f, 0.5f);
        }
    }

    public void SetupItem(ResourceObjectData objectData)
    {
        ArgumentNullException.ThrowIfNull(objectData);
        this.objectData = objectData;
        config = BattleReadyDialog.Items?.GetRecordByKey(objectData.id);
        if (nameLB is not null) nameLB.text = config?.item_name ?? objectData.id;
        if (icon is not null)
        {
            icon.sprite = UITheme.Icon(objectData.id);
            icon.color = Color.white;
        }
        for (int i = 0; i < item_types.Count; i++) item_types[i].SetActive(config is not null && (int)config.item_type == i + 1);
    }

    /// <summary>The video slot: shows the granted item, drops the choose-me look and takes no more taps.</summary>
    public void SetupItemAds(ResourceObjectData objectData)
    {
        SetupItem(objectData);
        groupselect?.SetActive(false);
        if (btnSelectClick is not null) btnSelectClick.interactable = false;
    }

    public void OnClick() => battleReadyDialog?.OnSelectItem(objectData, SetupItem);
}

/// <summary>One entry of the choice list.</summary>
public sealed class BattleReadyItemChose : Behaviour
{
    public ResourceObjectData? objectData;
    public Image? icon;
    public Text? nameLB;
    public ConfigItemRecord? config;
    public BattleReadyDialog? parent;
    public List<GameObject> item_types = new();

    public void Setup(BattleReadyDialog parent, ResourceObjectData objectData)
    {
        this.parent = parent;
        this.objectData = objectData;
        gameObject.name = objectData.id;
        config = BattleReadyDialog.Items?.GetRecordByKey(objectData.id);
        if (nameLB is not null) nameLB.text = (config?.item_name ?? objectData.id) + "  x" + objectData.number.ToString(CultureInfo.InvariantCulture);
        if (icon is not null) icon.sprite = UITheme.Icon(objectData.id);
        for (int i = 0; i < item_types.Count; i++) item_types[i].SetActive(config is not null && (int)config.item_type == i + 1);
    }

    public void OnClick()
    {
        if (objectData is not null) parent?.OnBattleReadyItemChose(objectData);
    }
}

/// <summary>
/// Before a stage: three items picked at random from the player's stock (each slot can be
/// changed), one more for watching a video, and the fight button that pays the energy, loads the
/// stage and opens the battle view with the chosen items.
/// </summary>
public sealed class BattleReadyDialog : BaseDialog
{
    public const string TutorialItem = "ITEM_014";
    public const string EmptyHint = "Item collection is empty";
    public const string ChooseHint = "Select items to win easily";

    public InputField? inputMission;
    public List<BattleReadyItemSelect> battleReadyItemSelects = new();
    public BattleReadyItemSelect? adsSlot;
    public GameObject? parentItemChose_object;
    public RectTransform? parentItemChose;
    public Template? choseTemplate;
    public List<BattleReadyItemChose> battleReadyItemChoses = new();
    public Action<ResourceObjectData>? callbackChoseItem;
    public IngameViewParam ingameViewParam = new();
    public ResourceObjectData? oldItem;
    public Text? selectItemMesslb;
    public Text? stageLB, energyLB;
    public BattleReadyDialogParam? dialogParam;

    /// <summary>Replaces the scene load of the fight button (tests); called with the stage.</summary>
    public static Action<ConfigStageRecord, IngameViewParam>? loadStage;

    internal static ConfigItem? Items => DataAPIController.instance?.Tables.configItem ?? ConfigManager.instance?.Tables.configItem;

    private static bool TutorialDone => BootLoaderControl.instance?.isDoneTut ?? true;

    /// <summary>The items that may come into this battle: in stock, not support items; never the gas canister during the tutorial.</summary>
    public static List<ResourceObjectData> Candidates()
    {
        var list = DataAPIController.instance?.GetAllItemIngameSelect() ?? new List<ResourceObjectData>();
        if (!TutorialDone) list.RemoveAll(i => i.id == TutorialItem);
        return list;
    }

    public override void Setup(DialogParam? param)
    {
        dialogParam = param as BattleReadyDialogParam;
        oldItem = null;
        ingameViewParam = new IngameViewParam();
        parentItemChose_object?.SetActive(false);
        foreach (var c in battleReadyItemChoses) c.gameObject.SetActive(false);
        foreach (var s in battleReadyItemSelects) s.ResetSlot();
        adsSlot?.ResetSlot();
        if (inputMission is not null) inputMission.text = "";
        var picks = Candidates();
        Shuffle(picks);
        for (int i = 0; i < battleReadyItemSelects.Count && i < picks.Count; i++)
        {
            battleReadyItemSelects[i].SetupItem(picks[i]);
            ingameViewParam.items.Add(picks[i]);
        }
        var stage = GameConfig.configStage;
        if (stageLB is not null) stageLB.text = stage is null ? "" : "STAGE " + StageNumber(stage.stage_id);
        var api = DataAPIController.instance;
        if (energyLB is not null && api is not null) energyLB.text = "-" + api.Tables.configDefault?.fightEnergy.ToString(CultureInfo.InvariantCulture);
    }

    /// <summary>A fair random order from the game's one random source.</summary>
    public static void Shuffle<T>(List<T> list)
    {
        ArgumentNullException.ThrowIfNull(list);
        for (int i = list.Count - 1; i > 0; i--)
        {
            int j = GameRandom.Range(0, i + 1);
            (list[i], list[j]) = (list[j], list[i]);
        }
    }

    private static string StageNumber(string id) => id.Length > 2 ? id[2..].TrimStart('0') : id;

    /// <summary>A slot asks for a choice: every candidate not already brought and not the slot's own.</summary>
    public void OnSelectItem(ResourceObjectData? old_Item, Action<ResourceObjectData> callback)
    {
        callbackChoseItem = callback;
        oldItem = old_Item;
        foreach (var c in battleReadyItemChoses) c.gameObject.SetActive(false);
        parentItemChose_object?.SetActive(true);
        var list = ChoiceList(old_Item);
        if (selectItemMesslb is not null) selectItemMesslb.text = list.Count == 0 ? EmptyHint : ChooseHint;
        for (int i = 0; i < list.Count; i++)
        {
            if (i >= battleReadyItemChoses.Count)
            {
                if (choseTemplate is null || parentItemChose is null) break;
                var go = Instantiate(choseTemplate, parentItemChose);
                battleReadyItemChoses.Add(go.GetComponent<BattleReadyItemChose>()!);
            }
            var entry = battleReadyItemChoses[i];
            entry.gameObject.SetActive(true);
            entry.Setup(this, list[i]);
        }
    }

    /// <summary>
    /// What a slot may be given. The canister is kept out of the random picks during the tutorial
    /// only so that the tutorial can have the player choose it here.
    /// </summary>
    public List<ResourceObjectData> ChoiceList(ResourceObjectData? slotItem) =>
        (DataAPIController.instance?.GetAllItemIngameSelect() ?? new List<ResourceObjectData>()).Where(c => !ingameViewParam.items.Any(i => i.id == c.id) && c.id != slotItem?.id).ToList();

    public void OnBattleReadyItemChose(ResourceObjectData itemData)
    {
        ArgumentNullException.ThrowIfNull(itemData);
        if (oldItem is not null) ingameViewParam.items.RemoveAll(i => i.id == oldItem.id);
        ingameViewParam.items.Add(itemData);
        callbackChoseItem?.Invoke(itemData);
        parentItemChose_object?.SetActive(false);
    }

    public void OnCancelChoseItem() => parentItemChose_object?.SetActive(false);

    /// <summary>The video slot: a rewarded video grants one more item, owned or not.</summary>
    public void OnSelectItemADS(Action<ResourceObjectData> callback)
    {
        var ads = AdsManager.instance;
        if (ads is null) return;
        ads.ShowRewardedVideo(ok =>
        {
            if (!ok) return;
            var pool = DataAPIController.instance?.GetAllItemUnlockNotSupport() ?? new List<ResourceObjectData>();
            // Nothing to grant: the slot stays as it was.
            if (pool.Count == 0) return;
            var pick = pool[GameRandom.Range(0, pool.Count)].Clone();
            pick.number = 1;
            callback(pick);
            ingameViewParam.itemAds = pick;
        });
    }

    public void OnAdsSlot()
    {
        if (adsSlot is not null) OnSelectItemADS(adsSlot.SetupItemAds);
    }

    /// <summary>Pays the fight, loads the stage and shows the battle view with the chosen items.</summary>
    public void OnFight()
    {
        var api = DataAPIController.instance;
        ConfigStageRecord? stage;
        string typed = inputMission?.text.Trim() ?? "";
        if (typed.Length > 0)
        {
            GameConfig.istestMission = true;
            stage = int.TryParse(typed, NumberStyles.None, CultureInfo.InvariantCulture, out int n) ? api?.Tables.configStage?.GetStage(n) : null;
            if (stage is null)
            {
                Debug.Log("BattleReadyDialog: no stage " + typed);
                return;
            }
            GameConfig.configStage = stage;
        }
        else
        {
            GameConfig.istestMission = false;
            stage = GameConfig.configStage;
        }
        if (stage is null)
        {
            Debug.LogError("BattleReadyDialog: no stage chosen");
            return;
        }
        // Without the energy there is no fight; the energy notice explains it.
        if (api is not null && !api.CheckBeforeEnergyFight())
        {
            DialogManager.instance?.ShowDialog(DialogIndex.DialogCheckEnergy, new DialogCheckEnergyParam());
            return;
        }
        if (dialogParam is not null) DialogManager.instance?.HideDialog(dialogParam.closeDialog, null);
        var param = ingameViewParam;
        IngameView.awaitingSwitch = true;
        Fought?.Invoke(stage, param);
        if (loadStage is not null) loadStage(stage, param);
        else if (LoadSceneManager.instance is { } loader)
            loader.LoadScence(stage.scene_name, () => ViewManager.instance?.OnSwitchView(ViewIndex.IngameView, param), true);
        else SceneManager.LoadSceneAsync(stage.scene_name);
        api?.CheckAndSubEnergyFight();
        Close();
    }

    /// <summary>Every fight started here, with the items brought (reports follow it).</summary>
    public static event Action<ConfigStageRecord, IngameViewParam>? Fought;

    public void OnClose()
    {
        Close();
        if (dialogParam is null) ViewManager.instance?.OnSwitchView(ViewIndex.HomeView);
    }

    public override void OnBackAndroid()
    {
        Close();
        ViewManager.instance?.OnSwitchView(ViewIndex.HomeView);
    }
}

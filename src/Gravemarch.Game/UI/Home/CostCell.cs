using System.Globalization;
using Gravemarch.Engine.UI;
using Gravemarch.Game.Core;
using Gravemarch.Game.Data;
using Gravemarch.Game.Services.Ads;
using Gravemarch.Game.UI.Framework;
using Gravemarch.Game.Config;

namespace Gravemarch.Game.UI.Home;

/// <summary>What the management screens share: the cost colours, cost lines, labels and the video offers.</summary>
public static class HomeScreens
{
    public static readonly Color White = new(1f, 1f, 1f, 1f);
    public static readonly Color Red = new(1f, 0f, 0f, 1f);
    public static readonly Color Green = new(0f, 1f, 0f, 1f);

    public static string Number(int n) => n.ToString(CultureInfo.InvariantCulture);

    public static string Number(float f) => f.ToString(CultureInfo.InvariantCulture);

    public static Color CostColor(bool affordable) => affordable ? White : Red;

    public static string TimeText(int seconds) => Utilities.ToTimeSpanFormatDateString(Math.Max(0, seconds));

    /// <summary>"STAGE " and the stage number of a stage id.</summary>
    public static string StageText(string stageId) =>
        "STAGE " + (stageId.Length > 2 && int.TryParse(stageId.AsSpan(2), NumberStyles.Integer, CultureInfo.InvariantCulture, out int n) ? Number(n) : "?");

    /// <summary>
    /// Whether the player covers one cost line, and the text its cell shows: the need for dollar,
    /// gold and items, "owned/need" for a material. Any other kind is never covered.
    /// </summary>
    public static bool LineAffordable(DataAPIController api, ResourceObjectData line, out string text)
    {
        ArgumentNullException.ThrowIfNull(api);
        ArgumentNullException.ThrowIfNull(line);
        text = Number(line.number);
        switch ((ResourceType)line.type)
        {
            case ResourceType.DOLLAR: return api.GetDollar() >= line.number;
            case ResourceType.GOLD: return api.GetGold() >= line.number;
            case ResourceType.Item: return (api.GetItem(line.id)?.number ?? 0) >= line.number;
            case ResourceType.Material:
            {
                int owned = api.GetMaterial(line.id).number;
                text = Number(owned) + "/" + Number(line.number);
                return owned >= line.number;
            }
            default: return false;
        }
    }

    /// <summary>Fills the first cells with the lines; true when every line is covered.</summary>
    public static bool ShowCostLines(DataAPIController api, IReadOnlyList<ResourceTypeItemUI> cells, IReadOnlyList<ResourceObjectData> lines)
    {
        bool all = true;
        for (int i = 0; i < lines.Count; i++)
        {
            var line = lines[i];
            bool ok = LineAffordable(api, line, out _);
            all &= ok;
            if (i >= cells.Count)
            {
                Debug.LogError($"{lines.Count} cost lines for {cells.Count} cells");
                continue;
            }
            if (line.type == (int)ResourceType.Material) cells[i].Setup(line, api.GetMaterial(line.id).number, CostColor(ok));
            else cells[i].Setup(line, CostColor(ok));
            Show(cells[i], line);
        }
        return all;
    }

    /// <summary>Shows a cell and remembers the stack it shows.</summary>
    public static void Show(ResourceTypeItemUI cell, ResourceObjectData stack)
    {
        cell.objectData = stack;
        cell.gameObject.SetActive(true);
    }

    /// <summary>Whether every material line is covered (lines of other kinds are not looked at).</summary>
    public static bool MaterialsCovered(DataAPIController api, IEnumerable<ResourceObjectData> lines)
    {
        foreach (var line in lines)
        {
            if (line.type == (int)ResourceType.Material && api.GetMaterial(line.id).number < line.number) return false;
        }
        return true;
    }

    /// <summary>A rewarded video; the reward runs only when it was watched to the end.</summary>
    public static void RewardedVideo(Action onWatched)
    {
        ArgumentNullException.ThrowIfNull(onWatched);
        if (AdsManager.instance is not { } ads)
        {
            Debug.Log("no video service: nothing to watch");
            return;
        }
        ads.ShowRewardedVideo(ok =>
        {
            if (ok) onWatched();
        });
    }

    /// <summary>Closes a full-screen dialog and brings the home view back.</summary>
    public static void CloseToHome(BaseDialog dialog)
    {
        dialog.Close();
        ViewManager.instance?.OnSwitchView(ViewIndex.HomeView);
    }

    /// <summary>Leaves this dialog for the store, where the player can top up.</summary>
    public static void OpenStore(BaseDialog dialog)
    {
        dialog.Close();
        DialogManager.instance?.ShowDialog(DialogIndex.StoreDialog);
    }

    /// <summary>A job's countdown, one tick a second, picking up from what had already run.</summary>
    public static System.Collections.IEnumerator CountDown(Image? timerIcon, Text? timeLb, int total, int elapsed)
    {
        for (int c = 0; c < total - elapsed; c++)
        {
            if (timerIcon.IsAlive()) timerIcon.fillAmount = (c + elapsed) / (float)total;
            SetText(timeLb, TimeText(total - c - elapsed));
            yield return new WaitForSeconds(1f);
        }
    }

    /// <summary>Fills a finished-while-away list, making cells as it needs them and hiding the rest.</summary>
    public static void FillDoneList(List<ResourceTypeItemUI> cells, Func<Transform, ResourceTypeItemUI>? make, Transform? parent,
        List<string> ids, Func<string, ResourceObjectData> stackOf, Action<ResourceTypeItemUI, ResourceObjectData> setup)
    {
        for (int i = 0; i < ids.Count; i++)
        {
            ResourceTypeItemUI cell;
            if (i < cells.Count) cell = cells[i];
            else
            {
                if (make is null || !parent.IsAlive()) break;
                cell = make(parent);
                cells.Add(cell);
            }
            var stack = stackOf(ids[i]);
            setup(cell, stack);
            Show(cell, stack);
        }
        for (int i = ids.Count; i < cells.Count; i++) cells[i].gameObject.SetActive(false);
    }

    public static void SetActive(Component? c, bool on)
    {
        if (c.IsAlive()) c.gameObject.SetActive(on);
    }

    public static void SetActive(GameObject? go, bool on)
    {
        if (go.IsAlive()) go.SetActive(on);
    }

    public static void SetText(Text? label, string text)
    {
        if (label.IsAlive()) label.text = text;
    }
}

/// <summary>
/// The gold and dollar a dialog shows, mirrored from the record and kept current by its change
/// events. Listens from the first set-up for the rest of the run, as the dialogs are never destroyed.
/// </summary>
public sealed class CurrencyMirror
{
    public int gold, dollar;
    public Text? goldLB, dollarLB;
    public Action? changed;
    private bool listening;

    public void Start(DataAPIController api)
    {
        gold = api.GetGold();
        dollar = api.GetDollar();
        Refresh();
        if (listening) return;
        listening = true;
        DataTrigger.RegisterValueChange(DataPath.GOLD, OnGold);
        DataTrigger.RegisterValueChange(DataPath.DOLLAR, OnDollar);
    }

    private void OnGold(object? v)
    {
        if (v is int g) gold = g;
        Refresh();
        changed?.Invoke();
    }

    private void OnDollar(object? v)
    {
        if (v is int d) dollar = d;
        Refresh();
        changed?.Invoke();
    }

    private void Refresh()
    {
        HomeScreens.SetText(goldLB, HomeScreens.Number(gold));
        HomeScreens.SetText(dollarLB, HomeScreens.Number(dollar));
    }
}

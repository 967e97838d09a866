/*
 * Asks the player to choose between a saved record and a fresh start, showing the record's stage,
 * stars, units and currencies. Setup fills the texts from its parameter, whose optional wording
 * replaces the dialog's own. Either button ends in Answer, which passes the choice to the caller's
 * callback and closes the dialog.
 */
using System.Globalization;
using Gravemarch.Engine.UI;
using Gravemarch.Game.Config;
using Gravemarch.Game.Core;
using Gravemarch.Game.Data;
using Gravemarch.Game.UI.Framework;

namespace Gravemarch.Game.UI.Common;

/// <summary>
/// The service holds a record for this player and the device none: keep the saved progress (old
/// data) or start over (new data). The back key quits.
/// </summary>
public sealed class ConfirmDataDialog : BaseDialog
{
    public Text? location;
    public Text? star;
    public Text? unit;
    public Text? gold;
    public Text? dollar;
    public Button? btnOldData;
    public Button? btnNewData;
    public Text? titleLB;
    public Text? messageLB;

    /// <summary>
    /// Wording found on the widgets at the first Setup, kept so that a later Setup without custom
    /// text can restore it.
    /// </summary>
    private string? defaultTitle, defaultMessage, defaultOld, defaultNew;

    /// <summary>The stage table; the config manager's when null.</summary>
    public ConfigStage? stageTable;

    private ConfirmDataDialogParam? param;

    public override void Setup(DialogParam? dialogParam)
    {
        param = dialogParam as ConfirmDataDialogParam;
        // With a missing parameter, or one of another type, the dialog shows the values of a new
        // UserData.
        var data = param?.data ?? new UserData();
        ApplyText(param?.text);
        SetText(location, "STAGE " + StageNumberText(data.current_Stage));
        // A null stage entry counts as 0 stars.
        SetText(star, data.dic_Stage.Values.Sum(s => s?.star ?? 0).ToString(CultureInfo.InvariantCulture));
        SetText(unit, "Unlock: " + data.dic_army.Count.ToString(CultureInfo.InvariantCulture));
        SetText(gold, data.gold.ToString(CultureInfo.InvariantCulture));
        SetText(dollar, data.dollar.ToString(CultureInfo.InvariantCulture));
    }

    /// <summary>The number of the record's stage, looked up in the stage table; "?" when it names no stage.</summary>
    public string StageNumberText(string? stageId)
    {
        if (string.IsNullOrEmpty(stageId)) return "?";
        var table = stageTable ?? ConfigManager.instance?.configStage;
        // An id the table doesn't know is tried as it stands.
        var id = table?.GetRecordByKey(stageId)?.stage_id ?? stageId;
        // The part after the first two characters must parse as an integer before the id is
        // converted: "ab12" passes, while "ab" and "abx" give "?".
        if (id.Length > 2 && int.TryParse(id.AsSpan(2), NumberStyles.Integer, CultureInfo.InvariantCulture, out _))
            return Utilities.ConvertStateIDtoInt(id).ToString(CultureInfo.InvariantCulture);
        return "?";
    }

    public void OnOldData() => Answer(true);

    public void OnNewData() => Answer(false);

    private void Answer(bool keepOld)
    {
        var cb = param?.callBack;
        // Cleared before the callback runs, so a second press finds no callback and the choice is
        // reported once per Setup.
        param = null;
        cb?.Invoke(keepOld);
        Close();
    }

    /// <summary>
    /// Quits without calling the callback, so no choice is reported.
    /// </summary>
    public override void OnBackAndroid() => Platform.services.Quit();

    private void ApplyText(ConfirmDataText? text)
    {
        var oldLabel = Label(btnOldData);
        var newLabel = Label(btnNewData);
        // Captured only while still null, and before the texts are overwritten below; otherwise
        // custom wording would become the default.
        defaultTitle ??= titleLB.IsAlive() ? titleLB.text : "";
        defaultMessage ??= messageLB.IsAlive() ? messageLB.text : "";
        defaultOld ??= oldLabel?.text ?? "";
        defaultNew ??= newLabel?.text ?? "";
        SetText(titleLB, text?.title ?? defaultTitle);
        SetText(messageLB, text?.message ?? defaultMessage);
        // Each text falls back on its own, so a caller may replace just the title or one button
        // label.
        SetText(oldLabel, text?.keepLabel ?? defaultOld);
        SetText(newLabel, text?.otherLabel ?? defaultNew);
    }

    private static Text? Label(Button? b) => b.IsAlive() ? b.GetComponentInChildren<Text>() : null;

    private static void SetText(Text? t, string s)
    {
        if (t.IsAlive()) t.text = s;
    }
}

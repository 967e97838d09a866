/*
 * Builds the small general dialogs in code: quit, settings, saved-game choice, connection and
 * sign-in errors, message and missing video. Register ties each dialog index to its builder. A
 * builder makes a UIKit shell, adds texts and a button row, stores in the dialog component the
 * parts it needs later, and wires the clicks to that component's methods. The settings dialog is
 * the large one: it has three pages under tabs, and the rows of its first two pages are stacked by
 * a running offset that SettingRow advances.
 */
using Gravemarch.Engine.UI;
using Gravemarch.Game.UI.Common;
using Gravemarch.Game.UI.Framework;
using EUI = Gravemarch.Engine.UI.UI;

namespace Gravemarch.Game.Content.Templates.Dialogs;

/// <summary>Templates of the small common dialogs ("Dialog/" + name).</summary>
public static class CommonDialogTemplates
{
    public static void Register()
    {
        Reg(DialogIndex.QuitDialog, BuildQuit);
        Reg(DialogIndex.SettingDialog, BuildSetting);
        Reg(DialogIndex.ConfirmDataDialog, BuildConfirmData);
        Reg(DialogIndex.ConnectionErrorDialog, BuildConnectionError);
        Reg(DialogIndex.SigninErrorDialog, BuildSigninError);
        Reg(DialogIndex.MessageDialog, BuildMessage);
        Reg(DialogIndex.NotAvailableAdsDialog, BuildNoAds);
    }

    /// <summary>
    /// Turns the index into the template path, so a builder is filed under the same path that
    /// DialogConfig gives for that dialog.
    /// </summary>
    private static void Reg(DialogIndex index, Func<GameObject> build) => Resources.Register(DialogConfig.TemplatePath(index), build);

    /// <summary>
    /// Shared by the quit, missing-video and connection-error dialogs; a change resizes all three.
    /// </summary>
    private static readonly Vector2 SmallSize = new(600f, 360f);

    /// <summary>A centred paragraph filling the body above the buttons.</summary>
    private static Text Message(Transform body, string text, string name = "Message", float bottom = UITheme.ButtonHeight + UITheme.SpaceM)
    {
        var t = UIKit.Label(name, body, text, TextStyle.Body, TextAnchor.MiddleCenter);
        // The bottom inset defaults to a button's height plus a margin, so the centred text stays
        // clear of the button row.
        t.rectTransform.Fill(UITheme.SpaceS, bottom, UITheme.SpaceS, 0);
        return t;
    }

    /// <summary>
    /// Has no corner close button, so the player leaves through RESUME or QUIT and the shell's
    /// close must not be used here.
    /// </summary>
    private static GameObject BuildQuit()
    {
        var s = UIKit.DialogShell<QuitDialog>(nameof(QuitDialog), "QUIT GAME?", SmallSize, closeButton: false);
        var d = s.dialog;
        Message(s.body, "The walls will hold until you return.\nLeave the outpost now?");
        var row = UIKit.ButtonRow(s.body);
        d.btnResume = UIKit.Button("btnResume", row, "RESUME", ButtonStyle.Secondary);
        d.btnYes = UIKit.Button("btnYes", row, "QUIT", ButtonStyle.Danger);
        d.btnResume.onClick.AddListener(d.OnResume);
        d.btnYes.onClick.AddListener(d.OnYes);
        return s.root;
    }

    private static GameObject BuildNoAds()
    {
        var s = UIKit.DialogShell<NotAvailableAdsDialog>(nameof(NotAvailableAdsDialog), "NO VIDEO READY", SmallSize);
        var d = s.dialog;
        var icon = UIKit.Icon("Icon", s.body, "icon_video", 64f);
        icon.rectTransform.Place(new Vector2(0.5f, 1f), new Vector2(0f, 0f), new Vector2(64f, 64f), new Vector2(0.5f, 1f));
        // Fills the label a second time to raise its top inset from 0 to 64, the icon's height;
        // otherwise the text would be centred behind the icon.
        Message(s.body, "There is no video to watch right now.\nPlease try again in a little while.").rectTransform.Fill(UITheme.SpaceS, UITheme.ButtonHeight + UITheme.SpaceM, UITheme.SpaceS, 64f);
        var row = UIKit.ButtonRow(s.body);
        d.btnClose = UIKit.Button("btnOk", row, "OK", ButtonStyle.Primary);
        // OK and the corner button both lead to OnClose. The btnClose field holds the OK button
        // here, not the corner one as in the settings dialog.
        d.btnClose.onClick.AddListener(d.OnClose);
        s.close!.onClick.AddListener(d.OnClose);
        return s.root;
    }

    /// <summary>
    /// Title and text are built empty and handed to the dialog through titleLB and messageLB, since
    /// the same template serves any message.
    /// </summary>
    private static GameObject BuildMessage()
    {
        var s = UIKit.DialogShell<MessageDialog>(nameof(MessageDialog), "", new Vector2(640f, 400f));
        var d = s.dialog;
        d.titleLB = s.title;
        d.messageLB = Message(s.body, "");
        var row = UIKit.ButtonRow(s.body);
        d.btnClose = UIKit.Button("btnOk", row, "OK", ButtonStyle.Primary);
        d.btnClose.onClick.AddListener(d.OnClose);
        s.close!.onClick.AddListener(d.OnClose);
        return s.root;
    }

    /// <summary>
    /// Has no corner close button; EXIT goes to OnClose and RELOAD to OnReload, so the player must
    /// pick one of the two.
    /// </summary>
    private static GameObject BuildConnectionError()
    {
        var s = UIKit.DialogShell<ConnectionErrorDialog>(nameof(ConnectionErrorDialog), "NO CONNECTION", SmallSize, closeButton: false);
        var d = s.dialog;
        Message(s.body, "The server could not be reached.\nCheck your connection and try again.");
        var row = UIKit.ButtonRow(s.body);
        d.btnClose = UIKit.Button("btnClose", row, "EXIT", ButtonStyle.Secondary);
        d.btnReload = UIKit.Button("btnReload", row, "RELOAD", ButtonStyle.Primary);
        d.btnClose.onClick.AddListener(d.OnClose);
        d.btnReload.onClick.AddListener(d.OnReload);
        return s.root;
    }

    private static GameObject BuildSigninError()
    {
        var s = UIKit.DialogShell<SigninErrorDialog>(nameof(SigninErrorDialog), "SIGN-IN FAILED", new Vector2(640f, 360f), closeButton: false);
        var d = s.dialog;
        // Kept in a field, unlike the fixed texts of the quit and connection dialogs, so the
        // dialog can replace this default wording.
        d.messageLB = Message(s.body, "Game services did not answer.\nTry again, or play on without signing in?");
        var row = UIKit.ButtonRow(s.body);
        d.btnNotSign = UIKit.Button("btnNotSign", row, "PLAY OFFLINE", ButtonStyle.Secondary, new Vector2(240f, UITheme.ButtonHeight));
        d.btnReSign = UIKit.Button("btnReSign", row, "TRY AGAIN", ButtonStyle.Primary, new Vector2(240f, UITheme.ButtonHeight));
        // Both buttons report to the same method; the argument tells them apart: false plays on
        // without signing in, true tries again.
        d.btnNotSign.onClick.AddListener(() => d.OnConfirm(false));
        d.btnReSign.onClick.AddListener(() => d.OnConfirm(true));
        return s.root;
    }

    /// <summary>
    /// Asks whether to continue the progress found on the server. The figures built here are
    /// placeholders until the dialog writes the saved record into the stored labels.
    /// </summary>
    private static GameObject BuildConfirmData()
    {
        var s = UIKit.DialogShell<ConfirmDataDialog>(nameof(ConfirmDataDialog), "SAVED GAME FOUND", new Vector2(700f, 540f), closeButton: false);
        var d = s.dialog;
        var intro = UIKit.Label("Message", s.body, "This account already has progress on the server.\nContinue it, or start a new game?", TextStyle.Body, TextAnchor.UpperCenter);
        d.messageLB = intro;
        d.titleLB = s.title;
        // Fill first stretches the label over the whole body. Moving the lower anchor to the top
        // and its offset to -62 then leaves a strip 62 high at the top, still as wide as the body.
        intro.rectTransform.Fill(0, 0, 0, 0);
        intro.rectTransform.anchorMin = new Vector2(0f, 1f);
        intro.rectTransform.offsetMin = new Vector2(0f, -62f);

        // The saved record at a glance.
        var card = UIKit.Card("Record", s.body, UITheme.CardStrong);
        var crt = card.rectTransform;
        crt.anchorMin = new Vector2(0f, 1f);
        crt.anchorMax = new Vector2(1f, 1f);
        crt.pivot = new Vector2(0.5f, 1f);
        // The card starts 80 below the body's top, 18 under the intro text, and is 236 high. That
        // height is used again for the stage label's inset, so change both together.
        crt.offsetMin = new Vector2(UITheme.SpaceS, -80f - 236f);
        crt.offsetMax = new Vector2(-UITheme.SpaceS, -80f);
        card.raycastTarget = false;
        var glow = EUI.CreateImage("Glow", card.transform, UITheme.Primary with { a = 0.18f }, UITheme.GlowSprite);
        // Its centre falls 70 units in and 70 down from the card's top left corner, which puts the
        // light behind the stage label.
        glow.rectTransform.Place(new Vector2(0f, 1f), new Vector2(-60f, 60f), new Vector2(260f, 260f), new Vector2(0f, 1f));
        glow.raycastTarget = false;
        d.location = UIKit.Label("location", card.transform, "STAGE 1", TextStyle.Title, TextAnchor.MiddleLeft, UITheme.TextAccent);
        // Leaves a strip between 12 and 70 below the card's top, above the divider at 78.
        d.location.rectTransform.Fill(UITheme.SpaceM, 236f - 70f, UITheme.SpaceM, 12f);
        UIKit.Divider("Line", card.transform, 78f, UITheme.SpaceM);
        // Half of what is left of the dialog's 700 after the insets of body and card and two gaps.
        // Stat uses one gap before the first column and one between the columns, so the second
        // column ends at the card's right edge.
        float cellW = (700f - 2f * UITheme.SpaceL - 2f * UITheme.SpaceS - 2f * UITheme.SpaceM) / 2f;
        // The two numbers are column and row, counted from 0, so the figures form a two by two
        // grid.
        d.star = Stat(card.transform, "Stars", "icon_star", "STARS", 0, 0, cellW);
        d.unit = Stat(card.transform, "Units", "icon_army", "ARMY", 1, 0, cellW);
        d.gold = Stat(card.transform, "Gold", "icon_gold", "GOLD", 0, 1, cellW);
        d.dollar = Stat(card.transform, "Dollar", "icon_dollar", "CASH", 1, 1, cellW);

        var row = UIKit.ButtonRow(s.body);
        d.btnNewData = UIKit.Button("btnNewData", row, "NEW GAME", ButtonStyle.Secondary, new Vector2(250f, UITheme.ButtonHeight));
        d.btnOldData = UIKit.Button("btnOldData", row, "CONTINUE", ButtonStyle.Success, new Vector2(250f, UITheme.ButtonHeight));
        // The names speak of data, the captions of games: NEW GAME leads to OnNewData, CONTINUE to
        // OnOldData.
        d.btnNewData.onClick.AddListener(d.OnNewData);
        d.btnOldData.onClick.AddListener(d.OnOldData);
        return s.root;
    }

    /// <summary>One figure of the record card: icon, caption and the value text (returned).</summary>
    private static Text Stat(Transform card, string name, string icon, string caption, int col, int row, float width)
    {
        var cell = UIKit.Rect(name, card);
        // Rows are 70 apart and 60 high. Row 0 starts at 92, under the divider, and row 1 at 162;
        // it ends at 222, inside the card's 236.
        cell.Place(new Vector2(0f, 1f), new Vector2(UITheme.SpaceM + col * (width + UITheme.SpaceM), -92f - row * 70f), new Vector2(width, 60f), new Vector2(0f, 1f));
        var ic = UIKit.Icon("Icon", cell, icon, 52f);
        ic.rectTransform.Place(new Vector2(0f, 0.5f), Vector2.Zero, new Vector2(52f, 52f), new Vector2(0f, 0.5f));
        var cap = UIKit.Label("Caption", cell, caption, TextStyle.Small, TextAnchor.LowerLeft);
        // Caption and value share the 60-high cell: the bottom inset of 32 keeps the caption in
        // the upper part and the top inset of 28 keeps the value in the lower. Both start at 64,
        // 12 past the icon.
        cap.rectTransform.Fill(64f, 32f, 0, 0);
        // The object's name is the cell's name in lower case, so the cell "Stars" holds a value
        // "stars"; only the case tells them apart in a lookup.
        var value = UIKit.Label(name.ToLowerInvariant(), cell, "0", TextStyle.Counter, TextAnchor.UpperLeft);
        value.fontSize = 26;
        value.rectTransform.Fill(64f, 0, 0, 28f);
        return value;
    }

    /// <summary>
    /// Builds the three pages over the same area below the tab bar and connects each tab to its
    /// page at the end, once the pages exist.
    /// </summary>
    private static GameObject BuildSetting()
    {
        var s = UIKit.DialogShell<SettingDialog>(nameof(SettingDialog), "SETTINGS", new Vector2(780f, 640f));
        var d = s.dialog;
        d.btnClose = s.close;
        s.close!.onClick.AddListener(d.OnClose);

        var tabs = UIKit.TabBar("Tabs", s.body, ["GENERAL", "CAMERA", "ACCOUNT"], out _, 200f);
        // The call returns the tabs but not their bar, so the bar is reached as the parent of the
        // first tab. Its size is kept; only its place changes.
        var bar = (RectTransform)tabs[0].transform.parent!;
        bar.Place(new Vector2(0.5f, 1f), Vector2.Zero, bar.sizeDelta, new Vector2(0.5f, 1f));
        d.tabGeneral = tabs[0];

        // General page.
        var general = UIKit.Rect("General", s.body);
        general.Fill(0, 0, 0, UITheme.TabHeight + UITheme.SpaceM);
        // Distance from the page's top to the next row. Each SettingRow call adds 66, so the five
        // rows start at 0, 66, 132, 198 and 264, in the order of the calls.
        float y = 0f;
        var soundRow = SettingRow(general, "Sound", "SOUND", ref y);
        d.sfx_On = UIKit.Button("sfx_On", soundRow, "ON", ButtonStyle.Success, new Vector2(150f, 52f));
        d.sfx_Off = UIKit.Button("sfx_Off", soundRow, "OFF", ButtonStyle.Secondary, new Vector2(150f, 52f));
        // Both buttons take the same spot at the right end of the row, so if both were shown, one
        // would cover the other.
        foreach (var b in new[] { d.sfx_On, d.sfx_Off }) b.rectTransform.Place(new Vector2(1f, 0.5f), Vector2.Zero, new Vector2(150f, 52f), new Vector2(1f, 0.5f));
        d.sfx_On.onClick.AddListener(() => d.OnSFX(true));
        d.sfx_Off.onClick.AddListener(() => d.OnSFX(false));

        var musicRow = SettingRow(general, "Music", "MUSIC", ref y);
        d.musicSlider = VolumeSlider(musicRow, out d.musicLB);
        // Added only after the slider has its starting value, so building the template doesn't
        // report a volume change.
        d.musicSlider.onValueChanged.AddListener(d.OnMusicVolume);
        var fxRow = SettingRow(general, "Effects", "EFFECTS", ref y);
        d.effectsSlider = VolumeSlider(fxRow, out d.effectsLB);
        d.effectsSlider.onValueChanged.AddListener(d.OnEffectsVolume);
        var fsRow = SettingRow(general, "Fullscreen", "FULL SCREEN", ref y);
        d.fullscreenToggle = UIKit.Switch("fullscreen", fsRow, false);
        d.fullscreenToggle.rectTransform.Place(new Vector2(1f, 0.5f), new Vector2(-29f, 0f), new Vector2(92f, 46f), new Vector2(1f, 0.5f));
        d.fullscreenToggle.onValueChanged.AddListener(d.OnFullscreen);
        var scaleRow = SettingRow(general, "InterfaceScale", "INTERFACE SIZE", ref y);
        d.scaleSlider = VolumeSlider(scaleRow, out d.scaleLB);
        // This slider counts steps, not the scale itself: with a step of 0.1, a scale of 1 would
        // be stop 10. The maximum is raised first because the slider starts as 0 to 1, and a
        // minimum above 1 would otherwise pass the old maximum.
        d.scaleSlider.maxValue = PlayerSettings.MaxInterfaceScale / SettingDialog.ScaleStep;
        d.scaleSlider.minValue = PlayerSettings.MinInterfaceScale / SettingDialog.ScaleStep;
        d.scaleSlider.wholeNumbers = true;
        // Starts at the stop for a scale of 1, set without raising the change event.
        d.scaleSlider.SetValueWithoutNotify(1f / SettingDialog.ScaleStep);
        // The listener receives the slider's own value, a number of steps, which has to be
        // multiplied by ScaleStep to give a scale.
        d.scaleSlider.onValueChanged.AddListener(d.OnInterfaceScale);

        // Player id and feedback along the bottom.
        var idCard = UIKit.Card("PlayerId", general, UITheme.CardStrong);
        idCard.raycastTarget = false;
        var irt = idCard.rectTransform;
        // Anchored along the page's bottom edge at a height of 72, so it doesn't depend on the
        // running offset of the rows above.
        irt.anchorMin = Vector2.Zero;
        irt.anchorMax = new Vector2(1f, 0f);
        irt.pivot = new Vector2(0.5f, 0f);
        irt.offsetMin = new Vector2(0f, 0f);
        irt.offsetMax = new Vector2(0f, 72f);
        var idCaption = UIKit.Label("Caption", idCard.transform, "PLAYER ID", TextStyle.Small, TextAnchor.LowerLeft);
        // The right inset of 230 keeps both texts off the feedback button, which takes 200 plus a
        // margin of 10, leaving a gap of 20.
        idCaption.rectTransform.Fill(UITheme.SpaceM, 38f, 230f, 6f);
        d.uuid = UIKit.Label("uuid", idCard.transform, "-", TextStyle.Body, TextAnchor.UpperLeft, UITheme.TextTitle);
        d.uuid.rectTransform.Fill(UITheme.SpaceM, 6f, 230f, 36f);
        // The id shrinks to fit the space beside the button, down to size 12, so it can be read in
        // full.
        d.uuid.resizeTextForBestFit = true;
        d.uuid.resizeTextMinSize = 12;
        d.uuid.resizeTextMaxSize = UITheme.BodySize;
        d.btnFeedback = UIKit.Button("btnFeedback", idCard.transform, "FEEDBACK", ButtonStyle.Info, new Vector2(200f, 52f), fontSize: 21);
        d.btnFeedback.rectTransform.Place(new Vector2(1f, 0.5f), new Vector2(-10f, 0f), new Vector2(200f, 52f), new Vector2(1f, 0.5f));
        d.btnFeedback.onClick.AddListener(d.OnEmail);

        // Camera page.
        var cameraPage = UIKit.Rect("Camera", s.body);
        cameraPage.Fill(0, 0, 0, UITheme.TabHeight + UITheme.SpaceM);
        // Put on the dialog's root and not on the page, so hiding the page doesn't switch the
        // component off and its tab listener keeps working.
        var cam = s.root.AddComponent<CameraSettingUI>();
        cam.parent = cameraPage.gameObject;
        d.cameraSetting = cam;
        // The camera page has its own offset, as its rows start again from the top.
        float cy = 0f;
        // The two numbers bound what the player can choose. Each slider starts at its lower bound
        // until a stored or default value is set.
        cam.s_acceleration = CameraSlider(cameraPage, "Acceleration", "GLIDE FRICTION", 1f, 40f, ref cy);
        cam.s_sensitive = CameraSlider(cameraPage, "Sensitive", "DRAG SENSITIVITY", 0.01f, 0.2f, ref cy);
        cam.s_swipe = CameraSlider(cameraPage, "Swipe", "FLICK STRENGTH", 0.5f, 6f, ref cy);
        cam.s_speed = CameraSlider(cameraPage, "SmoothSpeed", "SMOOTHING", 0.005f, 0.1f, ref cy);
        var camButtons = UIKit.ButtonRow(cameraPage, 0f, 58f);
        var reset = UIKit.Button("btnDefaults", camButtons, "DEFAULTS", ButtonStyle.Secondary, new Vector2(200f, 58f), fontSize: 21);
        var save = UIKit.Button("btnSave", camButtons, "SAVE", ButtonStyle.Primary, new Vector2(200f, 58f), fontSize: 21);
        reset.onClick.AddListener(cam.ResetDefaults);
        save.onClick.AddListener(cam.SaveSetting);

        var account = AccountPage(s.body, d);

        // Each tab shows its own page.
        tabs[0].onValueChanged.AddListener(general.gameObject.SetActive);
        tabs[1].onValueChanged.AddListener(cam.OnShow);
        tabs[2].onValueChanged.AddListener(on =>
        {
            account.gameObject.SetActive(on);
            // Refreshes the code each time the page opens, but not when it is left, so the label
            // isn't filled while the dialog is being built.
            if (on) d.RefreshRecoveryCode();
        });
        return s.root;
    }

    /// <summary>The recovery code to write down, and the field that takes one on a new install.</summary>
    private static RectTransform AccountPage(RectTransform body, SettingDialog d)
    {
        var page = UIKit.Rect("Account", body);
        page.Fill(0, 0, 0, UITheme.TabHeight + UITheme.SpaceM);
        // Hidden from the start; the account tab's listener switches it on.
        page.gameObject.SetActive(false);

        var card = UIKit.Card("Code", page, UITheme.CardStrong);
        card.raycastTarget = false;
        card.rectTransform.anchorMin = new Vector2(0f, 1f);
        card.rectTransform.anchorMax = new Vector2(1f, 1f);
        card.rectTransform.pivot = new Vector2(0.5f, 1f);
        // The card is 150 high. Its texts are set by bottom and top insets: the caption takes 10
        // to 32 from the top, the code 36 to 92 and the hint 96 to 142, so a change of height
        // means new bottom insets.
        card.rectTransform.offsetMin = new Vector2(0f, -150f);
        card.rectTransform.offsetMax = Vector2.Zero;
        var caption = UIKit.Label("Caption", card.transform, "YOUR RECOVERY CODE", TextStyle.Small, TextAnchor.UpperLeft);
        caption.rectTransform.Fill(UITheme.SpaceM, 118f, UITheme.SpaceM, 10f);
        d.recoveryCode = UIKit.Label("recoveryCode", card.transform, "-", TextStyle.Body, TextAnchor.MiddleLeft, UITheme.TextAccent);
        d.recoveryCode.rectTransform.Fill(UITheme.SpaceM, 58f, UITheme.SpaceM, 36f);
        // The code must be seen whole to be copied by hand, so it shrinks, down to size 12, rather
        // than being cut off.
        d.recoveryCode.resizeTextForBestFit = true;
        d.recoveryCode.resizeTextMinSize = 12;
        d.recoveryCode.resizeTextMaxSize = 26;
        var hint = UIKit.Label("Hint", card.transform, "Write it down and keep it private. On a new computer, enter it below to bring your progress back.", TextStyle.Small, TextAnchor.UpperLeft);
        hint.horizontalOverflow = HorizontalWrapMode.Wrap;
        hint.rectTransform.Fill(UITheme.SpaceM, 8f, UITheme.SpaceM, 96f);

        var back = UIKit.Sliced("CodeInput", page, UITheme.CardSprite, UITheme.Card);
        back.rectTransform.anchorMin = new Vector2(0f, 1f);
        back.rectTransform.anchorMax = new Vector2(1f, 1f);
        back.rectTransform.pivot = new Vector2(0.5f, 1f);
        // The field lies between 168 and 230 below the page's top, 18 under the card. It ends 220
        // short of the right edge to leave room for the 200-wide button and a gap of 20.
        back.rectTransform.offsetMin = new Vector2(0f, -230f);
        back.rectTransform.offsetMax = new Vector2(-220f, -168f);
        var text = UIKit.Label("Text", back.transform, "", TextStyle.Body, TextAnchor.MiddleLeft);
        text.rectTransform.Fill(UITheme.SpaceM, 0, UITheme.SpaceM, 0);
        text.resizeTextForBestFit = true;
        text.resizeTextMinSize = 12;
        text.resizeTextMaxSize = UITheme.BodySize;
        var placeholder = UIKit.Label("Placeholder", back.transform, "player id / code", TextStyle.Caption, TextAnchor.MiddleLeft);
        placeholder.rectTransform.Fill(UITheme.SpaceM, 0, UITheme.SpaceM, 0);
        var field = back.gameObject.AddComponent<InputField>();
        field.textComponent = text;
        field.placeholder = placeholder;
        field.characterLimit = 320;
        field.caretColor = UITheme.TextAccent;
        // The dialog reads what was typed through this field when USE CODE calls
        // OnUseRecoveryCode; typing alone triggers nothing here.
        d.recoveryInput = field;
        d.btnUseCode = UIKit.Button("btnUseCode", page, "USE CODE", ButtonStyle.Primary, new Vector2(200f, 62f), fontSize: 21);
        d.btnUseCode.rectTransform.Place(new Vector2(1f, 1f), new Vector2(0f, -168f), new Vector2(200f, 62f), new Vector2(1f, 1f));
        d.btnUseCode.onClick.AddListener(d.OnUseRecoveryCode);

        d.recoveryStatus = UIKit.Label("recoveryStatus", page, "", TextStyle.Body, TextAnchor.UpperLeft);
        d.recoveryStatus.horizontalOverflow = HorizontalWrapMode.Wrap;
        // The top inset of 250 starts the status text 20 below the input field, which ends at 230.
        // It is empty until the dialog has a result to report.
        d.recoveryStatus.rectTransform.Fill(UITheme.SpaceS, 0, UITheme.SpaceS, 250f);
        return page;
    }

    /// <summary>
    /// Height of a settings row. Rows follow each other at RowH + 4 = 66.
    /// </summary>
    private const float RowH = 62f;

    /// <summary>
    /// Adds a full-width row with its label at the left and returns it, so the caller can put a
    /// control at the right end. y is passed by reference and moved on: called with 66, the row
    /// spans 66 to 128 and y becomes 132.
    /// </summary>
    private static RectTransform SettingRow(RectTransform page, string name, string label, ref float y)
    {
        var row = UIKit.Rect(name, page);
        row.anchorMin = new Vector2(0f, 1f);
        row.anchorMax = new Vector2(1f, 1f);
        row.pivot = new Vector2(0.5f, 1f);
        row.offsetMin = new Vector2(0f, -y - RowH);
        row.offsetMax = new Vector2(0f, -y);
        var l = UIKit.Label("Label", row, label, TextStyle.Heading, TextAnchor.MiddleLeft);
        l.fontSize = UITheme.BodySize;
        l.rectTransform.Fill(UITheme.SpaceS, 0, 0, 0);
        // Placed at the row's own height, so the line runs along its lower edge, in front of the
        // gap to the next row.
        UIKit.Divider("Line", row, RowH, 0f);
        y += RowH + 4f;
        return row;
    }

    /// <summary>
    /// Puts a slider from 0 to 1 and a value label into an existing row. The label is handed out
    /// and not kept up to date here, so the dialog must write it; "100%" only matches the starting
    /// value of 1.
    /// </summary>
    private static Slider VolumeSlider(RectTransform row, out Text label)
    {
        var slider = UIKit.Slider("Slider", row, 0f, 1f, 1f, 330f);
        // Ends 90 from the row's right edge, which leaves the 80-wide value label and a gap of 10.
        slider.rectTransform.Place(new Vector2(1f, 0.5f), new Vector2(-90f, 0f), new Vector2(330f, 44f), new Vector2(1f, 0.5f));
        label = UIKit.Label("Value", row, "100%", TextStyle.Counter, TextAnchor.MiddleRight);
        label.fontSize = UITheme.BodySize;
        label.rectTransform.Place(new Vector2(1f, 0.5f), new Vector2(0f, 0f), new Vector2(80f, 40f), new Vector2(1f, 0.5f));
        return slider;
    }

    /// <summary>
    /// Adds its own row, so y moves on with each call. Unlike VolumeSlider it returns no label: the
    /// TextSlider on the row is given both slider and label to keep the shown number in step.
    /// </summary>
    private static Slider CameraSlider(RectTransform page, string name, string label, float min, float max, ref float y)
    {
        var row = SettingRow(page, name, label, ref y);
        // The third number is the starting value, set to the lower bound. The object gets the
        // prefix "s_", so the row "Swipe" holds a slider "s_Swipe".
        var slider = UIKit.Slider("s_" + name, row, min, max, min, 330f);
        slider.rectTransform.Place(new Vector2(1f, 0.5f), new Vector2(-100f, 0f), new Vector2(330f, 44f), new Vector2(1f, 0.5f));
        var value = UIKit.Label("Value", row, "", TextStyle.Counter, TextAnchor.MiddleRight);
        value.fontSize = UITheme.BodySize;
        value.rectTransform.Place(new Vector2(1f, 0.5f), new Vector2(0f, 0f), new Vector2(90f, 40f), new Vector2(1f, 0.5f));
        var ts = row.gameObject.AddComponent<TextSlider>();
        ts.mainSlider = slider;
        ts.lb = value;
        return slider;
    }
}

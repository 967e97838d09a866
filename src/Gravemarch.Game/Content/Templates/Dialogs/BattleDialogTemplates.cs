/*
 * Builds the object trees of the win, lose and pause dialogs and registers one builder for each.
 * Every builder starts from a UIKit shell, fills its body, stores the parts the dialog will need
 * in the dialog's fields, connects the buttons and returns the root. The win and lose dialogs
 * share their size, the SlotRow helper and a strip on the right kept free for the story panel.
 * Reward slots, the doubled badge and the quit question start inactive, so the dialogs have to
 * switch them on.
 */
using Gravemarch.Engine.UI;
using Gravemarch.Game.Core;
using Gravemarch.Game.UI.Battle;
using Gravemarch.Game.UI.Framework;
using Gravemarch.Game.UI.Home;
using EUI = Gravemarch.Engine.UI.UI;

namespace Gravemarch.Game.Content.Templates.Dialogs;

/// <summary>Templates of the battle's end and pause dialogs ("Dialog/" + name).</summary>
public static class BattleDialogTemplates
{
    /// <summary>
    /// Slot counts are fixed when the dialog is built, and the dialog gets no more cells than this.
    /// Eight slots take 14 + 7 × 82 + 62 = 650 pixels of the card's width, so check the room beside
    /// the story column before raising it.
    /// </summary>
    public const int DropSlots = 8;
    public const int WheelSlots = 4;
    public const int MissionSlots = 4;
    /// <summary>Width the story column takes from the right of an end dialog's body, with its gap.</summary>
    public const float StoryColumn = BattleStoryTemplate.Width + 16f;
    public static readonly Vector2 EndDialogSize = new(1212f, 660f);

    /// <summary>
    /// Hands over the builder methods themselves, under paths taken from DialogConfig, so these
    /// paths follow any change made there.
    /// </summary>
    public static void Register()
    {
        Resources.Register(DialogConfig.TemplatePath(DialogIndex.WinDialog), BuildWin);
        Resources.Register(DialogConfig.TemplatePath(DialogIndex.LoseDialog), BuildLose);
        Resources.Register(DialogConfig.TemplatePath(DialogIndex.PauseDialog), BuildPause);
    }

    /// <summary>A titled strip of reward slots, anchored at <paramref name="top"/> pixels below the body's top.</summary>
    private static List<ResourceTypeItemUI> SlotRow(Transform body, string name, string caption, int count, float top, out GameObject holder, float right = 0f)
    {
        var card = UIKit.Card(name, body);
        var rt = card.rectTransform;
        // The card is anchored to the body's top edge and stretches across it, less the right
        // inset. The offsets make it 104 high: with a top of 92 it covers 92 to 196 pixels below
        // the edge.
        rt.anchorMin = new Vector2(0f, 1f);
        rt.anchorMax = new Vector2(1f, 1f);
        rt.pivot = new Vector2(0.5f, 1f);
        rt.offsetMin = new Vector2(0f, -top - 104f);
        rt.offsetMax = new Vector2(-right, -top);
        holder = card.gameObject;
        var label = UIKit.Label("Caption", card.transform, caption, TextStyle.Caption, TextAnchor.UpperLeft, UITheme.TextCaption);
        label.rectTransform.Fill(14f, 0f, 14f, 6f);
        var slots = new List<ResourceTypeItemUI>();
        // Slots are 62 wide at steps of 82, which leaves 20 between them; slot 2 starts at 14 + 2
        // × 82 = 178. Each one starts hidden, so an unused slot leaves no empty frame.
        for (int i = 0; i < count; i++)
        {
            var cell = ResourceTypeItemUI.Create("Slot_" + i, card.transform, 62f);
            ((RectTransform)cell.transform).Place(new Vector2(0f, 0f), new Vector2(14f + i * 82f, 22f), new Vector2(62f, 62f), Vector2.Zero);
            cell.gameObject.SetActive(false);
            slots.Add(cell);
        }
        return slots;
    }

    private static GameObject BuildWin()
    {
        var s = UIKit.DialogShell<WinDialog>(nameof(WinDialog), "VICTORY!", EndDialogSize, closeButton: false);
        var d = s.dialog;
        // The null check makes the dialog open silently when there is no sound manager. The lambda
        // is static and looks the manager up only when it is called.
        d.audioSFX = static () => SoundManager.instance?.VictorySFX();
        var starRow = UIKit.Rect("Stars", s.body);
        // Shifting the row left by half the story column centres the stars over the part of the
        // body that the reward rows use.
        starRow.Place(new Vector2(0.5f, 1f), new Vector2(-StoryColumn * 0.5f, 0f), new Vector2(300f, 84f), new Vector2(0.5f, 1f));
        // The middle star is larger, 84 against 68, and sits 10 pixels higher than its neighbours.
        // Every place gets a dark copy first and the bright star over it; only the bright ones go
        // into d.stars, from left to right, so hiding one leaves its dark shape visible.
        for (int i = 0; i < 3; i++)
        {
            var back = UIKit.Icon("StarBack_" + i, starRow, "icon_star", i == 1 ? 84f : 68f);
            back.color = new Color(0f, 0f, 0f, 0.35f);
            back.rectTransform.Place(new Vector2(0.5f, 0.5f), new Vector2((i - 1) * 92f, i == 1 ? 6f : -4f), back.rectTransform.sizeDelta);
            var star = UIKit.Icon("Star_" + i, starRow, "icon_star", i == 1 ? 84f : 68f);
            star.rectTransform.Place(new Vector2(0.5f, 0.5f), new Vector2((i - 1) * 92f, i == 1 ? 6f : -4f), star.rectTransform.sizeDelta);
            d.stars.Add(star.gameObject);
        }
        // The rows start at 92, 204 and 316, a step of 112: the card height of 104 and a gap of 8.
        // Moving one row or changing the card height means moving the others too.
        d.resourceMissionItems = SlotRow(s.body, "StageReward", "FIRST CLEAR REWARD", MissionSlots, 92f, out var reward, StoryColumn);
        // Only this row's holder is kept, which lets the dialog show or hide the whole first-clear
        // card; the other two holders are discarded.
        d.stageReward = reward;
        d.resourceDropItems = SlotRow(s.body, "Collected", "COLLECTED IN BATTLE", DropSlots, 204f, out _, StoryColumn);
        d.resourceWheelItems = SlotRow(s.body, "Wheels", "SUPPORT PRIZES", WheelSlots, 316f, out _, StoryColumn);
        d.storyPanel = BattleStoryTemplate.Build(s.body, UITheme.ButtonHeight + UITheme.SpaceM);

        var row = UIKit.ButtonRow(s.body);
        d.btnClaim = UIKit.Button("btnClaim", row, "CLAIM", ButtonStyle.Success);
        d.btnClaim2X = UIKit.Button("btnClaim2X", row, "CLAIM x2", ButtonStyle.Gold, new Vector2(250f, UITheme.ButtonHeight), "icon_video");
        // Enter claims; the sponsored video is only ever the player's own click.
        d.mainButtons.Add(d.btnClaim);
        d.btnClaim.onClick.AddListener(d.OnClaim);
        d.btnClaim2X.onClick.AddListener(d.OnClaim2X);

        // The badge belongs to the panel and not to the body, so it is placed from the panel's top
        // right corner. It ignores the pointer, so it can't catch clicks meant for something
        // beneath it.
        var badge = EUI.CreateImage("Doubled", s.panel, UITheme.Gold, UITheme.PillSprite);
        badge.type = Image.Type.Sliced;
        badge.rectTransform.Place(new Vector2(1f, 1f), new Vector2(-24f, -96f), new Vector2(170f, 50f), new Vector2(1f, 1f));
        badge.raycastTarget = false;
        var badgeIcon = UIKit.Icon("Icon", badge.transform, "icon_dollar", 34f);
        badgeIcon.rectTransform.Place(new Vector2(0f, 0.5f), new Vector2(10f, 0f), new Vector2(34f, 34f), new Vector2(0f, 0.5f));
        d.cashx2 = UIKit.Label("cashx2", badge.transform, "", TextStyle.Counter, TextAnchor.MiddleCenter, UITheme.TextDark);
        d.cashx2.rectTransform.Fill(44f, 0f, 8f, 0f);
        d.doubledBadge = badge.gameObject;
        // The badge starts hidden and its label empty; the dialog reaches them through
        // doubledBadge and cashx2.
        badge.gameObject.SetActive(false);
        return s.root;
    }

    private static GameObject BuildLose()
    {
        var s = UIKit.DialogShell<LoseDialog>(nameof(LoseDialog), "THE WALL HAS FALLEN", EndDialogSize, closeButton: false);
        var d = s.dialog;
        d.audioSFX = static () => SoundManager.instance?.DefeatSFX();
        var msg = UIKit.Label("Message", s.body, "Too many of the dead got through.\nWhat you gathered is yours to keep.", TextStyle.Body, TextAnchor.MiddleCenter);
        msg.rectTransform.anchorMin = new Vector2(0f, 1f);
        msg.rectTransform.anchorMax = new Vector2(1f, 1f);
        msg.rectTransform.pivot = new Vector2(0.5f, 1f);
        // The message takes the top 64 pixels and stops short of the story column. The first slot
        // row starts at 72, 8 below it, and the next follows at the same step of 112 as in the win
        // dialog.
        msg.rectTransform.offsetMin = new Vector2(0f, -64f);
        msg.rectTransform.offsetMax = new Vector2(-StoryColumn, 0f);
        d.resourceDropItems = SlotRow(s.body, "Collected", "COLLECTED IN BATTLE", DropSlots, 72f, out _, StoryColumn);
        d.resourceWheelItems = SlotRow(s.body, "Wheels", "SUPPORT PRIZES", WheelSlots, 184f, out _, StoryColumn);
        d.storyPanel = BattleStoryTemplate.Build(s.body, UITheme.ButtonHeight + UITheme.SpaceM);
        var row = UIKit.ButtonRow(s.body);
        d.btnQuit = UIKit.Button("btnQuit", row, "BACK TO BASE", ButtonStyle.Primary, new Vector2(280f, UITheme.ButtonHeight));
        d.btnQuit.onClick.AddListener(d.OnQuit);
        return s.root;
    }

    private static GameObject BuildPause()
    {
        var s = UIKit.DialogShell<PauseDialog>(nameof(PauseDialog), "PAUSED", new Vector2(600f, 330f), closeButton: false);
        var d = s.dialog;
        // The bottom inset of one button height plus a gap lifts the sound buttons clear of the
        // main row.
        var sound = UIKit.ButtonRow(s.body, bottom: UITheme.ButtonHeight + UITheme.SpaceL, name: "Sound");
        // sfx_On carries the caption SOUND OFF and passes true to OnSFX, while sfx_Off carries
        // SOUND ON and passes false. Change a caption and its argument together.
        d.sfx_On = UIKit.Button("sfx_On", sound, "SOUND OFF", ButtonStyle.Secondary);
        d.sfx_Off = UIKit.Button("sfx_Off", sound, "SOUND ON", ButtonStyle.Info);
        d.sfx_On.onClick.AddListener(() => d.OnSFX(true));
        d.sfx_Off.onClick.AddListener(() => d.OnSFX(false));
        var row = UIKit.ButtonRow(s.body);
        d.btnQuit = UIKit.Button("btnQuit", row, "ABANDON", ButtonStyle.Danger);
        d.btnResume = UIKit.Button("btnResume", row, "RESUME", ButtonStyle.Success);
        d.btnResume.onClick.AddListener(d.OnResume);
        // Abandoning takes two steps: this button only asks, and OnQuit is connected to the
        // confirm button in the question below.
        d.btnQuit.onClick.AddListener(d.OnAskQuit);

        // The question over the whole panel; its card takes the pointer so nothing below is hit.
        var ask = UIKit.Panel("ConfirmQuit", s.panel);
        // The question is created after the shell's other content and stretched over the panel, so
        // it is drawn on top of the buttons.
        ask.rectTransform.Stretch();
        var question = UIKit.Label("Question", ask.transform, "Abandon this battle?\nNothing from it is kept.", TextStyle.Heading, TextAnchor.MiddleCenter);
        question.horizontalOverflow = HorizontalWrapMode.Wrap;
        // The room kept at the bottom is the gap under the answer buttons, their height and
        // another gap above them, so the text can't run into the row.
        question.rectTransform.Fill(UITheme.SpaceL, UITheme.ButtonHeight + UITheme.SpaceL * 2f, UITheme.SpaceL, UITheme.SpaceL);
        var answers = UIKit.ButtonRow(ask.transform, bottom: UITheme.SpaceL, name: "ConfirmButtons");
        d.btnKeepFighting = UIKit.Button("btnKeepFighting", answers, "KEEP FIGHTING", ButtonStyle.Success, new Vector2(240f, UITheme.ButtonHeight));
        d.btnConfirmQuit = UIKit.Button("btnConfirmQuit", answers, "ABANDON", ButtonStyle.Danger);
        d.btnKeepFighting.onClick.AddListener(d.OnKeepFighting);
        d.btnConfirmQuit.onClick.AddListener(d.OnQuit);
        d.confirmQuit = ask.gameObject;
        // The question starts hidden, and the dialog shows it through confirmQuit.
        ask.gameObject.SetActive(false);
        // The confirm button is listed ahead of Resume although its panel starts hidden, so code
        // that reads mainButtons has to take account of which button is showing.
        d.mainButtons.Add(d.btnConfirmQuit);
        d.mainButtons.Add(d.btnResume);
        return s.root;
    }
}

using Gravemarch.Engine.UI;
using Gravemarch.Game.UI.Battle;
using Gravemarch.Game.UI.Formation;
using Gravemarch.Game.UI.Framework;

namespace Gravemarch.Game.UI.Battle;

/// <summary>
/// Plays a battle as a player would, with the pointer: fights from the battle-ready dialog, drags
/// its items onto the ground when a group comes near the wall, spins the wheels it is offered and
/// answers the end dialog. Its pointer goes in through the input system, like the mouse.
/// </summary>
public sealed class AutoPlayer : Behaviour
{
    /// <summary>Real seconds a dialog stays up before the player answers it.</summary>
    public float readSeconds = 1.2f;
    /// <summary>Real seconds the end dialog stays up.</summary>
    public float answerDelay = 4f;
    /// <summary>Game seconds between two drags.</summary>
    public float dragEvery = 4f;
    /// <summary>An enemy this close to the wall (world x) brings out the next item.</summary>
    public float comingX = 40f;

    private readonly Queue<(Vector2 at, bool pressed)> frames = new();
    private Vector2 last;
    private float dialogSeen = -1f;
    private object? dialogKey;
    private float lastDrag = -100f;
    private InputSystem? input;

    /// <summary>Drags made so far (reports and tests read them).</summary>
    public int drags { get; private set; }

    protected override void OnEnable()
    {
        input = GameHost.Current.GetSystem<InputSystem>();
        input.driver = Drive;
    }

    protected override void OnDisable()
    {
        if (input is not null && input.driver == Drive) input.driver = null;
    }

    private void Drive(InputState s)
    {
        if (frames.Count == 0) return;
        var (at, pressed) = frames.Dequeue();
        s.mousePosition = at;
        s.buttons[0] = pressed;
        last = at;
    }

    public bool busy => frames.Count > 0;

    /// <summary>Hover, press, release on a point of the screen.</summary>
    public void Click(Vector2 at)
    {
        frames.Enqueue((at, false));
        frames.Enqueue((at, false));
        frames.Enqueue((at, true));
        frames.Enqueue((at, false));
    }

    public bool Click(Component? c)
    {
        if (c is null || !c.gameObject.activeInHierarchy || c.transform is not RectTransform rt) return false;
        Click(rt.screenRect.center);
        return true;
    }

    /// <summary>Press at <paramref name="from"/>, move to <paramref name="to"/> in steps, hold, release.</summary>
    public void Drag(Vector2 from, Vector2 to, int steps = 16)
    {
        frames.Enqueue((from, false));
        frames.Enqueue((from, true));
        for (int i = 1; i <= steps; i++) frames.Enqueue((Vector2.Lerp(from, to, i / (float)steps), true));
        frames.Enqueue((to, true));
        frames.Enqueue((to, true));
        frames.Enqueue((to, false));
    }

    private bool Waited(object key, float seconds)
    {
        if (!ReferenceEquals(dialogKey, key))
        {
            dialogKey = key;
            dialogSeen = Time.unscaledTime;
        }
        return Time.unscaledTime - dialogSeen >= seconds;
    }

    private static T? Open<T>(DialogManager m, DialogIndex index) where T : BaseDialog =>
        m.GetCurrentDialog(index, out var d) && d is T t && t.isActive ? t : null;

    protected override void Update()
    {
        if (busy) return;
        var m = DialogManager.instance;
        if (m is null) return;
        if (Tutorial.TutorialManager.instance is { isRunning: true } tutorial)
        {
            FollowTutorial(m, tutorial);
            return;
        }
        if (Open<BattleReadyDialog>(m, DialogIndex.BattleReadyDialog) is { } ready)
        {
            Ready(ready);
            return;
        }
        if (Open<GetItemSupportDialog>(m, DialogIndex.GetItemSupportDialog) is { } wheel)
        {
            Wheel(wheel);
            return;
        }
        if (Open<WinDialog>(m, DialogIndex.WinDialog) is { } win)
        {
            if (Waited(win, answerDelay)) Click(win.btnClaim);
            return;
        }
        if (Open<LoseDialog>(m, DialogIndex.LoseDialog) is { } lose)
        {
            if (Waited(lose, answerDelay)) Click(lose.btnQuit);
            return;
        }
        dialogKey = null;
        if (m.numberDialogShow == 0) DragItem();
    }

    /// <summary>
    /// While the tutorial leads, the player does what it shows: confirms its messages, taps each
    /// highlight where it is drawn (the tap reaches the control under it) and drags the item it
    /// points at onto the road. Prize wheels are spun as in any battle.
    /// </summary>
    private void FollowTutorial(DialogManager m, Tutorial.TutorialManager tutorial)
    {
        if (Open<GetItemSupportDialog>(m, DialogIndex.GetItemSupportDialog) is { } wheel)
        {
            Wheel(wheel);
            return;
        }
        if (tutorial.currentRecord is not { } step) return;
        switch (tutorial.currentStep)
        {
            case Tutorial.TutorialMessageStep { isShowing: true } message:
                if (Waited(step, readSeconds)) Click(message.btnConfirm);
                break;
            case Tutorial.TutorialHighlightStep { isShowing: true } highlight when Waited(step, readSeconds):
                if (highlight.markHold is not { } hole) break;
                if (!highlight.isDragTarget)
                {
                    Click(hole);
                    break;
                }
                if (Time.time - lastDrag < 1f || Camera.main is not { } cam) break;
                var near = Gravemarch.Game.Battle.MissionControl.instance?.enemies.Where(e => e.IsAlive() && e.isAlive).OrderBy(e => e.transform.position.X).FirstOrDefault();
                var s = cam.WorldToScreenPoint(new Vector3(9f, 0f, near?.transform.position.Z ?? 0f));
                if (s.Z <= 0f) break;
                lastDrag = Time.time;
                drags++;
                Drag(hole.screenRect.center, new Vector2(s.X, s.Y));
                break;
        }
    }

    private BattleReadyDialog? chosenIn;

    /// <summary>Looks at the first slot's choices once (taking the first other item, if any), then fights.</summary>
    private void Ready(BattleReadyDialog ready)
    {
        if (ready.parentItemChose_object is { activeSelf: true } list)
        {
            if (!Waited(list, readSeconds)) return;
            var entry = ready.battleReadyItemChoses.FirstOrDefault(e => e.gameObject.activeInHierarchy);
            if (entry is not null) Click(entry);
            else Click(list.transform.Find("btnCancel"));
            return;
        }
        if (!Waited(ready, readSeconds)) return;
        if (!ReferenceEquals(chosenIn, ready))
        {
            chosenIn = ready;
            if (Click(ready.battleReadyItemSelects.FirstOrDefault())) return;
        }
        Click(ready.transform.Find("Panel/Body/btnFight"));
        chosenIn = null;
    }

    private void Wheel(GetItemSupportDialog wheel)
    {
        if (wheel.spinning) return;
        if (wheel.resultSpinObject is { activeSelf: true })
        {
            if (Waited(wheel.resultSpinObject, readSeconds)) Click(wheel.btnConfirm);
            return;
        }
        if (!Waited(wheel, readSeconds)) return;
        if (wheel.btnGet is { } get && get.gameObject.activeInHierarchy) Click(get);
        // A wheel behind a video is left: the player closes the offer.
        else if (wheel.btnClose is { } close) Click(close);
        else wheel.OnClose();
        dialogKey = null;
    }

    private void DragItem()
    {
        var views = ViewManager.instance;
        if (views is null || views.GetView(ViewIndex.IngameView) is not IngameView view || view.isLocked || view.mission is not { isEndMission: false } mission)
            return;
        if (Time.time - lastDrag < dragEvery || ItemDeployUI.current is not null) return;
        var button = view.lsItemDrag.FirstOrDefault(b => b.gameObject.activeInHierarchy && b.config is not null);
        if (button is null) return;
        var near = mission.enemies.Where(e => e.IsAlive() && e.isAlive).OrderBy(e => e.transform.position.X).FirstOrDefault();
        if (near is null || near.transform.position.X > comingX) return;
        var cam = Camera.main;
        if (cam is null) return;
        var p = near.transform.position;
        var ground = new Vector3(Math.Clamp(p.X - 3f, 3f, 12f), 0f, p.Z);
        var s = cam.WorldToScreenPoint(ground);
        if (s.Z <= 0f || s.X < 0f || s.Y < 0f || s.X > Screen.width || s.Y > Screen.height) return;
        lastDrag = Time.time;
        drags++;
        Drag(((RectTransform)button.transform).screenRect.center, new Vector2(s.X, s.Y));
    }
}

/*
 * Plays short tutorial scripts with the real manager and checks how steps start, wait, finish and
 * report. The fixture builds a host, two bare scenes, two buttons and a manager whose table holds
 * the records passed in; a test then calls Start, runs frames and confirms or taps. What the
 * manager reports is collected in the fixture: step counts in logged, the final answer in answers,
 * the saving of the record in marked. Delays run on game time while Run counts real time, so tests
 * that change Time.timeScale have to convert between them.
 */
using Gravemarch.Engine.UI;
using Gravemarch.Game.Config;
using Gravemarch.Game.Content.Templates.Tutorial;
using Gravemarch.Game.Tutorial;
using EUI = Gravemarch.Engine.UI.UI;

namespace Gravemarch.Game.Tests.UI;

/// <summary>The real tutorial manager and step templates over a small interface with two buttons.</summary>
internal sealed class TutorialFixture
{
    public const float Frame = 1f / 60f;
    public const string Base = "TutBase";
    public const string Field = "TutField";

    public readonly GameHost host;
    public readonly TutorialManager manager;
    public readonly List<int> logged = new();
    /// <summary>
    /// One entry for each call of the callback given to InitToturial, so an empty list means the
    /// caller has not been answered.
    /// </summary>
    public readonly List<bool> answers = new();
    public int marked;
    public int targetClicks, otherClicks;
    public readonly Button target, other;

    public TutorialFixture(params ConfigTutorialRecord[] steps)
    {
        // The static services and stores are replaced before the host is built, so that nothing
        // from an earlier test is still in them when it starts.
        Platform.services = new TestPlatformServices();
        PlayerPrefs.store = PreferenceStore.InMemory();
        SaveFiles.store = SaveStore.InMemory();
        host = new GameHost(new HostOptions { strict = true, seed = 3 });
        SceneManager.RegisterScene(Base, static () => new GameObject("Base ground"), 1);
        SceneManager.RegisterScene(Field, static () => new GameObject("Field ground"), 2);
        TutorialTemplates.Register();

        var ui = EUI.CreateCanvas("Canvas", 0);
        // The canvas and the manager's parent must outlive Load, which changes the scene under
        // them; steps find the button by its path on this canvas.
        EngineObject.DontDestroyOnLoad(ui.gameObject);
        // The buttons are 160 by 80 and their centres 600 by 400 apart, so a tap on one cannot
        // touch the other.
        target = Button(ui.transform, "btnTarget", new Vector2(-300f, -200f), () => targetClicks++);
        other = Button(ui.transform, "btnOther", new Vector2(300f, 200f), () => otherClicks++);

        var keep = new GameObject("Keep");
        EngineObject.DontDestroyOnLoad(keep);
        manager = TutorialTemplates.CreateManager(keep.transform);
        var table = new ConfigTutorial { records = steps.ToList() };
        // Sorted by the table's own comparison, so the order in which a test passes its steps does
        // not matter.
        table.records.Sort(table.configCompare);
        manager.table = table;
        // The table and both hooks are set before any test can call InitToturial, so the first log
        // entry is caught too.
        manager.logStep = logged.Add;
        manager.doneTutorial = () => marked++;
        Load(Base);
    }

    private static Button Button(Transform parent, string name, Vector2 at, Action onClick)
    {
        // The image gives the button an area for the pointer to hit.
        var img = EUI.CreateImage(name, parent, Color.white);
        img.rectTransform.Place(new Vector2(0.5f, 0.5f), at, new Vector2(160f, 80f));
        var b = img.gameObject.AddComponent<Button>();
        b.onClick.AddListener(() => onClick());
        return b;
    }

    /// <summary>
    /// The defaults describe a step on btnTarget in the Base scene with no delay, so a test names
    /// only what it is about.
    /// </summary>
    public static ConfigTutorialRecord Step(int id, TutorialIndex kind, string text = "Press this one", string path = "Canvas/btnTarget",
        float delay = 0f, string scene = Base) =>
        new() { id = id, index = kind, path = path, desciption = text, delay = delay, desPosition = "0:100", sceneName = scene };

    /// <summary>
    /// True means the tutorial is still to be played; with false the manager answers at once and
    /// goes.
    /// </summary>
    public void Start() => manager.InitToturial(true, answers.Add);

    public void Load(string scene)
    {
        // The load is asynchronous and needs frames to finish, so callers can rely on the new
        // scene once this returns.
        SceneManager.LoadSceneAsync(scene);
        Run(0.1f);
    }

    /// <summary>Runs frames of real time (whatever the time scale).</summary>
    public void Run(float seconds)
    {
        // Rounded up, so a part of a frame counts as a whole one: 0.5 s is 30 frames.
        int n = (int)MathF.Ceiling(seconds / Frame);
        for (int i = 0; i < n; i++) host.Tick(Frame);
    }

    /// <summary>A press and release of the real pointer on a screen point.</summary>
    public void Tap(Vector2 at)
    {
        var input = host.GetSystem<InputSystem>();
        // Three frames: the pointer arrives, goes down, then comes up. Each state gets its own
        // tick, because input fed twice before a tick could hide the press.
        input.FeedPointer(at, false);
        host.Tick(Frame);
        input.FeedPointer(at, true);
        host.Tick(Frame);
        input.FeedPointer(at, false);
        host.Tick(Frame);
    }

    public static Vector2 Centre(Component c) => ((RectTransform)c.transform).screenRect.center;

    /// <summary>
    /// Looks the step up by kind in the manager, so it can be read whether or not it is the current
    /// one.
    /// </summary>
    public TutorialUIStep UIStep => (TutorialUIStep)manager.dic[TutorialIndex.TutorialUIStep];

    public TutorialMess Mess => (TutorialMess)manager.dic[TutorialIndex.TutorialMess];
}

public class TutorialTests
{
    private static ConfigTutorialRecord Step(int id, TutorialIndex kind, string text = "Press this one", string path = "Canvas/btnTarget",
        float delay = 0f, string scene = TutorialFixture.Base) => TutorialFixture.Step(id, kind, text, path, delay, scene);

    [Fact]
    public void A_record_past_the_tutorial_is_answered_done_and_the_manager_goes()
    {
        var f = new TutorialFixture(Step(1, TutorialIndex.TutorialStart));
        // The step in the table must not be played: the caller gets true, but nothing is logged
        // and the record is not marked again.
        f.manager.InitToturial(false, f.answers.Add);
        f.Run(0.1f);
        Assert.Equal([true], f.answers);
        // The manager removes itself, so code that runs after the tutorial has to expect a null
        // instance.
        Assert.Null(TutorialManager.instance);
        Assert.Empty(f.logged);
        Assert.Equal(0, f.marked);
    }

    [Fact]
    public void Every_step_played_logs_its_count_and_the_end_answers_done_and_marks_the_record_once()
    {
        var f = new TutorialFixture(Step(1, TutorialIndex.TutorialStart), Step(2, TutorialIndex.TutorialMess), Step(3, TutorialIndex.TutorialUIStep));
        f.Start();
        for (int i = 0; i < 3; i++)
        {
            f.Run(0.5f);
            Assert.Equal(i + 1, f.manager.step);
            // Checked in each round before the step is finished, so an answer given early would
            // fail here.
            Assert.Empty(f.answers);
            // Message steps end by their confirm, pointing steps by a tap on the real button.
            if (f.manager.currentStep is TutorialMessageStep m) m.Confirm();
            else f.Tap(TutorialFixture.Centre(f.target));
        }
        // Three steps give four entries, because the count starts at 0 before any step is
        // finished.
        Assert.Equal([0, 1, 2, 3], f.logged);
        Assert.Equal([true], f.answers);
        Assert.Equal(1, f.marked);
        Assert.False(f.manager.isRunning);
        // Confirming again after the end changes nothing.
        f.Mess.Confirm();
        Assert.Equal(1, f.marked);
    }

    [Fact]
    public void Steps_are_found_by_number_so_a_gap_in_the_ids_stops_the_script_unfinished()
    {
        // After step 1 the manager looks for id 2. Id 3 is next in the table, but is not taken in
        // its place.
        var f = new TutorialFixture(Step(1, TutorialIndex.TutorialStart), Step(3, TutorialIndex.TutorialStart));
        f.Start();
        f.Run(0.2f);
        ((TutorialMessageStep)f.manager.currentStep!).Confirm();
        Assert.False(f.manager.isRunning);
        // Running and done are separate: a script that breaks off is neither, and its caller gets
        // no answer and the record no mark.
        Assert.False(f.manager.isDone);
        Assert.Empty(f.answers);
        Assert.Equal(0, f.marked);
    }

    [Fact]
    public void A_tap_on_the_highlight_clicks_the_control_under_it_and_nothing_else_takes_a_tap()
    {
        // The second step is there so that finishing the first shows as step 2 and not as the end.
        var f = new TutorialFixture(Step(1, TutorialIndex.TutorialUIStep), Step(2, TutorialIndex.TutorialStart));
        f.Start();
        f.Run(0.5f);
        Assert.True(f.UIStep.isShowing);
        // The hole sits on the control and has its size.
        Assert.Equal(TutorialFixture.Centre(f.target), TutorialFixture.Centre(f.UIStep.markHold!));
        Assert.Equal(new Vector2(160f, 80f), f.UIStep.markHold!.sizeDelta);

        f.Tap(TutorialFixture.Centre(f.other));
        // The tap on the other button is swallowed: it neither clicks nor moves the script on.
        Assert.Equal((0, 0, 1), (f.targetClicks, f.otherClicks, f.manager.step));

        f.Tap(TutorialFixture.Centre(f.target));
        // One tap does both: it clicks the button under the hole and finishes the step.
        Assert.Equal((1, 0, 2), (f.targetClicks, f.otherClicks, f.manager.step));
    }

    /// <summary>
    /// "Tap it" has six characters and gets the box; "Tap i" has five and does not. The event step
    /// has no such limit, so its "Go" shows with two.
    /// </summary>
    [Theory]
    [InlineData(TutorialIndex.TutorialUIStep, "Tap it", true)]
    [InlineData(TutorialIndex.TutorialUIStep, "Tap i", false)]
    [InlineData(TutorialIndex.TutorialUIStep, "", false)]
    [InlineData(TutorialIndex.TutorialUIEventShow, "Go", true)]
    public void The_description_box_shows_only_for_texts_over_five_characters_on_a_pointing_step(TutorialIndex kind, string text, bool box)
    {
        var f = new TutorialFixture(Step(1, kind, text));
        f.Start();
        f.Run(0.3f);
        if (kind == TutorialIndex.TutorialUIEventShow)
        {
            // Nothing until the battle is over.
            Assert.False(((TutorialHighlightStep)f.manager.currentStep!).isShowing);
            // A mission with no stage of its own: only its end is wanted here.
            var mission = new GameObject("Mission").AddComponent<Gravemarch.Game.Battle.MissionControl>();
            // Disabled so that its frame updates do not run without a stage; MissionFail is called
            // by hand below.
            mission.enabled = false;
            // A mission being present is not enough; the step waits for its end, and a defeat
            // counts as one.
            f.Run(0.1f);
            Assert.False(((TutorialHighlightStep)f.manager.currentStep!).isShowing);
            mission.MissionFail();
            f.Run(1.5f);
        }
        var step = (TutorialHighlightStep)f.manager.currentStep!;
        Assert.True(step.isShowing);
        Assert.Equal(box, step.desTransFrom!.gameObject.activeSelf);
        if (box) Assert.Equal(text, step.desLB!.text);
    }

    [Fact]
    public void A_pointing_step_waits_for_its_scene_and_its_delay_runs_on_game_time()
    {
        var f = new TutorialFixture(Step(1, TutorialIndex.TutorialUIStep, delay: 1f));
        f.Load(TutorialFixture.Field);
        f.Start();
        // Three seconds is well past the delay of 1 s, so only the wrong scene can be holding the
        // step back.
        f.Run(3f);
        Assert.False(f.UIStep.isShowing);

        // At half speed the delay of 1 s takes 2 s of real time. With the 0.1 s spent in Load, 1.5
        // s gives 0.75 s of game time and nothing shows; 2.7 s gives 1.35 s and the step is up.
        Time.timeScale = 0.5f;
        f.Load(TutorialFixture.Base);
        f.Run(1.4f);
        Assert.False(f.UIStep.isShowing);
        f.Run(1.2f);
        Assert.True(f.UIStep.isShowing);
        Time.timeScale = 1f;
    }

    [Fact]
    public void A_message_that_pauses_shows_after_its_delay_of_game_time_and_its_confirm_restores_the_speed()
    {
        var f = new TutorialFixture(Step(1, TutorialIndex.TutorialMess, "Hold the wall!", delay: 1f), Step(2, TutorialIndex.TutorialStart, delay: 1f));
        Time.timeScale = 0.5f;
        f.Start();
        // 1.4 s at half speed is 0.7 s of game time, short of the delay; the next 1.2 s bring it
        // to 1.3 s.
        f.Run(1.4f);
        Assert.False(f.Mess.isShowing);
        f.Run(1.2f);
        Assert.True(f.Mess.isShowing);
        Assert.Equal("Hold the wall!", f.Mess.messLB!.text);
        Assert.Equal(0f, Time.timeScale);

        // The paused game does not hold up the message's own button.
        f.Tap(TutorialFixture.Centre(f.Mess.btnConfirm!));
        // The confirm sets the speed to 1, not to the 0.5 that was in force before the message.
        Assert.Equal(1f, Time.timeScale);
        Assert.Equal(2, f.manager.step);
        // The message that does not pause leaves the speed alone.
        f.Run(1.2f);
        // The game runs at full speed again, so 1.2 s is enough for the second step's delay of 1
        // s.
        Assert.True(((TutorialMessageStep)f.manager.currentStep!).isShowing);
        Assert.Equal(1f, Time.timeScale);
    }
}

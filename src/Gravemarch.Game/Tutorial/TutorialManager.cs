using Gravemarch.Game.Config;
using Gravemarch.Game.Core;
using Gravemarch.Game.Data;
using Gravemarch.Game.Services.Analytics;

namespace Gravemarch.Game.Tutorial;

/// <summary>
/// Leads a new player through the tutorial table one step at a time, each played by the object of
/// its step kind; after the last one the record is marked as past the tutorial and pushed.
/// </summary>
public sealed class TutorialManager : ManualSingletonMono<TutorialManager>
{
    public const string TemplatePrefix = "Tutorial/";

    public Transform? parent;
    public TutorialIndex[] tutorialIndexs =
        [TutorialIndex.TutorialUIStep, TutorialIndex.TutorialMess, TutorialIndex.TutorialUIEventShow, TutorialIndex.TutorialStart];
    public readonly Dictionary<TutorialIndex, TutorialBaseStep> dic = new();
    public TutorialBaseStep? currentStep;
    public int step;
    public Action<bool>? callback;

    /// <summary>The steps; the config manager's table unless set.</summary>
    public ConfigTutorial? table;
    /// <summary>Where the step count goes; the analytics manager unless set.</summary>
    public Action<int>? logStep;
    /// <summary>Marks the record as past the tutorial; the data facade's unless set.</summary>
    public Action? doneTutorial;

    /// <summary>The script is playing (started and not yet finished).</summary>
    public bool isRunning { get; private set; }

    /// <summary>The last step has been played and the record told.</summary>
    public bool isDone { get; private set; }

    /// <summary>The step record playing now.</summary>
    public ConfigTutorialRecord? currentRecord { get; private set; }

    private ConfigTutorial Table => table ?? ConfigManager.instance?.configTutorial
        ?? throw new InvalidOperationException("the tutorial has no table");

    public void InitToturial(bool isNew, Action<bool> callback)
    {
        ArgumentNullException.ThrowIfNull(callback);
        if (!isNew)
        {
            callback(true);
            Destroy(gameObject);
            return;
        }
        this.callback = callback;
        foreach (var kind in tutorialIndexs)
        {
            if (dic.ContainsKey(kind)) continue;
            var template = Resources.Load(TemplatePrefix + kind);
            if (template is null)
            {
                Debug.LogError("tutorial template missing: " + TemplatePrefix + kind);
                continue;
            }
            var go = Instantiate(template, parent ?? transform);
            if (go.GetComponent<TutorialBaseStep>() is not { } s)
            {
                Debug.LogError("tutorial template has no step: " + kind);
                Destroy(go);
                continue;
            }
            s.index = kind;
            dic[kind] = s;
            go.SetActive(false);
        }
        isRunning = true;
        NextStep();
    }

    public void NextStep()
    {
        if (!isRunning) return;
        if (currentStep is not null)
        {
            currentStep.OnDoneStep();
            currentStep.gameObject.SetActive(false);
            currentStep = null;
        }
        (logStep ?? LogToAnalytics)(step);
        var t = Table;
        if (step >= t.GetNumStep())
        {
            isRunning = false;
            isDone = true;
            currentRecord = null;
            callback?.Invoke(true);
            (doneTutorial ?? MarkRecord)();
            return;
        }
        step++;
        var cf = t.GetRecordByKey(step);
        if (cf is null || !dic.TryGetValue(cf.index, out var kind))
        {
            // An authoring fault: the script cannot go on, and the player is left free rather than stuck.
            Debug.LogError(cf is null ? $"tutorial: no step {step}" : $"tutorial: no step kind {cf.index} for step {step}");
            isRunning = false;
            currentRecord = null;
            return;
        }
        currentRecord = cf;
        currentStep = kind;
        kind.gameObject.SetActive(true);
        kind.Setup(cf, NextStep);
    }

    private static void LogToAnalytics(int n) => AnalyticsManager.instance?.LOG_TUTORIAL(n);

    private static void MarkRecord() => DataAPIController.instance?.DoneTutorial();
}

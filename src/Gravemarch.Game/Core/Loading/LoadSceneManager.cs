using System.Collections;

namespace Gravemarch.Game.Core;

/// <summary>
/// Every scene change of the game. Loads by name run behind the loading screen, whose counter is
/// paced rather than tied to the real progress, so each takes at least about three seconds.
/// </summary>
public sealed class LoadSceneManager : ManualSingletonMono<LoadSceneManager>
{
    // Loads run on real time: a dialog that stops the game must not stop a load.
    private static readonly WaitForSecondsRealtime Poll = new(0.01f);

    public LoadingUIManager? loadingUIManager;

    /// <summary>A load by name is between its request and its callback.</summary>
    public bool isLoading { get; private set; }

    public void LoadScence(string nameScence) => LoadScence(nameScence, null, true);

    /// <summary>Loads <paramref name="nameScence"/> behind the loading screen, then calls <paramref name="callback"/>.</summary>
    /// <param name="isShowLoading">Accepted for the callers' sake; the loading screen always shows.</param>
    public void LoadScence(string nameScence, Action? callback, bool isShowLoading)
    {
        ArgumentException.ThrowIfNullOrEmpty(nameScence);
        _ = isShowLoading;
        StartCoroutine(LoadByName(nameScence, callback));
    }

    /// <summary>Loads by build index without the loading panel.</summary>
    public void LoadScence(int indexScence) => LoadScence(indexScence, null);

    public void LoadScence(int indexScence, Action? callback) => StartCoroutine(LoadByIndex(indexScence, callback));

    private IEnumerator LoadByName(string name, Action? callback)
    {
        isLoading = true;
        var ui = loadingUIManager;
        ui?.Setup(true);
        var op = SceneManager.LoadSceneAsync(name);
        op.allowSceneActivation = true;

        int percent = 0;
        Tweens.To(() => percent, v =>
        {
            percent = v;
            ui?.UpdateProcess(percent / 100f);
        }, 30, 1f).SetTarget(this).SetUpdate(true);

        while (!op.isDone) yield return Poll;
        yield return new WaitUntil(() => percent >= 30);

        bool finished = false;
        int nextPercent = 30;
        Tweens.To(() => nextPercent, v =>
        {
            nextPercent = v;
            ui?.UpdateProcess(nextPercent / 100f);
        }, 100, 2f).SetTarget(this).SetUpdate(true).OnComplete(() => finished = true);
        yield return new WaitUntil(() => finished);

        isLoading = false;
        callback?.Invoke();
        ui?.Setup(false);
    }

    private IEnumerator LoadByIndex(int index, Action? callback)
    {
        var op = SceneManager.LoadSceneAsync(index);
        float timer = 0f;
        while (!op.isDone)
        {
            loadingUIManager?.UpdateProcess(op.progress);
            yield return Poll;
            timer += 0.01f;
        }
        yield return new WaitForSecondsRealtime(MathF.Max(0f, 5f - timer));
        callback?.Invoke();
    }
}

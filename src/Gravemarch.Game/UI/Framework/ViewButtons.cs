using Gravemarch.Engine.UI;

namespace Gravemarch.Game.UI.Framework;

/// <summary>The buttons a player can see on the current view, for run reports and scripted runs.</summary>
public static class ViewButtons
{
    public readonly record struct Entry(string path, bool enabled);

    /// <summary>Every shown button of the current view, by object path, and whether a press would do anything.</summary>
    public static List<Entry> OfCurrentView()
    {
        var result = new List<Entry>();
        var view = ViewManager.instance?.currentView;
        if (!view.IsAlive() || !view.gameObject.activeInHierarchy) return result;
        foreach (var b in view.GetComponentsInChildren<Button>())
            result.Add(new Entry(b.transform.GetPath(), b.IsInteractable()));
        return result;
    }
}

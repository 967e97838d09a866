using Gravemarch.Game.Data;
using Gravemarch.Game.Config;

namespace Gravemarch.Game.UI.Framework;

/// <summary>The full-screen views; exactly one is current.</summary>
public enum ViewIndex
{
    None = -1,
    EmptyView = 0,
    HomeView = 1,
    IngameView = 2,
}

public static class ViewConfig
{
    /// <summary>The views created at start, in this order, from the templates "View/" + name.</summary>
    public static readonly IReadOnlyList<ViewIndex> keys = [ViewIndex.EmptyView, ViewIndex.HomeView, ViewIndex.IngameView];

    public const string TemplatePrefix = "View/";

    public static string TemplatePath(ViewIndex index) => TemplatePrefix + index;
}

/// <summary>Base of the parameters a view is set up with.</summary>
public class ViewParam
{
}

public sealed class HomeViewParam : ViewParam
{
    /// <summary>The stage just won was a first clear.</summary>
    public bool isNew;
}

public sealed class IngameViewParam : ViewParam
{
    /// <summary>The items chosen for the battle.</summary>
    public List<ResourceObjectData> items = [];
    public ResourceObjectData? itemAds;
}

/*
 * Registers a factory for the framework's empty view, which needs nothing beyond the shell that
 * UIKit.ViewShell makes.
 */
using Gravemarch.Game.UI.Framework;

namespace Gravemarch.Game.Content.Templates.Views;

/// <summary>The framework's own view templates.</summary>
public static class ViewTemplates
{
    public static void Register() =>
        Resources.Register(ViewConfig.TemplatePath(ViewIndex.EmptyView), () => UIKit.ViewShell<EmptyView>(nameof(ViewIndex.EmptyView), ViewIndex.EmptyView).gameObject);
}

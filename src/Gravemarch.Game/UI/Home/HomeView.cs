using Gravemarch.Game.UI.Framework;

namespace Gravemarch.Game.UI.Home;

/// <summary>
/// The view over the base scene between battles. For now it holds nothing: the base scene shows
/// through it until its buttons and counters are built.
/// </summary>
public sealed class HomeView : BaseView
{
}

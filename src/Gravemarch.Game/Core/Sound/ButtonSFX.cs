using Gravemarch.Engine.UI;

namespace Gravemarch.Game.Core;

/// <summary>
/// How a sound component reaches the click event of the button on its object: by default the
/// canvas <see cref="Button"/>'s <c>onClick</c>; a component can also be given its own hook
/// through <see cref="ButtonSFX.addClickListener"/>.
/// </summary>
public static class ButtonClickHook
{
    /// <summary>Returns the add-listener of the button on an object, or null when it has none.</summary>
    public static Func<GameObject, Action<Action>?> find = static go =>
        go.GetComponent<Button>() is { } button ? button.onClick.AddListener : null;

    internal static void Attach(Behaviour owner, Action<Action>? own, Action play)
    {
        var add = own ?? find(owner.gameObject);
        if (add is null)
        {
            Debug.LogWarning($"{owner.GetType().Name} on '{owner.name}' found no button to listen to");
            return;
        }
        add(play);
    }
}

/// <summary>Plays the click sound when its button is clicked.</summary>
public sealed class ButtonSFX : Behaviour
{
    public Action<Action>? addClickListener;

    protected override void Start() => ButtonClickHook.Attach(this, addClickListener, static () => SoundManager.instance?.ButtonSFX());
}

/// <summary>Plays the confirm sound when its button is clicked.</summary>
public sealed class ButtonConfirmSFX : Behaviour
{
    public Action<Action>? addClickListener;

    protected override void Start() => ButtonClickHook.Attach(this, addClickListener, static () => SoundManager.instance?.ButtonConfirmSFX());
}

using Gravemarch.Engine.UI;
using Gravemarch.Game.UI.Formation;

namespace Gravemarch.Game.UI.Framework;

/// <summary>
/// Picks the pointer's look each frame: a drop mark while an item dragged onto the field would
/// land, a refusal while it would not, a hand over what takes a click, a caret over a text field.
/// </summary>
public sealed class PointerCursor : Behaviour
{
    protected override void LateUpdate() => Cursor.shape = Choose();

    public static CursorShape Choose()
    {
        if (ItemDeployUI.current is { } drag) return drag.isDeploy ? CursorShape.Drop : CursorShape.NoDrop;
        var events = EventSystem.current;
        if (!events.IsPointerOverGameObject()) return CursorShape.Default;
        for (var t = events.pointerData.pointerEnter?.transform; t is not null; t = t.parent)
        {
            // An item button is taken by dragging, and shows so.
            if (t.gameObject.GetComponent<ItemDeployUI>() is { config: not null }) return CursorShape.Pointer;
            if (t.gameObject.GetComponent<Selectable>() is not { } s) continue;
            if (!s.IsInteractable()) return CursorShape.Default;
            return s is InputField ? CursorShape.Text : CursorShape.Pointer;
        }
        return CursorShape.Default;
    }

    protected override void OnDisable() => Cursor.shape = CursorShape.Default;
}

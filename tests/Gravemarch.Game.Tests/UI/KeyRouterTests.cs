/*
 * Drives a running battle by key presses and checks the pause dialog, the game speed and the quit
 * question that answer them. A test starts a BattleLoop, enters the fight, then alternates Press
 * with Until or Settle, because dialogs open and close over several frames. The chosen speed
 * (view.SpeedGame) and the running one (Time.timeScale) are read separately, since a pause changes
 * only the second. The last test takes the keyboard away, first with a focused text field and then
 * with KeyRouter.Hold.
 */
using Gravemarch.Engine.UI;
using Gravemarch.Game.Tests.Battle;
using Gravemarch.Game.UI.Battle;
using Gravemarch.Game.UI.Framework;

namespace Gravemarch.Game.Tests.UI;

/// <summary>The battle's keys through the input system, as the window feeds them.</summary>
public class KeyRouterTests
{
    /// <summary>
    /// One frame with the keys down and one with none, so that pressing the same key again counts
    /// as a new press. The mouse position is carried over in both states to keep the pointer still.
    /// </summary>
    private static void Press(BattleLoop b, params KeyCode[] keys)
    {
        var input = b.h.host.GetSystem<InputSystem>();
        // Escape is fed twice over, as a key and as backPressed.
        var down = new InputState { mousePosition = input.mousePosition, backPressed = keys.Contains(KeyCode.Escape) };
        foreach (var k in keys) down.keys.Add(k);
        input.Feed(down);
        b.h.host.Tick(BattleLoop.Frame);
        input.Feed(new InputState { mousePosition = input.mousePosition });
        b.h.host.Tick(BattleLoop.Frame);
    }

    /// <summary>
    /// Long enough for a closing dialog to be gone, or for an unwanted one to have opened.
    /// </summary>
    private static void Settle(BattleLoop b) => b.Run(0.8f);

    [Fact]
    public void Space_pauses_and_resumes_at_the_chosen_speed_and_1_and_2_set_it()
    {
        using var b = new BattleLoop();
        var view = b.Fight();
        Press(b, KeyCode.Alpha2);
        Assert.Equal((2, 2f), (view.SpeedGame, Time.timeScale));
        Press(b, KeyCode.Space);
        b.Until(() => b.IsOpen(DialogIndex.PauseDialog));
        Assert.Equal(0f, Time.timeScale);
        // Speed keys do nothing under the pause.
        Press(b, KeyCode.Alpha1);
        // The choice stays 2 under the pause, which is why resuming gives 2 and not 1.
        Assert.Equal(2, view.SpeedGame);
        Press(b, KeyCode.Space);
        Settle(b);
        Assert.False(b.IsOpen(DialogIndex.PauseDialog));
        Assert.Equal(2f, Time.timeScale);
        Press(b, KeyCode.Alpha1);
        Assert.Equal((1, 1f), (view.SpeedGame, Time.timeScale));
    }

    [Fact]
    public void Escape_on_the_pause_dialog_resumes_and_abandoning_takes_its_button_and_a_yes()
    {
        using var b = new BattleLoop();
        b.Fight();
        // Kept to prove later that neither Escape on the pause nor Escape on the question left the
        // battle's scene.
        string field = b.h.activeScene;
        Press(b, KeyCode.Escape);
        b.Until(() => b.IsOpen(DialogIndex.PauseDialog));
        Press(b, KeyCode.Escape);
        Settle(b);
        Assert.False(b.IsOpen(DialogIndex.PauseDialog));
        Assert.Equal((field, 1f), (b.h.activeScene, Time.timeScale));

        Press(b, KeyCode.Escape);
        b.Until(() => b.IsOpen(DialogIndex.PauseDialog));
        var pause = b.Dialog<PauseDialog>(DialogIndex.PauseDialog);
        Assert.True(EventSystem.current.SimulateClick(pause.btnQuit!.gameObject));
        Assert.True(pause.isAskingToQuit);
        // Back from the question returns to the pause, not out of the battle.
        Press(b, KeyCode.Escape);
        Assert.False(pause.isAskingToQuit);
        Assert.True(b.IsOpen(DialogIndex.PauseDialog));
        Settle(b);
        Assert.Equal(field, b.h.activeScene);

        Assert.True(EventSystem.current.SimulateClick(pause.btnQuit.gameObject));
        // Return answers the question with yes, and only then does the scene change.
        Press(b, KeyCode.Return);
        b.Until(() => b.h.activeScene == "Buffer");
    }

    [Fact]
    public void No_key_reaches_the_battle_while_a_text_field_or_a_holder_has_the_keyboard()
    {
        using var b = new BattleLoop();
        var view = b.Fight();
        var go = Gravemarch.Engine.UI.UI.CreateUIObject("Field", view.transform);
        var field = go.AddComponent<InputField>();
        // Focus is what blocks the keys; the field merely existing would not show that.
        field.ActivateInputField();
        Press(b, KeyCode.Space);
        Press(b, KeyCode.Alpha2);
        Settle(b);
        Assert.False(b.IsOpen(DialogIndex.PauseDialog));
        Assert.Equal(1f, Time.timeScale);
        // Return ends the edit; the keys are the battle's again.
        Press(b, KeyCode.Return);
        Assert.False(field.isFocused);
        Press(b, KeyCode.Space);
        b.Until(() => b.IsOpen(DialogIndex.PauseDialog));
        Press(b, KeyCode.Space);
        Settle(b);

        var holder = new object();
        KeyRouter.Hold(holder);
        try
        {
            Press(b, KeyCode.Escape);
            Press(b, KeyCode.Alpha2);
            Settle(b);
            Assert.False(b.IsOpen(DialogIndex.PauseDialog));
            Assert.Equal(1, view.SpeedGame);
        }
        finally
        {
            // The hold is static and would outlast this test if an assertion threw, so it is
            // released in a finally block.
            KeyRouter.Release(holder);
        }
        Press(b, KeyCode.Alpha2);
        Assert.Equal(2, view.SpeedGame);
    }
}

using Gravemarch.Game.Content.Models;
using Gravemarch.Game.UI.Framework;
using Gravemarch.Game.UI.Home;

namespace Gravemarch.Game.Tests.Home;

public class Chest3DTests
{
    /// <summary>
    /// Field initialisers run in the order written, so the fixture exists before the markers object
    /// and everything the constructor builds.
    /// </summary>
    private readonly HomeFixture f = new([DialogIndex.StoreDialog]);
    private readonly Chest3DControl chest;
    private readonly GameObject map = new("MiniMap markers");
    private readonly Camera cam;

    public Chest3DTests()
    {
        var camGo = new GameObject("Main Camera");
        camGo.transform.position = new Vector3(0.5f, 4.8f, -13.8f);
        camGo.transform.localEulerAngles = new Vector3(10.5f, 0f, 0f);
        cam = camGo.AddComponent<Camera>();
        cam.fieldOfView = 48f;
        chest = ChestModel.BuildObject();
        chest.miniMapUI = map;
        f.Run(0.05f);
    }

    private float LidAngle()
    {
        var q = chest.model!.GetComponent<ModelRenderer>()!.GetBone(ChestModel.LidBone)!.poseRotation;
        // The W of a unit rotation is the cosine of half its angle, so W = 0.5 gives 120 degrees.
        // Abs treats q and -q as the same turn, and Clamp keeps rounding above 1 from making Acos
        // return NaN. The direction of the turn is lost.
        return 2f * MathF.Acos(Math.Clamp(MathF.Abs(q.W), 0f, 1f)) * Mathf.Rad2Deg;
    }

    private string State => chest.animator!.GetCurrentAnimatorStateInfo(0).name;

    private void Key(KeyCode key)
    {
        var input = f.host.GetSystem<InputSystem>();
        var down = new InputState();
        down.keys.Add(key);
        // The key is down for exactly one frame; the empty state is fed but not ticked, so the
        // next run sees the release.
        input.Feed(down);
        f.host.Tick(HomeFixture.Frame);
        input.Feed(new InputState());
    }

    [Fact]
    public void The_chest_waits_hidden_and_shows_in_the_lower_middle_of_the_view_wherever_the_camera_is()
    {
        Assert.False(chest.model!.activeSelf);
        // Only the model is switched off, while the control itself stays active.
        Assert.True(chest.isActiveAndEnabled);
        // Two camera positions, with the chest shown anew for each, prove that it is placed
        // relative to the view and not at a fixed spot.
        foreach (float x in (ReadOnlySpan<float>)[0.5f, 6.5f])
        {
            cam.transform.position = cam.transform.position with { X = x };
            chest.OnShow();
            f.Run(0.05f);
            Assert.True(chest.model.activeSelf);
            Assert.False(map.activeSelf);
            var p = cam.WorldToScreenPoint(chest.transform.position + new Vector3(0f, ChestModel.Height * 0.5f, 0f));
            Assert.InRange(p.X, Screen.width * 0.45f, Screen.width * 0.55f);
            Assert.InRange(p.Y, Screen.height * 0.1f, Screen.height * 0.45f);
            chest.OnHide();
            Assert.False(chest.model.activeSelf);
            Assert.True(map.activeSelf);
        }
    }

    [Theory]
    [InlineData(false, 1f)]
    [InlineData(true, 1f)]
    // The screens that open it may have stopped the game clock.
    [InlineData(false, 0f)]
    public void Open_throws_the_lid_back_with_sparks_and_close_drops_it_shut(bool byKeys, float timeScale)
    {
        chest.OnShow();
        f.Run(0.1f);
        Assert.Equal("Closed", State);
        Assert.InRange(LidAngle(), 0f, 0.5f);
        Time.timeScale = timeScale;
        try
        {
            if (byKeys) Key(KeyCode.O);
            else chest.OpenChest();
            // At 0.3 seconds the lid is still moving and the sparks are out; one more second
            // brings it to rest.
            f.Run(0.3f);
            Assert.Equal("Opening", State);
            Assert.True(chest.particleSystem_!.particleCount > 20);
            f.Run(1f);
            Assert.Equal("OpenIdle", State);
            Assert.InRange(LidAngle(), ChestModel.OpenAngle - 4f, ChestModel.OpenAngle + 1f);
            Assert.True(chest.innerGlow!.color.a > 0.8f);

            if (byKeys) Key(KeyCode.C);
            else chest.CloseChest();
            f.Run(0.8f);
            Assert.Equal("Closed", State);
            Assert.InRange(LidAngle(), 0f, 0.5f);
            Assert.False(chest.particleSystem_.isEmitting);
            Assert.Equal(0f, chest.innerGlow.color.a);
        }
        finally
        {
            // The time scale is global, so it is restored even when an assertion fails; left at 0
            // it would stop the clock for later tests.
            Time.timeScale = 1f;
        }
    }

    [Fact]
    public void A_chest_opened_on_the_screen_opens_under_its_rewards_and_goes_with_the_claim_or_the_screen()
    {
        f.dialogs.ShowFullScreenDialog(DialogIndex.ChestDialog);
        f.Run(1.2f);
        var d = f.Dialog<ChestDialog>(DialogIndex.ChestDialog);
        var legend = d.chestDialogItems.OfType<ChestItemLegendary>().Single();
        // C pressed at the base, long before: the chest that opens now stays open.
        Key(KeyCode.C);
        legend.OpendClock();
        f.Run(0.3f);
        Assert.True(chest.isShown);
        Assert.Equal("Opening", State);
        // The dialog's own panel makes way for the chest; the rewards stay.
        Assert.All(d.frame, g => Assert.Equal((0f, false), (g.alpha, g.blocksRaycasts)));
        Assert.True(d.reveal.rewardGroup!.activeSelf);
        f.Run(1f);
        Assert.Equal("OpenIdle", State);

        d.OnClaimed();
        // A tenth of a second is enough, as claiming hides the chest and restores the panel
        // without a closing animation.
        f.Run(0.1f);
        Assert.False(chest.isShown);
        Assert.True(map.activeSelf);
        Assert.All(d.frame, g => Assert.Equal((1f, true), (g.alpha, g.blocksRaycasts)));

        // Enough gold for the normal chest, so it opens here and does not lead to the store.
        f.api.UpdateGold(100);
        d.chestDialogItems.OfType<ChestItemNormal>().Single().OnOpenGold();
        Assert.True(chest.isShown);
        // Leaves with the back button while the rewards are unclaimed; the markers must return on
        // this path too.
        d.OnBackAndroid();
        f.Run(1.2f);
        Assert.False(f.IsOpen(DialogIndex.ChestDialog));
        Assert.False(chest.isShown);
        Assert.True(map.activeSelf);
    }
}

/*
 * Boots the game through BootHarness with a stored device record and checks how the tutorial
 * reacts to that record's doneTut flag. Each test stores its record first, sets the static
 * LaunchOptions.tutorial, then calls Start and BootToHome. The flag is shared by the whole
 * process, so a finally block clears it even when an assertion fails.
 */
using Gravemarch.Game.Core;
using Gravemarch.Game.Data;
using Gravemarch.Game.Tutorial;

namespace Gravemarch.Game.Tests.Boot;

public class TutorialStartTests
{
    private const string DeviceUuid = "QD_0_device";

    [Fact]
    public void A_record_left_mid_tutorial_starts_over_with_a_new_record_from_step_one_and_the_back_key_does_nothing_meanwhile()
    {
        using var h = new BootHarness();
        var unfinished = BootHarness.Record(DeviceUuid, gold: 55, doneTut: false);
        h.PutDeviceRecord(unfinished);
        LaunchOptions.tutorial = true;
        try
        {
            h.Start();
            h.BootToHome();
            var tutorial = TutorialManager.instance!;
            Assert.NotNull(tutorial);
            Assert.True(h.Until(() => tutorial.currentStep is TutorialMessageStep { isShowing: true }));
            Assert.Equal(1, tutorial.step);
            Assert.True(tutorial.isRunning);
            Assert.False(h.boot.isDoneTut);
            var record = h.data.dataModel.userData!;
            // Gold is compared with the configured default, not the stored 55: a resumed record
            // would still carry the old amount.
            Assert.Equal((h.data.Tables.configDefault!.gold, false), (record.gold, record.doneTut));

            BootHarness.PressBack(h.host);
            Assert.Equal(0, h.screens.Count("OfferBackKey"));
            Assert.Equal(0, h.screens.Count("QuitDialog"));
            Assert.True(tutorial.isRunning);
        }
        finally
        {
            LaunchOptions.tutorial = false;
        }
    }

    [Fact]
    public void A_record_past_the_tutorial_never_sees_it()
    {
        using var h = new BootHarness();
        // doneTut stays at the helper's default here, and isDoneTut below expects that to count as
        // finished.
        h.PutDeviceRecord(BootHarness.Record(DeviceUuid, gold: 55));
        LaunchOptions.tutorial = true;
        try
        {
            h.Start();
            h.BootToHome();
            Assert.True(h.Until(() => TutorialManager.instance is null, 2f));
            Assert.True(h.boot.isDoneTut);
            Assert.Equal(55, h.data.dataModel.userData!.gold);
        }
        finally
        {
            LaunchOptions.tutorial = false;
        }
    }
}

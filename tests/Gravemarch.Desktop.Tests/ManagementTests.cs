/*
 * Drives the army, item and store dialogs of a new player in one run of the real executable. The
 * script opens each dialog from the home view's dock, performs one purchase or craft, and writes a
 * report after each step. The test then checks the reports in order, comparing balances with those
 * of the first one. Costs add up from step to step, so changing one action in the script shifts
 * the amounts expected in later reports.
 */
using System.Text.Json;
using Xunit.Abstractions;

namespace Gravemarch.Desktop.Tests;

public class ManagementTests(ITestOutputHelper log)
{
    private const string Army = "CanvasDialog/ArmyDialog/Panel/";
    private const string Item = "CanvasDialog/ItemDialog/Panel/";
    private const string Store = "CanvasDialog/StoreDialog/Panel/";

    [SkippableFact]
    public void A_new_player_upgrades_a_unit_crafts_an_item_and_takes_a_gold_pack_with_the_pointer()
    {
        var xvfb = DesktopProcess.RequireDisplay();

        var root = Path.Combine(Path.GetTempPath(), "gravemarch-manage-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(root);
        // The script and the assertions both build report paths through this helper, so the names
        // passed to it must match in the two places.
        string R(string name) => Path.Combine(root, name + ".json");
        var script = Path.Combine(root, "input.txt");
        // Every step is a pointer move, press and release over the control's centre, raycast
        // through the view or the dialog like a mouse: the home view's dock opens each screen.
        File.WriteAllText(script, $"""
            at 6.0 report {R("start")}
            at 6.2 click-path Canvas/HomeView/Dock/btnArmCap
            at 7.4 click-path {Army}Body/deck_Object/WALL_001/Slot_1/btn_showInfo
            at 7.9 click-path {Army}Body/deck_Object/WALL_001/Slot_1/btn_info
            at 8.5 click-path {Army}Body/infoObject/btnUpgrade
            at 9.0 report {R("upgraded")}
            at 9.2 click-path {Army}btnClose
            at 10.4 click-path Canvas/HomeView/Dock/btnItem
            at 11.6 click-path {Item}Body/List/Content/ITEM_001
            at 12.1 click-path {Item}Body/Info/btnCollect
            at 12.6 report {R("crafted")}
            at 12.8 click-path {Item}btnClose
            at 14.0 click-path Canvas/HomeView/Dock/btnStore
            at 15.2 click-path {Store}Body/Offer1/btnBuy
            at 15.7 report {R("bought")}
            at 16.0 quit
            """);
        try
        {
            var r = DesktopProcess.Run(["--offline", "--frames", "6000", "--input-script", script, "--data-dir", Path.Combine(root, "data")], xvfbRun: xvfb);
            log.WriteLine(r.stderr);
            Assert.True(r.exitCode == 0, $"exit {r.exitCode}: {r.stderr}");
            Assert.DoesNotContain("no active interface object", r.stderr, StringComparison.Ordinal);

            // A clean exit doesn't show that each report step ran, so Record checks for every file
            // before parsing it.
            using var start = Record(R("start"));
            using var upgraded = Record(R("upgraded"));
            using var crafted = Record(R("crafted"));
            using var bought = Record(R("bought"));
            var s = start.RootElement;
            // The starting balances are read from the run, so the checks below depend on the costs
            // and not on what a new player is given.
            int gold = s.GetProperty("gold").GetInt32(), dollar = s.GetProperty("dollar").GetInt32();
            int mat1 = s.GetProperty("materials").GetProperty("MAT_001").GetInt32();
            int mat2 = s.GetProperty("materials").GetProperty("MAT_002").GetInt32();
            Assert.Empty(s.GetProperty("army_crafting").EnumerateArray());

            // The rifleman's first upgrade: 10 dollar and 2 of each of its materials, then its timer runs.
            var u = upgraded.RootElement;
            Assert.Equal(["ARMY_001"], u.GetProperty("army_crafting").EnumerateArray().Select(e => e.GetString()));
            Assert.Equal(dollar - 10, u.GetProperty("dollar").GetInt32());
            Assert.Equal(mat1 - 2, u.GetProperty("materials").GetProperty("MAT_001").GetInt32());
            Assert.Equal(mat2 - 2, u.GetProperty("materials").GetProperty("MAT_002").GetInt32());
            // The unit's value reads 1 while it is listed in army_crafting: the cost is taken at
            // once, but the upgrade is not finished yet.
            Assert.Equal(1, u.GetProperty("army").GetProperty("ARMY_001").GetInt32());

            // A brawler: 10 gold and 2 MAT_001, crafting.
            var c = crafted.RootElement;
            Assert.Equal(["ITEM_001"], c.GetProperty("item_crafting").EnumerateArray().Select(e => e.GetString()));
            Assert.Equal(gold - 10, c.GetProperty("gold").GetInt32());
            // The 4 is the total since the start: 2 for the unit's upgrade and 2 for this item.
            Assert.Equal(mat1 - 4, c.GetProperty("materials").GetProperty("MAT_001").GetInt32());

            // The first gold pack: 200 gold.
            var b = bought.RootElement;
            // Gold is also counted from the start, so the 10 spent on the item comes off before
            // the pack's 200 is added: a net gain of 190.
            Assert.Equal(gold - 10 + 200, b.GetProperty("gold").GetInt32());
            // The script quits without closing the store. Finding it alone in the list also shows
            // that the army and item dialogs did close.
            Assert.Equal(["StoreDialog"], b.GetProperty("dialogs").EnumerateArray().Select(e => e.GetString()));
        }
        finally
        {
            if (Directory.Exists(root)) Directory.Delete(root, recursive: true);
        }
    }

    /// <summary>
    /// The caller owns the returned document and must dispose it.
    /// </summary>
    private static JsonDocument Record(string file)
    {
        Assert.True(File.Exists(file), "no report at " + file);
        return JsonDocument.Parse(File.ReadAllText(file));
    }
}

/*
 * Checks two views of a battle's course. The first test runs a fixture battle of three groups and
 * follows the next-wave panel as the groups start, with its folding and its place on the screen.
 * The second feeds a BattleStory by hand with known shots, hits, kills and times, opens the win or
 * lose dialog with it and compares the story column with figures worked out from that input.
 */
using Gravemarch.Engine.UI;
using Gravemarch.Game.Battle;
using Gravemarch.Game.Config;
using Gravemarch.Game.Content.Templates.Dialogs;
using Gravemarch.Game.UI.Battle;
using Gravemarch.Game.UI.Framework;
using static Gravemarch.Game.Tests.Battle.BattleFixture;

namespace Gravemarch.Game.Tests.Battle;

/// <summary>The next-wave panel of the battle view and the story column of the end dialogs.</summary>
public class StoryScreensTests
{
    private const string Panel = "Canvas/IngameView/WavePreview/";

    /// <summary>
    /// Brings n enemies of one kind at once; positions lists the lanes they may take, split by
    /// semicolons, such as "1;2".
    /// </summary>
    private static Batch Kinds(string enemy, int n, string positions = "1") => new(0f, Enumerable.Repeat(0f, n).ToArray()) { enemy = enemy, positions = positions };

    private static string TextAt(string path) => GameObject.Find(path)!.GetComponent<Text>()!.text;

    [Fact]
    public void The_next_wave_panel_lists_the_coming_group_folds_and_keeps_clear_of_the_hud()
    {
        var f = new BattleFixture(
        [
            new Group(0, 0f, Kinds("Z", 1)),
            // Six kinds and a boss: the tallest the panel gets.
            new Group(0, 0f, Kinds("A", 2, "1;2"), Kinds("B", 1, "3"), Kinds("C", 1, "4"), Kinds("D", 1, "1"), Kinds("E", 1, "1"), Kinds("BOSS", 1, "2")),
            new Group(0, 0f, Kinds("Z", 3, "1")),
        ]).Start();
        var link = new GameObject("BattleHud").AddComponent<BattleHudLink>();
        f.RunSeconds(0.3f);
        var hud = link.hud!;
        var panel = hud.wavePreview!;
        Assert.True(panel.gameObject.activeInHierarchy);
        Assert.Equal("NEXT: WAVE 2/3  BOSS", TextAt(Panel + "btnNextWave/Title"));
        Assert.Equal(["the A", "the B", "the C", "the D", "the E", "the BOSS"], panel.kindNames.Select(t => t.text));
        Assert.Equal("×2", panel.kindCounts[0].text);
        // Lanes 1–4 and mid-field: the boss and three others go to lane 1 or 2, so the two together hold five.
        Assert.Equal(5, int.Parse(panel.laneCounts[0].text.Replace("–", "0")) + int.Parse(panel.laneCounts[1].text.Replace("–", "0")));
        // The five above are the two A, the D, the E and the boss; A may take either lane, so only
        // the sum is fixed. Here B is in lane 3, C in lane 4 and nobody mid-field, and an empty
        // lane reads as a dash, which the parsing above turns into 0.
        Assert.Equal(["1", "1", "–"], panel.laneCounts.Skip(2).Select(t => t.text));
        Assert.Equal("BOSS: the BOSS", TextAt(Panel + "Body/Boss/Name"));
        // Group 1 has one enemy and remain 0, so a single kill starts the wave shown.
        Assert.Equal("After 1 more kill", panel.whenText);

        var rect = ((RectTransform)panel.transform).screenRect;
        // The tray is hidden without items; its place is what matters.
        foreach (var other in new[] { (RectTransform)GameObject.Find("Canvas/IngameView/TopBar")!.transform, hud.parentItem!, hud.parentIngameViewItemInfo! })
        {
            Assert.False(rect.Overlaps(other.screenRect), $"the panel {rect} covers {other.name} {other.screenRect}");
        }
        // An empty rectangle could pass the overlap checks without being laid out at all, so a
        // real height is required too.
        Assert.True(rect.height > 200f, "laid out at " + rect);

        Assert.True(EventSystem.current.SimulateClick(Panel + "btnNextWave"));
        Assert.True(panel.collapsed);
        // The pattern accepts both a missing and an inactive body as hidden.
        Assert.False(GameObject.Find(Panel + "Body") is { activeInHierarchy: true });
        Assert.True(((RectTransform)panel.transform).screenRect.height < 50f);
        Assert.True(EventSystem.current.SimulateClick(Panel + "btnNextWave"));
        Assert.False(panel.collapsed);

        f.KillOne();
        f.RunSeconds(0.3f);
        Assert.Equal("NEXT: WAVE 3/3", TextAt(Panel + "btnNextWave/Title"));
        Assert.False(GameObject.Find(Panel + "Body/Boss") is { activeInHierarchy: true });
        // Kills the seven enemies of group 2, which starts the last group.
        f.Kill(f.mission.enemies.Count);
        f.RunSeconds(0.3f);
        // The last group is on the field: nothing more to preview.
        Assert.False(panel.gameObject.activeInHierarchy);
    }

    /// <summary>
    /// Gunner i fires once, hits for 10 × (i + 1) and kills once, so eight give 8 shots, 8 kills
    /// and 80 as the highest damage, and the last to join ranks first.
    /// </summary>
    private static BattleStory Story(int units)
    {
        var s = new BattleStory();
        s.Begin(3, 6);
        for (int i = 0; i < units; i++)
        {
            var d = s.JoinArmy(new ConfigArmyRecord { army_id = "ARMY_" + i, army_name = "Gunner " + i }, i);
            d.wall = "WALL_002";
            s.Shot(d);
            s.Hit(d, 10 * (i + 1));
            s.Killed(d);
        }
        s.ItemUsed(new ConfigItemRecord { item_id = "ITEM_001", item_name = "Brawler" });
        s.ItemUsed(new ConfigItemRecord { item_id = "ITEM_001", item_name = "Brawler" });
        s.Through(2);
        s.Through(5);
        s.WaveStarted(0, 0f);
        // One enemy appears in each of the seconds 0 to 9 and one goes in each of 20 to 29, so ten
        // stand on the field in between and none at 30. The second wave starts at 12, which splits
        // the 30 s into 12 and 18.
        for (int t = 0; t <= 30; t++)
        {
            if (t < 10) s.Appeared();
            else if (t >= 20 && t < 30) s.Gone();
            if (t == 12) s.WaveStarted(1, t);
            s.Tick(t);
        }
        s.Close(30f);
        return s;
    }

    public static TheoryData<bool> Endings() => new() { true, false };

    [Theory]
    [MemberData(nameof(Endings))]
    public void The_end_dialogs_tell_the_story_beside_the_rewards(bool won)
    {
        var host = new GameHost(new HostOptions { strict = true });
        BattleDialogTemplates.Register();
        var root = Resources.Load(won ? "Dialog/WinDialog" : "Dialog/LoseDialog")!;
        var go = EngineObject.Instantiate(root);
        var story = Story(8);
        var stage = new ConfigStageRecord { stage_id = "ST0001", reward_list = "1:DOLLAR:100" };
        BattleStoryPanel? panel;
        if (won)
        {
            var d = go.GetComponent<WinDialog>()!;
            d.Setup(new WinDialoggparam { cf_Stage = stage, story = story });
            panel = d.storyPanel;
        }
        else
        {
            var d = go.GetComponent<LoseDialog>()!;
            d.Setup(new LoseDialogParam { cf_Stage = stage, story = story });
            panel = d.storyPanel;
        }
        // Setup stops the game through the static time scale, so it is set back for whatever runs
        // next.
        Time.timeScale = 1f;
        Assert.NotNull(panel);
        Assert.True(panel.gameObject.activeSelf);
        Assert.Equal("Kills 8   Through 2   Shots 8   Time 0:30", panel.summary!.text);
        // Eight gunners and an item: the five that did most, then how many more.
        Assert.Equal(["Gunner 7 · 2-8", "Gunner 6 · 2-7", "Gunner 5 · 2-6", "Gunner 4 · 2-5", "Gunner 3 · 2-4"], panel.rowNames.Take(5).Select(t => t.text));
        // Gunner 7 did 10 × 8. Its label 2-8 joins the 2 of WALL_002 and slot 7 counted from 1.
        Assert.Equal("80", panel.rowDamage[0].text);
        Assert.False(panel.rows[^1].activeSelf);
        Assert.Equal("+4 more", panel.more!.text);
        // Through was given lanes 2 and 5; lane 5 is shown as mid.
        Assert.Equal("Through by lane:  1: 0   2: 1   3: 0   4: 0   mid: 1", panel.lanes!.text);
        Assert.Equal("Waves:  1: 0:12   2: 0:18", panel.waves!.text);
        Assert.Equal("Items used:  Brawler ×2", panel.items!.text);
        // The field filled for 20 s and emptied: the chart peaks in its middle and falls to nothing.
        Assert.Equal(1f, panel.barLevels.Max());
        Assert.Equal(0f, panel.barLevels[^1]);
        Assert.True(panel.barLevels[0] < panel.barLevels[BattleStoryPanel.Bars / 2]);
        host.Tick(0f);
    }
}

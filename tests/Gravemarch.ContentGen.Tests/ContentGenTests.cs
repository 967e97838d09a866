/*
 * Checks that the committed game tables match the design they are generated from, and that the
 * checking tools notice when they do not. Two tests use the shipped assets as they are: one
 * regenerates the tables and compares bytes, the other expects an empty list of problems. The
 * other two break something on purpose, in a copied file or in loaded objects, and expect the
 * exact message.
 */
using Gravemarch.Game.Config;

namespace Gravemarch.ContentGen.Tests;

public sealed class ContentGenTests : IDisposable
{
    private static readonly string Root = ContentTool.FindRoot();
    private static readonly string Assets = Path.Combine(Root, "assets");
    /// <summary>
    /// Only a path at this point, unique to each test instance. Tests that write there create the
    /// folder, so Dispose first asks whether it exists.
    /// </summary>
    private readonly string temp = Path.Combine(Path.GetTempPath(), "gm-contentgen-" + Guid.NewGuid().ToString("N"));

    public void Dispose()
    {
        if (Directory.Exists(temp)) Directory.Delete(temp, true);
    }

    private static Design ShippedDesign() => Design.Load(ContentTool.DesignPath(Root));

    [Fact]
    public void Regenerating_gives_the_committed_tables_byte_for_byte()
    {
        var written = ContentTool.Generate(ShippedDesign(), temp);
        Assert.Equal(4, written.Count);
        foreach (var (path, rows) in written)
        {
            var committed = File.ReadAllBytes(Path.Combine(Assets, "Config", Path.GetFileName(path)));
            Assert.True(committed.AsSpan().SequenceEqual(File.ReadAllBytes(path)),
                $"{Path.GetFileName(path)} differs from the committed table: run the generator and commit its output");
            Assert.True(rows > 0);
        }
    }

    [Fact]
    public void The_shipped_content_passes_the_game_check_and_the_design_check()
    {
        Assert.Equal([], ContentTool.Check(Assets, ShippedDesign()));
    }

    [Fact]
    public void The_check_holds_the_tables_against_the_battlefields_as_built()
    {
        CopyAssets();
        var wall = Path.Combine(temp, "Config", "ConfigWall.txt");
        var lines = File.ReadAllLines(wall);
        var cells = lines[1].Split('\t');
        // Only the first row below the top line is changed, and only its slot count. The
        // battlefields still give 5 stands, so exactly one problem is expected, named by the row's
        // second column.
        cells[3] = "6";
        lines[1] = string.Join('\t', cells);
        File.WriteAllText(wall, string.Join('\n', lines) + "\n");
        Assert.Equal([$"ConfigWall {cells[1]}: num_slot 6, but the battlefields give the wall 5 stands"], ContentTool.Check(temp, ShippedDesign()));
    }

    [Fact]
    public void A_design_the_tables_do_not_follow_is_reported()
    {
        var tables = ConfigTables.LoadFromFolder(Assets, []);
        var design = ShippedDesign();
        Assert.Empty(DesignCheck.Run(tables, design));

        // One chapter more in the design than in the tables: its stages are missing.
        var longer = ShippedDesign();
        // The longer design is a second load, so the design used in the last check stays as
        // shipped. Its extra chapter repeats the first one at the end, where the tables have no
        // stages.
        longer.chapters = [.. longer.chapters, longer.chapters[0]];
        Assert.Contains("ConfigStage: stage ST0102 missing", DesignCheck.Run(tables, longer));

        // The first chapter's boss is demoted: its last stage ends without one.
        var boss = tables.configEnemy!.GetRecordByKey(design.chapters[0].boss)!;
        // Changes the loaded record in place, so it has to come after the checks that need intact
        // tables.
        boss.enemy_type = Enemy_Type.NORMAL;
        Assert.Contains("ST0010: last stage of CHAPTER_001 has no boss", DesignCheck.Run(tables, design));
    }

    /// <summary>
    /// Lets a test damage a table without touching the committed one.
    /// </summary>
    private void CopyAssets()
    {
        var config = Directory.CreateDirectory(Path.Combine(temp, "Config")).FullName;
        foreach (var f in Directory.GetFiles(Path.Combine(Assets, "Config")))
            File.Copy(f, Path.Combine(config, Path.GetFileName(f)));
    }
}

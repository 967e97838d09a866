using Gravemarch.Desktop;

namespace Gravemarch.Desktop.Tests;

public class DataCheckTests
{
    [Fact]
    public void The_shipped_tables_pass()
    {
        var output = new StringWriter();
        var error = new StringWriter();
        Assert.Equal(0, DataCheck.Run(ResourceRegistry.FindAssetsRoot(), output, error));
        Assert.Equal("", error.ToString());
    }

    [Theory]
    // A wave detail naming an enemy that does not exist.
    [InlineData("ConfigWaveDetail", 2, "ENEMY_NOBODY", "ENEMY_NOBODY")]
    // The battlefields are built to count their spawn points: each has six.
    [InlineData("ConfigWaveDetail", 4, "1;7", "spawn point 7 does not exist in scene \"Battle_Field_01\"")]
    // A stage naming a scene no battlefield is built for.
    [InlineData("ConfigStage", 10, "Battle_Field_09", "scene \"Battle_Field_09\"")]
    // The main wall has five stands on every battlefield.
    [InlineData("ConfigWall", 3, "6", "ConfigWall WALL_001: num_slot 6, but the battlefields give the wall 5 stands")]
    public void A_broken_reference_fails_with_one_line_naming_it(string table, int column, string value, string expected)
    {
        var root = Path.Combine(Path.GetTempPath(), "gm-check-" + Guid.NewGuid().ToString("N"));
        var config = Path.Combine(root, "Config");
        Directory.CreateDirectory(config);
        try
        {
            foreach (var f in Directory.GetFiles(Path.Combine(ResourceRegistry.FindAssetsRoot(), "Config")))
                File.Copy(f, Path.Combine(config, Path.GetFileName(f)));
            // Change one cell of the table's first record.
            var path = Path.Combine(config, table + ".txt");
            var lines = File.ReadAllLines(path);
            var cells = lines[1].Split('\t');
            cells[column] = value;
            lines[1] = string.Join('\t', cells);
            File.WriteAllLines(path, lines);

            var error = new StringWriter();
            Assert.Equal(1, DataCheck.Run(root, new StringWriter(), error));
            var problem = Assert.Single(error.ToString().Split('\n', StringSplitOptions.RemoveEmptyEntries));
            Assert.Contains(expected, problem, StringComparison.Ordinal);
        }
        finally
        {
            Directory.Delete(root, true);
        }
    }
}

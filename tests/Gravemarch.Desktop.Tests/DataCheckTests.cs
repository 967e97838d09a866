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

    [Fact]
    public void A_broken_reference_fails_with_one_line_naming_it()
    {
        var root = Path.Combine(Path.GetTempPath(), "gm-check-" + Guid.NewGuid().ToString("N"));
        var config = Path.Combine(root, "Config");
        Directory.CreateDirectory(config);
        try
        {
            foreach (var f in Directory.GetFiles(Path.Combine(ResourceRegistry.FindAssetsRoot(), "Config")))
                File.Copy(f, Path.Combine(config, Path.GetFileName(f)));
            // Point the first wave detail at an enemy that does not exist.
            var detailPath = Path.Combine(config, "ConfigWaveDetail.txt");
            var lines = File.ReadAllLines(detailPath);
            var cells = lines[1].Split('\t');
            cells[2] = "ENEMY_NOBODY";
            lines[1] = string.Join('\t', cells);
            File.WriteAllLines(detailPath, lines);

            var error = new StringWriter();
            Assert.Equal(1, DataCheck.Run(root, new StringWriter(), error));
            Assert.Contains("ENEMY_NOBODY", error.ToString(), StringComparison.Ordinal);
        }
        finally
        {
            Directory.Delete(root, true);
        }
    }
}

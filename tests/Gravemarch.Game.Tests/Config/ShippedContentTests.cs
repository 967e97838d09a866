/*
 * Loads the real tables from the assets folder and runs the content check over them, failing with
 * all collected messages joined so that broken rows show up together.
 */
using Gravemarch.Game.Config;

namespace Gravemarch.Game.Tests.Config;

public class ShippedContentTests
{
    [Fact]
    public void The_shipped_tables_load_and_pass_the_content_check()
    {
        var errors = new List<string>();
        var tables = ConfigTables.LoadFromFolder(ResourceRegistry.FindAssetsRoot(), errors);
        Assert.True(errors.Count == 0, string.Join("\n", errors));
        var problems = ContentCheck.Run(tables!);
        Assert.True(problems.Count == 0, string.Join("\n", problems));
    }
}

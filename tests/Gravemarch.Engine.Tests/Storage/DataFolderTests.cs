/*
 * Checks how DataFolder chooses its folder: DefaultPath is given a fake environment lookup and
 * home folder, while Configure sets a process-wide override that Ensure then creates on disk. The
 * override is static, so the test that sets it clears it in a finally block.
 */
namespace Gravemarch.Engine.Tests.Storage;

public class DataFolderTests
{
    [Theory]
    [InlineData("/xdg/data", "/xdg/data/gravemarch")]
    [InlineData("", "/home/p/.local/share/gravemarch")]
    [InlineData(null, "/home/p/.local/share/gravemarch")]
    [InlineData("relative/dir", "/home/p/.local/share/gravemarch")]
    public void The_default_follows_XDG_DATA_HOME_when_it_is_absolute(string? xdg, string expected)
    {
        if (OperatingSystem.IsWindows()) return;
        var path = DataFolder.DefaultPath(name => name == "XDG_DATA_HOME" ? xdg : null, "/home/p");
        Assert.Equal(expected, path);
    }

    [Fact]
    public void A_configured_folder_wins_until_cleared_and_is_created_on_first_use()
    {
        using var tmp = new TempFolder();
        var dir = tmp.Combine("nested", "data");
        try
        {
            DataFolder.Configure(dir);
            Assert.Equal(dir, DataFolder.path);
            // Configure only records the path; the folder appears when Ensure is called.
            Assert.False(Directory.Exists(dir));

            Assert.Equal(dir, DataFolder.Ensure());
            Assert.True(Directory.Exists(dir));
            // Owner-only access (mode 0700) keeps other accounts out of the player's data.
            if (!OperatingSystem.IsWindows())
                Assert.Equal(UnixFileMode.UserRead | UnixFileMode.UserWrite | UnixFileMode.UserExecute, File.GetUnixFileMode(dir));
        }
        finally
        {
            DataFolder.Configure(null);
        }
        Assert.Equal(DataFolder.DefaultPath(), DataFolder.path);
    }
}

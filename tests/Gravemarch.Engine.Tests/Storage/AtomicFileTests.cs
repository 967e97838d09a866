/*
 * Exercises AtomicFile against real files in a throwaway TempFolder: replacing text, falling back
 * to the previous copy, deleting, and syncing a folder. The tests cause the damage themselves, by
 * writing straight to the main or previous path or by making the static beforeRename hook throw,
 * and then read back through TryReadAllText with IsJson as the validity check. The hook is shared
 * by the whole process, so a test that sets it must clear it. TempFolder.Dispose clears it as
 * well, which covers a test that fails halfway.
 */
using System.Text;

namespace Gravemarch.Engine.Tests.Storage;

public class AtomicFileTests
{
    /// <summary>
    /// Passed to TryReadAllText to judge a candidate's text; a false answer sends the read on to
    /// the previous version. Empty text counts as invalid, since JsonDocument.Parse throws on it.
    /// </summary>
    private static bool IsJson(string text)
    {
        try { using var _ = System.Text.Json.JsonDocument.Parse(text); return true; }
        catch (System.Text.Json.JsonException) { return false; }
    }

    [Fact]
    public void A_write_replaces_the_file_and_keeps_the_old_one_as_previous()
    {
        using var tmp = new TempFolder();
        var file = tmp.Combine("x.json");
        AtomicFile.WriteAllText(file, "[1]");
        // Two writes are needed: the first has no older content to preserve, and the second moves
        // "[1]" to the previous path.
        AtomicFile.WriteAllText(file, "[2]");

        Assert.Equal("[2]", File.ReadAllText(file));
        Assert.Equal("[1]", File.ReadAllText(AtomicFile.PreviousPath(file)));
        Assert.False(File.Exists(AtomicFile.TempPath(file)));
    }

    [Fact]
    public void A_crash_between_write_and_rename_leaves_the_old_value_readable()
    {
        using var tmp = new TempFolder();
        var file = tmp.Combine("x.json");
        AtomicFile.WriteAllText(file, "[\"old\"]");

        AtomicFile.beforeRename = _ => throw new SimulatedCrash();
        Assert.Throws<SimulatedCrash>(() => AtomicFile.WriteAllText(file, "[\"new\"]"));
        AtomicFile.beforeRename = null;

        // The temp file already holds the whole new text, but the main file was not touched, so
        // the read below succeeds without the fallback.
        Assert.Equal("[\"new\"]", File.ReadAllText(AtomicFile.TempPath(file)));
        Assert.True(AtomicFile.TryReadAllText(file, IsJson, out var text, out var usedPrevious));
        Assert.Equal("[\"old\"]", text);
        Assert.False(usedPrevious);

        // The next write goes over the stale temp file.
        AtomicFile.WriteAllText(file, "[\"newer\"]");
        Assert.Equal("[\"newer\"]", File.ReadAllText(file));
        Assert.False(File.Exists(AtomicFile.TempPath(file)));
    }

    public static TheoryData<byte[]> DamagedContents => new()
    {
        Encoding.UTF8.GetBytes("{\"a\": {\"int\": 1"),   // torn
        Encoding.UTF8.GetBytes("not json"),
        Array.Empty<byte>(),
        new byte[] { 0x7B, 0xFF, 0xFE, 0x7D },             // not UTF-8
    };

    [Theory]
    [MemberData(nameof(DamagedContents))]
    public void A_damaged_main_file_falls_back_to_the_previous_version_and_a_later_write_keeps_it(byte[] damaged)
    {
        using var tmp = new TempFolder();
        var file = tmp.Combine("x.json");
        AtomicFile.WriteAllText(file, "[\"good\"]");
        AtomicFile.WriteAllText(file, "[\"newest\"]");
        // Written past AtomicFile on purpose: the main file loses "newest" while the previous path
        // still holds "good".
        File.WriteAllBytes(file, damaged);

        Assert.True(AtomicFile.TryReadAllText(file, IsJson, out var text, out var usedPrevious));
        Assert.Equal("[\"good\"]", text);
        Assert.True(usedPrevious);

        // The damaged file must not become the previous version: the good one is the only fallback.
        AtomicFile.WriteAllText(file, "[\"after\"]");
        Assert.Equal("[\"after\"]", File.ReadAllText(file));
        Assert.Equal("[\"good\"]", File.ReadAllText(AtomicFile.PreviousPath(file)));
    }

    [Fact]
    public void A_missing_main_file_falls_back_to_the_previous_version()
    {
        using var tmp = new TempFolder();
        var file = tmp.Combine("x.json");
        File.WriteAllText(AtomicFile.PreviousPath(file), "{}");

        Assert.True(AtomicFile.TryReadAllText(file, IsJson, out var text, out var usedPrevious));
        Assert.Equal("{}", text);
        Assert.True(usedPrevious);
    }

    [Fact]
    public void Nothing_valid_reads_as_absent()
    {
        using var tmp = new TempFolder();
        var file = tmp.Combine("x.json");
        Assert.False(AtomicFile.TryReadAllText(file, IsJson, out _, out _));

        File.WriteAllText(file, "{");
        File.WriteAllText(AtomicFile.PreviousPath(file), "]");
        // Both candidates exist but fail IsJson, so the read reports absence and gives empty text
        // rather than the invalid content.
        Assert.False(AtomicFile.TryReadAllText(file, IsJson, out var text, out _));
        Assert.Equal("", text);
    }

    [Fact]
    public void Delete_removes_the_previous_version_too()
    {
        using var tmp = new TempFolder();
        var file = tmp.Combine("x.json");
        AtomicFile.WriteAllText(file, "[1]");
        AtomicFile.WriteAllText(file, "[2]");
        // After two writes both a main and a previous file exist, and the folder must end up
        // empty.
        AtomicFile.Delete(file);

        Assert.False(AtomicFile.TryReadAllText(file, IsJson, out _, out _));
        Assert.Empty(Directory.GetFiles(tmp.path));
    }

    [Fact]
    public void Folder_sync_reaches_the_system_on_linux()
    {
        using var tmp = new TempFolder();
        Assert.Equal(OperatingSystem.IsLinux(), AtomicFile.SyncFolder(tmp.path));
        // A missing folder gives false instead of an exception, on Linux too.
        Assert.False(AtomicFile.SyncFolder(tmp.Combine("missing")));
    }
}

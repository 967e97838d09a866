/*
 * Supplies what the config tests share: predictable random sources, a fixed player, and the
 * fixture tables as texts or loaded objects. Fixtures.Texts reads the files next to this source, a
 * test may edit the returned dictionary, and Fixtures.Load parses it and fails the test on any
 * load error.
 */
using System.Runtime.CompilerServices;
using Gravemarch.Game.Config;

namespace Gravemarch.Game.Tests.Config;

/// <summary>Random numbers given in advance: each draw takes the next one and checks it is in range.</summary>
internal sealed class ScriptedRandom : IConfigRandom
{
    private readonly Queue<float> values;
    private readonly Queue<int> ints;

    public ScriptedRandom(float[]? values = null, int[]? ints = null)
    {
        this.values = new Queue<float>(values ?? []);
        this.ints = new Queue<int>(ints ?? []);
    }

    public int rangeCalls { get; private set; }

    /// <summary>
    /// An empty queue yields min, so a test scripts only the draws it cares about. max is
    /// exclusive: Range(1, 4) accepts 1 to 3, and an empty range such as Range(3, 3) accepts 3.
    /// </summary>
    public int Range(int min, int max)
    {
        rangeCalls++;
        if (ints.Count == 0)
        {
            return min;
        }
        var v = ints.Dequeue();
        Assert.InRange(v, min, Math.Max(min, max - 1));
        return v;
    }

    public float value => values.Count == 0 ? 0f : values.Dequeue();
}

internal sealed class SeededRandom(int seed) : IConfigRandom
{
    private readonly Random random = new(seed);

    public int Range(int min, int max) => max <= min ? min : random.Next(min, max);

    /// <summary>
    /// Next excludes its upper bound, so the + 1 lets the result reach exactly 1. Whole numbers up
    /// to 2^24 fit a float without rounding.
    /// </summary>
    public float value => random.Next(0, (1 << 24) + 1) / (float)(1 << 24);
}

/// <summary>A player whose current stage and unlocked items are fixed.</summary>
internal sealed class FixedPlayer(string currentStage, params string[] unlockedItems) : IConfigPlayerView
{
    /// <summary>
    /// Only stages strictly before the current one count: at ST0003, ST0002 is unlocked and ST0003
    /// is not.
    /// </summary>
    public bool CheckReSourceUnlock(string stageID) => ConfigText.Compare(stageID, currentStage) < 0;

    public bool CheckItemUnlock(string idItem) => unlockedItems.Contains(idItem);
}

internal static class Fixtures
{
    /// <summary>
    /// The compiler fills in the caller's source path, so call this without an argument and only
    /// from sources in this directory.
    /// </summary>
    public static string Folder([CallerFilePath] string file = "") => Path.Combine(Path.GetDirectoryName(file)!, "Fixtures");

    /// <summary>Fixture texts by resource path ("Config/ConfigArmy"), so single tables can be broken in a test.</summary>
    public static Dictionary<string, string> Texts()
    {
        var texts = new Dictionary<string, string>(StringComparer.Ordinal);
        foreach (var file in Directory.GetFiles(Folder()))
        {
            texts["Config/" + Path.GetFileNameWithoutExtension(file)] = File.ReadAllText(file);
        }
        return texts;
    }

    public static ConfigTables Load(Dictionary<string, string>? texts = null)
    {
        texts ??= Texts();
        var errors = new List<string>();
        var tables = ConfigTables.LoadAll(p => texts.GetValueOrDefault(p), errors);
        Assert.Empty(errors);
        return tables;
    }

    public static T Table<T>(string text) where T : QDDataBase, new()
    {
        var table = new T();
        Assert.True(table.TryImport(text, out var error), error);
        return table;
    }
}

using System.Text.Json;

namespace Gravemarch.ContentGen;

public sealed class ChapterDesign
{
    public string id { get; set; } = "";
    public string name { get; set; } = "";
    public string scene { get; set; } = "";
    public string drop { get; set; } = "";
    public string imageEnemy { get; set; } = "";
    public string[] walkers { get; set; } = [];
    public string[] screamers { get; set; } = [];
    public string[] crawlers { get; set; } = [];
    public string[] bats { get; set; } = [];
    /// <summary>Stage within the chapter (1-based) from which the kind appears; 0 = never.</summary>
    public int screamFrom { get; set; }
    public int crawlFrom { get; set; }
    public int batFrom { get; set; }
    public string boss { get; set; } = "";
    public string[] escort { get; set; } = [];
    public string midBoss { get; set; } = "";
    public string freeWheel { get; set; } = "";
    public int freeWheelFrom { get; set; }
    public string supportWheel { get; set; } = "";
    public int supportWheelFrom { get; set; }
    public string adWheel { get; set; } = "";
    public string[] materials { get; set; } = [];
}

public sealed class EpilogueDesign
{
    public ChapterDesign chapter { get; set; } = new();
    public string stage { get; set; } = "";
}

/// <summary>When the groups and batches of a stage come, in seconds.</summary>
public sealed class WaveTiming
{
    /// <summary>Before the first group: short, so the first kill comes while the player is still watching.</summary>
    public float firstGroupWait { get; set; } = 3.0f;
    public float groupWait { get; set; } = 2.0f;
    public float bossGroupWait { get; set; } = 4.0f;
    public float firstBatchWait { get; set; } = 0.5f;
    public float batchWait { get; set; } = 4.0f;
    /// <summary>The batch wait of the last chapter's stages; later batches come slower, so long battles breathe. Unset keeps <see cref="batchWait"/> throughout.</summary>
    public float? batchWaitLast { get; set; }

    /// <summary>The wait between two batches on stage <paramref name="n"/> of <paramref name="stages"/>, to a tenth of a second.</summary>
    public float BatchWait(int n, int stages)
    {
        if (batchWaitLast is not { } last || stages <= 1) return batchWait;
        float t = Math.Clamp((n - 1) / (float)(stages - 1), 0f, 1f);
        return MathF.Round(batchWait + (last - batchWait) * t, 1, MidpointRounding.AwayFromZero);
    }
}

public sealed class Design
{
    public int stagesPerChapter { get; set; }
    public int spawnPoints { get; set; }
    public WaveTiming timing { get; set; } = new();
    public ChapterDesign[] chapters { get; set; } = [];
    public EpilogueDesign epilogue { get; set; } = new();

    public static Design Load(string path) =>
        JsonSerializer.Deserialize<Design>(File.ReadAllText(path))
        ?? throw new InvalidDataException($"{path}: empty design");
}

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

public sealed class Design
{
    public int stagesPerChapter { get; set; }
    public int spawnPoints { get; set; }
    public ChapterDesign[] chapters { get; set; } = [];
    public EpilogueDesign epilogue { get; set; } = new();

    public static Design Load(string path) =>
        JsonSerializer.Deserialize<Design>(File.ReadAllText(path))
        ?? throw new InvalidDataException($"{path}: empty design");
}

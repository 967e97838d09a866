/*
 * Holds the tutorial steps, one row each, with their text, delay, scene and message box position.
 * Rows are keyed by id, while the index column carries a separate TutorialIndex value. The
 * position stays as text in the record and is turned into a vector only when DesPosition is read,
 * so a malformed cell shows up there as an exception.
 */
using System.Numerics;

namespace Gravemarch.Game.Config;

public sealed class ConfigTutorialRecord : IConfigRecord<ConfigTutorialRecord>
{
    public int id;
    public TutorialIndex index;
    public string path = "";
    /// <summary>
    /// The spelling matches the column name in the table's header, so field, column and table text
    /// belong together.
    /// </summary>
    public string desciption = "";
    public float delay;
    public string desPosition = "";
    public string sceneName = "";
    public int sideContentDes;

    public static ConfigColumns<ConfigTutorialRecord> Columns { get; } = new ConfigColumns<ConfigTutorialRecord>()
        .Int("id", r => r.id, (r, v) => r.id = v)
        .Enum<TutorialIndex>("index", r => r.index, (r, v) => r.index = v)
        .Text("path", r => r.path, (r, v) => r.path = v)
        .Text("desciption", r => r.desciption, (r, v) => r.desciption = v)
        .Float("delay", r => r.delay, (r, v) => r.delay = v)
        .Text("desPosition", r => r.desPosition, (r, v) => r.desPosition = v)
        .Text("sceneName", r => r.sceneName, (r, v) => r.sceneName = v)
        .Int("sideContentDes", r => r.sideContentDes, (r, v) => r.sideContentDes = v);

    public TutorialIndex Index => index;
    public string Path => path;
    public string Desciption => desciption;
    public float Delay => delay;
    public string SceneName => sceneName;
    public int SideContentDes => sideContentDes;

    /// <summary>The message box position, x:y.</summary>
    public Vector2 DesPosition
    {
        get
        {
            // "120:-40" gives the vector (120, -40). Pieces after the second are ignored.
            var pieces = desPosition.Split(':');
            if (pieces.Length < 2)
            {
                // An empty cell ends here too, since Split then returns a single piece. A step
                // without a position must therefore not be asked for one.
                throw new FormatException($"\"{desPosition}\" is not a position x:y");
            }
            return new Vector2(ConfigLists.ParseFloat(pieces[0]), ConfigLists.ParseFloat(pieces[1]));
        }
    }
}

public sealed class ConfigTutorial : QDDataConfig<ConfigTutorialRecord>
{
    public override void AddKeySort() => configCompare = new ConfigCompare<ConfigTutorialRecord>("id");

    public ConfigTutorialRecord? GetRecordByKey(int id) => base.GetRecordByKey(id);

    /// <summary>
    /// Counts the rows, so gaps in the ids do not matter.
    /// </summary>
    public int GetNumStep() => records.Count;
}

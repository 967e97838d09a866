namespace Gravemarch.Game.Config;

/// <summary>Base of every table object.</summary>
public abstract class QDDataBase
{
    /// <summary>The import step: builds the table from its tab-separated text asset.</summary>
    public virtual void CreateBinaryFile(TextAsset csvText)
    {
    }

    /// <summary>Imports a table text; on failure nothing changes and <paramref name="error"/> says where the text is wrong.</summary>
    public abstract bool TryImport(string csvText, out string error);

    public virtual string GetJsonData() => "";

    public virtual string GetCsvData() => "";

    public virtual string GetTxtData() => "";
}

namespace Gravemarch.Game.Config;

/// <summary>Base of every table object.</summary>
public abstract class QDDataBase
{
    /// <summary>The import step: builds the table from its tab-separated text.</summary>
    public virtual void CreateBinaryFile(string csvText)
    {
    }

    public virtual string GetJsonData() => "";

    public virtual string GetCsvData() => "";

    public virtual string GetTxtData() => "";
}

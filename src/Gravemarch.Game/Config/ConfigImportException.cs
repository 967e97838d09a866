namespace Gravemarch.Game.Config;

/// <summary>A table text that does not import: names the table, the line and the column.</summary>
public sealed class ConfigImportException : Exception
{
    public ConfigImportException()
    {
    }

    public ConfigImportException(string message) : base(message)
    {
    }

    public ConfigImportException(string message, Exception innerException) : base(message, innerException)
    {
    }
}

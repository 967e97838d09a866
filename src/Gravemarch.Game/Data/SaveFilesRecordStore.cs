/*
 * Hands every record read and write to the static SaveFiles; a write that returns false is only
 * logged, so the caller of SetString is not told about it.
 */
namespace Gravemarch.Game.Data;

/// <summary>The record kept in the device's save-file store.</summary>
public sealed class SaveFilesRecordStore : IRecordTextStore
{
    public bool HasKey(string key) => SaveFiles.HasKey(key);

    public string? GetString(string key) => SaveFiles.GetString(key);

    public SaveRead ReadChecked(string key, Func<string, bool> accept) => SaveFiles.ReadChecked(key, accept);

    public void SetString(string key, string value)
    {
        if (!SaveFiles.SetString(key, value)) Debug.LogError("could not write the save file " + key);
    }
}

namespace Gravemarch.Engine;

/// <summary>Points the preference and save-file facades at a data folder, or back at memory.</summary>
public static class EngineStorage
{
    /// <summary>
    /// Uses <paramref name="dataDir"/> as the data folder (null keeps the configured or
    /// default one), creates it and opens both stores on it. Returns the folder's full path.
    /// </summary>
    public static string Open(string? dataDir = null)
    {
        if (dataDir is not null) DataFolder.Configure(dataDir);
        var folder = DataFolder.Ensure();
        PlayerPrefs.store = new PreferenceStore(folder);
        SaveFiles.store = new SaveStore(folder);
        return folder;
    }

    /// <summary>Both stores in memory: nothing touches the disk.</summary>
    public static void UseInMemory()
    {
        PlayerPrefs.store = PreferenceStore.InMemory();
        SaveFiles.store = SaveStore.InMemory();
    }
}

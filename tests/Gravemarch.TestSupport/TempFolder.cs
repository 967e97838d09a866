namespace Gravemarch.TestSupport;

/// <summary>A fresh folder under the system temp folder, removed afterwards.</summary>
public sealed class TempFolder : IDisposable
{
    public string path { get; } = Directory.CreateTempSubdirectory("gravemarch-test-").FullName;

    public string Combine(params string[] parts) => Path.Combine([path, .. parts]);

    public void Dispose()
    {
        AtomicFile.beforeRename = null;
        try { Directory.Delete(path, recursive: true); }
        catch (IOException) { }
    }
}

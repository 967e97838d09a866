namespace Gravemarch.Engine.Tests.Storage;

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

/// <summary>Thrown by the test seam to stop a write between flush and rename, like a crash.</summary>
public sealed class SimulatedCrash : Exception
{
    public SimulatedCrash() : base("simulated crash before rename") { }
    public SimulatedCrash(string message) : base(message) { }
    public SimulatedCrash(string message, Exception inner) : base(message, inner) { }
}

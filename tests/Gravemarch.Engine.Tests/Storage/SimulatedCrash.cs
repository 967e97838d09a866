namespace Gravemarch.Engine.Tests.Storage;

/// <summary>Thrown by the test seam to stop a write between flush and rename, like a crash.</summary>
public sealed class SimulatedCrash : Exception
{
    public SimulatedCrash() : base("simulated crash before rename") { }
    public SimulatedCrash(string message) : base(message) { }
    public SimulatedCrash(string message, Exception inner) : base(message, inner) { }
}

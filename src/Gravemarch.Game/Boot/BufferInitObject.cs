namespace Gravemarch.Game.Boot;

/// <summary>
/// Creates the base scene's tactical overview once per run: the base scene is loaded again after
/// every stage, and the overview keeps itself from then on.
/// </summary>
public sealed class BufferInitObject : Behaviour
{
    public Template? bufferTacticalControl;

    /// <summary>Authored beside the overview; nothing reads it.</summary>
    public Template? bufferMiniMapCamera;

    protected override void Awake()
    {
        var boot = BootLoaderControl.instance;
        if (boot is null || boot.isCreatedMiniMap) return;
        boot.isCreatedMiniMap = true;
        if (bufferTacticalControl is not null)
        {
            EngineObject.Instantiate(bufferTacticalControl, Vector3.Zero, Quaternion.Identity, null);
        }
    }
}

namespace Gravemarch.Engine;

/// <summary>
/// The scene's sun, ambient light and fog, written into each frame's render list. Put one in a
/// scene; without it the render list keeps its defaults.
/// </summary>
public sealed class SceneLighting : Behaviour, IRenderContributor
{
    private RenderSystem? system;

    /// <summary>Direction the sunlight travels.</summary>
    public Vector3 lightDirection = Vector3.Normalize(new Vector3(-0.4f, -1f, 0.35f));
    public Color ambient = new(0.42f, 0.42f, 0.48f);
    /// <summary>Fog colour; its alpha is the most the fog covers at far distance (0 = no fog).</summary>
    public Color fog = new(0.1f, 0.1f, 0.12f, 0f);

    public int renderOrder => int.MinValue;

    protected override void OnEnable()
    {
        system = GameHost.Current.GetSystem<RenderSystem>();
        system.Add(this);
    }

    protected override void OnDisable()
    {
        system?.Remove(this);
        system = null;
    }

    public void Contribute(RenderList list, Camera? camera)
    {
        ArgumentNullException.ThrowIfNull(list);
        list.lightDirection = lightDirection.LengthSquared() > 0f ? Vector3.Normalize(lightDirection) : -Vector3.UnitY;
        list.ambient = ambient;
        list.fogColor = fog;
    }
}

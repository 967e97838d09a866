namespace Gravemarch.Game.Core;

/// <summary>
/// Keeps its root object across scene loads. The newest copy of a kept object wins, except
/// the input-event object, where the first one stays.
/// </summary>
public sealed class GlobalData : Behaviour
{
    public const string EventSystemName = "!EventSystem";

    public static readonly Dictionary<string, GameObject> cache = new();

    protected override void Awake()
    {
        var go = gameObject;
        EngineObject.DontDestroyOnLoad(go);
        if (cache.TryGetValue(go.name, out var old) && old.IsAlive() && !ReferenceEquals(old, go))
        {
            if (go.name == EventSystemName)
            {
                EngineObject.DestroyImmediate(go);
                return;
            }
            EngineObject.DestroyImmediate(old);
        }
        cache[go.name] = go;
    }
}

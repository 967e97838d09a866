namespace Gravemarch.Game.Core;

/// <summary>Pictures addressed by name, with a stand-in for unknown names.</summary>
public sealed class SpriteLibManager : ManualSingletonMono<SpriteLibManager>
{
    public const string NoImageName = "Noimage";
    public const string ArmyDefaultName = "ArmyDefault";

    public Sprite[] sprites = [];
    public readonly Dictionary<string, Sprite> dicSprite = new();

    protected override void Start() => Build();

    /// <summary>Indexes <see cref="sprites"/>; names must be unique.</summary>
    public void Build()
    {
        dicSprite.Clear();
        foreach (var s in sprites) dicSprite.Add(s.name, s);
    }

    /// <summary>Adds a picture made after start (icons baked from models).</summary>
    public void AddSprite(Sprite sprite)
    {
        ArgumentNullException.ThrowIfNull(sprite);
        dicSprite[sprite.name] = sprite;
    }

    public Sprite GetSpriteByName(string spriteName) =>
        spriteName is not null && dicSprite.TryGetValue(spriteName, out var s) ? s : GetSpriteDefault();

    public Sprite GetSpriteDefault() => dicSprite.TryGetValue(NoImageName, out var s) ? s : Fallback;

    public Sprite GetSpriteArmyDefault() => dicSprite.TryGetValue(ArmyDefaultName, out var s) ? s : GetSpriteDefault();

    // Keeps screens drawable even when the library was authored without the stand-in.
    private static readonly Sprite Fallback = new(NoImageName);
}

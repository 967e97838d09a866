namespace Gravemarch.Game.Content.Icons;

/// <summary>
/// Pictures rendered from the units' and items' own models. The desktop backend implements this
/// by drawing a model into an off-screen texture; the baker falls back to its drawn silhouette
/// for every id this returns null for.
/// </summary>
public interface IUnitIconSource
{
    /// <summary>A square picture of unit <paramref name="armyId"/>, about <paramref name="size"/> pixels, or null.</summary>
    Sprite? BakeUnitIcon(string armyId, int size);

    /// <summary>A square picture of item <paramref name="itemId"/>, or null to keep the drawn glyph.</summary>
    Sprite? BakeItemIcon(string itemId, int size) => null;
}

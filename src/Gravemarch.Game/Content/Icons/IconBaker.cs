using System.Diagnostics;
using Gravemarch.Engine.UI;
using Gravemarch.Game.Config;
using Gravemarch.Game.Core;

namespace Gravemarch.Game.Content.Icons;

/// <summary>
/// Draws the game's icon set on the CPU. Every icon is painted in a 128-unit design space at the
/// chosen size, then gets the shared dark outline and drop shadow. Icons are independent, so they
/// are painted in parallel; the result does not depend on the order or the thread.
/// </summary>
public sealed class IconBaker
{
    public const int DefaultSize = 128;

    private static readonly Lock cacheLock = new();
    private static readonly Dictionary<(string key, int size, IUnitIconSource? source), IReadOnlyList<Sprite>> cache = new();

    public IconBaker(int size = DefaultSize, IUnitIconSource? unitIcons = null)
    {
        ArgumentOutOfRangeException.ThrowIfLessThan(size, 16);
        this.size = size;
        this.unitIcons = unitIcons;
    }

    public int size { get; }
    public IUnitIconSource? unitIcons { get; }

    /// <summary>How long the last uncached bake took (for logs and the bench).</summary>
    public static TimeSpan lastBakeTime { get; private set; }

    /// <summary>Paints every icon of <paramref name="catalog"/>; aliases share their target's texture. Order follows <see cref="IconCatalog.Names"/>.</summary>
    public IReadOnlyList<Sprite> Bake(IconCatalog catalog)
    {
        ArgumentNullException.ThrowIfNull(catalog);
        var watch = Stopwatch.StartNew();
        var entries = catalog.entries;
        var sprites = new Sprite[entries.Count];
        Parallel.For(0, entries.Count, i => sprites[i] = BakeOne(entries[i]));
        // Model pictures come from the backend, which owns the graphics context: ask on this thread.
        if (unitIcons is not null)
        {
            for (int i = 0; i < entries.Count; i++)
            {
                var e = entries[i];
                var fromModel = e.subject switch
                {
                    IconSubject.Unit => unitIcons.BakeUnitIcon(e.id, size),
                    IconSubject.Item => unitIcons.BakeItemIcon(e.id, size),
                    _ => null,
                };
                if (fromModel?.texture is { } tex) sprites[i] = new Sprite(e.name, tex, fromModel.border);
            }
        }
        var byName = new Dictionary<string, Sprite>(StringComparer.Ordinal);
        foreach (var s in sprites) byName.Add(s.name, s);
        var result = new List<Sprite>(sprites.Length + catalog.Aliases.Count);
        result.AddRange(sprites);
        foreach (var (alias, target) in catalog.Aliases) result.Add(new Sprite(alias, byName[target].texture, byName[target].border));
        lastBakeTime = watch.Elapsed;
        return result;
    }

    private Sprite BakeOne(IconEntry e)
    {
        var painter = new SpritePainter(e.name, size, size);
        e.draw(new IconCanvas(painter));
        var tex = painter.Apply();
        Finish(tex);
        return new Sprite(e.name, tex);
    }

    /// <summary>The shared dark outline and drop shadow every icon gets, drawn or rendered.</summary>
    internal static void Finish(Texture2D tex)
    {
        float k = tex.width / IconCanvas.Design;
        IconStyle.Finish(tex, 4.2f * k, 3.5f * k, 0.45f);
    }

    /// <summary>Bakes <paramref name="catalog"/> once per run and size; later calls return the same sprites.</summary>
    public static IReadOnlyList<Sprite> BakeCached(IconCatalog catalog, int size = DefaultSize, IUnitIconSource? unitIcons = null)
    {
        ArgumentNullException.ThrowIfNull(catalog);
        var key = (catalog.Key, size, unitIcons);
        lock (cacheLock)
        {
            if (cache.TryGetValue(key, out var hit)) return hit;
        }
        var baked = new IconBaker(size, unitIcons).Bake(catalog);
        lock (cacheLock)
        {
            // Two callers may race to bake; both get the first stored set.
            if (cache.TryGetValue(key, out var hit)) return hit;
            cache.Add(key, baked);
        }
        return baked;
    }

    /// <summary>
    /// Adds the icons to the sprite library. Pictures already in it (authored with the scene) are
    /// kept unless <paramref name="replace"/>. Call after the library's start, which rebuilds its index.
    /// </summary>
    public static int Register(SpriteLibManager library, IEnumerable<Sprite> icons, bool replace = false)
    {
        ArgumentNullException.ThrowIfNull(library);
        ArgumentNullException.ThrowIfNull(icons);
        int added = 0;
        foreach (var s in icons)
        {
            if (!replace && library.dicSprite.ContainsKey(s.name)) continue;
            library.AddSprite(s);
            added++;
        }
        return added;
    }

    /// <summary>The start-up call: bakes (once) the icons for the loaded tables and registers them.</summary>
    public static IReadOnlyList<Sprite> BakeAndRegister(SpriteLibManager library, ConfigTables tables, int size = DefaultSize, IUnitIconSource? unitIcons = null)
    {
        var icons = BakeCached(IconCatalog.FromTables(tables), size, unitIcons);
        Register(library, icons);
        return icons;
    }
}

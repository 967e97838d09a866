/*
 * Checks the icon baker on the real game tables: which names exist, what the pixels look like, and
 * how caching, model pictures, the sprite library and the PNG sheet use the result. ShippedIcons
 * loads the tables, builds the catalog and bakes once, and the tests in the class share that
 * result, so they must not change its textures. Pixel arrays hold four bytes per pixel with alpha
 * last. Several names may share one texture, so picture checks first go through Distinct. Chunks
 * and Crc read PNG data without help from the encoder under test.
 */
using System.Buffers.Binary;
using System.Diagnostics;
using System.IO.Compression;
using System.Security.Cryptography;
using Gravemarch.Game.Config;
using Gravemarch.Game.Content.Icons;
using Gravemarch.Game.Core;
using Xunit.Abstractions;

namespace Gravemarch.Game.Tests.Icons;

/// <summary>One bake of the shipped tables shared by the tests (baking is the slow part).</summary>
public sealed class ShippedIcons
{
    /// <summary>
    /// Load errors are collected in a list and asserted here. If the tables don't load, the fixture
    /// fails and the tests that use it fail with the joined messages, before anything is baked.
    /// </summary>
    public ShippedIcons()
    {
        var errors = new List<string>();
        tables = ConfigTables.LoadFromFolder(ResourceRegistry.FindAssetsRoot(), errors);
        Assert.True(errors.Count == 0, string.Join("\n", errors));
        catalog = IconCatalog.FromTables(tables);
        var watch = Stopwatch.StartNew();
        icons = new IconBaker().Bake(catalog);
        bakeTime = watch.Elapsed;
        // ToDictionary throws on a repeated key, so two icons with one name already stop the
        // fixture here.
        byName = icons.ToDictionary(s => s.name);
    }

    public ConfigTables tables { get; }
    public IconCatalog catalog { get; }
    public IReadOnlyList<Sprite> icons { get; }
    public Dictionary<string, Sprite> byName { get; }
    public TimeSpan bakeTime { get; }
}

/// <summary>
/// xUnit makes a test instance per case but hands each the same fixture, so the slow bake isn't
/// repeated.
/// </summary>
public class IconBakerTests(ShippedIcons shipped, ITestOutputHelper output) : IClassFixture<ShippedIcons>
{
    /// <summary>
    /// Names that must exist even with no tables loaded. The test looks for each both in the
    /// shipped bake and in the catalog that Interface builds without tables.
    /// </summary>
    public static TheoryData<string> InterfaceNames => new()
    {
        "Noimage", "ArmyDefault", "icon_gold", "icon_dollar", "icon_energy", "icon_star", "icon_star_empty", "icon_lock",
        "icon_check", "icon_plus", "icon_close", "icon_back", "icon_settings", "icon_sound_on", "icon_sound_off", "icon_video",
        "icon_timer", "icon_notice", "icon_chest_normal", "icon_chest_legendary", "icon_chest_chapter", "icon_gift",
        "icon_house", "icon_factory", "icon_map", "icon_store", "icon_army", "icon_item", "icon_achievement", "icon_skull",
        "icon_heart", "icon_shield", "icon_speed_1", "icon_speed_2", "icon_pause", "GOLD", "DOLLAR",
    };

    [Theory]
    [MemberData(nameof(InterfaceNames))]
    public void Interface_icons_are_baked_with_and_without_tables(string name)
    {
        Assert.True(shipped.byName.ContainsKey(name), name);
        Assert.True(IconCatalog.Interface().Contains(name), name);
    }

    [Fact]
    public void Every_picture_the_tables_name_is_baked()
    {
        // The wanted names are gathered from the table columns and not from the catalog, so a
        // column that the catalog forgets shows up as missing.
        var t = shipped.tables;
        var wanted = new List<string>();
        wanted.AddRange(t.configMaterial!.records.Select(r => r.material_id));
        // Items and units each need two names, the plain id and the same id with "Full_" in front.
        wanted.AddRange(t.configItem!.records.SelectMany(r => new[] { r.item_id, "Full_" + r.item_id }));
        wanted.AddRange(t.configArmy!.records.SelectMany(r => new[] { r.army_id, "Full_" + r.army_id }));
        wanted.AddRange(t.configEnemy!.records.Select(r => r.enemy_id));
        wanted.AddRange(t.configChapter!.records.SelectMany(r => new[] { r.chapter_id, r.image_enemy }));
        wanted.AddRange(t.configAchievement!.records.Select(r => r.enemy_id));
        // A stage may have no image; an empty name isn't a picture to look for.
        wanted.AddRange(t.configStage!.records.Select(r => r.image).Where(i => i.Length > 0));
        wanted.AddRange(t.configHouse!.records.Select(r => r.house_id));
        // Price and reward ids of the tables: currencies, items, units and materials.
        wanted.AddRange(t.configArmy.records.Select(r => r.Price.id));
        // Gathers the missing names first, so one failure lists them together.
        var missing = wanted.Distinct().Where(n => !shipped.byName.ContainsKey(n)).ToList();
        Assert.True(missing.Count == 0, "missing icons: " + string.Join(", ", missing));
        // Pins the number of shipped items with an icon; adding or removing an item record means
        // changing this 27.
        Assert.Equal(27, t.configItem.records.Count(r => shipped.byName.ContainsKey(r.item_id)));
        Assert.True(shipped.catalog.Names.All(shipped.byName.ContainsKey));
    }

    [Fact]
    public void Names_are_unique_and_follow_the_catalog_order()
    {
        var names = shipped.icons.Select(s => s.name).ToList();
        // Ordinal comparison treats names that differ only in case as different.
        Assert.Equal(names.Count, names.Distinct(StringComparer.Ordinal).Count());
        Assert.Equal(shipped.catalog.Names, names);
    }

    [Fact]
    public void Every_icon_is_painted_with_several_colours_and_a_transparent_surround()
    {
        foreach (var s in Distinct(shipped.icons))
        {
            var px = s.texture!.pixels;
            int opaque = 0;
            var colours = new HashSet<int>();
            for (int i = 0; i < px.Length; i += 4)
            {
                // Soft edges with alpha below 200 are skipped, so blending along an outline can't
                // pass for extra colours or add to the covered area.
                if (px[i + 3] < 200) continue;
                opaque++;
                // Keeps the top four bits of each channel and packs them into 12 bits, so near
                // shades count as one colour. For example (255, 128, 7) becomes 0xF80.
                colours.Add((px[i] >> 4) << 8 | (px[i + 1] >> 4) << 4 | px[i + 2] >> 4);
            }
            // The share of solid pixels in the whole picture. At 128 by 128 there are 16384
            // pixels, so the lower limit of 0.12 asks for at least 1967 of them.
            float share = opaque / (float)(px.Length / 4);
            Assert.True(share > 0.12f, $"{s.name} is nearly blank ({share:P0} opaque)");
            Assert.True(share < 0.97f, $"{s.name} covers its whole square ({share:P0})");
            Assert.True(colours.Count >= 4, $"{s.name} has {colours.Count} colours");
            // The corners stay clear so icons sit on any panel.
            Assert.True(px[3] == 0 && px[^1] == 0, $"{s.name} paints its corners");
        }
    }

    [Fact]
    public void Different_things_get_different_pictures()
    {
        // Maps a hash of the pixels to the first name that had it, so a clash can name both icons.
        // Distinct has to drop the aliases first, or an alias would be reported as a copy of its
        // own picture.
        var seen = new Dictionary<string, string>();
        foreach (var s in Distinct(shipped.icons))
        {
            var hash = Convert.ToHexString(SHA256.HashData(s.texture!.pixels));
            Assert.False(seen.TryGetValue(hash, out var other), $"{s.name} looks exactly like {other}");
            seen[hash] = s.name;
        }
        // Aliases share the picture of what they stand for.
        Assert.Same(shipped.byName["icon_gold"].texture, shipped.byName["GOLD"].texture);
        // An item's big picture is its small one under another name, whereas a unit has a separate
        // drawing for each.
        Assert.Same(shipped.byName["ITEM_001"].texture, shipped.byName["Full_ITEM_001"].texture);
        Assert.NotSame(shipped.byName["ARMY_001"].texture, shipped.byName["Full_ARMY_001"].texture);
    }

    [Theory]
    [InlineData(48)]
    [InlineData(128)]
    public void Baking_twice_gives_identical_pixels(int size)
    {
        // Two separate bakers must agree byte for byte, so nothing in a drawing may depend on
        // unseeded chance, the time or the order in which work finishes.
        var a = new IconBaker(size).Bake(shipped.catalog);
        var b = new IconBaker(size).Bake(shipped.catalog);
        output.WriteLine($"warm bake at {size} px: {IconBaker.lastBakeTime.TotalMilliseconds:F0} ms");
        Assert.Equal(a.Count, b.Count);
        for (int i = 0; i < a.Count; i++)
        {
            Assert.Equal((size, size), (a[i].width, a[i].height));
            Assert.True(a[i].texture!.pixels.AsSpan().SequenceEqual(b[i].texture!.pixels), a[i].name);
        }
        // The shared bake was made at the default size, which this comparison requires to be 128;
        // the 48 px run has nothing there to be compared with.
        if (size == 128)
        {
            Assert.True(a.Zip(shipped.icons).All(p => p.First.texture!.pixels.AsSpan().SequenceEqual(p.Second.texture!.pixels)));
        }
    }

    [Fact]
    public void A_cached_bake_runs_once_per_catalog_and_size()
    {
        // The two catalogs are built separately from the same tables, and the second call must
        // still return the very list the first one made. The interface catalog at the same size
        // has to get a shorter list of its own.
        var first = IconBaker.BakeCached(IconCatalog.FromTables(shipped.tables), 64);
        var again = IconBaker.BakeCached(IconCatalog.FromTables(shipped.tables), 64);
        Assert.Same(first, again);
        var other = IconBaker.BakeCached(IconCatalog.Interface(), 64);
        Assert.NotSame(first, other);
        Assert.True(other.Count < first.Count);
        output.WriteLine($"bake of {shipped.icons.Count} icons at 128 px: {shipped.bakeTime.TotalMilliseconds:F0} ms "
            + $"({Distinct(shipped.icons).Count()} pictures)");
    }

    /// <summary>
    /// A picture source that notes each id it is asked for and has a model only for ARMY_003; null
    /// means that the drawing stays.
    /// </summary>
    private sealed class ModelIcons : IUnitIconSource
    {
        public readonly List<string> asked = [];
        public readonly Texture2D model = new("model", 16, 16);

        public Sprite? BakeUnitIcon(string armyId, int size)
        {
            asked.Add(armyId);
            return armyId == "ARMY_003" ? new Sprite("rendered", model) : null;
        }
    }

    [Fact]
    public void Model_pictures_replace_the_drawn_unit_icons_they_exist_for()
    {
        var source = new ModelIcons();
        // The source calls its sprite "rendered", so finding it under ARMY_003 below shows that
        // the baker gave it the catalog name.
        var icons = new IconBaker(48, source).Bake(shipped.catalog).ToDictionary(s => s.name);
        // Comparing the sequences checks that each unit is asked for once, in table order, and
        // that no "Full_" name is sent to the source.
        Assert.Equal(shipped.tables.configArmy!.records.Select(r => r.army_id), source.asked);
        Assert.Same(source.model, icons["ARMY_003"].texture);
        // Other units, the weapon pictures and items keep their drawings under their own names.
        Assert.NotSame(source.model, icons["ARMY_001"].texture);
        Assert.NotSame(source.model, icons["Full_ARMY_003"].texture);
        // The model texture is 16 px wide, so a width of 48 shows that the item was drawn at the
        // baker's own size.
        Assert.Equal(48, icons["ITEM_001"].width);
    }

    [Fact]
    public void Registering_adds_icons_to_the_library_and_keeps_authored_pictures()
    {
        _ = new GameHost(new HostOptions { strict = true });
        var lib = new GameObject("sprites").AddComponent<SpriteLibManager>();
        var authored = new Sprite("Noimage");
        // The authored sprite has the name of a baked icon. It is in place before Build, so that
        // Register meets a library that already knows the name.
        lib.sprites = [authored];
        lib.Build();
        int added = IconBaker.Register(lib, shipped.icons);
        // One less than the number of icons, because "Noimage" is already taken and the authored
        // picture wins.
        Assert.Equal(shipped.icons.Count - 1, added);
        // An unknown name falls back to "Noimage", which at this point is still the authored
        // sprite. Only registering with replace set to true swaps the baked one in.
        Assert.Same(authored, lib.GetSpriteByName("no-such-picture"));
        Assert.Same(shipped.byName["MAT_001"], lib.GetSpriteByName("MAT_001"));
        Assert.Same(shipped.byName["ArmyDefault"], lib.GetSpriteArmyDefault());
        IconBaker.Register(lib, shipped.icons, replace: true);
        Assert.Same(shipped.byName["Noimage"], lib.GetSpriteDefault());
    }

    [Fact]
    public void The_sheet_lays_out_each_picture_once_and_writes_a_readable_png()
    {
        var pictures = Distinct(shipped.icons).Count();
        var sheet = IconSheet.Build(shipped.icons, 64, 12);
        // Adding 11 before dividing by 12 rounds the row count up: 24 pictures need 2 rows and 25
        // need 3. The padding goes round each cell and once more at the far edge, so the width is
        // 12 * 68 + 4 = 820.
        int pad = 4, rows = (pictures + 11) / 12;
        Assert.Equal((12 * (64 + pad) + pad, rows * (64 + pad) + pad), (sheet.width, sheet.height));
        Assert.All(Chunks(PngEncoder.Encode(sheet)), c => Assert.True(c.crcOk, c.type));
        // The sheets are written to disk only when this variable names a file, so a normal run
        // leaves nothing behind.
        var target = Environment.GetEnvironmentVariable("GRAVEMARCH_ICON_SHEET");
        if (!string.IsNullOrEmpty(target))
        {
            PngEncoder.Write(IconSheet.Build(shipped.icons, 0, 12), target);
            // Passing null strips the extension, so a target of icons.png gives icons_64.png
            // beside it.
            PngEncoder.Write(sheet, Path.ChangeExtension(target, null) + "_64.png");
            output.WriteLine("sheet written to " + target);
        }
    }

    [Fact]
    public void Png_round_trips_the_pixels()
    {
        // Width and height differ, so an encoder that swaps them is caught.
        var tex = new Texture2D("t", 3, 2);
        // The cast keeps the low byte, so i = 7 gives 264 and is stored as 8. The 24 values are
        // all different, which exposes bytes that are moved or swapped.
        for (int i = 0; i < tex.pixels.Length; i++) tex.pixels[i] = (byte)(i * 37 + 5);
        var chunks = Chunks(PngEncoder.Encode(tex));
        Assert.Equal(["IHDR", "IDAT", "IEND"], chunks.Select(c => c.type));
        Assert.All(chunks, c => Assert.True(c.crcOk, c.type));
        // The header holds width and height as big-endian integers, then the bit depth 8 and the
        // colour type 6, which is RGBA.
        var ihdr = chunks[0].data;
        Assert.Equal((3, 2, (byte)8, (byte)6), (BinaryPrimitives.ReadInt32BigEndian(ihdr), BinaryPrimitives.ReadInt32BigEndian(ihdr.AsSpan(4)), ihdr[8], ihdr[9]));
        // The image data is a zlib stream with its own header and checksum, so a bare deflate
        // reader wouldn't do.
        using var z = new ZLibStream(new MemoryStream(chunks[1].data), CompressionMode.Decompress);
        using var raw = new MemoryStream();
        z.CopyTo(raw);
        var rows = raw.ToArray();
        // Each row is one filter byte followed by 3 pixels of 4 bytes, so 13 bytes a row and 26 in
        // all.
        Assert.Equal(2 * (1 + 12), rows.Length);
        for (int y = 0; y < 2; y++)
        {
            // Filter 0 leaves the row as it is, so its bytes can be compared directly. For y = 1
            // the filter byte is at 13, and bytes 14 to 25 must match pixel bytes 12 to 23.
            Assert.Equal(0, rows[y * 13]);
            Assert.True(rows.AsSpan(y * 13 + 1, 12).SequenceEqual(tex.pixels.AsSpan(y * 12, 12)));
        }
    }

    /// <summary>
    /// Keeps the first sprite for each texture object, compared by reference and not by content.
    /// The set is made once per call while the filter runs lazily, so go through a result only
    /// once: a second pass would find each texture already seen.
    /// </summary>
    private static IEnumerable<Sprite> Distinct(IEnumerable<Sprite> icons)
    {
        var seen = new HashSet<Texture2D>(ReferenceEqualityComparer.Instance);
        return icons.Where(s => seen.Add(s.texture!));
    }

    /// <summary>
    /// Checks the 8-byte signature, then walks the chunks to the end of the data. A chunk is a
    /// 4-byte length, a 4-byte type, the data and a 4-byte checksum.
    /// </summary>
    private static List<(string type, byte[] data, bool crcOk)> Chunks(byte[] png)
    {
        Assert.True(png.AsSpan(0, 8).SequenceEqual(new byte[] { 0x89, 0x50, 0x4E, 0x47, 0x0D, 0x0A, 0x1A, 0x0A }));
        var list = new List<(string, byte[], bool)>();
        int at = 8;
        while (at < png.Length)
        {
            int len = BinaryPrimitives.ReadInt32BigEndian(png.AsSpan(at));
            // The checksum covers the type and the data but not the length, so the slice starts
            // after the length field.
            var typeAndData = png.AsSpan(at + 4, 4 + len);
            uint crc = BinaryPrimitives.ReadUInt32BigEndian(png.AsSpan(at + 8 + len));
            list.Add((System.Text.Encoding.ASCII.GetString(typeAndData[..4]), typeAndData[4..].ToArray(), Crc(typeAndData) == crc));
            // Skips the 12 bytes of length, type and checksum plus the data. The 13-byte header
            // chunk at 8 thus leads to the next chunk at 33.
            at += 12 + len;
        }
        return list;
    }

    // A plain bitwise CRC-32 to check the encoder's table-driven one.
    private static uint Crc(ReadOnlySpan<byte> data)
    {
        // The register starts with all bits set and is inverted at the end, as PNG requires. Each
        // byte goes in at the low end and is shifted out bit by bit with the reflected polynomial;
        // empty input gives 0.
        uint c = 0xFFFFFFFFu;
        foreach (var b in data)
        {
            c ^= b;
            for (int k = 0; k < 8; k++) c = (c & 1) != 0 ? 0xEDB88320u ^ (c >> 1) : c >> 1;
        }
        return c ^ 0xFFFFFFFFu;
    }
}

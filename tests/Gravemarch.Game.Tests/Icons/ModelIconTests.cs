/*
 * Checks icons made from the game's 3D models. The first two tests look at IconFigures, which
 * turns a registered template into a list of parts and maps their corners into the picture frame.
 * The last one runs the ModelIcons system, which takes baked icons into a queue and, once it has a
 * picture source, paints over them during host ticks. A source may give a picture, return null or
 * throw, and in the last two cases the drawn icon has to survive.
 */
using Gravemarch.Game.Content.Icons;
using Gravemarch.Game.Content.Templates.Army;
using Gravemarch.Game.Content.Templates.Items;

namespace Gravemarch.Game.Tests.Icons;

public class ModelIconTests(ShippedIcons shipped) : IClassFixture<ShippedIcons>
{
    /// <summary>
    /// Field initialisers run before the test body, so the host is up before templates are
    /// registered or systems are asked for.
    /// </summary>
    private readonly GameHost host = new(new HostOptions { strict = true, seed = 3 });

    private static void RegisterTemplates()
    {
        ArmyTemplates.Register();
        ItemTemplates.Register();
    }

    [Fact]
    public void Every_unit_and_placed_item_fills_its_picture_without_leaving_it_and_support_items_have_no_figure()
    {
        RegisterTemplates();
        // Counted after the templates are registered and before any figure is made, so a
        // difference at the end can only come from the figures or the tick.
        int objects = host.objectCount;
        var figures = shipped.tables.configArmy!.records.Select(r => (r.army_id, IconFigures.ForUnit(r.army_id, 128)))
            .Concat(shipped.tables.configItem!.records.Select(r => (r.item_id, IconFigures.ForItem(r.item_id, 128))))
            .ToList();
        foreach (var (id, list) in figures)
        {
            // A unit id finds no item record, and the null that results never equals SUPPORT, so
            // units go on to the figure checks.
            bool support = shipped.tables.configItem.GetRecordByKey(id)?.item_type == Gravemarch.Game.Config.ItemType.SUPPORT;
            if (support)
            {
                Assert.True(list is null, id + " is drawn as an effect, not a figure");
                continue;
            }
            Assert.True(list is not null, id + " has no figure");
            // Projects the corners of each part into the frame, where -1 and 1 are the picture's
            // edges. The smallest and largest values then give the box that the figure covers.
            var frame = IconFigures.PartCorners(list).Select(c => IconFigures.ToFrame(list, c)).ToList();
            float x0 = frame.Min(p => p.X), x1 = frame.Max(p => p.X), y0 = frame.Min(p => p.Y), y1 = frame.Max(p => p.Y);
            Assert.True(x0 >= -1f && x1 <= 1f && y0 >= -1f && y1 <= 1f, $"{id} leaves its picture: x {x0:F2}..{x1:F2}, y {y0:F2}..{y1:F2}");
            // Centred, and the longer side close to the fill.
            Assert.InRange(MathF.Max(x1 - x0, y1 - y0), 2f * IconFigures.Fill - 0.1f, 2f * IconFigures.Fill + 0.05f);
            // The middle of the box may be off by 0.06 at most: an extent from -0.8 to 0.9 has its
            // middle at 0.05 and passes.
            Assert.InRange((x0 + x1) * 0.5f, -0.06f, 0.06f);
            Assert.InRange((y0 + y1) * 0.5f, -0.06f, 0.06f);
        }
        // Putting the figures together woke nothing and left nothing behind.
        host.Tick(0.02f);
        // Compared after a tick, so objects that are only cleaned up or woken with the next frame
        // are counted correctly.
        Assert.Equal(objects, host.objectCount);
        Assert.Equal(0, host.activeRoutineCount);
    }

    [Fact]
    public void The_template_parts_that_are_switched_off_stay_out_of_the_figure()
    {
        // A template of two parts, of which the sphere is switched off; only the box may come back
        // from Collect.
        Resources.Register("Icon test/lamp", () =>
        {
            var root = new GameObject("Lamp");
            var body = Primitives.Create(PrimitiveShape.Box, "Body", Vector3.One, Color.white, root.transform);
            var off = Primitives.Create(PrimitiveShape.Sphere, "Off", Vector3.One, Color.white, root.transform, new Vector3(0f, 2f, 0f));
            off.SetActive(false);
            _ = body;
            return root;
        });
        var parts = IconFigures.Collect("Icon test/lamp");
        Assert.Equal([PrimitiveShape.Box], parts.Select(p => p.shape));
        // A path that was never registered gives an empty list and no exception.
        Assert.Empty(IconFigures.Collect("Icon test/none"));
    }

    /// <summary>Pictures of one colour, for some units; one unit's figure cannot be rendered.</summary>
    private sealed class PaintedModels : IUnitIconSource
    {
        public readonly List<string> asked = [];

        /// <summary>
        /// Covers the three outcomes the system must handle: ARMY_002 throws, ARMY_003 has no
        /// picture, and the other units get a green square.
        /// </summary>
        public Sprite? BakeUnitIcon(string armyId, int size)
        {
            asked.Add(armyId);
            if (armyId == "ARMY_002") throw new InvalidOperationException("no such figure");
            return armyId == "ARMY_003" ? null : Square(size, new Color(0.2f, 0.8f, 0.3f));
        }

        public Sprite? BakeItemIcon(string itemId, int size)
        {
            asked.Add(itemId);
            return Square(size, new Color(0.9f, 0.2f, 0.2f));
        }

        /// <summary>
        /// Paints only the middle half, which for size 64 is pixels 16 to 47 both ways. The border
        /// stays clear and leaves room for the outline.
        /// </summary>
        private static Sprite Square(int size, Color c)
        {
            var t = new Texture2D("model", size, size);
            for (int y = size / 4; y < size * 3 / 4; y++)
            {
                for (int x = size / 4; x < size * 3 / 4; x++) t.SetPixel(x, y, c);
            }
            return new Sprite("model", t);
        }
    }

    [Fact]
    public void Unit_and_item_icons_are_repainted_in_place_a_few_a_frame_and_keep_their_drawing_where_no_picture_comes()
    {
        // Repainting writes into the textures themselves, so this test bakes its own set and
        // leaves the shared one alone.
        var icons = new IconBaker(64).Bake(shipped.catalog);
        var byName = icons.ToDictionary(s => s.name);
        // Clones the bytes; keeping the array itself would let the saved picture change along with
        // the icon.
        byte[] Pixels(string name) => (byte[])byName[name].texture!.pixels.Clone();
        var drawn = new[] { "ARMY_001", "ARMY_002", "ARMY_003", "ITEM_001", "Full_ARMY_001", "MAT_001" }.ToDictionary(n => n, Pixels);
        // Outlines are drawn on workers: finish them at each frame, as headless runs do.
        host.GetSystem<BackgroundJobs>().settleEachFrame = true;
        var system = host.GetSystem<ModelIcons>();
        system.Enqueue(shipped.catalog, icons);
        int queued = system.pending;
        // One entry per unit and per item. The "Full_" names and the materials aren't queued.
        Assert.Equal(shipped.tables.configArmy!.records.Count + shipped.tables.configItem!.records.Count, queued);

        // Nothing renders until a backend gives the pictures.
        host.Tick(0.02f);
        Assert.Equal(queued, system.pending);
        var source = new PaintedModels();
        system.source = source;
        // Even with no time to spend, a frame still handles one icon, so the queue always moves
        // on; the single request after this tick shows it.
        system.budgetMilliseconds = 0;
        host.Tick(0.02f);
        Assert.Single(source.asked);
        // The bound makes a stuck queue end in the failed check below and not in an endless loop.
        for (int i = 0; i < queued + 5 && system.pending > 0; i++) host.Tick(0.02f);
        Assert.Equal(0, system.pending);

        var unit = byName["ARMY_001"].texture!;
        // Byte offset of pixel (32, 32) in a 64 px wide picture: (2048 + 32) * 4 = 8320.
        const int middle = (32 * 64 + 32) * 4;
        Assert.Equal(new Color(0.2f, 0.8f, 0.3f).ToBytes(), (unit.pixels[middle], unit.pixels[middle + 1], unit.pixels[middle + 2], unit.pixels[middle + 3]));
        // The model picture gets the icons' outline round it.
        Assert.Equal(0, unit.GetPixel(6, 6).a, 2);
        // The green square starts at x = 16, so a dark, solid pixel at x = 14 can only belong to
        // the outline. The point (6, 6) lies further out and must still be clear.
        Assert.True(unit.GetPixel(14, 32).a > 0.5f && unit.GetPixel(14, 32).r < 0.2f);
        // The big item picture shares the item's texture, so it changes with it.
        Assert.Same(byName["ITEM_001"].texture, byName["Full_ITEM_001"].texture);
        Assert.NotEqual(drawn["ITEM_001"], byName["ITEM_001"].texture!.pixels);
        // The first unit's source threw and the second's returned null; the other two names were
        // never in the queue.
        foreach (var kept in (string[])["ARMY_002", "ARMY_003", "Full_ARMY_001", "MAT_001"])
            Assert.Equal(drawn[kept], byName[kept].texture!.pixels);
        // The two units without a picture leave the queue but don't count as repainted.
        Assert.Equal(queued - 2, system.repainted);
        Assert.DoesNotContain("Full_ARMY_001", source.asked);
    }
}

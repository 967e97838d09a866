/*
 * Picks the colours and light of a battlefield and fills the space around its lanes with primitive
 * props. BattlefieldLook.Of maps a theme to its look, and BattlefieldScenery.Build takes that
 * theme and look, runs one theme method, then adds the base and the ground patches that all themes
 * share. Everything is parented under one Scenery object, with x running from the base at negative
 * values towards the spawns and z growing away from the camera. A single seeded Random passes
 * through the whole build, so the order of the draws is part of each layout.
 */
namespace Gravemarch.Game.Content.Scenes;

/// <summary>Colours and light of one battlefield.</summary>
public sealed record BattlefieldLook(
    Color sky, Color ground, Color farGround, Color lane, Color wall, Color wallTrim, Color spawnMark,
    Vector3 light, Color ambient, float fogAmount)
{
    private static Color Hex(string h) => Color.FromHex(h);

    // Dusk on every field: a low sun from behind the base lights the enemies' fronts, the lanes are
    // lighter than the ground so the dark figures on them stand out, and the fog only softens the far edge.
    public static BattlefieldLook Of(BattlefieldTheme theme) => theme switch
    {
        BattlefieldTheme.Graveyard => new(Hex("#5B5080"), Hex("#56603F"), Hex("#454E35"), Hex("#8E7E5E"), Hex("#AAA69C"), Hex("#86827A"),
            new Color(0.45f, 0.9f, 0.35f, 0.8f), Vector3.Normalize(new Vector3(0.45f, -0.8f, 0.4f)), new Color(0.56f, 0.55f, 0.7f), 0.3f),
        BattlefieldTheme.Farmland => new(Hex("#E0A070"), Hex("#7C7A42"), Hex("#686838"), Hex("#9C845C"), Hex("#B09C80"), Hex("#8C7A62"),
            new Color(0.95f, 0.8f, 0.3f, 0.8f), Vector3.Normalize(new Vector3(0.55f, -0.7f, 0.4f)), new Color(0.68f, 0.58f, 0.52f), 0.28f),
        BattlefieldTheme.RuinedTown => new(Hex("#76687E"), Hex("#6A6258"), Hex("#57514A"), Hex("#928670"), Hex("#A0968A"), Hex("#7C7266"),
            new Color(0.95f, 0.5f, 0.25f, 0.8f), Vector3.Normalize(new Vector3(0.45f, -0.85f, 0.35f)), new Color(0.6f, 0.56f, 0.6f), 0.3f),
        _ => new(Hex("#5E7088"), Hex("#62625A"), Hex("#4E4E48"), Hex("#887E6A"), Hex("#949CA2"), Hex("#6E767C"),
            new Color(0.4f, 0.8f, 0.95f, 0.8f), Vector3.Normalize(new Vector3(0.4f, -0.85f, 0.45f)), new Color(0.56f, 0.6f, 0.66f), 0.3f),
    };
}

/// <summary>The scenery around the lanes: kept off the lanes and the base so nothing blocks the fight.</summary>
public static class BattlefieldScenery
{
    private static Color Hex(string h) => Color.FromHex(h);

    /// <summary>
    /// The look supplies only the ground, lane and wallTrim colours here; the theme props carry
    /// their own.
    /// </summary>
    public static void Build(BattlefieldTheme theme, BattlefieldLook look)
    {
        var root = new GameObject("Scenery").transform;
        // The seed depends on the theme alone, so a theme gets the same layout on every build. An
        // extra draw anywhere shifts whatever is drawn after it.
        var rnd = new Random((int)theme * 7919);
        switch (theme)
        {
            case BattlefieldTheme.Graveyard: Graveyard(root, rnd); break;
            case BattlefieldTheme.Farmland: Farmland(root, rnd); break;
            case BattlefieldTheme.RuinedTown: RuinedTown(root, rnd); break;
            default: RailYard(root, rnd); break;
        }
        Base(root, look);
        // Draws from the same Random after the theme method, so a change to the number of draws in
        // a theme also moves its patches.
        NearGround(root, rnd, look);
    }

    /// <summary>Flat patches in front of the lanes: they break up the ground without hiding anything.</summary>
    private static void NearGround(Transform root, Random r, BattlefieldLook look)
    {
        for (int i = 0; i < 14; i++)
        {
            // A blend 20 to 70 percent of the way to the lane colour, so a patch matches neither
            // surface exactly.
            var c = Color.Lerp(look.ground, look.lane, R(r, 0.2f, 0.7f));
            var patch = Primitives.Cylinder("Patch", R(r, 1.2f, 3f), 0.02f, c, root, new Vector3(R(r, -2f, 44f), 0.015f, R(r, -7.4f, -5.4f)));
            // Multiplies the scale already set instead of replacing it, which keeps the patch's
            // size and thickness and only stretches the disc along x into an ellipse: 3 wide
            // becomes at most 6.6.
            patch.transform.localScale = new Vector3(patch.transform.localScale.X * R(r, 1.2f, 2.2f), patch.transform.localScale.Y, patch.transform.localScale.Z);
        }
    }

    /// <summary>
    /// A uniform value between a and b. Each call consumes one draw from r, so the order of calls
    /// matters as much as their ranges.
    /// </summary>
    private static float R(Random r, float a, float b) => a + (float)r.NextDouble() * (b - a);

    /// <summary>Places along the far edge, behind the lanes, x from the wall to past the spawns. The near edge
    /// stays clear: anything there stands between the camera and the fight.</summary>
    private static IEnumerable<Vector3> Edges(Random r, int count, float farZ = 8.5f)
    {
        for (int i = 0; i < count; i++)
        {
            float x = R(r, 3f, 46f);
            float z = R(r, farZ, farZ + 9f);
            yield return new Vector3(x, 0f, z);
        }
    }

    /// <summary>
    /// Takes no Random, so the base is laid out identically in each theme and only the back wall's
    /// colour varies.
    /// </summary>
    private static void Base(Transform root, BattlefieldLook look)
    {
        // The yard behind the wall: crates, a tent and a flag, so the base reads as the player's.
        Primitives.Box("Yard", new Vector3(9f, 0.03f, 14f), Hex("#4A4234"), root, new Vector3(-7f, 0.02f, 0f));
        Primitives.Box("Tent", new Vector3(2.6f, 1.6f, 3f), Hex("#5C6A3E"), root, new Vector3(-9f, 0.8f, -3.5f));
        // Positions are the centres of shapes: the tent is 1.6 tall, and a roof 1.2 tall centred
        // at 2.2 starts exactly at 1.6.
        Primitives.Create(PrimitiveShape.Cone, "Tent Roof", new Vector3(3.2f, 1.2f, 3.4f), Hex("#4E5A34"), root, new Vector3(-9f, 2.2f, -3.5f));
        // Integer remainder and division turn i into column and row, making a stack two wide and
        // two high: i = 3 gives column 1, row 1, so x = -6.6 and y = 1.2.
        for (int i = 0; i < 4; i++)
            Primitives.Box("Crate", new Vector3(0.8f, 0.8f, 0.8f), Hex("#8A6A40"), root, new Vector3(-7.5f + (i % 2) * 0.9f, 0.4f + (i / 2) * 0.8f, 3.8f));
        Primitives.Cylinder("Flag Pole", 0.12f, 6f, Hex("#9A9A9A"), root, new Vector3(-10f, 3f, 2f));
        // The flag is 1.4 wide, so centring it 0.7 to the side of the pole puts its edge on the
        // pole's axis.
        Primitives.Box("Flag", new Vector3(1.4f, 0.8f, 0.05f), Hex("#B8342A"), root, new Vector3(-9.3f, 5.5f, 2f));
        Primitives.Box("Back Wall", new Vector3(0.6f, 2.4f, 16f), look.wallTrim, root, new Vector3(-12.5f, 1.2f, 0f));
    }

    private static void Graveyard(Transform root, Random r)
    {
        foreach (var p in Edges(r, 34))
        {
            float h = R(r, 0.7f, 1.2f);
            var c = Color.Lerp(Hex("#7C7C78"), Hex("#5E5E5C"), R(r, 0f, 1f));
            // About one point in three becomes a cross, the others a gravestone with a mound on
            // its lane side.
            if (r.Next(3) == 0)
            {
                // Half the height as y rests the upright on the ground. With h = 1 it is 1.4 tall
                // and its arm sits at 0.8, just above the middle.
                Primitives.Box("Cross", new Vector3(0.14f, h + 0.4f, 0.14f), c, root, p + new Vector3(0f, (h + 0.4f) / 2f, 0f));
                Primitives.Box("Cross Arm", new Vector3(0.6f, 0.12f, 0.12f), c, root, p + new Vector3(0f, h * 0.8f, 0f));
            }
            else
            {
                var g = Primitives.Box("Gravestone", new Vector3(0.6f, h, 0.18f), c, root, p + new Vector3(0f, h / 2f, 0f));
                g.transform.localRotation = Quat.Euler(R(r, -8f, 8f), R(r, -15f, 15f), R(r, -6f, 6f));
                Primitives.Box("Grave", new Vector3(0.8f, 0.12f, 1.4f), Hex("#3A3A2C"), root, p + new Vector3(0f, 0.06f, -0.8f));
            }
        }
        for (int i = 0; i < 9; i++)
        {
            // Trees draw their own points instead of using Edges, which keeps them at z = 10 or
            // beyond, behind the fence.
            var p = new Vector3(R(r, 6f, 46f), 0f, R(r, 10f, 18f));
            DeadTree(root, r, p);
        }
        // An iron fence along the far edge of the field and a chapel behind it.
        for (int i = 0; i < 24; i++)
            Primitives.Box("Fence Bar", new Vector3(0.06f, 1.3f, 0.06f), Hex("#1E1E22"), root, new Vector3(4f + i * 1.8f, 0.65f, 7.6f));
        // The bars run from x = 4 to 45.4; a rail 44 long centred on 25 spans 3 to 47 and so
        // overhangs both ends.
        Primitives.Box("Fence Rail", new Vector3(44f, 0.08f, 0.08f), Hex("#1E1E22"), root, new Vector3(25f, 1.1f, 7.6f));
        Primitives.Box("Chapel", new Vector3(5f, 5f, 4f), Hex("#5A5860"), root, new Vector3(30f, 2.5f, 24f));
        // The spire's centre is half its height above the chapel's top: 5 + 2.5 = 7.5.
        Primitives.Create(PrimitiveShape.Cone, "Chapel Spire", new Vector3(2.4f, 5f, 2.4f), Hex("#3E3C46"), root, new Vector3(30f, 7.5f, 24f));
        Primitives.Sphere("Moon", 6f, Hex("#E8E4C8"), root, new Vector3(50f, 30f, 80f));
    }

    private static void DeadTree(Transform root, Random r, Vector3 p)
    {
        float h = R(r, 2.6f, 4.2f);
        Primitives.Cylinder("Trunk", 0.35f, h, Hex("#3A2E26"), root, p + new Vector3(0f, h / 2f, 0f));
        for (int k = 0; k < 3; k++)
        {
            // The branch is centred on the trunk's axis, 60 to 95 percent of the way up, so once
            // tilted it sticks out on both sides.
            var b = Primitives.Cylinder("Branch", 0.14f, R(r, 1f, 1.8f), Hex("#3A2E26"), root, p + new Vector3(0f, h * R(r, 0.6f, 0.95f), 0f));
            b.transform.localRotation = Quat.Euler(0f, R(r, 0f, 360f), R(r, 35f, 65f));
        }
    }

    private static void Farmland(Transform root, Random r)
    {
        foreach (var p in Edges(r, 22))
        {
            if (r.Next(2) == 0)
            {
                var bale = Primitives.Cylinder("Hay Bale", 1.1f, 1.1f, Hex("#C8A048"), root, p + new Vector3(0f, 0.55f, 0f));
                // Turning it 90 degrees about X lays the bale on its round side; its centre at
                // 0.55 is half the 1.1 diameter, so it touches the ground.
                bale.transform.localRotation = Quat.Euler(90f, R(r, 0f, 180f), 0f);
            }
            else
            {
                Primitives.Box("Corn Row", new Vector3(3f, R(r, 1f, 1.6f), 0.4f), Hex("#7E8A34"), root, p + new Vector3(0f, 0.6f, 0f));
            }
        }
        for (int i = 0; i < 22; i++)
            Primitives.Box("Fence Post", new Vector3(0.12f, 0.9f, 0.12f), Hex("#7A5A3A"), root, new Vector3(4f + i * 2f, 0.45f, 7.6f));
        Primitives.Box("Fence Rail", new Vector3(44f, 0.1f, 0.06f), Hex("#7A5A3A"), root, new Vector3(25f, 0.7f, 7.6f));
        Primitives.Box("Barn", new Vector3(7f, 4.5f, 5f), Hex("#8E2E24"), root, new Vector3(20f, 2.25f, 16f));
        var roof = Primitives.Box("Barn Roof", new Vector3(7.4f, 0.3f, 3.6f), Hex("#4A2A22"), root, new Vector3(20f, 5.2f, 15f));
        roof.transform.localRotation = Quat.Euler(35f, 0f, 0f);
        var roof2 = Primitives.Box("Barn Roof", new Vector3(7.4f, 0.3f, 3.6f), Hex("#4A2A22"), root, new Vector3(20f, 5.2f, 17f));
        roof2.transform.localRotation = Quat.Euler(-35f, 0f, 0f);
        Primitives.Cylinder("Windmill Tower", 1.2f, 8f, Hex("#B8B0A0"), root, new Vector3(36f, 4f, 20f));
        for (int k = 0; k < 4; k++)
        {
            // The tower's near surface is at z = 20 - 0.6 = 19.4, so blades at 19.3 turn clear of
            // it.
            var blade = Primitives.Box("Windmill Blade", new Vector3(0.5f, 4f, 0.08f), Hex("#E0D8C8"), root, new Vector3(36f, 8f, 19.3f));
            blade.transform.localRotation = Quat.Euler(0f, 0f, 45f + 90f * k);
        }
        // Water and jetty lie on the camera's side, where only low things keep the view open. The
        // water ends at z = -9 and the jetty reaches -8, so it overlaps the shore by 1.
        Primitives.Box("Water", new Vector3(60f, 0.05f, 12f), Hex("#3E6A80"), root, new Vector3(20f, -0.02f, -15f));
        Primitives.Box("Jetty", new Vector3(2f, 0.2f, 6f), Hex("#6A4E34"), root, new Vector3(14f, 0.1f, -11f));
        Primitives.Sphere("Sun", 8f, Hex("#FFB060"), root, new Vector3(-10f, 16f, 90f));
    }

    private static void RuinedTown(Transform root, Random r)
    {
        for (int i = 0; i < 8; i++)
        {
            // Houses are 5.5 apart with up to 1 of jitter each way. Neighbours can come within
            // 3.5, less than their width of 4, and then merge into one block.
            float x = 5f + i * 5.5f + R(r, -1f, 1f);
            float h = R(r, 3f, 7f);
            var c = Color.Lerp(Hex("#7A6E64"), Hex("#5A5450"), R(r, 0f, 1f));
            Primitives.Box("House", new Vector3(4f, h, 3.5f), c, root, new Vector3(x, h / 2f, R(r, 11f, 14f)));
            // Broken top: a jagged piece and a dark window row.
            Primitives.Box("Broken Wall", new Vector3(1.6f, R(r, 0.8f, 2f), 3.5f), c, root, new Vector3(x - 1.2f, h + 0.5f, 12.5f));
            Primitives.Box("Windows", new Vector3(3f, 0.6f, 0.05f), Hex("#1E1A18"), root, new Vector3(x, h * 0.6f, 9.8f));
        }
        foreach (var p in Edges(r, 18))
        {
            if (r.Next(3) == 0) BurntCar(root, r, p);
            else
            {
                var rubble = Primitives.Box("Rubble", new Vector3(R(r, 0.5f, 1.3f), R(r, 0.3f, 0.7f), R(r, 0.5f, 1.2f)), Hex("#6A625A"), root, p + new Vector3(0f, 0.2f, 0f));
                rubble.transform.localRotation = Quat.Euler(R(r, -20f, 20f), R(r, 0f, 90f), R(r, -20f, 20f));
            }
        }
        for (int i = 0; i < 6; i++)
        {
            var p = new Vector3(6f + i * 7f, 0f, 7.8f);
            Primitives.Cylinder("Lamp Post", 0.14f, 4f, Hex("#2A2A2E"), root, p + new Vector3(0f, 2f, 0f));
            // The post ends at 4 and the ball spans 3.9 to 4.3, so they join without a gap.
            var lamp = Primitives.Sphere("Lamp", 0.4f, Hex("#FFD890"), root, p + new Vector3(0f, 4.1f, 0f));
            // Marks the lamp's parts unlit so the ball keeps its full colour at dusk and looks
            // switched on. Each changed part is a copy made by the with expression, so it must be
            // written back by index. A sphere without a renderer or model is left as it is.
            if (lamp.GetComponent<ModelRenderer>()?.model is { } m)
                for (int k = 0; k < m.parts.Count; k++) m.parts[k] = m.parts[k] with { unlit = true };
        }
        Primitives.Box("Road Line", new Vector3(44f, 0.03f, 0.2f), Hex("#A89A60"), root, new Vector3(25f, 0.03f, -6.2f));
    }

    private static void BurntCar(Transform root, Random r, Vector3 p)
    {
        // The parts hang off one parent in its local coordinates, so a single random yaw turns the
        // whole car.
        var car = new GameObject("Burnt Car");
        car.transform.SetParent(root, false);
        car.transform.localPosition = p;
        car.transform.localRotation = Quat.Euler(0f, R(r, 0f, 360f), 0f);
        Primitives.Box("Body", new Vector3(2.4f, 0.7f, 1.2f), Hex("#3E3632"), car.transform, new Vector3(0f, 0.55f, 0f));
        Primitives.Box("Cabin", new Vector3(1.2f, 0.55f, 1.1f), Hex("#2E2824"), car.transform, new Vector3(-0.1f, 1.15f, 0f));
        foreach (var (dx, dz) in new[] { (-0.8f, -0.6f), (0.8f, -0.6f), (-0.8f, 0.6f), (0.8f, 0.6f) })
        {
            var wheel = Primitives.Cylinder("Wheel", 0.5f, 0.2f, Hex("#141414"), car.transform, new Vector3(dx, 0.25f, dz));
            // Lays the axle along the car's z axis. The wheel's centre at 0.25 is half its 0.5
            // diameter, so it stands on the ground.
            wheel.transform.localRotation = Quat.Euler(90f, 0f, 0f);
        }
    }

    private static void RailYard(Transform root, Random r)
    {
        // Two tracks along the far edge and one along the near edge.
        foreach (var z in new[] { 9.5f, 12f })
        {
            // Rails lie 0.5 to either side of the track's centre line. Their underside at 0.05 is
            // below the sleepers' top at 0.07, so no gap shows.
            Primitives.Box("Rail", new Vector3(60f, 0.1f, 0.08f), Hex("#8A8A90"), root, new Vector3(22f, 0.1f, z - 0.5f));
            Primitives.Box("Rail", new Vector3(60f, 0.1f, 0.08f), Hex("#8A8A90"), root, new Vector3(22f, 0.1f, z + 0.5f));
            for (int i = 0; i < 40; i++)
                Primitives.Box("Sleeper", new Vector3(0.3f, 0.06f, 1.4f), Hex("#4A3A2E"), root, new Vector3(-6f + i * 1.5f, 0.04f, z));
        }
        var colors = new[] { Hex("#A83A2A"), Hex("#2A6A9A"), Hex("#C8A030"), Hex("#3A7A4A") };
        for (int i = 0; i < 7; i++)
        {
            var c = colors[r.Next(colors.Length)];
            float x = 6f + i * 6f + R(r, -1f, 1f);
            Primitives.Box("Container", new Vector3(5f, 2.4f, 2.3f), c, root, new Vector3(x, 1.2f, 15.5f));
            // Half the stacks get a second container, centred at 2.4 + 1.2 = 3.6 and shifted by
            // 0.4 to look loosely stacked. Its colour is drawn only in that case, so the outcome
            // also affects the draws that follow.
            if (r.Next(2) == 0) Primitives.Box("Container", new Vector3(5f, 2.4f, 2.3f), colors[r.Next(colors.Length)], root, new Vector3(x + 0.4f, 3.6f, 15.5f));
        }
        for (int i = 0; i < 3; i++)
        {
            Primitives.Cylinder("Tank", 3.2f, 4f, Hex("#B0B4B8"), root, new Vector3(12f + i * 12f, 2f, 21f));
            Primitives.Cylinder("Chimney", 1.2f, 12f, Hex("#6A5A50"), root, new Vector3(18f + i * 12f, 6f, 26f));
            // A square band 1.25 wide around a chimney 1.2 across, so it stands out slightly on
            // all sides.
            Primitives.Box("Chimney Band", new Vector3(1.25f, 0.5f, 1.25f), Hex("#B83A2A"), root, new Vector3(18f + i * 12f, 11f, 26f));
        }
        Primitives.Box("Crane Tower", new Vector3(0.8f, 10f, 0.8f), Hex("#D8A020"), root, new Vector3(40f, 5f, 12f));
        // Centred 4 to the side of the tower, so the arm reaches 10 one way and 2 the other.
        Primitives.Box("Crane Arm", new Vector3(12f, 0.6f, 0.6f), Hex("#D8A020"), root, new Vector3(36f, 10f, 12f));
        // Starts nearer than the default edge because the first track lies at z = 9.5; barrels can
        // land in front of it, between the rails or beyond.
        foreach (var p in Edges(r, 10, 7.8f))
            Primitives.Cylinder("Barrel", 0.7f, 1f, r.Next(2) == 0 ? Hex("#3A6A3A") : Hex("#8A3A2A"), root, p + new Vector3(0f, 0.5f, 0f));
    }
}

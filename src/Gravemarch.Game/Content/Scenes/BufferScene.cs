/*
 * Builds the base scene in code out of primitive shapes, billboards and small models. Register
 * makes the BufferBase templates known and hands Build to the SceneManager, which can then build
 * the scene by name or index. Build sets up the camera, the light and the fog first, then the
 * static scenery through one helper for each area, and last an init object that is given the
 * tactical template. The scenery uses fixed world positions that have to agree with the stands and
 * tap boxes in BufferBase. After the build, the torch glows keep moving through the nested Flicker
 * behaviour.
 */
using System.Globalization;
using Gravemarch.Engine.UI;
using Gravemarch.Game.Boot;

namespace Gravemarch.Game.Content.Scenes;

/// <summary>
/// The base scene the player lands on after the loading screen and returns to after every stage:
/// the walled base at dusk seen from the side, the field in front of it, and the home view above.
/// </summary>
public static class BufferScene
{
    public const string Name = BootLoaderControl.BufferSceneName;
    public const int BuildIndex = 1;

    public static void Register()
    {
        // Build loads the tactical template by name, and that template loads the mini map, so both
        // must be registered by the time the scene is built.
        BufferBase.Register();
        SceneManager.RegisterScene(Name, Build, BuildIndex);
    }

    private static Color Hex(string h) => Color.FromHex(h);

    private static void Build()
    {
        // One colour serves as both camera background and fog, so that fogged scenery blends into
        // the sky.
        var sky = Hex("#3B2B4B");
        BufferBase.BuildCamera(sky);

        var lighting = new GameObject("Lighting").AddComponent<SceneLighting>();
        // A low sun behind the field throws the wall's face into warm light.
        lighting.lightDirection = Vector3.Normalize(new Vector3(-0.55f, -0.7f, 0.45f));
        lighting.ambient = new Color(0.42f, 0.36f, 0.52f);
        lighting.fog = sky with { a = 0.6f };

        Ground();
        Wall();
        Field();
        Sky();
        Models.ChestModel.BuildObject();

        var init = new GameObject("BufferInitObject");
        // The object stays inactive while the component is added and its template assigned;
        // start-up callbacks that wait for an active object then find bufferTacticalControl
        // already set.
        init.SetActive(false);
        init.AddComponent<BufferInitObject>().bufferTacticalControl = Resources.Load(BufferBase.TacticalTemplate);
        init.SetActive(true);
        // The music fades in and the wind and crows come and go while the player is at the base.
        BootSounds.AddBaseSounds(new GameObject("Base Sound").transform);
    }

    private static void Ground()
    {
        Primitives.Box("Ground", new Vector3(48f, 0.4f, 20f), Hex("#3E3A30"), null, new Vector3(0, -0.2f, 2f));
        // The top lies at -0.02, just under the Ground's top at 0. The two overlap from z 11 to
        // 12, so the height difference avoids flickering coplanar faces and the overlap leaves no
        // gap.
        Primitives.Box("Far Field", new Vector3(120f, 0.4f, 60f), Hex("#2E2A2C"), null, new Vector3(0, -0.22f, 41f));
        Primitives.Box("Yard", new Vector3(6f, 0.03f, 12f), Hex("#4A4234"), null, new Vector3(-10.5f, 0.01f, 0.5f));
        for (int i = 0; i < 3; i++)
        {
            // Lane centres fall at z -2.2, 0 and 2.2; at 1.4 wide, they leave 0.8 of ground
            // between them.
            float z = -2.2f + i * 2.2f;
            Primitives.Box("Lane " + (i + 1).ToString(CultureInfo.InvariantCulture), new Vector3(17f, 0.02f, 1.4f), Hex("#57493A"), null, new Vector3(2.8f, 0f, z));
        }
    }

    private static void Wall()
    {
        var wall = new GameObject("Base Wall");
        var stone = Hex("#7E776F");
        var dark = Hex("#625C57");
        // Blocks sit one unit apart from z -5 to 5, and the 0.98 depth leaves a thin joint.
        // Merlons stand on even blocks only (z -5, -3 ... 5), so the gunners BufferBase.MainWall
        // places at z -4, -2 ... 4 look out through the gaps. The x of -7.5 repeats
        // BufferBase.WallX and must change with it.
        for (int i = 0; i < 11; i++)
        {
            float z = -5f + i;
            Primitives.Box("Block", new Vector3(1.2f, 1.8f, 0.98f), i % 2 == 0 ? stone : dark, wall.transform, new Vector3(-7.5f, 0.9f, z));
            if (i % 2 == 0) Primitives.Box("Merlon", new Vector3(1.2f, 0.45f, 0.6f), stone, wall.transform, new Vector3(-7.5f, 2.02f, z));
        }
        // These z values match the lookout stands and tap boxes in BufferBase.Towers; move them
        // together.
        foreach (float z in (float[])[-5.6f, 5.6f])
        {
            var tower = Primitives.Cylinder("Tower", 1.9f, 3.6f, Hex("#6E6761"), wall.transform, new Vector3(-7.5f, 1.8f, z));
            Primitives.Create(PrimitiveShape.Cone, "Roof", new Vector3(2.3f, 1.4f, 2.3f), Hex("#5A2E2A"), tower.transform, new Vector3(0, 2.5f, 0));
            tower.AddComponent<BlobShadow>().radius = 1.3f;
        }
        foreach (float z in (float[])[-2.5f, 2.5f])
        {
            var post = Primitives.Cylinder("Torch", 0.12f, 1.1f, Hex("#3A2A1E"), wall.transform, new Vector3(-6.7f, 0.55f, z));
            var glow = new GameObject("Torch Glow");
            glow.transform.SetParent(post.transform, false);
            glow.transform.localPosition = new Vector3(0, 0.75f, 0);
            var b = glow.AddComponent<BillboardRenderer>();
            b.sprite = ProceduralSprites.SoftDisc(64, 1.8f);
            // Flicker overwrites this size on each update around its own 1.4, so a new size has to
            // be set there too.
            b.size = new Vector2(1.4f, 1.4f);
            b.color = new Color(1f, 0.62f, 0.25f, 0.95f);
            b.additive = true;
            glow.AddComponent<Flicker>();
        }
    }

    private static void Field()
    {
        var grave = Hex("#6F7078");
        Vector3[] stones = [new(2.2f, 0, 4.8f), new(3.8f, 0, 5.2f), new(5.5f, 0, 4.6f), new(7.4f, 0, 5.4f), new(1.2f, 0, -4.4f), new(6.2f, 0, -4.1f)];
        foreach (var p in stones)
        {
            var g = Primitives.Box("Gravestone", new Vector3(0.55f, 0.85f, 0.16f), grave, null, p + new Vector3(0, 0.42f, 0));
            // Turn and tilt come from x, which makes the stones look uneven yet identical on every
            // build: x 2.2 gives 13.2 and -1.6 degrees, x 7.4 gives 44.4 and 8.8.
            g.transform.rotation = Quat.Euler(0, p.X * 6f, p.X * 2f - 6f);
            g.AddComponent<BlobShadow>().radius = 0.45f;
        }
        var bark = Hex("#3E3128");
        var tree = new GameObject("Dead Tree");
        tree.transform.position = new Vector3(9f, 0, 5.5f);
        // Each cylinder is centred at half its length from its bone, so the bone's origin is the
        // limb's root and its rotation swings the limb from where it joins the trunk.
        tree.AddComponent<ModelRenderer>().model = new ModelBuilder("Dead Tree")
            .Bone("Trunk", null, Vector3.Zero).Cylinder(0.38f, 2.9f, bark, new Vector3(0, 1.45f, 0))
            .Bone("Branch", "Trunk", new Vector3(0, 2f, 0), Quat.Euler(0, 0, -55)).Cylinder(0.15f, 1.3f, bark, new Vector3(0, 0.65f, 0))
            .Bone("Twig", "Trunk", new Vector3(0, 2.5f, 0), Quat.Euler(25, 0, 40)).Cylinder(0.1f, 0.9f, bark, new Vector3(0, 0.45f, 0))
            .Build();
        tree.AddComponent<BlobShadow>().radius = 1.1f;
        // Sandbags and crates behind the stands.
        for (int i = 0; i < 4; i++)
        {
            var bag = Primitives.Sphere("Sandbag", 1f, Hex("#7A6A4C"), null, new Vector3(-4.3f, 0.18f, 3.2f + i * 0.55f));
            // Squashes the unit sphere into a bag 0.7 long; at a spacing of 0.55, neighbours
            // overlap into a row.
            bag.transform.localScale = new Vector3(0.55f, 0.35f, 0.7f);
        }
        Primitives.Box("Crate", new Vector3(0.8f, 0.8f, 0.8f), Hex("#6B5138"), null, new Vector3(-4.9f, 0.4f, -4.3f)).AddComponent<BlobShadow>().radius = 0.6f;
        var small = Primitives.Box("Crate", new Vector3(0.55f, 0.55f, 0.55f), Hex("#7A5D40"), null, new Vector3(-4.2f, 0.28f, -4.6f));
        small.transform.rotation = Quat.Euler(0, 25, 0);
        var barrel = Primitives.Cylinder("Barrel", 0.6f, 0.9f, Hex("#6A3320"), null, new Vector3(-4.6f, 0.45f, 4.2f));
        barrel.AddComponent<BlobShadow>().radius = 0.45f;
    }

    private static void Sky()
    {
        // The last of the sunset along the horizon, behind a ridge of low hills.
        var glow = new GameObject("Horizon Glow");
        // Depth layers the backdrop: moon at z 60, hills at 68 and 74, this glow at 90. All must
        // stay inside the camera's far plane of 220.
        glow.transform.position = new Vector3(4f, 3f, 90f);
        var g = glow.AddComponent<BillboardRenderer>();
        g.sprite = ProceduralSprites.SoftDisc(128, 1.2f);
        g.size = new Vector2(170f, 34f);
        g.color = new Color(0.95f, 0.45f, 0.25f, 0.8f);
        g.additive = true;
        var ridge = Hex("#241B2C");
        float[] xs = [-40f, -18f, 2f, 22f, 44f];
        for (int i = 0; i < xs.Length; i++)
        {
            var hill = Primitives.Sphere("Hill", 1f, ridge, null, new Vector3(xs[i], -1f, 68f + (i % 2) * 6f));
            // The remainders vary the hills without randomness: widths run 30, 36, 42, 30, 36 and
            // heights 9, 13, 9, 13, 9. With centres at y -1, the lower halves stay buried and only
            // the crests show.
            hill.transform.localScale = new Vector3(30f + (i % 3) * 6f, 9f + (i % 2) * 4f, 10f);
        }

        var moon = new GameObject("Moon");
        moon.transform.position = new Vector3(14f, 14f, 60f);
        var halo = moon.AddComponent<BillboardRenderer>();
        halo.sprite = ProceduralSprites.SoftDisc(128, 1.3f);
        halo.size = new Vector2(16f, 16f);
        halo.color = new Color(1f, 0.88f, 0.7f, 0.55f);
        halo.additive = true;
        var disc = new GameObject("Moon Disc");
        disc.transform.SetParent(moon.transform, false);
        var d = disc.AddComponent<BillboardRenderer>();
        d.sprite = ProceduralSprites.SoftDisc(128, 6f);
        d.size = new Vector2(9f, 9f);
        d.color = new Color(0.98f, 0.93f, 0.8f, 1f);
    }

    private sealed class Flicker : Behaviour
    {
        private BillboardRenderer? board;
        private float seed;

        protected override void Start()
        {
            board = GetComponent<BillboardRenderer>();
            // The phase comes from the torch's z, so the pair at -2.5 and 2.5 get -7.75 and 7.75
            // and do not pulse in step.
            seed = transform.position.Z * 3.1f;
        }

        protected override void Update()
        {
            if (board is null) return;
            float t = Time.time * 7f + seed;
            // Two sines at unrelated speeds keep the rhythm from looking regular. k stays within
            // 0.84 to 1.16, so the glow measures about 1.18 to 1.62 across.
            float k = 1f + 0.1f * MathF.Sin(t) + 0.06f * MathF.Sin(t * 2.7f);
            board.size = new Vector2(1.4f * k, 1.4f * k);
        }
    }
}

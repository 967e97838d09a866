/*
 * Assembles a still set of ground, wall and props, then adds the things that move: gunners with
 * muzzle flashes, walking zombies, a pulsing glow, a lightning bolt and the panel. Build does all
 * the construction once, and the helpers below it share no fields. After that the motion comes
 * from the components, with MuzzleFlash, Pulse and Lightning each rewriting a renderer on their
 * own object as time passes. Several positions are repeated as plain numbers in different methods,
 * such as the gunners' stands and the tower's coil, and must be changed together.
 */
using System.Globalization;
using Gravemarch.Game.Content.Models;

namespace Gravemarch.Showcase;

/// <summary>
/// A small lane battlefield that exercises every kind of draw: lit primitives on posed bones,
/// ground shadows, glows, a lightning line and an interface panel with text and images.
/// </summary>
public static class RenderCheckScene
{
    public const string Name = "RenderCheck";

    public static void Register() => SceneManager.RegisterScene(Name, Build);

    private static Color Hex(string h) => Color.FromHex(h);

    private static void Build()
    {
        var sky = Hex("#4A5868");
        var camGo = new GameObject("Main Camera");
        camGo.transform.position = new Vector3(-1.5f, 5.2f, -11.5f);
        camGo.transform.LookAt(new Vector3(0.6f, 0.9f, 0.8f));
        var cam = camGo.AddComponent<Camera>();
        cam.fieldOfView = 42f;
        cam.farClipPlane = 200f;
        cam.backgroundColor = sky;

        var lighting = new GameObject("Lighting").AddComponent<SceneLighting>();
        lighting.lightDirection = new Vector3(-0.2f, -1f, 0.55f);
        lighting.ambient = new Color(0.5f, 0.52f, 0.6f);
        // Fog takes the sky's colour, so what it covers fades toward the background; the alpha
        // carries its strength.
        lighting.fog = sky with { a = 0.55f };

        BuildGround();
        BuildWall();
        BuildProps();

        // The x and z of both gunners are repeated in BuildWall for their stands. The last
        // argument shifts the second gunner's idle motion and firing so that the two don't move in
        // step.
        Soldier("Gunner 1", new Vector3(-5.2f, 0, -1.6f), 0f);
        Soldier("Gunner 2", new Vector3(-5.4f, 0, 1.9f), 0.35f);
        Walker("Zombie 1", FigureModels.Zombie(), new Vector3(6.5f, 0, -1.7f), 1f, 0.55f, 0.1f);
        Walker("Zombie 2", FigureModels.Zombie(), new Vector3(4.5f, 0, 0.3f), 1f, 0.5f, 0.6f);
        // Kept in a variable because the boss gets its own stride rate here and is the bolt's
        // target further down.
        var boss = Walker("Zombie Boss", FigureModels.Zombie(boss: true), new Vector3(8.5f, 0, 2.4f), 1.7f, 0.35f, 0.3f);
        boss.GetComponent<FigureWalk>()!.cyclesPerSecond = 0.55f;

        var spawn = new GameObject("Spawn Glow");
        spawn.transform.position = new Vector3(9.5f, 1.1f, -1.2f);
        var glow = spawn.AddComponent<BillboardRenderer>();
        glow.sprite = ProceduralSprites.SoftDisc(64, 1.6f);
        glow.size = new Vector2(2.6f, 2.6f);
        glow.color = new Color(0.55f, 0.9f, 0.35f, 0.85f);
        glow.additive = true;
        // Pulse rewrites the glow's size from its own constant, so a new size set above needs the
        // same change there.
        spawn.AddComponent<Pulse>();

        var bolt = new GameObject("Lightning").AddComponent<LineRenderer>();
        bolt.width = 0.07f;
        bolt.color = new Color(0.75f, 0.85f, 1f, 0.95f);
        bolt.gameObject.AddComponent<Lightning>().target = boss.transform;

        new GameObject("Panel").AddComponent<RenderCheckPanel>();
    }

    private static void BuildGround()
    {
        // The top is at y = 0 and the far edge at z = 11, just where Far Field begins. That one
        // lies 0.02 lower.
        Primitives.Box("Ground", new Vector3(44f, 0.4f, 18f), Hex("#4B5234"), null, new Vector3(0, -0.2f, 2f));
        Primitives.Box("Far Field", new Vector3(60f, 0.4f, 30f), Hex("#3D4530"), null, new Vector3(0, -0.22f, 26f));
        // Three lanes of trodden earth toward the spawn side.
        for (int i = 0; i < 3; i++)
        {
            // Lane centres fall at z = -2, 0.1 and 2.2. With a width of 1.5 this leaves 0.6 of
            // ground between neighbours, and each zombie in Build starts within one of the lanes.
            // Lane tops rise 0.01 above the ground so the surfaces don't coincide.
            float z = -2f + i * 2.1f;
            Primitives.Box("Lane " + (i + 1).ToString(CultureInfo.InvariantCulture), new Vector3(16f, 0.02f, 1.5f), Hex("#6A5C44"), null, new Vector3(2.5f, 0f, z));
        }
    }

    private static void BuildWall()
    {
        var wall = new GameObject("Base Wall");
        var stone = Hex("#8C8A84");
        var dark = Hex("#6E6C68");
        for (int i = 0; i < 9; i++)
        {
            // Nine blocks run from z = -4 to 4, each 0.96 deep, which leaves thin joints of 0.04.
            // Even blocks are light and carry a merlon, whose centre at 1.7 rests its 0.4 height
            // on the block's top at 1.5.
            float z = -4f + i;
            Primitives.Box("Block", new Vector3(1.1f, 1.5f, 0.96f), i % 2 == 0 ? stone : dark, wall.transform, new Vector3(-7f, 0.75f, z));
            if (i % 2 == 0) Primitives.Box("Merlon", new Vector3(1.1f, 0.4f, 0.6f), stone, wall.transform, new Vector3(-7f, 1.7f, z));
        }
        // Numbered stands in front of the wall for the gunners.
        for (int i = 0; i < 2; i++)
        {
            // At 0.12 high and centred at 0.06, the stand's top is at y = 0.12. Soldier uses that
            // same figure to raise the gunner and its shadow.
            var stand = Primitives.Cylinder("Stand " + (i + 1).ToString(CultureInfo.InvariantCulture), 1.1f, 0.12f, Hex("#5B4A36"), wall.transform,
                new Vector3(i == 0 ? -5.2f : -5.4f, 0.06f, i == 0 ? -1.6f : 1.9f));
            stand.AddComponent<BlobShadow>().radius = 0.75f;
        }
        // The base and coil are placed relative to the tower's centre at y = 1.4: the base ends up
        // at 0.15, resting on the ground, and the coil at 2.95. Lightning holds its starting point
        // as a fixed position, so moving the tower means changing it too.
        var tower = Primitives.Cylinder("Tesla Tower", 0.35f, 2.8f, Hex("#5A5F6A"), wall.transform, new Vector3(-0.8f, 1.4f, 5.8f));
        Primitives.Box("Tower Base", new Vector3(0.9f, 0.3f, 0.9f), Hex("#4A4E57"), tower.transform, new Vector3(0, -1.25f, 0));
        Primitives.Sphere("Tesla Coil", 0.6f, Hex("#9FD4FF"), tower.transform, new Vector3(0, 1.55f, 0));
        tower.AddComponent<BlobShadow>().radius = 0.5f;
    }

    private static void BuildProps()
    {
        var grave = Hex("#7B7F86");
        Vector3[] stones = [new(2.5f, 0, 4.6f), new(4f, 0, 4.9f), new(5.6f, 0, 4.4f), new(1f, 0, -4.2f)];
        foreach (var p in stones)
        {
            var g = Primitives.Box("Gravestone", new Vector3(0.55f, 0.8f, 0.16f), grave, null, p + new Vector3(0, 0.4f, 0));
            // Turn and tilt are derived from x, so the stones look uneven yet come out the same on
            // each build: x = 2.5 gives a turn of 17.5 degrees and no tilt, x = 1 gives 7 and -3.
            g.transform.rotation = Quat.Euler(0, p.X * 7f, p.X * 2f - 5f);
            g.AddComponent<BlobShadow>().radius = 0.45f;
        }
        var tree = new GameObject("Dead Tree");
        tree.transform.position = new Vector3(7.5f, 0, 5f);
        var bark = Hex("#4A3B2E");
        // Bone positions are relative to the parent bone. The branch and twig cylinders are offset
        // by half their length, so they start at the joint and swing out from it when the bone is
        // rotated.
        var t = new ModelBuilder("Dead Tree")
            .Bone("Trunk", null, Vector3.Zero).Cylinder(0.35f, 2.6f, bark, new Vector3(0, 1.3f, 0))
            .Cone(0.4f, 0.6f, bark, new Vector3(0, 2.85f, 0))
            .Bone("Branch", "Trunk", new Vector3(0, 1.8f, 0), Quat.Euler(0, 0, -50)).Cylinder(0.14f, 1.2f, bark, new Vector3(0, 0.6f, 0))
            .Bone("Twig", "Trunk", new Vector3(0, 2.2f, 0), Quat.Euler(20, 0, 45)).Cylinder(0.1f, 0.8f, bark, new Vector3(0, 0.4f, 0))
            .Build();
        tree.AddComponent<ModelRenderer>().model = t;
        tree.AddComponent<BlobShadow>().radius = 1.1f;
        var rock = Primitives.Sphere("Rock", 1f, Hex("#6B6A66"), null, new Vector3(-2.5f, 0.15f, 4.5f));
        // Flattened to half its height, with its centre only 0.15 above the ground, the rock sits
        // partly sunk.
        rock.transform.localScale = new Vector3(1.2f, 0.5f, 0.9f);
        var barrel = Primitives.Cylinder("Barrel", 0.6f, 0.9f, Hex("#7A3B22"), null, new Vector3(-3.6f, 0.45f, -3.6f));
        // The two hoops are slightly wider than the barrel, 0.63 against 0.6, so they stand out
        // from its side.
        Primitives.AddPart(barrel, PrimitiveShape.Cylinder, new Vector3(0.63f, 0.05f, 0.63f), Hex("#3A3A3A"), new Vector3(0, 0.28f, 0));
        Primitives.AddPart(barrel, PrimitiveShape.Cylinder, new Vector3(0.63f, 0.05f, 0.63f), Hex("#3A3A3A"), new Vector3(0, -0.28f, 0));
        barrel.AddComponent<BlobShadow>().radius = 0.45f;
        var cone = Primitives.Create(PrimitiveShape.Cone, "Marker", new Vector3(0.4f, 0.7f, 0.4f), Hex("#E07A1F"), null, new Vector3(-3.2f, 0.35f, -2.9f));
        cone.AddComponent<BlobShadow>().radius = 0.3f;
    }

    private static void Soldier(string name, Vector3 pos, float phase)
    {
        var go = new GameObject(name);
        go.transform.position = pos + new Vector3(0, 0.12f, 0);
        // A yaw of 90 degrees faces the gunner along +x, toward the zombies; Walker uses -90 for
        // the opposite direction.
        go.transform.rotation = Quat.Euler(0, 90, 0);
        var r = go.AddComponent<ModelRenderer>();
        r.model = FigureModels.Soldier();
        // The walking component serves as an idle here: small swings, a slow cycle and no speed
        // set.
        var idle = go.AddComponent<FigureWalk>();
        idle.legSwing = 3f;
        idle.armSwing = 3f;
        idle.cyclesPerSecond = 0.5f;
        idle.phase = phase;
        var shadow = go.AddComponent<BlobShadow>();
        shadow.radius = 0.45f;
        // They stand on their stands, not on the ground.
        shadow.groundHeight = 0.12f;
        // The flash is an object of its own and not a child of the gunner, so MuzzleFlash has to
        // move it to the muzzle every frame.
        var flash = new GameObject("Muzzle Flash");
        var b = flash.AddComponent<BillboardRenderer>();
        b.sprite = ProceduralSprites.SoftDisc(64, 2.2f);
        b.size = new Vector2(0.9f, 0.9f);
        b.color = new Color(1f, 0.75f, 0.3f, 1f);
        b.additive = true;
        var f = flash.AddComponent<MuzzleFlash>();
        f.gun = r;
        f.phase = phase;
    }

    /// <summary>
    /// Makes a zombie that faces -x, toward the wall, and returns it so that the caller can adjust
    /// it or aim at it.
    /// </summary>
    private static GameObject Walker(string name, ProceduralModel model, Vector3 pos, float scale, float speed, float phase)
    {
        var go = new GameObject(name);
        go.transform.position = pos;
        go.transform.rotation = Quat.Euler(0, -90, 0);
        go.transform.localScale = new Vector3(scale);
        go.AddComponent<ModelRenderer>().model = model;
        var walk = go.AddComponent<FigureWalk>();
        walk.speed = speed;
        walk.phase = phase;
        walk.loopDistance = 8f;
        go.AddComponent<BlobShadow>().radius = 0.5f;
        return go;
    }

    /// <summary>Keeps a flash on a gunner's muzzle, firing in short bursts.</summary>
    private sealed class MuzzleFlash : Behaviour
    {
        public ModelRenderer? gun;
        public float phase;
        private BillboardRenderer? board;

        protected override void Start() => board = GetComponent<BillboardRenderer>();

        /// <summary>
        /// Works in LateUpdate so that the muzzle is read after the frame's Update calls, when
        /// movement made there is already in place.
        /// </summary>
        protected override void LateUpdate()
        {
            if (gun is null || board is null) return;
            transform.position = gun.GetBoneWorldPosition("Muzzle", new Vector3(0, 0, 0.15f));
            float t = Time.time * 9f + phase * 17f;
            // The sine is above 0.2 for about 44 percent of its 0.7 s cycle, so bursts last around
            // 0.3 s. During the first 30 frames the flash is on whatever the phase.
            bool on = MathF.Sin(t) > 0.2f || Time.frameCount < 30;
            board.visible = on;
            board.rotationDegrees = t * 40f;
            // Flickers between half and full size, 0.45 to 0.9, faster than the bursts themselves.
            float k = 0.75f + 0.25f * MathF.Sin(t * 3.1f);
            board.size = new Vector2(0.9f * k, 0.9f * k);
        }
    }

    /// <summary>
    /// Swells and shrinks the glow by 12 percent, between about 2.29 and 2.91, roughly every 2.1 s.
    /// Each size is worked out from 2.6 and not from the previous one, so it can't drift.
    /// </summary>
    private sealed class Pulse : Behaviour
    {
        private BillboardRenderer? board;

        protected override void Start() => board = GetComponent<BillboardRenderer>();

        protected override void Update()
        {
            if (board is null) return;
            float k = 1f + 0.12f * MathF.Sin(Time.time * 3f);
            board.size = new Vector2(2.6f * k, 2.6f * k);
        }
    }

    /// <summary>A jagged bolt from the tower's coil to a target, re-drawn a few times a second.</summary>
    private sealed class Lightning : Behaviour
    {
        public Transform? target;
        private LineRenderer? line;
        private float next;

        protected override void Start() => line = GetComponent<LineRenderer>();

        protected override void Update()
        {
            // The next time starts at 0, so the bolt appears on the first Update with a target.
            // Between redraws, at least 0.08 s apart, the old points stay as they are.
            if (line is null || target is null || Time.time < next) return;
            next = Time.time + 0.08f;
            // A point near the top of the tower's coil, in world space. The other end is taken
            // from the target anew at each redraw, so the bolt follows the boss.
            var from = new Vector3(-0.8f, 3.15f, 5.8f);
            var to = target.position + new Vector3(0, 2.2f, 0);
            const int Steps = 10;
            line.points.Clear();
            for (int i = 0; i <= Steps; i++)
            {
                float k = i / (float)Steps;
                var p = Vector3.Lerp(from, to, k);
                // Lifts the line into an arc that is zero at both ends and 1.2 high in the middle.
                // With the boss at its starting place the midpoint is at y = 2.675 + 1.2 = 3.875
                // before jitter.
                p.Y += MathF.Sin(k * MathF.PI) * 1.2f;
                // Only the nine inner points are shaken; the first and last stay fixed so the bolt
                // remains attached to the coil and the target.
                if (i > 0 && i < Steps) p += new Vector3(GameRandom.Range(-0.35f, 0.35f), GameRandom.Range(-0.35f, 0.35f), GameRandom.Range(-0.35f, 0.35f));
                line.points.Add(p);
            }
        }
    }
}

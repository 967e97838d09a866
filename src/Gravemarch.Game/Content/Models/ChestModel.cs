using Gravemarch.Game.UI.Home;

namespace Gravemarch.Game.Content.Models;

/// <summary>
/// The treasure chest of the base scene: a hollow iron-banded box with a rounded lid hinged at the
/// back, a heap of gold inside, and the clips that throw the lid open and drop it shut.
/// </summary>
public static class ChestModel
{
    public const string BodyBone = "Body", LidBone = "Lid";
    public const float Width = 1.6f, Height = 0.86f, Depth = 1.0f;
    /// <summary>How far the lid swings back when it rests open.</summary>
    public const float OpenAngle = 108f;
    public const float OpenSeconds = 0.62f, CloseSeconds = 0.34f;

    private static Color Hex(string h) => Color.FromHex(h);

    /// <summary>Front faces -z; the lid's hinge runs along the back top edge.</summary>
    public static ProceduralModel Build()
    {
        var wood = Hex("#7A4A26");
        var woodDark = Hex("#5A341A");
        var iron = Hex("#3C3D44");
        var brass = Hex("#D9A73C");
        var gold = Hex("#F0B431");
        const float w = Width, h = Height, d = Depth, t = 0.08f;

        var b = new ModelBuilder("Chest");
        b.Bone(BodyBone, null, Vector3.Zero);
        // Hollow: floor and four walls, so the gold shows when the lid is up.
        b.Box(new Vector3(w, t, d), woodDark, new Vector3(0f, t * 0.5f, 0f));
        b.Box(new Vector3(w, h, t), wood, new Vector3(0f, h * 0.5f, -d * 0.5f + t * 0.5f));
        b.Box(new Vector3(w, h, t), wood, new Vector3(0f, h * 0.5f, d * 0.5f - t * 0.5f));
        b.Box(new Vector3(t, h, d), wood, new Vector3(-w * 0.5f + t * 0.5f, h * 0.5f, 0f));
        b.Box(new Vector3(t, h, d), wood, new Vector3(w * 0.5f - t * 0.5f, h * 0.5f, 0f));
        // Plank seams across the front and back.
        foreach (float y in (ReadOnlySpan<float>)[h * 0.36f, h * 0.68f])
        {
            b.Box(new Vector3(w * 0.98f, 0.025f, 0.012f), woodDark, new Vector3(0f, y, -d * 0.5f - 0.004f));
            b.Box(new Vector3(w * 0.98f, 0.025f, 0.012f), woodDark, new Vector3(0f, y, d * 0.5f + 0.004f));
        }
        // Iron: a band round the foot and the rim, two straps over the front, corner caps.
        b.Box(new Vector3(w + 0.04f, 0.1f, d + 0.04f), iron, new Vector3(0f, 0.05f, 0f));
        // The rim: four strips, so the opening stays open.
        foreach (float z in (ReadOnlySpan<float>)[-d * 0.5f, d * 0.5f])
            b.Box(new Vector3(w + 0.04f, 0.07f, t + 0.04f), iron, new Vector3(0f, h - 0.035f, z - Math.Sign(z) * t * 0.5f));
        foreach (float x in (ReadOnlySpan<float>)[-w * 0.5f, w * 0.5f])
            b.Box(new Vector3(t + 0.04f, 0.07f, d + 0.04f), iron, new Vector3(x - Math.Sign(x) * t * 0.5f, h - 0.035f, 0f));
        foreach (float x in (ReadOnlySpan<float>)[-w * 0.32f, w * 0.32f])
        {
            b.Box(new Vector3(0.12f, h, 0.03f), iron, new Vector3(x, h * 0.5f, -d * 0.5f - 0.012f));
            b.Box(new Vector3(0.12f, h, 0.03f), iron, new Vector3(x, h * 0.5f, d * 0.5f + 0.012f));
            for (int k = 0; k < 3; k++)
                b.Sphere(0.045f, brass, new Vector3(x, h * (0.2f + 0.3f * k), -d * 0.5f - 0.03f));
        }
        foreach (float x in (ReadOnlySpan<float>)[-w * 0.5f, w * 0.5f])
        {
            foreach (float z in (ReadOnlySpan<float>)[-d * 0.5f, d * 0.5f])
                b.Box(new Vector3(0.1f, h + 0.02f, 0.1f), brass, new Vector3(x, h * 0.5f, z));
        }
        // The lock plate and keyhole under the lid's hasp.
        b.Box(new Vector3(0.26f, 0.28f, 0.04f), brass, new Vector3(0f, h - 0.2f, -d * 0.5f - 0.02f));
        b.Box(new Vector3(0.05f, 0.1f, 0.02f), Hex("#1A1410"), new Vector3(0f, h - 0.23f, -d * 0.5f - 0.045f));
        b.Sphere(0.07f, Hex("#1A1410"), new Vector3(0f, h - 0.17f, -d * 0.5f - 0.04f));
        // The hoard: gold heaped just under the rim, bright enough to read as a glow.
        b.Ellipsoid(new Vector3(w * 0.86f, 0.34f, d * 0.78f), gold, new Vector3(0f, h - 0.2f, 0f), unlit: true);
        (float x, float z, float s)[] coins = [(-0.45f, -0.18f, 0.2f), (-0.12f, 0.16f, 0.24f), (0.22f, -0.12f, 0.22f), (0.5f, 0.14f, 0.18f), (0.02f, -0.26f, 0.16f)];
        foreach (var (x, z, s) in coins)
            b.Cylinder(s, 0.035f, Hex("#FFE9A0"), new Vector3(x, h - 0.04f, z), Quat.Euler(18f * x, 0f, 24f * z), unlit: true);
        b.Sphere(0.18f, Hex("#E8365A"), new Vector3(-0.28f, h - 0.05f, 0.02f), unlit: true);
        b.Sphere(0.14f, Hex("#3AD8F0"), new Vector3(0.34f, h - 0.06f, -0.04f), unlit: true);

        // The lid, built from its hinge: it reaches forward (-z) over the box.
        b.Bone(LidBone, BodyBone, new Vector3(0f, h, d * 0.5f));
        b.Box(new Vector3(w + 0.02f, 0.1f, d + 0.02f), wood, new Vector3(0f, 0.05f, -d * 0.5f));
        // A low dome: an elliptic barrel whose lower half hides in the box while shut.
        var dome = new Vector3(0.48f, w, d * 0.98f);
        b.Part(PrimitiveShape.Cylinder, dome, wood, new Vector3(0f, 0.1f, -d * 0.5f), Quat.Euler(0f, 0f, 90f));
        // The dome's straps and brass edges.
        foreach (float x in (ReadOnlySpan<float>)[-w * 0.32f, w * 0.32f])
            b.Part(PrimitiveShape.Cylinder, dome with { X = dome.X + 0.03f, Y = 0.13f, Z = dome.Z + 0.03f }, iron, new Vector3(x, 0.1f, -d * 0.5f), Quat.Euler(0f, 0f, 90f));
        foreach (float x in (ReadOnlySpan<float>)[-w * 0.5f, w * 0.5f])
            b.Part(PrimitiveShape.Cylinder, dome with { X = dome.X + 0.02f, Y = 0.06f, Z = dome.Z + 0.02f }, brass, new Vector3(x, 0.1f, -d * 0.5f), Quat.Euler(0f, 0f, 90f));
        b.Box(new Vector3(w + 0.06f, 0.06f, 0.06f), iron, new Vector3(0f, 0.03f, -d - 0.01f));
        // The hasp hangs from the front edge over the lock plate.
        b.Box(new Vector3(0.16f, 0.2f, 0.04f), brass, new Vector3(0f, -0.06f, -d - 0.03f));
        return b.Build();
    }

    /// <summary>Shut and still; the clip a chest starts in.</summary>
    public static AnimationClip Closed()
    {
        var c = new AnimationClip("ChestClosed", 1f, loop: true);
        c.Track(LidBone).Rot(0f, 0f);
        return c;
    }

    /// <summary>The lid thrown back past its rest and settling, the box hopping as it goes.</summary>
    public static AnimationClip Opening()
    {
        var c = new AnimationClip("ChestOpen", OpenSeconds);
        c.Track(LidBone).Rot(0f, 0f).Rot(0.12f, -6f).Rot(0.55f, OpenAngle + 14f).Rot(0.78f, OpenAngle - 6f).Rot(1f, OpenAngle);
        c.Track(BodyBone).Pos(0f, 0f, 0f, 0f).Pos(0.12f, 0f, -0.03f, 0f).Pos(0.35f, 0f, 0.09f, 0f).Pos(0.6f, 0f, 0f, 0f).Pos(1f, 0f, 0f, 0f)
            .Rot(0f, 0f).Rot(0.35f, -4f).Rot(0.6f, 1.5f).Rot(1f, 0f);
        return c;
    }

    /// <summary>Held open; the lid rocks a hair so it does not look frozen.</summary>
    public static AnimationClip OpenIdle()
    {
        var c = new AnimationClip("ChestOpenIdle", 2.4f, loop: true);
        c.Track(LidBone).Rot(0f, OpenAngle).Rot(0.5f, OpenAngle - 2f).Rot(1f, OpenAngle);
        return c;
    }

    /// <summary>The lid dropped shut with a small bounce.</summary>
    public static AnimationClip Closing()
    {
        var c = new AnimationClip("ChestClose", CloseSeconds);
        c.Track(LidBone).Rot(0f, OpenAngle).Rot(0.7f, 0f).Rot(0.85f, 5f).Rot(1f, 0f);
        c.Track(BodyBone).Pos(0f, 0f, 0f, 0f).Pos(0.72f, 0f, -0.025f, 0f).Pos(1f, 0f, 0f, 0f);
        return c;
    }

    private static readonly Lazy<AnimatorController> Controller = new(BuildController);

    /// <summary>"Open" throws the lid back and holds it; "Close" drops it shut, from whatever pose.</summary>
    public static AnimatorController BuildController()
    {
        var c = new AnimatorController("Chest");
        c.AddTrigger(Chest3DControl.TriggerOpen);
        c.AddTrigger(Chest3DControl.TriggerClose);
        var closed = c.AddState("Closed", Closed());
        c.defaultState = closed;
        var opening = c.AddState("Opening", Opening());
        var open = c.AddState("OpenIdle", OpenIdle());
        var closing = c.AddState("Closing", Closing());
        c.AddAnyStateTransition(opening).If(Chest3DControl.TriggerOpen).Duration(0.04f);
        c.AddAnyStateTransition(closing).If(Chest3DControl.TriggerClose).Duration(0.06f);
        opening.AddTransition(open).ExitTime(1f).Duration(0.1f);
        closing.AddTransition(closed).ExitTime(1f).Duration(0.05f);
        return c;
    }

    /// <summary>The base scene's chest: hidden model, animator, burst of sparks with lingering motes, inner glow.</summary>
    public static Chest3DControl BuildObject()
    {
        var root = new GameObject("Chest3D");
        var modelGo = new GameObject("Model");
        modelGo.transform.SetParent(root.transform, false);
        modelGo.AddComponent<ModelRenderer>().model = Build();
        var animator = modelGo.AddComponent<Animator>();
        animator.runtimeAnimatorController = Controller.Value;
        // Dialogs may stop the game clock; the chest still opens.
        animator.updateMode = AnimatorUpdateMode.UnscaledTime;

        var halo = new GameObject("Halo");
        halo.transform.SetParent(modelGo.transform, false);
        halo.transform.localPosition = new Vector3(0f, 0.55f, 0.9f);
        var haloBoard = halo.AddComponent<BillboardRenderer>();
        haloBoard.sprite = ProceduralSprites.SoftDisc(128, 1.4f);
        haloBoard.size = new Vector2(4.4f, 3.4f);
        haloBoard.color = new Color(1f, 0.7f, 0.32f, 0.38f);
        haloBoard.additive = true;

        var glow = new GameObject("InnerGlow");
        glow.transform.SetParent(modelGo.transform, false);
        glow.transform.localPosition = new Vector3(0f, Height + 0.25f, 0f);
        var glowBoard = glow.AddComponent<BillboardRenderer>();
        glowBoard.sprite = ProceduralSprites.SoftDisc(128, 1.8f);
        glowBoard.size = new Vector2(2.6f, 1.9f);
        glowBoard.color = new Color(1f, 0.85f, 0.4f, 0f);
        glowBoard.additive = true;

        var sparks = Sparks(modelGo.transform);
        var control = root.AddComponent<Chest3DControl>();
        control.model = modelGo;
        control.animator = animator;
        control.particleSystem_ = sparks;
        control.innerGlow = glowBoard;
        return control;
    }

    private static ParticleSystem Sparks(Transform parent)
    {
        var go = new GameObject("Sparks");
        go.transform.SetParent(parent, false);
        go.transform.localPosition = new Vector3(0f, Height - 0.05f, 0f);
        // Pointing the cone up: its axis is the object's forward.
        go.transform.localRotation = Quat.Euler(-90f, 0f, 0f);
        var ps = go.AddComponent<ParticleSystem>();
        var spark = ProceduralSprites.SoftDisc(32, 2.2f);
        Setup(ps, spark);
        var m = ps.main;
        m.looping = false;
        m.duration = 0.4f;
        m.startLifetime = ParticleRange.Between(0.7f, 1.3f);
        m.startSpeed = ParticleRange.Between(2.6f, 5.2f);
        m.startSize = ParticleRange.Between(0.07f, 0.17f);
        m.startColor = ParticleColor.Between(Color.FromHex("#FFE58A"), Color.FromHex("#FFB43A"));
        m.gravityModifier = 0.55f;
        m.drag = 0.6f;
        m.maxParticles = 120;
        ps.emission.rateOverTime = 0f;
        ps.emission.AddBurst(new ParticleBurst(0.08f, 46, 56));
        ps.emission.AddBurst(new ParticleBurst(0.22f, 18, 24));
        ps.shape.angle = 32f;
        ps.shape.radius = 0.45f;
        ps.colorOverLifetime.enabled = true;
        ps.colorOverLifetime.color = ParticleGradient.Through(Color.white, Color.FromHex("#FFD060"), Color.FromHex("#FF8A20").WithAlpha(0f), 0.6f);
        ps.sizeOverLifetime.enabled = true;
        ps.sizeOverLifetime.size = ParticleCurve.Linear(1f, 0.3f);

        // Motes rise from the hoard for as long as the chest stays open.
        var motesGo = new GameObject("Motes");
        motesGo.transform.SetParent(go.transform, false);
        var motes = motesGo.AddComponent<ParticleSystem>();
        Setup(motes, spark);
        var mm = motes.main;
        mm.looping = true;
        mm.duration = 1f;
        mm.startDelay = 0.35f;
        mm.startLifetime = ParticleRange.Between(1.1f, 1.8f);
        mm.startSpeed = ParticleRange.Between(0.4f, 0.9f);
        mm.startSize = ParticleRange.Between(0.05f, 0.11f);
        mm.startColor = ParticleColor.Between(Color.FromHex("#FFF0B0"), Color.FromHex("#FFC850"));
        mm.gravityModifier = -0.05f;
        mm.maxParticles = 60;
        motes.emission.rateOverTime = 16f;
        motes.shape.angle = 14f;
        motes.shape.radius = 0.55f;
        motes.colorOverLifetime.enabled = true;
        motes.colorOverLifetime.color = ParticleGradient.Through(Color.white.WithAlpha(0f), Color.white, Color.white.WithAlpha(0f), 0.3f);
        return ps;
    }

    private static void Setup(ParticleSystem ps, Sprite sprite)
    {
        var m = ps.main;
        m.playOnAwake = false;
        m.useUnscaledTime = true;
        m.simulationSpace = ParticleSimulationSpace.World;
        ps.shape.enabled = true;
        ps.shape.shapeType = ParticleShapeType.Cone;
        ps.renderer.additive = true;
        ps.renderer.sprite = sprite;
    }
}

/*
 * Exercises the renderers that feed a RenderList (models, blob shadows, billboards and lines) and
 * the ModelBuilder behind the models. Geometry tests call Contribute on a single renderer with no
 * camera and read the draws back in order. Whole-frame tests tick the host and read the list owned
 * by RenderSystem. Many expected positions are worked out by hand from the two-bone Figure, so
 * changing its numbers means recalculating them.
 */
namespace Gravemarch.Engine.Tests.Rendering;

public class ModelRendererTests
{
    /// <summary>
    /// Tests that call Contribute or isVisible directly drop the returned host; it is kept where
    /// frames have to be ticked.
    /// </summary>
    private static GameHost NewHost()
    {
        var host = new GameHost(new HostOptions { strict = true });
        Screen.width = 1280;
        Screen.height = 720;
        return host;
    }

    private static Camera AddCamera(Vector3 pos, Vector3 lookAt)
    {
        var go = new GameObject("Camera");
        go.transform.position = pos;
        go.transform.LookAt(lookAt);
        return go.AddComponent<Camera>();
    }

    // Hips at (0,1,0); Arm hangs from it at (0.5,0,0); the arm's box sits 0.3 below the arm bone.
    private static ProceduralModel Figure() =>
        new ModelBuilder("Figure")
            .Bone("Hips", null, new Vector3(0, 1, 0)).Box(new Vector3(0.4f, 0.2f, 0.2f), Color.red)
            .Bone("Arm", "Hips", new Vector3(0.5f, 0, 0)).Box(new Vector3(0.1f, 0.6f, 0.1f), Color.green, new Vector3(0, -0.3f, 0))
            .Build();

    /// <summary>
    /// Box parts are centred on their offset, so the translation row of the world matrix is the
    /// part's centre.
    /// </summary>
    private static Vector3 Centre(MeshDraw d) => d.world.Translation;

    /// <summary>
    /// The raised arm traced: a quarter turn about Z takes the box offset (0, -0.3, 0) to (0.3, 0,
    /// 0). Added to the shoulder at 0.5 and the object at 10, that gives x = 10.8, at the hips'
    /// height of 1.
    /// </summary>
    public static TheoryData<float, float, Vector3, Vector3> Poses => new()
    {
        // hips yaw, arm roll, expected hips part centre, expected arm part centre (object at x = 10)
        { 0f, 0f, new Vector3(10, 1, 0), new Vector3(10.5f, 0.7f, 0) },
        // Hips turned 90° about Y: the arm swings from +X to -Z.
        { 90f, 0f, new Vector3(10, 1, 0), new Vector3(10f, 0.7f, -0.5f) },
        // Arm raised 90° about Z: the box points along +X from the shoulder.
        { 0f, 90f, new Vector3(10, 1, 0), new Vector3(10.8f, 1f, 0) },
        // Both: the raised arm follows the hips' turn.
        { 90f, 90f, new Vector3(10, 1, 0), new Vector3(10f, 1f, -0.8f) },
    };

    [Theory]
    [MemberData(nameof(Poses))]
    public void Parts_follow_their_posed_bones_through_the_hierarchy(float hipsYaw, float armRoll, Vector3 hipsPart, Vector3 armPart)
    {
        NewHost();
        var go = new GameObject("Unit");
        go.transform.position = new Vector3(10, 0, 0);
        var r = go.AddComponent<ModelRenderer>();
        r.model = Figure();
        Assert.True(r.SetBonePose("Hips", Quaternion.CreateFromAxisAngle(Vector3.UnitY, hipsYaw * Mathf.Deg2Rad)));
        Assert.True(r.SetBonePose("Arm", Quaternion.CreateFromAxisAngle(Vector3.UnitZ, armRoll * Mathf.Deg2Rad)));
        // An unknown bone name is reported by the return value and does not throw.
        Assert.False(r.SetBonePose("Tail", Quaternion.Identity));

        var list = new RenderList();
        r.Contribute(list, null);

        Assert.Equal(2, list.meshes.Count);
        // Draws come in the order the parts were built: hips first, then arm.
        AssertNear(hipsPart, Centre(list.meshes[0]));
        AssertNear(armPart, Centre(list.meshes[1]));
        // The arm part's long axis (unit Y scaled by 0.6) shows the bone's rotation and the part's size.
        var axis = Vector3.TransformNormal(Vector3.UnitY, list.meshes[1].world);
        Assert.Equal(0.6f, axis.Length(), 3);
        // The same offset taken through the bone must land on the part's centre, which ties
        // GetBoneWorldPosition to what is drawn.
        AssertNear(armPart, r.GetBoneWorldPosition("Arm", new Vector3(0, -0.3f, 0)));
    }

    [Fact]
    public void Object_scale_and_rotation_apply_on_top_of_the_model()
    {
        NewHost();
        var go = new GameObject("Boss");
        go.transform.localScale = new Vector3(2, 2, 2);
        go.transform.rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, MathF.PI);
        var r = go.AddComponent<ModelRenderer>();
        r.model = Figure();
        var list = new RenderList();
        r.Contribute(list, null);
        // In model space the part centres are (0, 1, 0) and (0.5, 0.7, 0). Doubling gives (0, 2,
        // 0) and (1, 1.4, 0), and the half turn about Y flips the arm to x = -1. The box length
        // grows from 0.6 to 1.2.
        AssertNear(new Vector3(0, 2, 0), Centre(list.meshes[0]));
        AssertNear(new Vector3(-1f, 1.4f, 0), Centre(list.meshes[1]));
        Assert.Equal(1.2f, Vector3.TransformNormal(Vector3.UnitY, list.meshes[1].world).Length(), 3);
    }

    [Fact]
    public void A_frame_lists_every_kind_of_draw_with_tint_and_flash_applied()
    {
        var host = NewHost();
        AddCamera(new Vector3(0, 5, -10), Vector3.Zero);
        var unit = new GameObject("Unit");
        unit.transform.position = new Vector3(1, 0.5f, 2);
        var r = unit.AddComponent<ModelRenderer>();
        r.model = Figure();
        r.tint = new Color(0.5f, 1f, 1f, 1f);
        var shadow = unit.AddComponent<BlobShadow>();
        shadow.radius = 0.6f;
        var flash = new GameObject("Flash").AddComponent<BillboardRenderer>();
        flash.additive = true;
        var bolt = new GameObject("Bolt").AddComponent<LineRenderer>();
        bolt.SetPositions([Vector3.Zero, Vector3.UnitY, new Vector3(1, 2, 0)]);

        host.Tick(1f / 60f);
        var list = host.GetSystem<RenderSystem>().list;

        Assert.True(list.hasCamera);
        Assert.Equal(2, list.meshes.Count);
        // Tint multiplies the part colour channel by channel: red (1, 0, 0) times (0.5, 1, 1)
        // leaves (0.5, 0, 0).
        Assert.Equal(new Color(0.5f, 0f, 0f), list.meshes[0].color);
        var s = Assert.Single(list.shadows);
        // The unit floats at y = 0.5, but its shadow is listed on the ground at y = 0 below it.
        AssertNear(new Vector3(1, 0, 2), s.position);
        Assert.Equal(0.6f, s.radius, 4);
        Assert.True(Assert.Single(list.billboards).additive);
        // Three points without a loop make two segments.
        Assert.Equal(2, list.lines.Count);

        r.flash = new Color(1, 1, 1, 1);
        host.Tick(1f / 60f);
        // A flash with full alpha replaces the tinted colour by white. The list fetched earlier is
        // read again, so the render system must refill the same instance each frame.
        Assert.Equal(new Color(1, 1, 1), list.meshes[1].color);
    }

    [Fact]
    public void Inactive_hidden_and_disabled_renderers_draw_nothing()
    {
        var host = NewHost();
        var parent = new GameObject("Squad");
        var unit = new GameObject("Unit");
        unit.transform.SetParent(parent.transform, false);
        var r = unit.AddComponent<ModelRenderer>();
        r.model = Figure();
        var list = host.GetSystem<RenderSystem>().list;

        // Ticks a full frame before counting, so each change below is judged by the next frame's
        // list. The list is the system's own and is fetched only once.
        int Drawn()
        {
            host.Tick(1f / 60f);
            return list.meshes.Count;
        }

        Assert.Equal(2, Drawn());
        parent.SetActive(false);
        Assert.Equal(0, Drawn());
        // Deactivating the parent must also unregister the child's renderer, not merely leave it
        // undrawn.
        Assert.False(r.isRegistered);
        parent.SetActive(true);
        Assert.Equal(2, Drawn());
        r.visible = false;
        Assert.Equal(0, Drawn());
        r.visible = true;
        r.enabled = false;
        Assert.Equal(0, Drawn());
        Assert.False(r.isRegistered);
        r.enabled = true;
        Assert.Equal(2, Drawn());
        // Destruction is checked only after the tick inside Drawn, so it need not take effect at
        // once.
        EngineObject.Destroy(unit);
        Assert.Equal(0, Drawn());
        Assert.False(r.isRegistered);
    }

    [Fact]
    public void Two_renderers_given_one_model_keep_separate_poses()
    {
        NewHost();
        var shared = Figure();
        var a = new GameObject("A").AddComponent<ModelRenderer>();
        var b = new GameObject("B").AddComponent<ModelRenderer>();
        a.model = shared;
        b.model = shared;
        // Poses live on the model's bones, so two renderers using one instance would move
        // together. Assigning a model already in use must therefore give the second renderer its
        // own.
        Assert.NotSame(a.model, b.model);
        a.SetBonePose("Arm", Quaternion.CreateFromAxisAngle(Vector3.UnitZ, 1f));
        Assert.Equal(Quaternion.Identity, b.GetBone("Arm")!.poseRotation);
    }

    [Fact]
    public void Builder_rejects_unknown_parents_and_duplicate_bones()
    {
        // Assert.Throws accepts this exact exception type only, so a derived one such as
        // ArgumentNullException would fail. The parent must be added before its child.
        Assert.Throws<ArgumentException>(() => new ModelBuilder("M").Bone("Arm", "Hips", Vector3.Zero));
        Assert.Throws<ArgumentException>(() => new ModelBuilder("M").Bone("Hips", null, Vector3.Zero).Bone("Hips", null, Vector3.Zero));
        Assert.Throws<ArgumentException>(() => new ModelBuilder("M").At("Head"));
        // Parts before any bone hang on a root bone made for them.
        var m = new ModelBuilder("Crate").Box(Vector3.One, Color.white).Build();
        Assert.Equal("Root", Assert.Single(m.bones).name);
        Assert.Equal(0, m.parts[0].bone);
    }

    [Theory]
    [InlineData(0f, 0f, 3f, true)]     // ahead
    [InlineData(0f, 0f, -3f, false)]   // behind the camera
    [InlineData(40f, 0f, 10f, false)]  // far off to the right
    [InlineData(7.2f, 0f, 10f, true)]  // centre just off screen (edge at x = 6.47), but its bounds reach in
    [InlineData(9f, 0f, 10f, false)]   // bounds wholly past the edge
    public void Visibility_uses_the_bounds_against_the_main_camera(float x, float y, float z, bool expected)
    {
        NewHost();
        AddCamera(Vector3.Zero, new Vector3(0, 0, 1));
        var go = new GameObject("Thing");
        go.transform.position = new Vector3(x, y, z);
        var r = go.AddComponent<ModelRenderer>();
        r.model = new ModelBuilder("Ball").Sphere(2f, Color.white).Build();
        // No frame is ticked, so isVisible has to work from the current transform and camera. A
        // centre at 7.2 is 0.73 past the edge and still counts, while one at 9 is 2.53 past and
        // does not.
        Assert.Equal(expected, r.isVisible);
        // Switching visible off wins over the bounds, so this holds for all rows, including those
        // in view.
        r.visible = false;
        Assert.False(r.isVisible);
    }

    [Fact]
    public void Blob_shadow_lies_on_its_ground_and_fades_with_height()
    {
        NewHost();
        var go = new GameObject("Jumper");
        var s = go.AddComponent<BlobShadow>();
        s.groundHeight = 0.25f;
        s.alpha = 0.5f;
        s.fadeHeight = 2f;
        var list = new RenderList();

        // The object is 1 above its ground, half the fade height of 2, so half of the 0.5 alpha is
        // left: 0.25.
        go.transform.position = new Vector3(3, 1.25f, 4);
        s.Contribute(list, null);
        var d = Assert.Single(list.shadows);
        AssertNear(new Vector3(3, 0.25f, 4), d.position);
        Assert.Equal(0.25f, d.alpha, 4);

        list.Clear();
        // Now the height is 2.25, beyond the fade height, and the shadow is left out instead of
        // being listed with zero alpha.
        go.transform.position = new Vector3(3, 2.5f, 4);
        s.Contribute(list, null);
        Assert.Empty(list.shadows);
    }

    [Fact]
    public void Line_points_in_local_space_follow_the_object_and_loops_close()
    {
        NewHost();
        var go = new GameObject("Ring");
        go.transform.position = new Vector3(0, 2, 0);
        var line = go.AddComponent<LineRenderer>();
        line.useWorldSpace = false;
        line.loop = true;
        line.SetPositions([Vector3.Zero, Vector3.UnitX, Vector3.UnitZ]);
        var list = new RenderList();
        line.Contribute(list, null);
        // Three points give two segments, and the loop adds a third from the last point back to
        // the first. Each end is raised by the object's y of 2.
        Assert.Equal(3, list.lines.Count);
        AssertNear(new Vector3(0, 2, 1), list.lines[2].from);
        AssertNear(new Vector3(0, 2, 0), list.lines[2].to);
    }

    /// <summary>
    /// Compares by distance with a slack of 1e-3, since rotations through sine and cosine do not
    /// give exact floats.
    /// </summary>
    private static void AssertNear(Vector3 expected, Vector3 actual)
    {
        Assert.True(Vector3.Distance(expected, actual) < 1e-3f, $"expected {expected}, got {actual}");
    }
}

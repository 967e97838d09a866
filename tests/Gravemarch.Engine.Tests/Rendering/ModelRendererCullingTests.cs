/*
 * Compares the draws that ModelRenderer.Contribute puts in a RenderList with the independent
 * computation in Reference. Two tests use seeded random models and the third a hand-built one,
 * listed either with no camera, where all parts must appear, or with one, where a whole model may
 * be left out. The camera tests go through FrameList first, because a host tick supplies the view
 * and projection used for culling. Random values come from one generator per test, so adding or
 * reordering a draw changes the values that follow.
 */
namespace Gravemarch.Engine.Tests.Rendering;

/// <summary>
/// The model renderer's fast path (cached part matrices, bones straight into world space,
/// culling against the view) must list exactly what the plain maths gives for every model the
/// camera can see.
/// </summary>
public class ModelRendererCullingTests
{
    private static readonly PrimitiveShape[] Shapes = Enum.GetValues<PrimitiveShape>();

    private static GameHost NewHost()
    {
        var host = new GameHost(new HostOptions { strict = true });
        // Edge positions quoted in these tests, such as x = 6.5 at z = 10, hold for this 16:9
        // screen.
        Screen.width = 1280;
        Screen.height = 720;
        return host;
    }

    private static Camera AddCamera(Vector3 pos, Vector3 lookAt)
    {
        var go = new GameObject("Camera");
        go.transform.position = pos;
        go.transform.LookAt(lookAt);
        var cam = go.AddComponent<Camera>();
        // The random scene reaches z = 100, so a far plane at 80 leaves some models too distant to
        // see.
        cam.farClipPlane = 80f;
        return cam;
    }

    /// <summary>
    /// Stretches a draw between 0 and 1 over the span: 0.25 with min -1 and max 1 gives -0.5.
    /// </summary>
    private static float Range(Random rng, float min, float max) => min + (float)rng.NextDouble() * (max - min);

    private static Vector3 RandomVector(Random rng, float min, float max) => new(Range(rng, min, max), Range(rng, min, max), Range(rng, min, max));

    /// <summary>
    /// Four random components rarely have unit length, and only a unit quaternion is a pure
    /// rotation, hence the normalising.
    /// </summary>
    private static Quaternion RandomRotation(Random rng) =>
        Quaternion.Normalize(new Quaternion(Range(rng, -1, 1), Range(rng, -1, 1), Range(rng, -1, 1), Range(rng, -1, 1)));

    /// <summary>A random figure: a bone tree with rest and pose values, parts of every shape, one on no bone.</summary>
    private static ProceduralModel RandomModel(Random rng, int bones = 12, int parts = 24)
    {
        var b = new ModelBuilder("Random");
        for (int i = 0; i < bones; i++)
        {
            // Drawing the parent from 0 to i - 1 keeps parents ahead of their children, which
            // Reference needs to finish in one pass.
            int parent = i == 0 ? -1 : rng.Next(i);
            b.Bone("B" + i, parent, RandomVector(rng, -0.6f, 0.6f), RandomRotation(rng));
        }
        var m = b.Build();
        // Parts go into the built model's own list, so each can name its bone by index, even one
        // that does not exist.
        for (int i = 0; i < parts; i++)
        {
            m.parts.Add(new ModelPart
            {
                bone = rng.Next(bones),
                shape = Shapes[rng.Next(Shapes.Length)],
                size = RandomVector(rng, 0.05f, 0.5f),
                offset = RandomVector(rng, -0.3f, 0.3f),
                // Some parts keep the default rotation, which means none.
                rotation = i % 5 == 0 ? default : RandomRotation(rng),
                color = new Color(Range(rng, 0, 1), Range(rng, 0, 1), Range(rng, 0, 1)),
                unlit = i % 7 == 0,
            });
        }
        // A part on an index past the bones hangs on the object itself.
        m.parts.Add(new ModelPart { bone = bones + 3, shape = PrimitiveShape.Box, size = new Vector3(0.2f), offset = new Vector3(0, 0.1f, 0), rotation = Quaternion.Identity, color = Color.white });
        Pose(rng, m);
        return m;
    }

    /// <summary>
    /// Overwrites the pose of each bone and leaves the rest values alone, so it can run again
    /// between frames to move a model that was already drawn.
    /// </summary>
    private static void Pose(Random rng, ProceduralModel m)
    {
        foreach (var bone in m.bones)
        {
            bone.poseRotation = RandomRotation(rng);
            bone.poseOffset = RandomVector(rng, -0.2f, 0.2f);
            // About one bone in three gets an uneven scale. Combined with a rotated child this
            // shears the result, which only a full matrix can express.
            bone.poseScale = rng.Next(3) == 0 ? RandomVector(rng, 0.5f, 1.6f) : Vector3.One;
        }
    }

    /// <summary>The plain computation: every bone from its parents, every part from its bone and the object.</summary>
    private static List<Matrix4x4> Reference(ProceduralModel m, Matrix4x4 world)
    {
        var bones = new Matrix4x4[m.bones.Count];
        // A parent's matrix is already complete when its child multiplies by it, because parents
        // have lower indices.
        for (int i = 0; i < bones.Length; i++)
        {
            var b = m.bones[i];
            // Vectors multiply from the left, so this scales, then rotates, then moves. In the
            // quaternion product the pose turns the bone first and the rest rotation follows. The
            // pose scale is part of the bone matrix, so child bones and parts inherit it.
            var local = Matrix4x4.CreateScale(b.poseScale)
                * Matrix4x4.CreateFromQuaternion(Quaternion.Normalize(b.restRotation * b.poseRotation))
                * Matrix4x4.CreateTranslation(b.restPosition + b.poseOffset);
            bones[i] = b.parent >= 0 ? local * bones[b.parent] : local;
        }
        var result = new List<Matrix4x4>();
        foreach (var p in m.parts)
        {
            var local = Matrix4x4.CreateScale(p.size)
                * Matrix4x4.CreateFromQuaternion(p.rotation == default ? Quaternion.Identity : p.rotation)
                * Matrix4x4.CreateTranslation(p.offset);
            // A bone index outside the list leaves only the object's matrix. With 12 bones, index
            // 15 gives local * world.
            result.Add(p.bone >= 0 && p.bone < bones.Length ? local * (bones[p.bone] * world) : local * world);
        }
        return result;
    }

    private static void AssertMatrixNear(Matrix4x4 expected, Matrix4x4 actual, string what)
    {
        // Multiplying the same matrices in another grouping changes the last float digits, so each
        // element is allowed an absolute error of 1e-4.
        for (int r = 0; r < 4; r++)
        {
            for (int c = 0; c < 4; c++)
            {
                float e = expected[r, c], a = actual[r, c];
                Assert.True(MathF.Abs(e - a) <= 1e-4f, $"{what}: [{r},{c}] expected {e}, got {a}");
            }
        }
    }

    /// <summary>
    /// Hangs the unit under a moved, turned and scaled parent, so its world matrix depends on both
    /// objects. The parent is scaled evenly and the unit unevenly.
    /// </summary>
    private static ModelRenderer PlacedRenderer(Random rng, ProceduralModel model)
    {
        var parent = new GameObject("Squad");
        parent.transform.position = RandomVector(rng, -3f, 3f);
        parent.transform.rotation = RandomRotation(rng);
        parent.transform.localScale = new Vector3(Range(rng, 0.6f, 1.5f));
        var go = new GameObject("Unit");
        go.transform.SetParent(parent.transform, false);
        go.transform.localPosition = RandomVector(rng, -1f, 1f);
        go.transform.localRotation = RandomRotation(rng);
        go.transform.localScale = RandomVector(rng, 0.7f, 1.4f);
        var r = go.AddComponent<ModelRenderer>();
        r.model = model;
        return r;
    }

    [Theory]
    [InlineData(1)]
    [InlineData(2)]
    [InlineData(3)]
    [InlineData(4)]
    public void Listed_parts_match_the_plain_computation_across_poses_and_part_edits(int seed)
    {
        NewHost();
        var rng = new Random(seed);
        var r = PlacedRenderer(rng, RandomModel(rng));
        // Read back from the renderer, because the edits below must reach the instance it draws,
        // which need not be the one assigned when a model is shared.
        var m = r.model!;
        var list = new RenderList();

        void Check(string when)
        {
            // The list is reused between checks; draws left from the last one would break the
            // count and shift the indices.
            list.Clear();
            // No camera means no culling here, so draws and parts line up one to one by index.
            r.Contribute(list, null);
            var expected = Reference(m, r.transform.localToWorldMatrix);
            Assert.Equal(m.parts.Count, list.meshes.Count);
            for (int i = 0; i < expected.Count; i++)
            {
                AssertMatrixNear(expected[i], list.meshes[i].world, $"{when}, part {i}");
                Assert.Equal(m.parts[i].shape, list.meshes[i].shape);
                Assert.Equal(m.parts[i].color, list.meshes[i].color);
                Assert.Equal(m.parts[i].unlit, list.meshes[i].unlit);
            }
        }

        Check("first frame");
        Pose(rng, m);
        r.transform.localPosition += new Vector3(0.5f, 0, -0.25f);
        Check("new pose");
        // Parts edited in place after drawing must not be served from a stale cache.
        m.parts[3] = m.parts[3] with { size = new Vector3(0.9f, 0.1f, 0.4f), offset = new Vector3(0.2f, -0.1f, 0) };
        // Changes the bone, shape and unlit flag together, since a cache of matrices alone would
        // not reveal a stale shape or flag.
        m.parts[5] = m.parts[5] with { bone = 0, shape = PrimitiveShape.Cone, unlit = !m.parts[5].unlit };
        Check("edited parts");
        // Removing the first part shifts the others down by one, and the addition brings the count
        // back to 25. Comparing counts would therefore not reveal the change.
        m.parts.RemoveAt(0);
        m.parts.Add(new ModelPart { bone = 2, shape = PrimitiveShape.Sphere, size = new Vector3(0.3f), rotation = Quaternion.Identity, color = Color.red });
        Check("parts removed and added");
        // The new bone gets index 12, so storage sized for the first 12 bones is one short. The
        // part on index 15 still lies past the end of the 13 bones.
        m.bones.Add(new ModelBone("Extra", 1, new Vector3(0, 0.5f, 0), Quaternion.Identity));
        m.parts.Add(new ModelPart { bone = m.bones.Count - 1, shape = PrimitiveShape.Box, size = new Vector3(0.2f), rotation = Quaternion.Identity, color = Color.green });
        Check("bone added");
    }

    /// <summary>
    /// Works in clip space, before dividing by W. At W = 10 a point is within the sides for X from
    /// -10 to 10 and within the depth range for Z from 0 to 10. Points behind the camera fail
    /// because W is not positive there.
    /// </summary>
    private static bool InsideView(Vector3 p, Matrix4x4 viewProjection)
    {
        var c = Vector4.Transform(new Vector4(p, 1f), viewProjection);
        return c.W > 0f && MathF.Abs(c.X) <= c.W && MathF.Abs(c.Y) <= c.W && c.Z >= 0f && c.Z <= c.W;
    }

    /// <summary>Whether a point of some part's box (corners, face centres, centre) is on screen.</summary>
    private static bool AnyPartPointInView(IEnumerable<Matrix4x4> partWorlds, Matrix4x4 viewProjection)
    {
        foreach (var w in partWorlds)
        {
            // Samples 27 points of the unit cube, from -0.5 to 0.5 on each axis, through the
            // part's matrix. A hit proves the box reaches the view; a miss proves nothing, as a
            // large box can cover part of the view between the points.
            for (int x = -1; x <= 1; x++)
            {
                for (int y = -1; y <= 1; y++)
                {
                    for (int z = -1; z <= 1; z++)
                    {
                        if (InsideView(Vector3.Transform(new Vector3(x, y, z) * 0.5f, w), viewProjection)) return true;
                    }
                }
            }
        }
        return false;
    }

    /// <summary>
    /// Ticks one frame so the render system works out the camera matrices, then copies them into a
    /// separate list with no draws. Callers can then call Contribute for one renderer and count
    /// only its output. A camera must exist beforehand.
    /// </summary>
    private static RenderList FrameList(GameHost host)
    {
        host.Tick(1f / 60f);
        var drawn = host.GetSystem<RenderSystem>().list;
        var list = new RenderList { hasCamera = true, view = drawn.view, projection = drawn.projection, cameraPosition = drawn.cameraPosition };
        Assert.True(drawn.hasCamera);
        return list;
    }

    [Fact]
    public void Culling_keeps_every_model_with_a_part_on_screen_and_drops_some_that_are_not()
    {
        var host = NewHost();
        var cam = AddCamera(new Vector3(0, 6, -14), new Vector3(0, 0, 4));
        var rng = new Random(77);
        var renderers = new List<ModelRenderer>();
        for (int i = 0; i < 400; i++)
        {
            var r = PlacedRenderer(rng, RandomModel(rng, bones: 6, parts: 10));
            // Spread well past every edge of the view, behind the camera and beyond its far plane too.
            r.transform.parent!.position = new Vector3(Range(rng, -60, 60), Range(rng, -25, 30), Range(rng, -30, 100));
            renderers.Add(r);
        }
        // Runs after all models are placed; the one camera setup then serves the whole loop.
        var list = FrameList(host);
        var vp = list.view * list.projection;
        int culled = 0;
        foreach (var r in renderers)
        {
            list.meshes.Clear();
            r.Contribute(list, cam);
            bool onScreen = AnyPartPointInView(Reference(r.model!, r.transform.localToWorldMatrix), vp);
            // Checked one way only: a visible part demands all 11 parts of its model, since
            // culling takes or leaves a model whole. A model with no sampled point in view may
            // still be listed.
            if (onScreen) Assert.Equal(r.model!.parts.Count, list.meshes.Count);
            if (list.meshes.Count == 0) culled++;
        }
        // The lower bound fails if culling hardly happens, the upper one if nothing at all is
        // drawn.
        Assert.InRange(culled, 100, 399);
    }

    // How the arm's box gets from past the right edge into view, and how far it reaches from the arm bone.
    public static TheoryData<string, float> PoseCases => new()
    {
        { "offset", 0.5f },
        { "rotation", 5f },
        { "mirroring scale", 5f },
        { "object turned", 5f },
    };

    [Theory]
    [MemberData(nameof(PoseCases))]
    public void A_pose_that_brings_a_part_into_view_is_drawn_though_the_rest_pose_is_off_screen(string how, float reach)
    {
        var host = NewHost();
        var cam = AddCamera(Vector3.Zero, new Vector3(0, 0, 1));
        // The right edge of the view is near x = 6.5 at z = 10; the body stands past it and the
        // arm's box reaches further right at rest and lands near x = 6 when posed.
        var model = new ModelBuilder("Reacher")
            .Bone("Body", null, Vector3.Zero).Box(new Vector3(0.4f), Color.white)
            .Bone("Arm", "Body", Vector3.Zero).Box(new Vector3(0.2f), Color.red, new Vector3(reach, 0, 0))
            .Build();
        var go = new GameObject("Unit");
        go.transform.position = new Vector3(11f, 0, 10f);
        var r = go.AddComponent<ModelRenderer>();
        r.model = model;
        var list = FrameList(host);
        r.Contribute(list, cam);
        // At rest the arm's box is centred at x = 11.5 for a reach of 0.5 and at x = 16 for a
        // reach of 5, both past the edge.
        Assert.Empty(list.meshes);

        var arm = r.GetBone("Arm")!;
        // Each case brings the box to x = 6: 11 + 0.5 - 5.5 for the offset, and 11 - 5 for the
        // half turns and the mirroring.
        switch (how)
        {
            case "offset": arm.poseOffset = new Vector3(-5.5f, 0, 0); break;
            case "rotation": arm.poseRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, MathF.PI); break;
            case "mirroring scale": arm.poseScale = new Vector3(-1f, 1f, 1f); break;
            default: go.transform.rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, MathF.PI); break;
        }
        list = FrameList(host);
        // Confirms the setup first, so that a failure below points at culling and not at the pose.
        Assert.True(AnyPartPointInView(Reference(model, go.transform.localToWorldMatrix), list.view * list.projection));
        r.Contribute(list, cam);
        // The body still stands off screen at x = 11, yet both parts are listed because one
        // visible part keeps the whole model.
        Assert.Equal(2, list.meshes.Count);
    }
}

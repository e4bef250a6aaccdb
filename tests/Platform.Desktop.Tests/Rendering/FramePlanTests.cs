/*
 * Checks the draw list that FramePlan builds from a scene, without a window or a graphics card.
 * The constructor makes a headless engine current and places a camera at z = -10. Each test adds
 * shapes with Show or Piece, calls Plan, and then reads plan.Draws together with the data those
 * draws point into: plan.Instances for instanced draws, and plan.World or a draw's own Stream for
 * geometry already in world space. Big meshes are expected as instances, small ones as copied
 * triangles, and cubes and box pieces as single faces from the face culler.
 */
using Platform.Desktop.Rendering;
using Platform.Meshes;
using Platform.Meshes.Shapes;
using Platform.Rendering;
using Platform.Scene;

namespace Platform.Desktop.Tests.Rendering;

/// <summary>
/// The constructor makes its engine the current one, so these tests share a collection with the
/// others that name it: xUnit runs the tests of one collection one after another.
/// </summary>
[Collection(EngineCollection.Name)]
public sealed class FramePlanTests : IDisposable
{
    private static readonly Color Red = new(1f, 0f, 0f);
    private static readonly Color Blue = new(0f, 0f, 1f);

    private readonly Engine engine;
    private readonly FramePlan plan;
    /// <summary>
    /// Number of the last planned frame; Plan raises it before use, so the first frame is 1 and no
    /// number comes twice within a test.
    /// </summary>
    private int frame;

    /// <summary>
    /// xUnit creates the class anew for each test, so every test starts with an empty scene, a
    /// fresh plan and its own camera.
    /// </summary>
    public FramePlanTests()
    {
        // The engine must be current before the camera is made, since scene objects are created
        // without being handed an engine.
        engine = new Engine(new EngineOptions { ResourceRoot = Path.Combine(Path.GetTempPath(), "no-resources"), Seed = 1, Headless = true }).MakeCurrent();
        // One triangle is enough for the quad argument here, and with uploading off in this mesh
        // and both caches the results are read from the plan's own lists.
        var quad = GpuMesh.Create(MeshLayout.Build([Vector3.Zero, Vector3.UnitX, Vector3.UnitY], [], [], null, 1, _ => [0, 1, 2]), mayUpload: false);
        plan = new FramePlan(new GpuMeshCache(upload: false), new TextureCache(upload: false), quad);
        var camera = new SceneObject("camera");
        camera.AddComponent<Camera>();
        // The camera keeps its default turn and looks along +z, so a smaller z is nearer: z = -2
        // lies 8 units ahead and z = 3 lies 13 ahead. The expected faces and depth orders below
        // rest on this.
        camera.Transform.Position = new Vector3(0f, 0f, -10f);
    }

    public void Dispose() => engine.Dispose();

    /// <summary>
    /// Adds an object with a mesh and one material to the scene. The renderer is returned because
    /// tests later move, switch off or cut the shape through it.
    /// </summary>
    private static MeshRenderer Show(Mesh mesh, Material material, Vector3 at)
    {
        var o = new SceneObject("shape");
        o.Transform.Position = at;
        o.AddComponent<MeshFilter>().Mesh = mesh;
        var r = o.AddComponent<MeshRenderer>();
        r.SharedMaterial = material;
        return r;
    }

    /// <summary>
    /// Plans the scene as it stands now, for a view 9 wide by 16 high. Tests call it twice to see
    /// what a second frame keeps from the first.
    /// </summary>
    private void Plan() => plan.Build(engine, 9f / 16f, ++frame);

    /// <summary>A sphere too big for the world stream, so it is drawn instanced.</summary>
    private static Mesh BigSphere() => MeshFactory.UvSphere(0.5f, 48, 24);

    /// <summary>A sphere small enough to be copied into the world stream.</summary>
    private static Mesh SmallSphere() => MeshFactory.UvSphere(0.5f, 12, 6);

    [Fact]
    public void Two_renderers_of_one_mesh_and_shader_share_a_batch_whatever_their_colours()
    {
        var mesh = BigSphere();
        Show(mesh, new Material(ShaderKind.LitColor, Red), new Vector3(-1f, 0f, 0f));
        Show(mesh, new Material(ShaderKind.LitColor, Blue), new Vector3(1f, 0f, 0f));

        Plan();

        // The two materials are different objects with different colours, so one batch shows that
        // neither the material nor its colour splits a batch.
        var batch = Assert.Single(plan.Batches.Active);
        Assert.Equal(2, batch.Count);
        var draw = Assert.Single(plan.Draws);
        Assert.Equal(DrawSource.Instances, draw.Source);
        Assert.Equal(2, draw.Count);
        // The colours ride with the instances.
        var colours = new[] { plan.Instances[draw.First].Color, plan.Instances[draw.First + 1].Color };
        // Checked without regard to order, as opaque instances may come in either.
        Assert.Contains(Red.ToVector4(), colours);
        Assert.Contains(Blue.ToVector4(), colours);
    }

    [Fact]
    public void Small_meshes_of_one_shader_become_one_draw_of_world_geometry_in_their_own_colours()
    {
        var mesh = SmallSphere();
        Show(mesh, new Material(ShaderKind.LitColor, Red), new Vector3(-1f, 0f, 0f));
        // A different mesh from the first, so the single draw shows that copied geometry is joined
        // across meshes and not only across renderers of one mesh.
        Show(MeshFactory.UvSphere(0.5f, 10, 5), new Material(ShaderKind.LitColor, Blue), new Vector3(1f, 0f, 0f));

        Plan();

        var draw = Assert.Single(plan.Draws);
        Assert.Equal(DrawSource.WorldMeshes, draw.Source);
        Assert.Equal(2, plan.CopyCount);
        // Each sphere has one colour on all its vertices, so the set must shrink to exactly the
        // two packed colours.
        var packed = new HashSet<uint>();
        for (int i = 0; i < plan.World.VertexCount; i++) packed.Add(plan.World.Vertex(i).Color);
        Assert.Equal(new HashSet<uint> { WorldStream.Pack(Red.ToVector4()), WorldStream.Pack(Blue.ToVector4()) }, packed);
    }

    [Fact]
    public void Small_meshes_draw_only_the_triangles_facing_the_camera()
    {
        var mesh = SmallSphere();
        Show(mesh, new Material(ShaderKind.LitColor, Red), Vector3.Zero);

        Plan();

        int all = mesh.TriangleCount, drawn = plan.World.IndexCount / 3;
        // From 10 units away a ball of radius 0.5 shows slightly less than half its surface: (1 -
        // 0.5 / 10) / 2 = 0.475. The wide bounds leave room for the coarse facets.
        Assert.InRange(drawn, all / 3, all * 2 / 3);
        for (int i = 0; i < plan.World.IndexCount; i += 3)
        {
            var a = plan.World.Vertex(plan.World.Index(i)).Position;
            var b = plan.World.Vertex(plan.World.Index(i + 1)).Position;
            var c = plan.World.Vertex(plan.World.Index(i + 2)).Position;
            // The cross product of two edges gives the side a triangle faces by its winding; a
            // positive dot product with the direction to the camera means it faces the camera.
            Assert.True(Vector3.Dot(Vector3.Cross(b - a, c - a), plan.CameraPosition - a) > 0f);
        }
    }

    /// <summary>Half the view's width and height at the plane z = 0, ten units ahead of the test camera.</summary>
    private static Vector2 HalfView()
    {
        // The full vertical angle is 60 degrees, and dividing by 360 instead of 180 halves it to
        // 30. That gives h = 10 * 0.577 = 5.77 and a half width of 5.77 * 9 / 16 = 3.25.
        float h = 10f * MathF.Tan(60f * MathF.PI / 360f);
        return new Vector2(h * 9f / 16f, h);
    }

    /// <summary>
    /// Each row gives the side, how far the sphere's centre lies past that edge, and whether it is
    /// drawn. With a radius of 0.5, a centre 2 past the edge leaves the whole sphere outside, while
    /// one 0.3 past still reaches in. The last row puts the centre exactly on a corner of the view.
    /// </summary>
    [Theory]
    [InlineData(-1f, 0f, 2f, false)]
    [InlineData(1f, 0f, 2f, false)]
    [InlineData(0f, -1f, 2f, false)]
    [InlineData(0f, 1f, 2f, false)]
    [InlineData(-1f, 0f, 0.3f, true)]
    [InlineData(0f, 1f, 0.3f, true)]
    [InlineData(1f, -1f, 0f, true)]
    public void Small_meshes_wholly_off_a_side_of_the_view_are_left_out_and_one_reaching_into_it_is_written_whole(float sideX, float sideY, float beyond, bool shown)
    {
        var mesh = SmallSphere();
        var half = HalfView();
        // The sphere's centre this far past the edge: its radius of 0.5 reaches back into the view when that is less.
        var at = new Vector3(sideX * (half.X + beyond), sideY * (half.Y + beyond), 0f);
        // Planned first in the middle of the view, to learn how many vertices the whole sphere
        // writes.
        var r = Show(mesh, new Material(ShaderKind.LitColor, Red), Vector3.Zero);
        Plan();
        int whole = plan.World.VertexCount;
        Assert.True(whole > 0);

        r.Transform.Position = at;
        Plan();

        if (!shown)
        {
            Assert.Equal(0, plan.World.IndexCount);
            Assert.Empty(plan.Draws);
            return;
        }
        var draw = Assert.Single(plan.Draws);
        Assert.Equal(DrawSource.WorldMeshes, draw.Source);
        // An equal vertex count shows that a sphere crossing the edge is not clipped. The index
        // count is only checked to be above zero, because which triangles face the camera changes
        // with the sphere's place.
        Assert.Equal(whole, plan.World.VertexCount);
        Assert.True(plan.World.IndexCount > 0);
    }

    [Fact]
    public void Small_meshes_behind_the_camera_nearer_than_the_near_plane_or_past_the_far_plane_are_left_out()
    {
        // This centre is 2 units behind the camera and the next one 530 ahead of it, both much
        // further out than the radius of 0.5.
        Show(SmallSphere(), new Material(ShaderKind.LitColor, Red), new Vector3(0f, 0f, -12f));
        Show(SmallSphere(), new Material(ShaderKind.LitColor, Red), new Vector3(0f, 0f, 520f));
        // A speck 0.025 to 0.075 ahead of the camera, whose near plane is 0.1 ahead.
        Show(SmallSphere(), new Material(ShaderKind.LitColor, Red), new Vector3(0f, 0f, -9.95f)).Transform.LocalScale = new Vector3(0.05f);

        Plan();

        Assert.Equal(0, plan.World.IndexCount);
        Assert.Empty(plan.Draws);
    }

    /// <summary>
    /// The first row shares one mesh between two shaders. The second uses one shader with two
    /// meshes of equal shape, since BigSphere builds a new one on each call: batches go by the mesh
    /// object and not by its shape.
    /// </summary>
    [Theory]
    [InlineData(ShaderKind.LitColor, ShaderKind.CutFace, true)]
    [InlineData(ShaderKind.LitColor, ShaderKind.LitColor, false)]
    public void Different_shaders_or_meshes_draw_apart(ShaderKind first, ShaderKind second, bool sameMesh)
    {
        var mesh = BigSphere();
        Show(mesh, new Material(first, Red), new Vector3(-1f, 0f, 0f));
        Show(sameMesh ? mesh : BigSphere(), new Material(second, Red), new Vector3(1f, 0f, 0f));

        Plan();

        Assert.Equal(2, plan.Batches.Active.Count);
        Assert.Equal(2, plan.Draws.Count);
    }

    [Fact]
    public void Vertex_colours_multiply_the_material_colour()
    {
        var mesh = SmallSphere();
        mesh.Colors = Enumerable.Repeat(new Color(1f, 0.5f, 0f), mesh.VertexCount).ToArray();
        Show(mesh, new Material(ShaderKind.LitColor, new Color(0.5f, 1f, 1f)), Vector3.Zero);

        Plan();

        Assert.True(plan.World.VertexCount > 0);
        // Channel by channel: 0.5 * 1 = 0.5, 1 * 0.5 = 0.5 and 1 * 0 = 0, with alpha left at 1.
        for (int i = 0; i < plan.World.VertexCount; i++)
            Assert.Equal(WorldStream.Pack(new Vector4(0.5f, 0.5f, 0f, 1f)), plan.World.Vertex(i).Color);
    }

    [Fact]
    public void Blended_things_draw_after_everything_opaque_from_far_to_near()
    {
        var mesh = BigSphere();
        Show(mesh, new Material(ShaderKind.LitColor, Red), new Vector3(0f, 2f, 0f));
        // The near ball (green, 8 units away) is added before the far one (blue, 13 away), so
        // drawing in order of creation would fail the test.
        Show(mesh, new Material(ShaderKind.LitColor, new Color(0f, 1f, 0f, 0.5f)), new Vector3(0f, 0f, -2f));
        Show(mesh, new Material(ShaderKind.LitColor, new Color(0f, 0f, 1f, 0.5f)), new Vector3(0f, 0f, 3f));

        Plan();

        // Opaque draws come first in plan.Draws and OpaqueCount tells how many there are, so with
        // one opaque draw the blended one is at index 1.
        Assert.Equal(1, plan.OpaqueCount);
        // The two glass balls are one draw, the far (blue) one first.
        var glass = plan.Draws[1];
        Assert.Equal(2, glass.Count);
        // Z holds blue and Y green, which tells the far ball from the near one.
        Assert.Equal(1f, plan.Instances[glass.First].Color.Z);
        Assert.Equal(1f, plan.Instances[glass.First + 1].Color.Y);
    }

    [Fact]
    public void Small_blended_meshes_are_written_far_to_near_into_one_run()
    {
        var near = new Color(0f, 1f, 0f, 0.5f);
        var far = new Color(0f, 0f, 1f, 0.5f);
        Show(SmallSphere(), new Material(ShaderKind.LitColor, near), new Vector3(0f, 0f, -2f));
        Show(SmallSphere(), new Material(ShaderKind.LitColor, far), new Vector3(0f, 0f, 3f));

        Plan();

        Assert.Equal(0, plan.OpaqueCount);
        var draw = Assert.Single(plan.Draws);
        Assert.Equal(DrawSource.WorldMeshes, draw.Source);
        // Indices in drawing order: every triangle of the far ball before any of the near one.
        uint farColour = WorldStream.Pack(far.ToVector4()), nearColour = WorldStream.Pack(near.ToVector4());
        // Turns true at the first index of the near ball; from then on an index of the far ball
        // fails the test.
        bool metNear = false;
        for (int i = draw.First; i < draw.First + draw.Count; i++)
        {
            // Indices in the stream count from the draw's Base, so it must be added to reach the
            // right vertex.
            uint c = plan.World.Vertex(draw.Base + plan.World.Index(i)).Color;
            if (c == nearColour) metNear = true;
            else Assert.False(metNear || c != farColour, "the far ball must be drawn first");
        }
        // Without this, a run holding only the far ball would pass the loop.
        Assert.True(metNear);
    }

    [Fact]
    public void Blocks_go_through_the_face_culler()
    {
        // The offset brings the side faces into sight: the cube's left face lies at x = 2.5 and
        // its bottom at y = 1.5, both beyond the camera's x = y = 0. Straight ahead, only the
        // front would show.
        Show(MeshFactory.Cube(), new Material(ShaderKind.LitColor, Red), new Vector3(3f, 2f, 0f));

        Plan();

        var draw = Assert.Single(plan.Draws);
        Assert.Equal(DrawSource.WorldFlatFaces, draw.Source);
        // Seen from the lower left front: the front, left and bottom faces.
        Assert.Equal(3, plan.Culler.FacesDrawn);
    }

    [Fact]
    public void Hidden_and_switched_off_renderers_are_left_out()
    {
        var mesh = BigSphere();
        // One renderer is switched off itself and the other through its scene object. Both stand
        // in the middle of the view, so nothing but the switches can leave them out.
        Show(mesh, new Material(ShaderKind.LitColor, Red), Vector3.Zero).Enabled = false;
        Show(mesh, new Material(ShaderKind.LitColor, Red), Vector3.Zero).SceneObject.SetActive(false);

        Plan();

        Assert.Empty(plan.Draws);
    }

    [Theory]
    [InlineData(ShaderKind.GrassBlock, true)]
    [InlineData(ShaderKind.LitColor, false)]
    public void The_cut_face_of_a_grass_half_leans_toward_the_block_colour_and_other_cut_faces_keep_their_own(ShaderKind skinKind, bool tinted)
    {
        var skinColour = new Color(0.9f, 0.2f, 0.3f);
        var cutColour = new Color(0.9f, 0.95f, 0.6f);
        var block = Show(MeshFactory.Cube(), new Material(skinKind, skinColour), Vector3.Zero).SceneObject;
        // Cuts the block through its middle, across z, with a cut-face material for the cap. Only
        // the skin's shader differs between the two rows, so it alone decides the tint.
        var hull = SliceHulls.Slice(block, Vector3.Zero, new Vector3(0f, 0f, -1f), new Material(ShaderKind.CutFace, cutColour));
        Assert.NotNull(hull);
        hull.CreateUpperHull(block, hull.CapMaterial);
        // The uncut block is still in the scene, and must be hidden so that only the hull is
        // planned.
        block.SetActive(false);

        Plan();

        var colours = new HashSet<uint>();
        for (int i = 0; i < plan.World.VertexCount; i++) colours.Add(plan.World.Vertex(i).Color);
        Assert.Contains(WorldStream.Pack(skinColour.ToVector4()), colours);
        // With the skin's colour taken out, the cap's must be the only one left; Single also fails
        // if a third colour was written.
        colours.Remove(WorldStream.Pack(skinColour.ToVector4()));
        var face = Assert.Single(colours);
        if (!tinted)
        {
            Assert.Equal(WorldStream.Pack(cutColour.ToVector4()), face);
            return;
        }
        // Half way between the plain cut colour and the block's: paler than the skin, yet showing the picture.
        var expected = WorldStream.Pack(Vector4.Lerp(cutColour.ToVector4(), skinColour.ToVector4(), 0.5f) with { W = 1f });
        Assert.Equal(expected, face);
    }

    [Fact]
    public void A_planned_frame_passes_its_check_and_a_draw_reaching_past_its_instances_fails_it()
    {
        Show(BigSphere(), new Material(ShaderKind.LitColor, Red), Vector3.Zero);
        Show(MeshFactory.Cube(), new Material(ShaderKind.LitColor, Blue), new Vector3(3f, 2f, 0f));
        Plan();
        Assert.Null(plan.Problem());

        // The span reaches the list's own items, so the raised count is what Problem then reads.
        // Only the big sphere is drawn from instances; the cube's faces are left as planned.
        var span = System.Runtime.InteropServices.CollectionsMarshal.AsSpan(plan.Draws);
        for (int i = 0; i < span.Length; i++)
            if (span[i].Source == DrawSource.Instances) span[i].Count++;

        Assert.Contains("covers", plan.Problem());
    }

    /// <summary>A cube's far half as a box piece, cut on its face toward the camera, in a grass skin and a cut-face cap.</summary>
    private MeshRenderer Piece(Vector3 at, Color skin, Color cut)
    {
        var r = Show(MeshFactory.Cube(), new Material(ShaderKind.GrassBlock, skin), at);
        // The cut goes through the unit cube's centre across z, and the part kept is the one with
        // z from 0 to 0.5. The renderer keeps the whole cube as its mesh; the piece only tells
        // which box of it remains.
        Assert.True(BoxCut.Split(new Vector3(-0.5f), new Vector3(0.5f), Vector3.Zero, Vector3.UnitZ, out var far, out _));
        // Order matters: the skin comes first and the cut face's material second.
        r.SharedMaterials = [r.SharedMaterial, new Material(ShaderKind.CutFace, cut)];
        r.Piece = far;
        return r;
    }

    [Fact]
    public void A_box_piece_is_drawn_as_its_block_squeezed_onto_the_piece_with_its_cut_face_in_the_cut_colour()
    {
        var skin = new Color(0.9f, 0.2f, 0.3f);
        var cut = new Color(0.9f, 0.95f, 0.6f);
        Piece(new Vector3(3f, 2f, 0f), skin, cut);

        Plan();

        // The skin's faces in one run, the cut face in a run of its own drawn with the cut-flesh light.
        Assert.Equal(2, plan.Draws.Count);
        var skinRun = Assert.Single(plan.Draws, d => d.Kind == ShaderKind.GrassBlock);
        var cutRun = Assert.Single(plan.Draws, d => d.Kind == ShaderKind.CutFace);
        Assert.Equal(DrawSource.WorldFlatFaces, skinRun.Source);
        Assert.Equal(DrawSource.WorldFaces, cutRun.Source);
        // Three faces look at the camera: left and bottom in the skin, at six indices each, and
        // the cut in front with the other six.
        Assert.Equal(12, skinRun.Count);
        Assert.Equal(6, cutRun.Count);
        Assert.Equal(3, plan.Culler.FacesDrawn);
        // Only the far half of the cube is drawn.
        var faces = skinRun.Stream ?? plan.World;
        Assert.Same(faces, cutRun.Stream ?? plan.World);
        Assert.True(faces.VertexCount > 0);
        for (int i = 0; i < faces.VertexCount; i++) Assert.InRange(faces.Vertex(i).Position.Z, -1e-5f, 0.5f + 1e-5f);
        var cutColour = WorldStream.Pack(Vector4.Lerp(cut.ToVector4(), skin.ToVector4(), 0.5f) with { W = 1f });
        for (int i = cutRun.First; i < cutRun.First + cutRun.Count; i++)
        {
            ref readonly var v = ref faces.Vertex(cutRun.Base + faces.Index(i));
            Assert.Equal(cutColour, v.Color);
            Assert.Equal(0f, v.Position.Z, 5);
            Assert.Equal(-1f, v.Normal.Z, 5);
        }
        // Starts at the third corner and steps by three, because in flat faces the last corner of
        // a triangle carries the face's colour, and the other corners may belong to a neighbouring
        // face.
        for (int i = skinRun.First + 2; i < skinRun.First + skinRun.Count; i += 3)
            Assert.Equal(WorldStream.Pack(skin.ToVector4()), faces.Vertex(skinRun.Base + faces.Index(i)).Color);
    }

    [Fact]
    public void A_piece_that_stands_still_is_replayed_with_both_its_runs()
    {
        Piece(new Vector3(3f, 2f, 0f), Red, Blue);
        Plan();
        Assert.Equal(2, plan.Draws.Count);
        // The draws and vertices are copied out here because the second Plan works on the same
        // plan object, and comparing its lists with themselves would prove nothing.
        var first = plan.Draws.ToArray();
        var vertices = new List<WorldVertex>();
        var faces = plan.Draws[0].Stream ?? plan.World;
        for (int i = 0; i < faces.VertexCount; i++) vertices.Add(faces.Vertex(i));
        Assert.NotEmpty(vertices);

        Plan();

        // The skin and cut runs belong to one renderer and count as one replayed batch.
        Assert.Equal(1, plan.Culler.BatchesReplayed);
        Assert.Equal(first.Select(d => (d.Source, d.Kind, d.First, d.Count)), plan.Draws.Select(d => (d.Source, d.Kind, d.First, d.Count)));
        Assert.Same(faces, plan.Draws[0].Stream ?? plan.World);
        Assert.Equal(vertices.Count, faces.VertexCount);
        for (int i = 0; i < faces.VertexCount; i++) Assert.Equal(vertices[i].Position, faces.Vertex(i).Position);
        Assert.Null(plan.Problem());
    }

    [Fact]
    public void A_turned_box_piece_is_written_afresh_each_frame_with_only_the_faces_toward_the_camera_and_its_cut_in_the_cut_run()
    {
        var r = Piece(Vector3.Zero, Red, Blue);
        // Must match the camera placed by the constructor, as the expected faces are worked out
        // from it.
        var camera = new Vector3(0f, 0f, -10f);
        // The far half of a unit cube: its cut at z = 0 looks at the camera.
        Vector3 lo = new(-0.5f, -0.5f, 0f), hi = new(0.5f, 0.5f, 0.5f);
        foreach (var turn in new[] { Quaternion.CreateFromYawPitchRoll(0.4f, 0.3f, 0f), Quaternion.CreateFromYawPitchRoll(-0.9f, -0.5f, 0.2f) })
        {
            r.Transform.Rotation = turn;
            Plan();

            // A null Stream means the draw reads this frame's world stream and not faces kept from
            // an earlier one.
            Assert.All(plan.Draws, d => Assert.True(d.InWorldStream && d.Stream == null, $"{d.Source} draw from {(d.Stream == null ? "this frame" : "kept faces")}"));
            var skinRun = Assert.Single(plan.Draws, d => d.Kind == ShaderKind.GrassBlock);
            var cutRun = Assert.Single(plan.Draws, d => d.Kind == ShaderKind.CutFace);
            Assert.Equal(DrawSource.WorldFaces, cutRun.Source);
            Assert.Equal(6, cutRun.Count);
            // The faces that turn to the camera, worked out from the turned box itself.
            var inverse = Quaternion.Inverse(turn);
            int facing = 0;
            for (int f = 0; f < 6; f++)
            {
                var n = Vector3.Zero;
                // f / 2 picks the axis and the lowest bit the sign, so f = 5 is -z. Its centre
                // below is then z = 0.25 - 0.25 = 0, which is the cut.
                if (f >> 1 == 0) n.X = (f & 1) == 0 ? 1f : -1f;
                else if (f >> 1 == 1) n.Y = (f & 1) == 0 ? 1f : -1f;
                else n.Z = (f & 1) == 0 ? 1f : -1f;
                var centre = (lo + hi) * 0.5f + n * ((hi - lo) * 0.5f);
                // The piece stands at the origin, so turning a point is enough to bring it into
                // the world.
                if (Vector3.Dot(Vector3.Transform(n, turn), camera - Vector3.Transform(centre, turn)) > 0f) facing++;
            }
            Assert.Equal(facing, plan.Culler.FacesDrawn);
            // One of the facing faces is the cut, which has its own run; the rest are skin, at six
            // indices each.
            Assert.Equal((facing - 1) * 6, skinRun.Count);
            foreach (var run in new[] { skinRun, cutRun })
                for (int i = run.First; i < run.First + run.Count; i += 3)
                {
                    var p0 = plan.World.Vertex(run.Base + plan.World.Index(i)).Position;
                    var p1 = plan.World.Vertex(run.Base + plan.World.Index(i + 1)).Position;
                    var p2 = plan.World.Vertex(run.Base + plan.World.Index(i + 2)).Position;
                    Assert.True(Vector3.Dot(Vector3.Cross(p1 - p0, p2 - p0), camera - p0) > 0f, "a written triangle turns away from the camera");
                    foreach (var p in new[] { p0, p1, p2 })
                    {
                        var local = Vector3.Transform(p, inverse);
                        // Turned back into the piece's own space, a point in the box is unchanged
                        // by the clamp, so the length left over is its distance outside the box.
                        Assert.True(Vector3.Max(Vector3.Abs(Vector3.Clamp(local, lo, hi) - local), Vector3.Zero).Length() < 1e-4f, $"{local} lies off the turned piece");
                    }
                }
            for (int i = cutRun.First; i < cutRun.First + cutRun.Count; i++)
            {
                ref readonly var v = ref plan.World.Vertex(cutRun.Base + plan.World.Index(i));
                Assert.Equal(WorldStream.Pack(Vector4.Lerp(Blue.ToVector4(), Red.ToVector4(), 0.5f) with { W = 1f }), v.Color);
                Assert.Equal(0f, Vector3.Transform(v.Position, inverse).Z, 4);
                // The cut faces -z on the unturned piece, so its written normal must be that
                // direction turned with the piece.
                Assert.True(Vector3.Distance(Vector3.Transform(-Vector3.UnitZ, turn), v.Normal) < 1e-5f, $"cut normal {v.Normal}");
            }
            Assert.Null(plan.Problem());
        }
    }
}

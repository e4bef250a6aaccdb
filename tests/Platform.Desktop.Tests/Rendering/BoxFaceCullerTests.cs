using Platform.Desktop.Rendering;
using Platform.Meshes.Shapes;
using Platform.Rendering;

namespace Platform.Desktop.Tests.Rendering;

public sealed class BoxFaceCullerTests
{
    private readonly GpuMesh cube = GpuMesh.Create(MeshLayout.Of(MeshFactory.Cube()), mayUpload: false);

    private readonly BoxFaceCuller culler = new();
    private readonly WorldStream world = new();
    private readonly InstanceStream instances = new();
    private readonly List<DrawItem> draws = new();
    private int frame;

    /// <summary>Culls unit cubes at the given poses as one batch and returns the world-space faces written, as (centre, outward normal).</summary>
    private List<(Vector3 centre, Vector3 normal)> Cull(Vector3 camera, params Matrix4x4[] poses) => Cull(camera, cube, Vector4.One, poses);

    private List<(Vector3 centre, Vector3 normal)> Cull(Vector3 camera, GpuMesh mesh, Vector4 color, params Matrix4x4[] poses) =>
        Cull(camera, mesh, ShaderKind.LitColor, color, poses);

    private List<(Vector3 centre, Vector3 normal)> Cull(Vector3 camera, GpuMesh mesh, ShaderKind kind, Vector4 color, params Matrix4x4[] poses)
    {
        var batch = new Batch { Key = new BatchKey(mesh, 0, kind, null) };
        foreach (var pose in poses)
        {
            ref var d = ref batch.Add();
            d.World = pose;
            d.Color = color;
        }
        world.Reset();
        draws.Clear();
        culler.BeginFrame();
        var forward = Vector3.Normalize(-camera);
        culler.Cull(batch, new CullView(camera, forward, 0.1f), ++frame, instances, world, draws);
        // Every face is written as two triangles, six indices; the last corner of each triangle carries the face's normal.
        var faces = new List<(Vector3, Vector3)>();
        for (int i = 0; i < world.IndexCount; i += 6)
        {
            var corners = new HashSet<int>();
            for (int k = 0; k < 6; k++) corners.Add(world.Index(i + k));
            Assert.Equal(4, corners.Count);
            var c = Vector3.Zero;
            foreach (int v in corners) c += world.Vertex(v).Position;
            faces.Add((c / 4f, world.Vertex(world.Index(i + 5)).Normal));
        }
        Assert.Equal(faces.Count, culler.FacesDrawn);
        return faces;
    }

    private static Matrix4x4 At(float x, float y, float z) => Matrix4x4.CreateTranslation(x, y, z);

    [Theory]
    [InlineData(0f, 0f, -10f, 1)]
    [InlineData(0f, 10f, 0f, 1)]
    [InlineData(6f, 5f, -10f, 3)]
    [InlineData(-6f, -5f, 10f, 3)]
    public void Only_faces_turned_to_the_camera_are_drawn(float x, float y, float z, int expected)
    {
        var camera = new Vector3(x, y, z);

        var faces = Cull(camera, At(0f, 0f, 0f));

        Assert.Equal(expected, faces.Count);
        foreach (var (centre, normal) in faces)
            Assert.True(Vector3.Dot(camera - centre, normal) > 0f, $"face at {centre} looks away from the camera");
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void Written_faces_wind_outward_and_take_their_colour_from_their_last_corner(bool vertexColoured)
    {
        // A coloured cube goes face by face (its corners differ per face); a plain one shares its corners.
        var mesh = MeshFactory.Cube();
        if (vertexColoured) mesh.Colors = Enumerable.Repeat(new Color(1f, 0.5f, 0.25f), mesh.VertexCount).ToArray();
        var gpu = GpuMesh.Create(MeshLayout.Of(mesh), mayUpload: false);
        var tint = new Vector4(0.5f, 1f, 1f, 1f);

        var faces = Cull(new Vector3(6f, 5f, -10f), gpu, tint, Matrix4x4.CreateScale(2f, 1f, 1f) * At(0f, 0f, 3f));

        Assert.Equal(3, faces.Count);
        Assert.Equal(vertexColoured ? 12 : 7, world.VertexCount);
        var expected = WorldStream.Pack(vertexColoured ? tint * new Vector4(1f, 0.5f, 0.25f, 1f) : tint);
        for (int i = 0; i < world.IndexCount; i += 3)
        {
            var a = world.Vertex(world.Index(i)).Position;
            var b = world.Vertex(world.Index(i + 1)).Position;
            ref readonly var last = ref world.Vertex(world.Index(i + 2));
            Assert.True(Vector3.Dot(Vector3.Cross(b - a, last.Position - a), last.Normal) > 0f, "a triangle winds inward");
            Assert.Equal(expected, last.Color);
        }
    }

    [Fact]
    public void A_face_against_a_flush_neighbour_is_skipped()
    {
        // Camera to the right, above and in front: the left cube's right face is pressed against the right cube.
        var faces = Cull(new Vector3(6f, 3f, -10f), At(0f, 0f, 0f), At(1f, 0f, 0f));

        Assert.Equal(1, culler.FacesCovered);
        Assert.Equal(5, faces.Count);
        Assert.DoesNotContain(faces, f => Vector3.Distance(f.centre, new Vector3(0.5f, 0f, 0f)) < 1e-4f);
        Assert.Contains(faces, f => Vector3.Distance(f.centre, new Vector3(1.5f, 0f, 0f)) < 1e-4f);
    }

    [Theory]
    // Set back from the camera by less than the block's depth: the front strip of the side shows.
    [InlineData(0.3f, false)]
    // Sticking out toward the camera: the side is inside the neighbour or right behind it.
    [InlineData(-0.3f, true)]
    [InlineData(0f, true)]
    public void A_neighbour_hides_a_side_only_when_nothing_of_it_shows(float neighbourDepth, bool hidden)
    {
        // A wall seen from the front (the camera looks +z from the right): the right cube's depth varies.
        var camera = new Vector3(4f, 0f, -12f);

        var faces = Cull(camera, At(0f, 0f, 0f), At(1f, 0f, neighbourDepth));

        bool leftSideDrawn = faces.Exists(f => MathF.Abs(f.centre.X - 0.5f) < 1e-4f && f.normal.X > 0.5f);
        Assert.Equal(!hidden, leftSideDrawn);
    }

    [Fact]
    public void A_gap_between_blocks_keeps_both_sides()
    {
        var faces = Cull(new Vector3(0.55f, 3f, -10f), At(0f, 0f, 0f), At(1.1f, 0f, 0f));

        Assert.Equal(0, culler.FacesCovered);
        Assert.Contains(faces, f => f.normal.X > 0.5f && MathF.Abs(f.centre.X - 0.5f) < 1e-4f);
        Assert.Contains(faces, f => f.normal.X < -0.5f && MathF.Abs(f.centre.X - 0.6f) < 1e-4f);
    }

    [Fact]
    public void A_flush_wall_seen_from_the_front_draws_its_fronts_and_its_rim()
    {
        var poses = new List<Matrix4x4>();
        for (int row = 0; row < 10; row++)
            for (int col = 0; col < 10; col++)
                poses.Add(At(col, row, 0f));

        // From the upper right beyond the wall's corner: every right and top side faces the camera.
        var faces = Cull(new Vector3(14f, 13f, -20f), poses.ToArray());

        Assert.Equal(100, faces.FindAll(f => f.normal.Z < -0.5f).Count);
        Assert.Equal(10, faces.FindAll(f => f.normal.X > 0.5f).Count);
        Assert.Equal(10, faces.FindAll(f => f.normal.Y > 0.5f).Count);
        Assert.Equal(180, culler.FacesCovered);
    }

    [Fact]
    public void Sides_hidden_in_an_uneven_wall_are_really_hidden()
    {
        // As a picture field is built: boxes turned 90 degrees about z, scaled flat, slightly overlapping edge to
        // edge and each pushed back by its own amount; the camera looks along +x at the wall.
        var rng = new Random(7);
        var turn = Matrix4x4.CreateRotationZ(MathF.PI / 2f);
        const float pitch = 0.2f, edge = pitch * 1.04f, depth = 0.4f;
        var poses = new List<Matrix4x4>();
        var boxes = new List<(Vector3 lo, Vector3 hi)>();
        for (int row = 0; row < 12; row++)
            for (int col = 0; col < 12; col++)
            {
                var at = new Vector3(rng.NextSingle() * 0.2f, row * pitch, -col * pitch);
                poses.Add(Matrix4x4.CreateScale(edge, depth, edge) * turn * Matrix4x4.CreateTranslation(at));
                var half = new Vector3(depth, edge, edge) * 0.5f;
                boxes.Add((at - half, at + half));
            }
        var camera = new Vector3(-12.5f, 1.1f, -1.1f);

        var faces = Cull(camera, poses.ToArray());

        Assert.Equal(poses.Count, faces.FindAll(f => f.normal.X < -0.5f).Count);
        Assert.True(culler.FacesCovered > 0);
        // Every camera-facing side that was not drawn must be covered, point by point, by another block.
        int checkedFaces = 0;
        for (int i = 0; i < boxes.Count; i++)
        {
            var (lo, hi) = boxes[i];
            for (int axis = 1; axis < 3; axis++)
                foreach (float side in new[] { -1f, 1f })
                {
                    var normal = axis == 1 ? new Vector3(0, side, 0) : new Vector3(0, 0, side);
                    var centre = (lo + hi) * 0.5f + normal * ((hi - lo)[axis] * 0.5f);
                    if (Vector3.Dot(camera - centre, normal) <= 0f) continue;
                    if (faces.Exists(f => Vector3.Distance(f.centre, centre) < 1e-4f)) continue;
                    checkedFaces++;
                    AssertCovered(centre, normal, hi - lo, camera, boxes, i);
                }
        }
        Assert.Equal(culler.FacesCovered, checkedFaces);
    }

    /// <summary>Neighbours closer than this (a thousandth of the smallest edge) count as touching: no slit shows.</summary>
    private static readonly Vector3 Hair = new(0.2f * 1.04f * 1e-3f);

    /// <summary>Samples the face and checks each point is inside or behind some other box as seen from the camera.</summary>
    private static void AssertCovered(Vector3 centre, Vector3 normal, Vector3 size, Vector3 camera, List<(Vector3 lo, Vector3 hi)> boxes, int own)
    {
        var u = Vector3.UnitX;
        var w = MathF.Abs(normal.Y) > 0.5f ? Vector3.UnitZ : Vector3.UnitY;
        for (int a = 0; a <= 4; a++)
            for (int b = 0; b <= 4; b++)
            {
                var p = centre + u * (Vector3.Dot(size, u) * (a / 4f - 0.5f)) + w * (Vector3.Dot(size, w) * (b / 4f - 0.5f));
                bool covered = false;
                for (int j = 0; j < boxes.Count && !covered; j++)
                    covered = j != own && BoxFaceCuller.SegmentMeetsBox(p, camera, boxes[j].lo - Hair, boxes[j].hi + Hair);
                Assert.True(covered, $"a point {p} of a culled face of block {own} can be seen");
            }
    }

    [Fact]
    public void A_batch_where_looking_finds_little_stops_looking_for_a_while()
    {
        var camera = new Vector3(6f, 3f, -10f);
        var apart = new[] { At(0f, 0f, 0f), At(3f, 0f, 0f), At(6f, 0f, 0f), At(9f, 0f, 0f) };
        var together = new[] { At(0f, 0f, 0f), At(1f, 0f, 0f), At(0f, 1f, 0f), At(5f, 5f, 0f) };

        // Blocks standing apart: the look finds nothing to hide, so the next frames skip it...
        Cull(camera, apart);
        for (int i = 0; i < 29; i++)
        {
            Cull(camera, together);
            Assert.Equal(0, culler.FacesCovered);
        }
        // ...until it is tried again.
        Cull(camera, together);
        Assert.Equal(2, culler.FacesCovered);
    }

    [Fact]
    public void A_still_field_gives_the_same_faces_again_and_any_change_is_seen()
    {
        var camera = new Vector3(6f, 3f, -10f);
        Matrix4x4[] poses = [At(0f, 0f, 0f), At(1f, 0f, 0f), At(0f, 1f, 0f)];
        var first = Cull(camera, poses);
        int covered = culler.FacesCovered;

        var again = Cull(camera, poses);
        Assert.Equal(first, again);
        Assert.Equal(covered, culler.FacesCovered);

        // A block moves away: its neighbour's side is no longer hidden.
        poses[1] = At(3f, 0f, 0f);
        var apart = Cull(camera, poses);
        Assert.Contains(apart, f => f.normal.X > 0.5f && Vector3.Distance(f.centre, new Vector3(0.5f, 0f, 0f)) < 1e-4f);

        // The camera goes round to the left: the left sides show, the right ones go.
        var moved = Cull(new Vector3(-6f, 3f, -10f), poses);
        Assert.Contains(moved, f => f.normal.X < -0.5f);
        Assert.DoesNotContain(moved, f => f.normal.X > 0.5f);
    }

    [Fact]
    public void One_block_mesh_drawn_with_two_shaders_reuses_the_faces_of_each()
    {
        var camera = new Vector3(6f, 3f, -10f);
        Matrix4x4[] walls = [At(0f, 0f, 0f), At(1f, 0f, 0f)], lawn = [At(0f, -5f, 0f)];
        Cull(camera, cube, ShaderKind.GrassBlock, Vector4.One, walls);
        Cull(camera, cube, ShaderKind.LitColor, Vector4.One, lawn);

        var grass = Cull(camera, cube, ShaderKind.GrassBlock, Vector4.One, walls);
        Assert.Equal(1, culler.BatchesReplayed);
        var lit = Cull(camera, cube, ShaderKind.LitColor, Vector4.One, lawn);
        Assert.Equal(1, culler.BatchesReplayed);

        Assert.Equal(5, grass.Count);
        Assert.Equal(3, lit.Count);
    }

    [Fact]
    public void Turned_blocks_are_only_culled_by_facing()
    {
        var turn = Matrix4x4.CreateRotationY(MathF.PI / 4f);

        var faces = Cull(new Vector3(0.5f, 0f, -10f), turn * At(0f, 0f, 0f), turn * At(1.41421356f, 0f, 0f));

        Assert.Equal(0, culler.FacesCovered);
        Assert.Equal(4, faces.Count);
    }

    [Fact]
    public void A_neighbour_reaching_past_the_near_plane_hides_nothing()
    {
        // The camera sits just outside the right cube, so that cube is clipped away in front of the near plane.
        var faces = Cull(new Vector3(1.55f, 0f, 0f), At(0f, 0f, 0f), At(1f, 0f, 0f));

        Assert.Equal(0, culler.FacesCovered);
        Assert.Contains(faces, f => f.normal.X > 0.5f && MathF.Abs(f.centre.X - 0.5f) < 1e-4f);
    }

    [Fact]
    public void Segment_box_test_counts_touching_and_inside_and_misses()
    {
        Vector3 lo = Vector3.Zero, hi = Vector3.One;
        Assert.True(BoxFaceCuller.SegmentMeetsBox(new(0.5f, 0.5f, 0.5f), new(5f, 5f, 5f), lo, hi));
        Assert.True(BoxFaceCuller.SegmentMeetsBox(new(-1f, 0.5f, 0.5f), new(2f, 0.5f, 0.5f), lo, hi));
        Assert.True(BoxFaceCuller.SegmentMeetsBox(new(1f, 0.5f, 0.5f), new(3f, 0.5f, 0.5f), lo, hi));
        Assert.False(BoxFaceCuller.SegmentMeetsBox(new(-1f, 2f, 0.5f), new(2f, 2f, 0.5f), lo, hi));
        Assert.False(BoxFaceCuller.SegmentMeetsBox(new(-3f, 0.5f, 0.5f), new(-1f, 0.5f, 0.5f), lo, hi));
    }
}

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
        var stream = Written();
        var faces = new List<(Vector3, Vector3)>();
        for (int i = 0; i < stream.IndexCount; i += 6)
        {
            var corners = new HashSet<int>();
            for (int k = 0; k < 6; k++) corners.Add(stream.Index(i + k));
            Assert.Equal(4, corners.Count);
            var c = Vector3.Zero;
            foreach (int v in corners) c += stream.Vertex(v).Position;
            faces.Add((c / 4f, stream.Vertex(stream.Index(i + 5)).Normal));
        }
        Assert.Equal(faces.Count, culler.FacesDrawn);
        return faces;
    }

    private static Matrix4x4 At(float x, float y, float z) => Matrix4x4.CreateTranslation(x, y, z);

    /// <summary>The world-space geometry the last cull's draws read: the batch's kept faces, or the frame's stream.</summary>
    private WorldStream Written() => draws.Count > 0 && draws[0].Stream is { } kept ? kept : world;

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
        var stream = Written();
        Assert.Equal(vertexColoured ? 12 : 7, stream.VertexCount);
        var expected = WorldStream.Pack(vertexColoured ? tint * new Vector4(1f, 0.5f, 0.25f, 1f) : tint);
        for (int i = 0; i < stream.IndexCount; i += 3)
        {
            var a = stream.Vertex(stream.Index(i)).Position;
            var b = stream.Vertex(stream.Index(i + 1)).Position;
            ref readonly var last = ref stream.Vertex(stream.Index(i + 2));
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
    private static void AssertCovered(Vector3 centre, Vector3 normal, Vector3 size, Vector3 camera, List<(Vector3 lo, Vector3 hi)> boxes, int own) =>
        AssertCovered(centre, normal, size, camera, boxes, own, Hair);

    private static void AssertCovered(Vector3 centre, Vector3 normal, Vector3 size, Vector3 camera, List<(Vector3 lo, Vector3 hi)> boxes, int own, Vector3 hair)
    {
        // The two axes along the face.
        var u = MathF.Abs(normal.X) > 0.5f ? Vector3.UnitY : Vector3.UnitX;
        var w = MathF.Abs(normal.Z) > 0.5f ? Vector3.UnitY : Vector3.UnitZ;
        for (int a = 0; a <= 4; a++)
            for (int b = 0; b <= 4; b++)
            {
                var p = centre + u * (Vector3.Dot(size, u) * (a / 4f - 0.5f)) + w * (Vector3.Dot(size, w) * (b / 4f - 0.5f));
                bool covered = false;
                for (int j = 0; j < boxes.Count && !covered; j++)
                    covered = j != own && BoxFaceCuller.SegmentMeetsBox(p, camera, boxes[j].lo - hair, boxes[j].hi + hair);
                Assert.True(covered, $"a point {p} of a culled face of block {own} can be seen");
            }
    }

    /// <summary>Culls <paramref name="blocks"/> (pose and colour) as one batch with <paramref name="with"/>; the faces as (centre, normal, colour).</summary>
    private static List<(Vector3 centre, Vector3 normal, uint color)> CullWith(BoxFaceCuller with, GpuMesh mesh, Vector3 camera, List<(Matrix4x4 pose, Vector4 color)> blocks, int frame)
    {
        var batch = new Batch { Key = new BatchKey(mesh, 0, ShaderKind.LitColor, null) };
        foreach (var (pose, color) in blocks)
        {
            ref var d = ref batch.Add();
            d.World = pose;
            d.Color = color;
        }
        var stream = new WorldStream();
        var drawn = new List<DrawItem>();
        with.BeginFrame();
        with.Cull(batch, new CullView(camera, Vector3.Normalize(new Vector3(0f, 0f, 1f)), 0.1f), frame, new InstanceStream(), stream, drawn);
        Assert.Null(stream.Problem());
        foreach (var d in drawn) Assert.Null(d.Stream?.Problem());
        var faces = new List<(Vector3, Vector3, uint)>();
        foreach (var d in drawn)
            for (int i = d.First; i < d.First + d.Count; i += 6)
            {
                var corners = new HashSet<int>();
                var read = d.Stream ?? stream;
                for (int k = 0; k < 6; k++) corners.Add(d.Base + read.Index(i + k));
                var c = Vector3.Zero;
                foreach (int v in corners) c += read.Vertex(v).Position;
                ref readonly var last = ref read.Vertex(d.Base + read.Index(i + 5));
                faces.Add((Round(c / corners.Count), Round(last.Normal), last.Color));
            }
        Assert.Equal(faces.Count, with.FacesDrawn);
        faces.Sort((x, y) => (x.Item1.X, x.Item1.Y, x.Item1.Z, x.Item2.X, x.Item2.Y, x.Item2.Z).CompareTo((y.Item1.X, y.Item1.Y, y.Item1.Z, y.Item2.X, y.Item2.Y, y.Item2.Z)));
        return faces;
    }

    private static Vector3 Round(Vector3 v) => new(MathF.Round(v.X, 3), MathF.Round(v.Y, 3), MathF.Round(v.Z, 3));

    /// <summary>A wall of unit cubes, <paramref name="columns"/> by <paramref name="rows"/>, <paramref name="pitch"/> apart, each pushed back by up to <paramref name="uneven"/>.</summary>
    private static List<(Matrix4x4, Vector4)> Wall(int columns, int rows, float pitch, float uneven, Random rng)
    {
        var blocks = new List<(Matrix4x4, Vector4)>();
        for (int row = 0; row < rows; row++)
            for (int col = 0; col < columns; col++)
                blocks.Add((At(col * pitch, row * pitch, rng.NextSingle() * uneven), new Vector4(rng.NextSingle(), rng.NextSingle(), rng.NextSingle(), 1f)));
        return blocks;
    }

    [Fact]
    public void Faces_kept_region_by_region_match_a_fresh_cull_as_the_camera_moves_and_blocks_change()
    {
        // Blocks a block apart hide nothing, so the faces drawn are exactly those turned to the camera.
        var rng = new Random(11);
        var blocks = Wall(30, 20, 2f, 0.6f, rng);
        var kept = new BoxFaceCuller();
        int culled = 0, replayed = 0;
        for (int frame = 1; frame <= 120; frame++)
        {
            // The camera sweeps across the wall in small steps, crossing many face planes, and now and then jumps.
            float t = frame / 120f;
            var camera = new Vector3(-8f + 80f * t, 3f + 36f * t * t, -40f + (frame % 40 == 0 ? 10f : 0f));
            switch (frame % 7)
            {
                case 1: blocks.RemoveAt(rng.Next(blocks.Count)); break;
                case 3:
                    int moved = rng.Next(blocks.Count);
                    blocks[moved] = (blocks[moved].Item1 * At(0f, 0f, 0.3f), Vector4.One);
                    break;
                case 5:
                    int i = rng.Next(blocks.Count);
                    blocks[i] = (blocks[i].Item1, new Vector4(0.2f, 0.4f, 0.6f, 1f));
                    break;
            }
            // The renderers of a field change places as blocks leave: the order must not matter.
            if (frame % 11 == 0) (blocks[0], blocks[^1]) = (blocks[^1], blocks[0]);

            var faces = CullWith(kept, cube, camera, blocks, frame);
            culled += kept.RegionsCulled;
            replayed += kept.RegionsReplayed;

            var fresh = CullWith(new BoxFaceCuller(), cube, camera, blocks, frame);
            Assert.True(fresh.SequenceEqual(faces), $"frame {frame} camera {camera}: missing {string.Join(";", fresh.Except(faces))} extra {string.Join(";", faces.Except(fresh))}");
        }
        // Most regions were copied from earlier frames, and only some culled again.
        Assert.True(replayed > 2 * culled, $"{replayed} regions replayed, {culled} culled");
    }

    [Fact]
    public void Faces_left_out_by_kept_regions_stay_hidden_from_wherever_the_camera_goes()
    {
        // An uneven wall, blocks edge to edge: sides hide behind neighbours that stand further out.
        var rng = new Random(5);
        var blocks = Wall(24, 16, 1f, 0.8f, rng);
        var kept = new BoxFaceCuller();
        int covered = 0, replayed = 0;
        for (int frame = 1; frame <= 60; frame++)
        {
            var camera = new Vector3(-4f + 0.6f * frame, 20f - 0.3f * frame, -30f + 0.1f * frame);
            if (frame % 5 == 0) blocks.RemoveAt(rng.Next(blocks.Count));

            var faces = CullWith(kept, cube, camera, blocks, frame);
            covered += kept.FacesCovered;
            replayed += kept.RegionsReplayed;

            var boxes = blocks.ConvertAll(b => (b.Item1.Translation - new Vector3(0.5f), b.Item1.Translation + new Vector3(0.5f)));
            var drawn = new HashSet<(Vector3, Vector3)>(faces.ConvertAll(f => (f.centre, f.normal)));
            Assert.Equal(faces.Count, drawn.Count);
            for (int i = 0; i < boxes.Count; i++)
                for (int f = 0; f < 6; f++)
                {
                    var normal = new Vector3(f >> 1 == 0 ? 1 : 0, f >> 1 == 1 ? 1 : 0, f >> 1 == 2 ? 1 : 0) * ((f & 1) == 0 ? 1f : -1f);
                    var centre = Round(boxes[i].Item1 + new Vector3(0.5f) + normal * 0.5f);
                    bool turned = Vector3.Dot(camera - centre, normal) > 0f;
                    bool isDrawn = drawn.Remove((centre, normal));
                    Assert.False(isDrawn && !turned, $"a face at {centre} turned away from the camera is drawn");
                    if (turned && !isDrawn) AssertCovered(centre, normal, Vector3.One, camera, boxes, i, new Vector3(1e-3f));
                }
            Assert.Empty(drawn);
        }
        Assert.True(covered > 0);
        Assert.True(replayed > 0);
    }

    [Fact]
    public void A_still_field_is_drawn_from_its_kept_faces_and_written_again_only_after_a_change_or_a_long_rest()
    {
        var blocks = Wall(20, 12, 1f, 0.3f, new Random(9));
        var kept = new BoxFaceCuller();
        var camera = new Vector3(30f, 20f, -30f);
        var first = CullWith(kept, cube, camera, blocks, 1);
        Assert.Equal(1, kept.KeptWritten);

        // The camera moves a little: every region holds, so nothing is written or sent.
        var still = CullWith(kept, cube, camera + new Vector3(0.2f, 0.1f, 0f), blocks, 2);
        Assert.Equal(0, kept.KeptWritten);
        Assert.Equal(1, kept.BatchesReplayed);
        Assert.Equal(first, still);

        blocks.RemoveAt(37);
        var cut = CullWith(kept, cube, camera, blocks, 3);
        Assert.Equal(1, kept.KeptWritten);
        Assert.Equal(CullWith(new BoxFaceCuller(), cube, camera, blocks, 3), cut);

        // Unused for long, the card's copy is freed: the next frame writes the faces again.
        kept.Sweep(500);
        CullWith(kept, cube, camera, blocks, 501);
        Assert.Equal(1, kept.KeptWritten);
    }

    [Fact]
    public void A_cut_culls_again_only_its_own_region_and_the_regions_it_hid_faces_of()
    {
        // A flush wall of 4 x 2 regions, seen from the upper right: every right and top side but the rim is hidden.
        int edge = BoxFaceCuller.RegionBlocks;
        var blocks = Wall(4 * edge, 2 * edge, 1f, 0f, new Random(3));
        var kept = new BoxFaceCuller();
        var camera = new Vector3(40f, 24f, -30f);
        CullWith(kept, cube, camera, blocks, 1);
        Assert.Equal(8, kept.RegionsCulled);

        CullWith(kept, cube, camera + new Vector3(0.5f, -0.3f, 0.2f), blocks, 2);
        Assert.Equal(0, kept.RegionsCulled);
        Assert.Equal(1, kept.BatchesReplayed);

        // A block inside the second region of the bottom row goes: the first region's right sides leaned on it.
        blocks.RemoveAll(b => b.Item1.Translation == new Vector3(edge + 3, 3f, 0f));
        var faces = CullWith(kept, cube, camera, blocks, 3);
        Assert.Equal(2, kept.RegionsCulled);
        Assert.Equal(CullWith(new BoxFaceCuller(), cube, camera, blocks, 3), faces);

        // A block at that region's left edge goes: the faces beside it in the first region show now.
        blocks.RemoveAll(b => b.Item1.Translation == new Vector3(edge, 5f, 0f));
        faces = CullWith(kept, cube, camera, blocks, 4);
        Assert.Equal(2, kept.RegionsCulled);
        Assert.Equal(CullWith(new BoxFaceCuller(), cube, camera, blocks, 4), faces);
        Assert.Contains(faces, f => f.centre == new Vector3(edge - 0.5f, 5f, 0f) && f.normal == Vector3.UnitX);

        // The camera goes round to the lower left: every region turns other faces to it.
        CullWith(kept, cube, new Vector3(-10f, -8f, -30f), blocks, 5);
        Assert.Equal(8, kept.RegionsCulled);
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

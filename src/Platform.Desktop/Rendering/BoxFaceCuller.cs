using System.Numerics;

namespace Platform.Desktop.Rendering;

/// <summary>
/// Draws blocks face by face: a face is sent only when the camera is on its outer side and no identical block
/// sits flush against it (its neighbour's face covers it). Software rendering here is bound by vertex work, so a
/// wall of blocks costs about one face per block instead of six.
/// </summary>
internal sealed class BoxFaceCuller
{
    /// <summary>Hash cell for finding neighbours, as a share of the block's smallest edge.</summary>
    private const float CellShare = 0.05f;
    /// <summary>How far off a neighbour may sit and still count as flush, as a share of the smallest edge.</summary>
    private const float FlushTolerance = 1e-3f;

    private readonly InstanceData[][] faces = new InstanceData[BoxShape.FaceCount][];
    private readonly int[] counts = new int[BoxShape.FaceCount];
    private readonly Dictionary<long, int> cells = new();

    public BoxFaceCuller()
    {
        for (int f = 0; f < faces.Length; f++) faces[f] = new InstanceData[64];
    }

    /// <summary>Faces drawn and faces skipped in the last frame, for the overlay.</summary>
    public int FacesDrawn { get; private set; }
    public int FacesCovered { get; private set; }

    public void BeginFrame() { FacesDrawn = 0; FacesCovered = 0; }

    public void Cull(Batch batch, Vector3 camera, InstanceStream stream, FaceStream faceStream, List<DrawItem> draws)
    {
        var mesh = batch.Key.Mesh;
        var items = batch.Items;
        int n = batch.Count;
        Vector3 min = mesh.BoundsMin, max = mesh.BoundsMax, size = max - min;
        Array.Clear(counts);

        cells.Clear();
        float cell = 0f;
        for (int i = 0; i < n; i++)
        {
            ref readonly var m = ref items[i].World;
            if (!AxisAligned(m)) continue;
            if (cell == 0f) cell = CellShare * MathF.Min(size.X * m.M11, MathF.Min(size.Y * m.M22, size.Z * m.M33));
            cells.TryAdd(CellKey(new Vector3(m.M41, m.M42, m.M43), cell), i);
        }

        // Plain-coloured quad-faced blocks are written out as world-space faces; the rest draw per face instanced.
        bool expand = mesh.BoxQuads != null && batch.Key.Texture == null && batch.Key.Kind != ShaderKind.Slicable;
        int firstCorner = faceStream.Count;
        for (int i = 0; i < n; i++)
        {
            ref readonly var d = ref items[i];
            int mask = VisibleFaces(items, i, camera, min, max, size, cell);
            if (mask == 0) continue;
            if (expand)
            {
                Expand(d, mask, mesh, batch.Key.Kind == ShaderKind.GrassBlock, faceStream);
                continue;
            }
            for (int f = 0; f < BoxShape.FaceCount; f++)
            {
                if ((mask & (1 << f)) == 0) continue;
                if (counts[f] == faces[f].Length) Array.Resize(ref faces[f], faces[f].Length * 2);
                faces[f][counts[f]++] = d;
            }
        }

        if (expand)
        {
            int quads = (faceStream.Count - firstCorner) / 4;
            FacesDrawn += quads;
            if (quads > 0)
                draws.Add(new DrawItem { Mesh = mesh, Kind = batch.Key.Kind, Face = -1, First = firstCorner, Count = quads, Expanded = true });
            return;
        }
        for (int f = 0; f < BoxShape.FaceCount; f++)
        {
            if (counts[f] == 0) continue;
            FacesDrawn += counts[f];
            int first = stream.Append(faces[f].AsSpan(0, counts[f]));
            draws.Add(new DrawItem
            {
                Mesh = mesh, SubMesh = 0, Face = f, Kind = batch.Key.Kind, Texture = batch.Key.Texture,
                First = first, Count = counts[f],
            });
        }
    }

    /// <summary>Bit f set when face f faces the camera and no flush neighbour covers it.</summary>
    private int VisibleFaces(InstanceData[] items, int i, Vector3 camera, Vector3 min, Vector3 max, Vector3 size, float cell)
    {
        ref readonly var m = ref items[i].World;
        var x = new Vector3(m.M11, m.M12, m.M13);
        var y = new Vector3(m.M21, m.M22, m.M23);
        var z = new Vector3(m.M31, m.M32, m.M33);
        var rel = camera - new Vector3(m.M41, m.M42, m.M43);
        // The camera in the block's own frame (rotation and scale, no skew).
        var local = new Vector3(Vector3.Dot(rel, x) / x.LengthSquared(), Vector3.Dot(rel, y) / y.LengthSquared(), Vector3.Dot(rel, z) / z.LengthSquared());
        bool aligned = cell > 0f && AxisAligned(m);
        int mask = 0;
        for (int f = 0; f < BoxShape.FaceCount; f++)
        {
            int axis = f >> 1;
            bool positive = (f & 1) == 0;
            float c = BoxShape.Component(local, axis);
            if (positive ? c <= BoxShape.Component(max, axis) : c >= BoxShape.Component(min, axis)) continue;
            if (aligned && Covered(items, i, axis, positive, size, cell))
            {
                FacesCovered++;
                continue;
            }
            mask |= 1 << f;
        }
        return mask;
    }

    private static void Expand(in InstanceData d, int mask, GpuMesh mesh, bool grass, FaceStream faceStream)
    {
        var quads = mesh.BoxQuads!;
        ref readonly var m = ref d.World;
        var heights = mesh.HeightRange;
        uint flat = FaceStream.Pack(d.Color);
        for (int f = 0; f < BoxShape.FaceCount; f++)
        {
            if ((mask & (1 << f)) == 0) continue;
            int axis = f >> 1;
            var row = axis == 0 ? new Vector3(m.M11, m.M12, m.M13) : axis == 1 ? new Vector3(m.M21, m.M22, m.M23) : new Vector3(m.M31, m.M32, m.M33);
            // Without skew a face's normal keeps the direction of its axis's matrix row.
            var normal = Vector3.Normalize(row) * ((f & 1) == 0 ? 1f : -1f);
            int at = faceStream.Reserve(1);
            for (int k = 0; k < 4; k++)
            {
                var corner = quads[f * 4 + k];
                ref var v = ref faceStream[at + k];
                v.Position = Vector3.Transform(corner, m);
                v.Normal = normal;
                v.Color = grass
                    ? FaceStream.Pack(d.Color * Vector4.Lerp(d.A, d.B, Math.Clamp((corner.Y - heights.X) * heights.Y, 0f, 1f)))
                    : flat;
            }
        }
    }

    private bool Covered(InstanceData[] items, int i, int axis, bool positive, Vector3 size, float cell)
    {
        ref readonly var m = ref items[i].World;
        var scale = new Vector3(m.M11, m.M22, m.M33);
        var step = axis == 0 ? new Vector3(size.X * scale.X, 0, 0) : axis == 1 ? new Vector3(0, size.Y * scale.Y, 0) : new Vector3(0, 0, size.Z * scale.Z);
        var at = new Vector3(m.M41, m.M42, m.M43) + (positive ? step : -step);
        if (!cells.TryGetValue(CellKey(at, cell), out int j) || j == i) return false;
        ref readonly var o = ref items[j].World;
        var other = new Vector3(o.M11, o.M22, o.M33);
        // Flush means flush: a neighbour shifted by more than a hair would open a slit to the background.
        float hair = cell * (FlushTolerance / CellShare);
        return Vector3.DistanceSquared(other, scale) <= 1e-6f * scale.LengthSquared()
            && Vector3.DistanceSquared(new Vector3(o.M41, o.M42, o.M43), at) <= hair * hair;
    }

    private static bool AxisAligned(in Matrix4x4 m)
    {
        if (m.M11 <= 0f || m.M22 <= 0f || m.M33 <= 0f) return false;
        float tolerance = 1e-5f * MathF.Max(m.M11, MathF.Max(m.M22, m.M33));
        return MathF.Abs(m.M12) <= tolerance && MathF.Abs(m.M13) <= tolerance && MathF.Abs(m.M21) <= tolerance
            && MathF.Abs(m.M23) <= tolerance && MathF.Abs(m.M31) <= tolerance && MathF.Abs(m.M32) <= tolerance;
    }

    private static long CellKey(Vector3 p, float cell)
    {
        long x = (long)MathF.Round(p.X / cell) & 0x1FFFFF;
        long y = (long)MathF.Round(p.Y / cell) & 0x1FFFFF;
        long z = (long)MathF.Round(p.Z / cell) & 0x1FFFFF;
        return (x << 42) | (y << 21) | z;
    }
}

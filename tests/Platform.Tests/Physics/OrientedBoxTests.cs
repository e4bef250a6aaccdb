/*
 * Tests OrientedBox on boxes built by Box from a centre, a rotation and a full size. Hand-worked
 * distances pin the overlap answer for faces and crossed edges, and random boxes compare it with
 * axis-aligned bounds and with sampled points. The sampling test draws points of one box with
 * PointIn and asks the other with Contains, so its check does not lean on Overlaps itself. Seeds
 * are fixed, so each run sees the same boxes.
 */
using Platform.Physics;

namespace Platform.Tests.Physics;

public sealed class OrientedBoxTests
{
    /// <summary>
    /// With System.Numerics matrices the left factor acts first: the box turns about its own centre
    /// and is then moved. Swapped, it would swing around the origin.
    /// </summary>
    private static OrientedBox Box(Vector3 center, Quaternion rotation, Vector3 size) =>
        OrientedBox.FromLocal(Matrix4x4.CreateFromQuaternion(rotation) * Matrix4x4.CreateTranslation(center), Vector3.Zero, size);

    [Theory]
    [InlineData(1.20f, true)]
    [InlineData(1.22f, false)]
    [InlineData(0.00f, true)]
    public void A_cube_turned_45_degrees_reaches_out_by_half_its_diagonal(float distance, bool overlaps)
    {
        // Along x the plain cube reaches 0.5 and the turned one √2 / 2 ≈ 0.707, together 1.207: at
        // 1.20 they overlap, at 1.22 they do not. Both call orders are checked because the answer
        // must not depend on which box asks.
        var a = Box(Vector3.Zero, Quaternion.Identity, Vector3.One);
        var b = Box(new Vector3(distance, 0, 0), Quaternion.CreateFromAxisAngle(Vector3.UnitZ, MathF.PI / 4), Vector3.One);

        Assert.Equal(overlaps, a.Overlaps(b));
        Assert.Equal(overlaps, b.Overlaps(a));
    }

    [Theory]
    [InlineData(0.05f, false)]
    [InlineData(-0.05f, true)]
    public void Crossed_edges_are_told_apart_by_the_edge_axes(float gap, bool overlaps)
    {
        // An upward edge along z under a downward edge along x: no face axis separates them, only z × x does.
        var a = Box(Vector3.Zero, Quaternion.CreateFromAxisAngle(Vector3.UnitZ, MathF.PI / 4), Vector3.One);
        // Each cube reaches √2 / 2 in y, so the two edges meet when the centres are √2 apart; gap
        // is what is added to that.
        var b = Box(new Vector3(0, MathF.Sqrt(2f) + gap, 0), Quaternion.CreateFromAxisAngle(Vector3.UnitX, MathF.PI / 4), Vector3.One);

        Assert.Equal(overlaps, a.Overlaps(b));
        Assert.Equal(overlaps, b.Overlaps(a));
    }

    [Fact]
    public void Unturned_boxes_overlap_exactly_when_their_bounds_do()
    {
        var random = new Random(3);
        for (int i = 0; i < 2000; i++)
        {
            // The offset of 1.05 keeps each side between 0.05 and 2.05, never zero or negative.
            var a = Box(Rand(random, 2), Quaternion.Identity, Rand(random, 1) + new Vector3(1.05f));
            var b = Box(Rand(random, 2), Quaternion.Identity, Rand(random, 1) + new Vector3(1.05f));
            Assert.Equal(a.Bounds.Overlaps(b.Bounds), a.Overlaps(b));
        }
    }

    [Fact]
    public void Boxes_said_to_be_apart_share_no_sampled_point()
    {
        var random = new Random(11);
        int apart = 0, together = 0;
        for (int i = 0; i < 600; i++)
        {
            var a = Box(Rand(random, 1.2f), RandTurn(random), Rand(random, 0.6f) + new Vector3(0.8f));
            var b = Box(Rand(random, 1.2f), RandTurn(random), Rand(random, 0.6f) + new Vector3(0.8f));
            // A shared point disproves "apart", but finding none could not prove "together" wrong,
            // so only the pairs said to be apart are sampled.
            if (a.Overlaps(b)) { together++; continue; }
            apart++;
            for (int k = 0; k < 400; k++)
            {
                var p = PointIn(b, random);
                Assert.False(Contains(a, p), $"case {i}: a point of b lies inside a");
            }
        }
        // Either branch could otherwise go almost unused and the test would still pass.
        Assert.True(apart > 50 && together > 50, $"{apart} apart, {together} together");
    }

    [Fact]
    public void Bounds_of_a_turned_box_wrap_its_corners()
    {
        // Half a side is 1, so after the turn about y the corners reach √2 in x and z, while y
        // keeps its 2 ± 1.
        var box = Box(new Vector3(1, 2, 3), Quaternion.CreateFromAxisAngle(Vector3.UnitY, MathF.PI / 4), new Vector3(2, 2, 2));

        var h = MathF.Sqrt(2f);
        Assert.Equal(new Vector3(1 - h, 1, 3 - h), box.Bounds.Min, new Vec3Near());
        Assert.Equal(new Vector3(1 + h, 3, 3 + h), box.Bounds.Max, new Vec3Near());
    }

    [Fact]
    public void Scale_of_the_transform_and_its_parents_sizes_the_box()
    {
        // Scale acts before the move: the local centre 1 becomes 1 · 2 + 10 = 12, and the half
        // sizes 0.5 grow to 1, 1.5 and 2.
        var m = Matrix4x4.CreateScale(2, 3, 4) * Matrix4x4.CreateTranslation(10, 0, 0);

        var box = OrientedBox.FromLocal(m, new Vector3(1, 0, 0), Vector3.One);

        Assert.Equal(new Vector3(12, 0, 0), box.Center, new Vec3Near());
        Assert.Equal(new Vector3(1, 1.5f, 2), box.Extents, new Vec3Near());
    }

    private sealed class Vec3Near : IEqualityComparer<Vector3>
    {
        public bool Equals(Vector3 x, Vector3 y) => Vector3.Distance(x, y) < 1e-4f;
        /// <summary>
        /// Near vectors count as equal and must share a hash code; one constant is the simple way
        /// to keep that rule.
        /// </summary>
        public int GetHashCode(Vector3 obj) => 0;
    }

    private static Vector3 Rand(Random r, float scale) => new((float)(r.NextDouble() * 2 - 1) * scale, (float)(r.NextDouble() * 2 - 1) * scale, (float)(r.NextDouble() * 2 - 1) * scale);

    private static Quaternion RandTurn(Random r) => Mathx.FromEuler((float)r.NextDouble() * 360, (float)r.NextDouble() * 360, (float)r.NextDouble() * 360);

    private static Vector3 PointIn(in OrientedBox b, Random r)
    {
        // Corners and edges are where a wrong separation shows first, so push samples to the surface half the time.
        float U() => r.NextDouble() < 0.5 ? (r.NextDouble() < 0.5 ? -1f : 1f) : (float)(r.NextDouble() * 2 - 1);
        // Each axis draws its own U(), a fraction of the half size from -1 to 1. All three land on
        // an end about one time in eight, which gives a corner.
        return b.Center + b.AxisX * (U() * b.Extents.X) + b.AxisY * (U() * b.Extents.Y) + b.AxisZ * (U() * b.Extents.Z);
    }

    private static bool Contains(in OrientedBox a, Vector3 p)
    {
        var d = p - a.Center;
        // Only points clearly inside count, so rounding on a shared face does not fail the test.
        const float Slack = 1e-4f;
        return MathF.Abs(Vector3.Dot(d, a.AxisX)) < a.Extents.X - Slack
            && MathF.Abs(Vector3.Dot(d, a.AxisY)) < a.Extents.Y - Slack
            && MathF.Abs(Vector3.Dot(d, a.AxisZ)) < a.Extents.Z - Slack;
    }
}

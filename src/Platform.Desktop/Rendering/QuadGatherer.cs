/*
 * Turns the engine's tracked sprites and particle bursts into instances of one shared unit quad
 * and hands them to the transparent queue. Both gather methods follow the same steps: reserve a
 * run of instance slots, fill them through references, then add an item naming the run and its
 * depth along the view direction. A sprite gets its own item, while a burst gets one item for all
 * its pieces. The sort buffers are kept between calls and overwritten for each burst.
 */
using System.Numerics;
using Platform.Meshes;
using Platform.Rendering;
using Platform.Scene;

namespace Platform.Desktop.Rendering;

/// <summary>Where the camera is and which way it looks, for sorting and for turning things toward it.</summary>
internal readonly record struct ViewFrame(Vector3 Position, Vector3 Forward, Vector3 Right, Vector3 Up);

/// <summary>
/// The flat, blended things of a frame, drawn as quads: sprite displays in their object's plane and confetti
/// pieces turned toward the camera, each burst sorted far to near within itself.
/// </summary>
internal sealed class QuadGatherer
{
    private readonly GpuMesh quad;
    /// <summary>
    /// Parallel scratch arrays of equal length: sort keys here, piece indices in pieceOrder.
    /// </summary>
    private float[] pieceDepth = new float[64];
    private int[] pieceOrder = new int[64];

    public QuadGatherer(GpuMesh quad) => this.quad = quad;

    public void GatherSprites(Engine engine, in ViewFrame view, TransparentQueue transparent, TextureCache textures, int frame)
    {
        var sprites = engine.Tracked<SpriteDisplay>();
        for (int i = 0; i < sprites.Count; i++)
        {
            var sd = sprites[i];
            var sprite = sd.Sprite;
            if (!sd.Enabled || sprite == null || !sd.SceneObject.ActiveInHierarchy) continue;
            var tex = textures.Get(sprite.Texture, frame);
            var size = sprite.WorldSize;
            var pivot = sprite.Pivot;
            // The quad spans -0.5 to 0.5, so after scaling it is shifted to put the pivot on the
            // object's origin. With size (2, 1) and pivot (0, 0) the shift is (1, 0.5) and the
            // sprite spans 0 to 2 by 0 to 1.
            var world = Matrix4x4.CreateScale(size.X, size.Y, 1f)
                * Matrix4x4.CreateTranslation((0.5f - pivot.X) * size.X, (0.5f - pivot.Y) * size.Y, 0f)
                * sd.Transform.LocalToWorld;
            var rect = sprite.TextureRect;
            int at = transparent.Reserve(1);
            ref var d = ref transparent.Data(at);
            d.World = world;
            d.Color = sd.Color.ToVector4();
            d.A = new Vector4(rect.X / tex.Width, rect.Y / tex.Height, rect.Width / tex.Width, rect.Height / tex.Height);
            d.B = default;
            d.CapSide = 0;
            d.CapColor = 0;
            // Depth is taken at the quad's centre, which the pivot shift may have moved off the
            // object's origin.
            transparent.Add(new TransparentItem
            {
                Depth = Vector3.Dot(world.Translation - view.Position, view.Forward), Order = sd.SortingOrder, Mesh = quad,
                Kind = ShaderKind.Unlit, Texture = tex, First = at, Count = 1, DoubleSided = true,
            });
        }
    }

    public void GatherConfetti(Engine engine, in ViewFrame view, TransparentQueue transparent)
    {
        var bursts = engine.Tracked<ParticleBurst>();
        for (int b = 0; b < bursts.Count; b++)
        {
            var burst = bursts[b];
            if (burst.AliveCount == 0 || !burst.SceneObject.ActiveInHierarchy) continue;
            var pieces = burst.Pieces;
            int n = pieces.Length;
            if (pieceDepth.Length < n)
            {
                // Old contents can be dropped because the loop below refills the first n entries.
                // 100 pieces grow 64 to 128, 300 grow it to 300.
                pieceDepth = new float[Math.Max(n, pieceDepth.Length * 2)];
                pieceOrder = new int[pieceDepth.Length];
            }
            float sum = 0f;
            for (int k = 0; k < n; k++)
            {
                float depth = Vector3.Dot(pieces[k].Position - view.Position, view.Forward);
                // Negated because Array.Sort ascends: depths 5 and 9 become -5 and -9, so the
                // farther piece comes first.
                pieceDepth[k] = -depth;
                pieceOrder[k] = k;
                sum += depth;
            }
            // Limited to n, since entries beyond it may be left from a larger burst.
            Array.Sort(pieceDepth, pieceOrder, 0, n);
            int at = transparent.Reserve(n);
            for (int k = 0; k < n; k++)
            {
                ref readonly var p = ref pieces[pieceOrder[k]];
                float c = MathF.Cos(p.Angle), s = MathF.Sin(p.Angle), flip = MathF.Cos(p.Flip);
                // Tumbling: the piece narrows as it turns edge-on, and darkens a little.
                var ax = (view.Right * c + view.Up * s) * (p.Size * MathF.Max(MathF.Abs(flip), 0.12f));
                var ay = (view.Up * c - view.Right * s) * p.Size;
                float shade = 0.72f + 0.28f * MathF.Abs(flip);
                ref var d = ref transparent.Data(at + k);
                // Rows are the quad's x, y and z axes, then its position.
                d.World = new Matrix4x4(ax.X, ax.Y, ax.Z, 0f, ay.X, ay.Y, ay.Z, 0f, view.Forward.X, view.Forward.Y, view.Forward.Z, 0f, p.Position.X, p.Position.Y, p.Position.Z, 1f);
                d.Color = new Vector4(p.Color.r * shade, p.Color.g * shade, p.Color.b * shade, p.Color.a * p.Alpha);
                d.A = InstanceData.FullRect;
                d.B = default;
                d.CapSide = 0;
                d.CapColor = 0;
            }
            // The mean depth places the whole burst: pieces at 4 and 8 give 6.
            transparent.Add(new TransparentItem
            {
                Depth = sum / n, Mesh = quad, Kind = ShaderKind.Unlit, First = at, Count = n, DoubleSided = true,
            });
        }
    }
}

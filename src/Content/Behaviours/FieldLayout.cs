using Content.Reveal;
using Platform.Rendering;
using Platform.Scene;

namespace Content.Behaviours;

/// <summary>
/// Fits the field the controller has just built into what the blade can reach, centred there, and frames the
/// level's pictures: the alternate mode's surprise right behind the grass, and the picture in the photo frame.
/// It is created after the controller, so its first-frame call runs right after the field was spawned and before
/// the first physics step. A field scaled down keeps its proportions; most pictures fit at full size.
/// </summary>
public sealed class FieldLayout : Behaviour
{
    public GameManager? game;
    /// <summary>Parent of both block pools and of the backdrop.</summary>
    public Transform? field;
    public Transform? diPool;
    /// <summary>The picture shown behind the grass (the alternate mode's surprise).</summary>
    public SpriteDisplay? backdrop;
    /// <summary>The picture in the photo frame.</summary>
    public SpriteDisplay? framed;

    /// <summary>Distance of the backdrop behind the pools' origin, in the field's units.</summary>
    private const float BackdropDepth = 0.5f;

    protected override void OnStart() => Fit();

    /// <summary>Scales and moves the field's blocks, places the kept-halves pool at its centre and sizes the pictures.</summary>
    public void Fit()
    {
        if (game == null || field == null) return;
        float regionW = RevealLayout.FieldMaxZ - RevealLayout.FieldMinZ;
        float regionH = RevealLayout.FieldMaxY - RevealLayout.FieldMinY;
        float cy = RevealLayout.FieldCentreY, cz = RevealLayout.FieldCentreZ;
        float spacing = game.GridSpacing;
        int rows = game.GridRows, columns = game.边长;

        var blocks = game.levelspawn;
        float scale = 1f, midY = 0f, midZ = 0f;
        if (blocks.Count > 0)
        {
            float minY = float.MaxValue, maxY = float.MinValue, minZ = float.MaxValue, maxZ = float.MinValue;
            for (int i = 0; i < blocks.Count; i++)
            {
                var p = blocks[i].Transform.LocalPosition;
                minY = MathF.Min(minY, p.Y); maxY = MathF.Max(maxY, p.Y);
                minZ = MathF.Min(minZ, p.Z); maxZ = MathF.Max(maxZ, p.Z);
            }
            float pad = MathF.Max(spacing, RevealLayout.BlockEdge);
            scale = MathF.Min(1f, MathF.Min(regionH / (maxY - minY + pad), regionW / (maxZ - minZ + pad)));
            midY = (minY + maxY) * 0.5f;
            midZ = (minZ + maxZ) * 0.5f;
        }
        else if (rows > 0)
        {
            midY = spacing * (rows - 1) * 0.5f;
            midZ = -spacing * (columns - 1) * 0.5f;
        }

        // Blocks of one picture stand edge to edge whatever its spacing, so no seam shows between them. The fitting
        // scale goes into every block rather than onto the field: a cut half takes its block's local scale as its
        // size in the world, so under a scaled field the halves would come out larger than the block they were.
        float edge = MathF.Max(spacing, 0.01f) * 1.04f;
        for (int i = 0; i < blocks.Count; i++)
        {
            var t = blocks[i].Transform;
            t.LocalPosition *= scale;
            t.LocalScale = new Vector3(edge, t.LocalScale.Y, edge) * scale;
        }

        field.LocalScale = Vector3.One;
        // The cut plane passes through the middle of every block's depth whatever its random offset (0..0.2).
        field.Position = new Vector3(RevealLayout.CutX - 0.1f * scale, cy - scale * midY, cz - scale * midZ);
        if (diPool != null) diPool.Position = new Vector3(RevealLayout.CutX, cy, cz);

        if (backdrop?.Sprite is { } surprise && rows > 0)
        {
            var t = backdrop.Transform;
            t.LocalPosition = new Vector3(BackdropDepth, spacing * (rows - 1) * 0.5f, -spacing * (columns - 1) * 0.5f) * scale;
            t.LocalScale = new Vector3(scale * rows * spacing / surprise.WorldSize.Y);
        }
        if (framed?.Sprite is { } picture)
        {
            var size = picture.WorldSize;
            var inner = RevealLayout.FrameInner * 0.92f;
            framed.Transform.LocalScale = new Vector3(MathF.Min(inner.X / size.X, inner.Y / size.Y));
        }
    }
}

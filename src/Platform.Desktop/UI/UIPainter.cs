using System.Numerics;
using Platform.Desktop.Rendering;
using Raylib_cs;
using Platform.Scene;
using Platform.UI;
using Platform.UI.Text;

namespace Platform.Desktop.UI;

/// <summary>
/// Draws the UI toolkit's graphics back to front with rlgl, in window pixels: images as textured or plain
/// triangle fans, texts glyph by glyph from font atlases rasterised at the pixel size the canvas scale gives.
/// Every run of one texture and one primitive is one draw call, but all runs share one batch, sent to the graphics
/// card once: a software rasteriser pays for each upload of the batch's buffers. The batch is sent early only when
/// an atlas is about to change under glyphs already queued. It runs once per frame after the scene renderer, with
/// raylib's 2D state in window pixels (origin top-left) and nothing scissored.
/// </summary>
internal sealed class UIPainter : IDisposable
{
    private const int SweepEvery = 120;

    private readonly TextureCache textures = new();
    private readonly FontAtlasCache atlases = new();
    private readonly List<int> missing = new();
    private FrameStats? stats;
    private int frame;
    private bool open;
    private uint openTexture;
    private int openMode;

    public void Draw(Engine engine, GameArea area, FrameStats frameStats)
    {
        stats = frameStats;
        frame++;
        var ui = engine.UI;
        ui.FitCanvases();
        ui.RefreshDrawOrder();
        if (ui.DrawCount > 0)
        {
            Rlgl.DrawRenderBatchActive();
            Rlgl.DisableBackfaceCulling();
            // Panels parked off screen (a slid-away options panel) must not show in the bars of a letterboxed window.
            Rlgl.EnableScissorTest();
            Rlgl.Scissor(area.X, area.BottomFromWindowBottom(Raylib.GetRenderHeight()), area.Width, area.Height);
            // Game pixels to window pixels: the area may be larger or smaller than the engine's screen.
            float sx = engine.Screen.Width > 0 ? (float)area.Width / engine.Screen.Width : 1f;
            float sy = engine.Screen.Height > 0 ? (float)area.Height / engine.Screen.Height : 1f;
            var toWindow = new Matrix4x4(sx, 0, 0, 0, 0, -sy, 0, 0, 0, 0, 1, 0, area.X, area.Y + area.Height, 0, 1);

            Canvas? canvas = null;
            var canvasToWindow = Matrix4x4.Identity;
            for (int i = 0; i < ui.DrawCount; i++)
            {
                var graphic = ui.GetDrawn(i);
                var c = ui.GetDrawnCanvas(i);
                if (!ReferenceEquals(c, canvas))
                {
                    canvas = c;
                    canvasToWindow = ui.WorldToScreenMatrix(c.Transform) * toWindow;
                }
                var m = graphic.Transform.LocalToWorld * canvasToWindow;
                if (graphic is UIText text) DrawText(ui, text, m, c.ScaleFactor * sx);
                else if (!IsInvisible(graphic)) DrawShape(graphic, m);
            }
            Close(send: true);
            Rlgl.DisableScissorTest();
            Rlgl.EnableBackfaceCulling();
        }
        if (frame % SweepEvery == 0)
        {
            textures.Sweep(frame);
            atlases.Sweep(frame);
        }
    }

    /// <summary>A clear image that only catches touches (a touch pad) costs a full-screen fill for nothing.</summary>
    private static bool IsInvisible(UIGraphic graphic) =>
        graphic.Color.a <= 0f && graphic.GetComponent<BaseMeshEffect>() == null;

    private void DrawShape(UIGraphic graphic, in Matrix4x4 m)
    {
        var mesh = graphic.GetMesh();
        var vertices = mesh.Vertices;
        var indices = mesh.Indices;
        if (indices.Length == 0) return;
        var sprite = (graphic as UIImage)?.ActiveSprite;
        uint texture = sprite != null ? textures.Get(sprite.Texture, frame).Id : Rlgl.GetTextureIdDefault();
        Open(texture, DrawModeTriangles);
        for (int i = 0; i + 2 < indices.Length; i += 3)
        {
            Rlgl.CheckRenderBatchLimit(3);
            for (int k = 0; k < 3; k++)
            {
                ref readonly var v = ref vertices[indices[i + k]];
                var p = Vector3.Transform(v.position, m);
                Rlgl.Color4ub(v.color.r, v.color.g, v.color.b, v.color.a);
                Rlgl.TexCoord2f(v.uv0.X, v.uv0.Y);
                Rlgl.Vertex2f(p.X, p.Y);
            }
        }
    }

    private void DrawText(UISystem ui, UIText text, in Matrix4x4 m, float pixelsPerUnit)
    {
        var mesh = text.GetMesh();
        var vertices = mesh.Vertices;
        var indices = mesh.Indices;
        if (indices.Length == 0 || !(pixelsPerUnit > 0f)) return;
        EnsureGlyphs(ui, vertices, pixelsPerUnit);

        FontAtlas? atlas = null;
        FontFace? atlasFace = null;
        float atlasSize = -1f;
        // A glyph is six vertices forming a quad (TL TR BR, BR BL TL); anything else is drawn as triangles.
        int i = 0;
        while (i + 2 < indices.Length)
        {
            ref readonly var first = ref vertices[indices[i]];
            var face = (first.flags & UIVertexFlags.Bold) != 0 ? ui.BoldFont : ui.Font;
            if (!ReferenceEquals(face, atlasFace) || first.fontSize != atlasSize)
            {
                atlas = atlases.Get(face, first.fontSize * pixelsPerUnit, frame);
                atlasFace = face;
                atlasSize = first.fontSize;
            }
            bool quad = i + 5 < indices.Length && IsGlyphQuad(vertices, indices, i);
            int count = quad ? 6 : 3;
            if (first.codepoint != 0 && atlas!.TryGet(first.codepoint, out var uv) && uv.drawn)
            {
                if (quad)
                {
                    Open(atlas.TextureId, DrawModeQuads);
                    Rlgl.CheckRenderBatchLimit(4);
                    // Quads go round the glyph: top-left, bottom-left, bottom-right, top-right.
                    Corner(vertices[indices[i]], uv, m);
                    Corner(vertices[indices[i + 4]], uv, m);
                    Corner(vertices[indices[i + 2]], uv, m);
                    Corner(vertices[indices[i + 1]], uv, m);
                }
                else
                {
                    Open(atlas.TextureId, DrawModeTriangles);
                    Rlgl.CheckRenderBatchLimit(3);
                    for (int k = 0; k < 3; k++) Corner(vertices[indices[i + k]], uv, m);
                }
            }
            i += count;
        }
    }

    private static bool IsGlyphQuad(ReadOnlySpan<UIVertex> v, ReadOnlySpan<int> idx, int i)
    {
        ref readonly var a = ref v[idx[i]];
        return v[idx[i + 1]].codepoint == a.codepoint && v[idx[i + 4]].codepoint == a.codepoint
            && a.corner == 0 && v[idx[i + 1]].corner == 1 && v[idx[i + 2]].corner == 2
            && v[idx[i + 3]].corner == 2 && v[idx[i + 4]].corner == 3 && v[idx[i + 5]].corner == 0;
    }

    private static void Corner(in UIVertex v, in GlyphUv uv, in Matrix4x4 m)
    {
        var p = Vector3.Transform(v.position, m);
        Rlgl.Color4ub(v.color.r, v.color.g, v.color.b, v.color.a);
        Rlgl.TexCoord2f(uv.u0 + v.uv0.X * uv.du, uv.v0 + v.uv0.Y * uv.dv);
        Rlgl.Vertex2f(p.X, p.Y);
    }

    /// <summary>Adds to their atlases the codepoints a text uses for the first time, before anything is drawn with them.</summary>
    private void EnsureGlyphs(UISystem ui, ReadOnlySpan<UIVertex> vertices, float pixelsPerUnit)
    {
        FontAtlas? atlas = null;
        float atlasSize = -1f;
        UIVertexFlags atlasFlags = default;
        for (int i = 0; i < vertices.Length; i += 3)
        {
            ref readonly var v = ref vertices[i];
            if (v.codepoint == 0) continue;
            if (atlas == null || v.fontSize != atlasSize || v.flags != atlasFlags)
            {
                var face = (v.flags & UIVertexFlags.Bold) != 0 ? ui.BoldFont : ui.Font;
                atlas = atlases.Get(face, v.fontSize * pixelsPerUnit, frame);
                atlasSize = v.fontSize;
                atlasFlags = v.flags;
            }
            if (atlas.TryGet(v.codepoint, out _)) continue;
            missing.Clear();
            // Gather the rest of this atlas's newcomers so one rebuild covers them.
            for (int k = i; k < vertices.Length; k += 3)
            {
                ref readonly var w = ref vertices[k];
                if (w.codepoint != 0 && w.fontSize == v.fontSize && w.flags == v.flags && !atlas.TryGet(w.codepoint, out _) && !missing.Contains(w.codepoint))
                    missing.Add(w.codepoint);
            }
            // Queued glyphs of this atlas must be drawn before it is rebuilt under them.
            Close(send: true);
            atlas.Add(missing);
        }
    }

    private const int DrawModeTriangles = (int)DrawMode.Triangles;
    private const int DrawModeQuads = (int)DrawMode.Quads;

    private void Open(uint texture, int mode)
    {
        if (open && texture == openTexture && mode == openMode) return;
        Close(send: false);
        // A new texture or primitive starts a new draw of the same batch. Begin before binding the texture: a new
        // primitive resets the draw's texture. And a new texture's draw starts as quads whatever was begun, so the
        // primitive is set once more, which resets the texture once more (both a no-op when nothing was wrong).
        Rlgl.Begin(mode);
        Rlgl.SetTexture(texture);
        Rlgl.Begin(mode);
        Rlgl.SetTexture(texture);
        open = true;
        openTexture = texture;
        openMode = mode;
    }

    /// <summary>Ends the open run (one draw call); with <paramref name="send"/>, the batch is drawn now.</summary>
    private void Close(bool send)
    {
        if (open)
        {
            Rlgl.End();
            stats?.CountDraw();
            open = false;
        }
        if (send)
        {
            Rlgl.SetTexture(0);
            Rlgl.DrawRenderBatchActive();
        }
    }

    public void Dispose()
    {
        textures.Dispose();
        atlases.Dispose();
    }
}

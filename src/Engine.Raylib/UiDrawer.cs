using System.Numerics;
using Engine.UI;
using Raylib_cs;
using RL = Raylib_cs.Raylib;
using RColor = Raylib_cs.Color;
using UiImage = Engine.UI.Image;
using UiText = Engine.UI.Text;

namespace Engine.Raylib;

/// <summary>
/// Draws the canvases over the cameras' picture, in the order and at the places the engine's layout computed.
/// The engine's UI space has its origin at the bottom left; Raylib's 2D space at the top left, so y flips.
/// </summary>
internal sealed class UiDrawer
{
    readonly ShaderRegistry _shaders;
    readonly TextureCache _textures;
    readonly FontCache _fonts;
    readonly UiMesh _mesh = new();

    public UiDrawer(ShaderRegistry shaders, TextureCache textures, FontCache fonts)
    {
        _shaders = shaders;
        _textures = textures;
        _fonts = fonts;
    }

    public int DrawnGraphics { get; private set; }

    /// <summary>Draws in view pixels; <paramref name="scale"/> takes them to the target's (a view drawn smaller than its size).</summary>
    public void Draw(int viewHeight, Vector2 scale)
    {
        var events = EventSystem.Current;
        DrawnGraphics = 0;
        // fans and flipped quads wind either way once y is flipped
        Rlgl.DisableBackfaceCulling();
        Rlgl.PushMatrix();
        Rlgl.Scalef(scale.X, scale.Y, 1);
        // every character any text needs goes into the font atlas before the first glyph is drawn
        foreach (var g in events.DrawOrder)
            if (g is UiText t && !string.IsNullOrEmpty(t.Value))
                _fonts.Require(t.Font.FilePath, t.Value, PixelSize(t));
        foreach (var canvas in events.Canvases)
            foreach (var g in events.GraphicsOf(canvas))
            {
                if (!g.IsActiveAndEnabled)
                    continue;
                // an element with nothing to show (an empty text, an invisible hit area) costs no draw
                bool drawn = g is UiText text ? DrawText(text, viewHeight) : DrawMesh(g, viewHeight);
                if (drawn)
                    DrawnGraphics++;
            }
        Rlgl.DrawRenderBatchActive();
        Rlgl.PopMatrix();
        Rlgl.EnableBackfaceCulling();
    }

    bool DrawMesh(Graphic g, int viewHeight)
    {
        _mesh.Clear();
        g.Populate(_mesh);
        if (_mesh.Indices.Count == 0)
            return false;
        Shader? shader = g.Material is { } m ? _shaders.Get(m.ShaderName) : null;
        if (shader is { } s)
        {
            Rlgl.DrawRenderBatchActive();
            RL.BeginShaderMode(s);
            _shaders.Apply(s, g.Material!);
        }
        var texture = g is UiImage img ? img.Texture : null;
        uint textureId = _textures.IdOf(texture);
        var toScreen = g.Layout.ToScreen;
        var tint = g.Material?.Color ?? Color.White;
        for (int i = 0; i + 2 < _mesh.Indices.Count; i += 3)
        {
            Rlgl.CheckRenderBatchLimit(3);
            // rlBegin with a new mode starts a draw call on the default texture, and rlSetTexture may start one
            // in a stale mode: set the texture on both sides so the triangles keep the picture
            Rlgl.SetTexture(textureId);
            Rlgl.Begin(DrawMode.Triangles);
            Rlgl.SetTexture(textureId);
            for (int k = 0; k < 3; k++)
            {
                int vi = _mesh.Indices[i + k];
                var p = Vector2.Transform(_mesh.Positions[vi], toScreen);
                var uv = _mesh.Uvs[vi];
                var c = Convert.ToRaylib(_mesh.Colors[vi] * tint);
                Rlgl.Color4ub(c.R, c.G, c.B, c.A);
                Rlgl.TexCoord2f(uv.X, 1 - uv.Y);
                Rlgl.Vertex2f(p.X, viewHeight - p.Y);
            }
            Rlgl.End();
        }
        Rlgl.SetTexture(0);
        if (shader is not null)
        {
            Rlgl.DrawRenderBatchActive();
            RL.EndShaderMode();
        }
        return true;
    }

    /// <summary>The text's size on screen in pixels (its font size through the canvas scale).</summary>
    static float PixelSize(UiText text)
    {
        var m = text.Layout.ToScreen;
        return text.FontSize * new Vector2(m.M11, m.M12).Length();
    }

    bool DrawText(UiText text, int viewHeight)
    {
        if (string.IsNullOrEmpty(text.Value))
            return false;
        var layout = text.GetLayout();
        var font = _fonts.Get(text.Font.FilePath, PixelSize(text));
        if (font.Texture.Id == 0)
            return false;
        var metrics = text.Font.Metrics;
        var m = text.Layout.ToScreen;
        // canvas units to pixels (text is drawn upright; a rotated text keeps its place but not its angle)
        float scale = new Vector2(m.M11, m.M12).Length();
        var r = text.Layout.LocalRect;
        var baseColor = text.DrawColor;
        foreach (var line in layout.Lines)
            foreach (var run in line.Runs)
            {
                if (string.IsNullOrWhiteSpace(run.Text))
                    continue;
                float top = line.Baseline - metrics.AscentAt(run.Size);
                var screen = Vector2.Transform(new Vector2(r.XMin + run.X, r.YMax - top), m);
                var pos = new Vector2(screen.X, viewHeight - screen.Y);
                var color = run.Style.Color is { } c ? c.WithAlpha(c.A * baseColor.A) : baseColor;
                var rc = Convert.ToRaylib(color);
                float px = run.Size * scale;
                RL.DrawTextEx(font, run.Text, pos, px, 0, rc);
                if (run.Style.Bold)
                    RL.DrawTextEx(font, run.Text, pos + new Vector2(MathF.Max(1f, px / 28f), 0), px, 0, rc);
                if (run.Style.Underline)
                {
                    float baseline = pos.Y + metrics.AscentAt(run.Size) * scale;
                    RL.DrawRectangleRec(new Rectangle(pos.X, baseline + px * 0.06f, run.Width * scale, MathF.Max(1f, px * 0.06f)), rc);
                }
            }
        return true;
    }
}

/*
 * Replays a UI draw list, command by command, as quads, glyph runs and clips of the screen list.
 * The order is kept, because later commands paint over earlier ones and each clip applies until
 * its pop. Rounded panels also need a material, which PanelMaterial takes from a cache shared by
 * all frames.
 */
using System.Numerics;
using Quillon.Platform.Rendering;
using Quillon.Platform.Text;

namespace Quillon.Platform.UI;

/// <summary>Puts the UI's draw list on the window after the cameras, turning its top-left pixels into the screen's bottom-left ones.</summary>
public sealed class UiScreenLayer : IScreenLayer
{
    public const string RoundedPanelShader = "UI/RoundedPanel";

    private readonly UiSystem _ui;
    private readonly SceneRenderer _renderer;
    private readonly Dictionary<(float W, float H, float R), Material> _panels = new();
    private Shader? _panelShader;
    /// <summary>
    /// Remembers a failed lookup, so the search and its warning happen once and not for each panel
    /// in each frame.
    /// </summary>
    private bool _panelShaderMissing;

    public UiScreenLayer(UiSystem ui, SceneRenderer renderer)
    {
        _ui = ui;
        _renderer = renderer;
    }

    public int Order => 1000;

    /// <summary>
    /// Takes the list stored by the latest layout pass, which is in window pixels.
    /// </summary>
    public void Fill(ScreenDrawList list) => Fill(list, _ui.DrawList);

    /// <summary>Adds one UI draw list to a screen list of the same pixel size.</summary>
    public void Fill(ScreenDrawList list, UiDrawList ui)
    {
        float h = ui.Height;
        // The lower edge becomes the new Y: in a height of 1000, a rectangle at Y 100 with height
        // 50 moves to 850.
        Rect Flip(UiRect r) => new(r.X, h - r.Y - r.Height, r.Width, r.Height);
        static Color ToColor(Vector4 v) => new(v.X, v.Y, v.Z, v.W);
        foreach (var cmd in ui.Commands)
        {
            switch (cmd)
            {
                case FillRect f:
                    list.AddQuad(Flip(f.Rect), ToColor(f.Color));
                    break;
                case RoundedPanel p:
                    list.AddQuad(Flip(p.Rect), ToColor(p.Color), null, null, PanelMaterial(p));
                    break;
                case DrawImage img:
                    // UI uv runs down from the top; texture rows run up from the bottom.
                    var uv = new Rect(img.Uv.X, 1 - img.Uv.Y - img.Uv.Height, img.Uv.Width, img.Uv.Height);
                    // An image whose texture is null or of another type is drawn with the black
                    // texture.
                    list.AddQuad(Flip(img.Rect), ToColor(img.Tint), img.Texture as Texture ?? Texture2D.Black, uv, img.Material);
                    break;
                case DrawGlyphs g:
                    // These glyphs already sit in target pixels, so the run is placed at the
                    // target's top-left corner, which is (0, h) with y up.
                    var run = new TextLayoutResult("", g.Glyphs, Array.Empty<TextLine>(), ui.Width, ui.Height, 0, true);
                    list.AddGlyphs(run, new Vector2(0, h), Color.White);
                    break;
                case PushClip c:
                    list.PushClip(Flip(c.Rect));
                    break;
                case PopClip:
                    list.PopClip();
                    break;
            }
        }
    }

    private Material? PanelMaterial(RoundedPanel p)
    {
        // Without a material the panel is a plain quad, which is enough for square corners.
        if (p.Radius <= 0)
            return null;
        if (_panelShader is null && !_panelShaderMissing)
        {
            _panelShader = _renderer.Shaders.Find(RoundedPanelShader);
            if (_panelShader is null)
            {
                _panelShaderMissing = true;
                Log.Warning($"shader {RoundedPanelShader} not found: panels draw square");
            }
        }
        if (_panelShader is null)
            return null;
        // Whole pixels let nearly equal panels share a material: widths 199.8 and 200.3 both give
        // 200.
        var key = (MathF.Round(p.Width), MathF.Round(p.Height), MathF.Round(p.Radius));
        if (!_panels.TryGetValue(key, out var m))
        {
            // Bounds the cache when sizes keep changing, as in an animation: a new size arriving
            // at 257 entries empties it first.
            if (_panels.Count > 256)
                _panels.Clear();
            m = new Material(_panelShader) { Name = "rounded panel" };
            m.SetFloat("_Width", key.Item1);
            m.SetFloat("_Height", key.Item2);
            m.SetFloat("_Radius", key.Item3);
            _panels[key] = m;
        }
        return m;
    }
}

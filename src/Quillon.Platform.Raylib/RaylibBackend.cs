/*
 * Turns draw calls and screen lists into rlgl batches, drawn straight to the window or into a kept
 * texture that PresentRetained copies there. A frame opens with BeginFrame or BeginRetainedFrame;
 * BeginTarget picks where to draw, Draw adds geometry, EndTarget closes the target and EndFrame
 * frees what finished batches no longer need. DrawScreen does its own BeginTarget and EndTarget.
 * Geometry goes through Use, which flushes the running batch when the state key differs, then
 * Begin, which binds the texture Use left in _texture. Scissor, framebuffer and matrices are
 * shared GL state, so flush before changing them or batched geometry is drawn under the new state.
 */
using System.Numerics;
using System.Runtime.InteropServices;
using Quillon.Platform.Rendering;
using Quillon.Platform.Text;
using Rl = Raylib_cs;

namespace Quillon.Platform.Raylib;

/// <summary>
/// Draws the renderer-neutral frame with GL 3.3 through rlgl. Sprites and glyphs are placed in world space on
/// the CPU and batched while their program, texture, blending and values stay the same; meshes carry their
/// matrix to the vertex shader (custom shaders may place vertices themselves). Needs a window (an open GL context).
/// </summary>
public sealed class RaylibBackend : IRenderBackend, IRetainedFrameBackend, IKeptLayerBackend
{
    private readonly ShaderProgramCache<GlProgram> _programs = new(GlProgram.Compile);
    private readonly GlTextures _textures;
    private readonly GlyphAtlases _glyphs = new();
    /// <summary>
    /// The window's size as given by BeginFrame or BeginRetainedFrame; the kept frame and the layer
    /// are created at this size.
    /// </summary>
    private int _screenW, _screenH;
    /// <summary>
    /// Size of the target being drawn, set by BeginTarget; it turns clip space into pixels for
    /// glyph sizes and mesh clips.
    /// </summary>
    private int _targetW, _targetH;
    private bool _inTexture;
    /// <summary>
    /// Kept untransposed, in the row-vector order of System.Numerics, for the maths done on the
    /// CPU; rlgl gets a transposed copy.
    /// </summary>
    private Matrix4x4 _viewProjection;
    /// <summary>
    /// State of the batch being filled; it means something only while _hasState is true.
    /// </summary>
    private StateKey _state;
    private bool _hasState;

    // The kept frame: what goes to the window is drawn here, then copied to the window.
    private Rl.RenderTexture2D _frame;
    private bool _hasFrame;
    private bool _retaining;
    /// <summary>
    /// The part of the window being redrawn, with y running up; null means all of it.
    /// </summary>
    private Rect? _damage;
    /// <summary>
    /// Mirrors whether the GL scissor test is on, so it is switched off only when it was on.
    /// </summary>
    private bool _scissor;
    /// <summary>
    /// True while _frame or _layer is bound, which can last over several BeginTarget and EndTarget
    /// pairs.
    /// </summary>
    private bool _frameBound;
    // the layer under what changes, the frame's size and row order; drawn into instead of the frame while _intoLayer
    private Rl.RenderTexture2D _layer;
    private bool _hasLayer;
    private bool _intoLayer;
    /// <summary>
    /// Row order of the kept frame, settled when it is created; the layer is drawn in the same
    /// order so that rows match in CopyLayer.
    /// </summary>
    private bool _frameTopFirst;
    private bool _topFirstOn;

    public RaylibBackend() => _textures = new GlTextures(this);

    /// <summary>Programs compiled so far (one per shader and keyword set).</summary>
    public int ProgramCount => _programs.Count;

    /// <summary>
    /// Two draws share a batch only when all these are equal. Version is part of the key so that a
    /// material whose property version has moved on since the last Use gets its uniforms set again.
    /// </summary>
    private readonly record struct StateKey(GlProgram Program, uint Texture, BlendState Blend, Material Material, int Version, MaterialProperties? Overrides);

    public void BeginFrame(int screenWidth, int screenHeight)
    {
        _screenW = screenWidth;
        _screenH = screenHeight;
        Rl.Rlgl.DisableBackfaceCulling();
        Rl.Rlgl.DisableDepthTest();
        Rl.Raylib.ClearBackground(new Rl.Color(0, 0, 0, 255));
    }

    /// <summary>
    /// On false nothing has been redirected and the caller has to draw the frame through
    /// BeginFrame. pixelsKept is true only when a frame texture of the same size was reused; after
    /// a first call or a resize it is false and the whole picture must be drawn. Unlike BeginFrame
    /// this clears nothing, since that would wipe the kept pixels.
    /// </summary>
    public bool BeginRetainedFrame(int screenWidth, int screenHeight, out bool pixelsKept)
    {
        pixelsKept = false;
        // a window drawn at another scale than its size (a dense display) is drawn the usual way
        if (!GlBlit.Available || Rl.Raylib.GetRenderWidth() != screenWidth || Rl.Raylib.GetRenderHeight() != screenHeight)
            return false;
        // A resize, say from 1280x720 to 1920x1080, drops the old texture, and the block below
        // makes a new one.
        if (_hasFrame && (_frame.Texture.Width != screenWidth || _frame.Texture.Height != screenHeight))
        {
            Rl.Raylib.UnloadRenderTexture(_frame);
            _hasFrame = false;
        }
        if (!_hasFrame)
        {
            _frame = GlBlit.CreateTarget(screenWidth, screenHeight);
            _frameTopFirst = GlBlit.CanDrawTopFirst;
            // _hasFrame stays false when creation fails, so the next call tries again.
            if (_frame.Id == 0)
                return false;
            _hasFrame = true;
        }
        else
            pixelsKept = true;
        _screenW = screenWidth;
        _screenH = screenHeight;
        Rl.Rlgl.DisableBackfaceCulling();
        Rl.Rlgl.DisableDepthTest();
        // From here until PresentRetained, a null target means the kept frame (or the layer) and
        // not the window.
        _retaining = true;
        return true;
    }

    /// <summary>
    /// The flush draws what was batched under the old limits. The new rectangle reaches GL at the
    /// next SetScissor, which BeginTarget calls for the kept frame.
    /// </summary>
    public void SetDamage(Rect? rect)
    {
        Flush();
        _damage = rect;
    }

    /// <summary>
    /// The flush comes while the frame is still bound, so the last batch lands in it; the frame is
    /// unbound before it is copied to the window.
    /// </summary>
    public void PresentRetained()
    {
        Flush();
        SetScissor(null);
        _damage = null;
        _retaining = false;
        UnbindFrame();
        GlBlit.ToWindow(_frame.Id, _screenW, _screenH, _frameTopFirst);
    }

    // The kept frame stays bound while the frame's cameras and screen layers draw one after another: every
    // change of framebuffer makes the software rasteriser finish what it has binned so far.
    private void BindFrame()
    {
        // Checks only that something is bound, not which texture, so whoever changes _intoLayer
        // has to call UnbindFrame first.
        if (!_frameBound)
        {
            Rl.Raylib.BeginTextureMode(_intoLayer ? _layer : _frame);
            _frameBound = true;
        }
        if (_frameTopFirst && !_topFirstOn)
        {
            GlBlit.DrawTopFirst(true);
            _topFirstOn = true;
        }
    }

    /// <summary>
    /// Does nothing when nothing is bound, so it can be called without a check. Callers flush
    /// first: the row order is switched back here, and geometry still batched would otherwise be
    /// drawn in the wrong one.
    /// </summary>
    private void UnbindFrame()
    {
        if (_topFirstOn)
        {
            GlBlit.DrawTopFirst(false);
            _topFirstOn = false;
        }
        if (_frameBound)
        {
            Rl.Raylib.EndTextureMode();
            _frameBound = false;
        }
    }

    /// <summary>
    /// After true, null targets draw into the layer until EndLayer. False means no retained frame
    /// is running or the layer texture could not be made, and drawing goes on where it was.
    /// </summary>
    public bool BeginLayer()
    {
        Flush();
        if (!_retaining)
            return false;
        // The layer must match the frame's size, because CopyLayer uses one set of coordinates for
        // both.
        if (_hasLayer && (_layer.Texture.Width != _screenW || _layer.Texture.Height != _screenH))
        {
            Rl.Raylib.UnloadRenderTexture(_layer);
            _hasLayer = false;
        }
        if (!_hasLayer)
        {
            _layer = GlBlit.CreateTarget(_screenW, _screenH);
            if (_layer.Id == 0)
                return false;
            _hasLayer = true;
        }
        // Unbinding makes the next BindFrame bind the layer; without it the frame would stay bound
        // and be drawn into.
        UnbindFrame();
        _intoLayer = true;
        return true;
    }

    /// <summary>
    /// The flush puts the last batch into the layer before it is unbound; the kept frame is bound
    /// again only by the next BeginTarget with a null target.
    /// </summary>
    public void EndLayer()
    {
        Flush();
        UnbindFrame();
        _intoLayer = false;
    }

    /// <summary>
    /// Copies one rectangle of the layer over the same place in the kept frame, so what lies
    /// beneath a change is restored without drawing it again. The rectangle's y runs up and is
    /// turned over for a frame stored top row first.
    /// </summary>
    public void CopyLayer(Rect rect)
    {
        Flush();
        UnbindFrame();
        // The scissor would cut the copy, so it is lifted and put back; _scissor can stay as it is
        // because GL ends in the same state.
        var scissor = _scissor;
        if (scissor)
            Rl.Rlgl.DisableScissorTest();
        int x = (int)rect.X, y = (int)rect.Y, w = (int)MathF.Ceiling(rect.Width), h = (int)MathF.Ceiling(rect.Height);
        GlBlit.Copy(_layer.Id, _frame.Id, x, _frameTopFirst ? _screenH - y - h : y, w, h);
        if (scissor)
            Rl.Rlgl.EnableScissorTest();
    }

    // The clip of what follows, inside the damaged part while only that is drawn again.
    private void SetScissor(Rect? clip)
    {
        // With both a clip and damage their overlap counts, with one of them that one, with
        // neither the scissor goes off. A clip over x 0 to 100 with damage over 50 to 150 leaves
        // 50 to 100. Callers flush first, since the scissor acts when a batch is drawn, not when
        // it is filled.
        var r = clip is { } c && _damage is { } d ? c.Intersect(d) : clip ?? _damage;
        if (r is { } s)
        {
            Rl.Rlgl.EnableScissorTest();
            // For a top-first frame 720 rows high, y 100 with height 50 becomes row 720 - 100 - 50
            // = 570. This reads _topFirstOn and _targetH, so BeginTarget sets both before it calls
            // here.
            int x = (int)s.X, y = (int)s.Y, w = (int)MathF.Ceiling(s.Width), h = (int)MathF.Ceiling(s.Height);
            // the scissor counts the framebuffer's rows, which run the other way in a frame drawn top first
            Rl.Rlgl.Scissor(x, _topFirstOn ? _targetH - y - h : y, w, h);
            _scissor = true;
        }
        else if (_scissor)
        {
            Rl.Rlgl.DisableScissorTest();
            _scissor = false;
        }
    }

    /// <summary>
    /// Picks one of three places: the kept frame or layer, the window itself, or a render texture.
    /// The flush sends earlier geometry to the previous target.
    /// </summary>
    public void BeginTarget(RenderTexture? target, Matrix4x4 viewProjection, string label)
    {
        Flush();
        if (target is null && _retaining)
        {
            BindFrame();
            _inTexture = true;
            _targetW = _screenW;
            _targetH = _screenH;
            SetScissor(null);
        }
        else if (target is null)
        {
            _targetW = _screenW;
            _targetH = _screenH;
            // The viewport is in real framebuffer pixels, which can outnumber the window's units
            // on a dense display.
            Rl.Rlgl.Viewport(0, 0, Rl.Raylib.GetRenderWidth(), Rl.Raylib.GetRenderHeight());
        }
        else
        {
            // The frame has to be let go first: texture modes do not nest, and top-first drawing
            // must not carry over into a render texture, whose rows are bottom first.
            UnbindFrame();
            Rl.Raylib.BeginTextureMode(_textures.Target(target));
            _inTexture = true;
            _targetW = target.Width;
            _targetH = target.Height;
        }
        _viewProjection = viewProjection;
        // Set after BeginTextureMode, which loads a projection of its own. The transpose turns the
        // row-vector matrix into the order rlgl expects.
        Rl.Rlgl.SetMatrixProjection(Matrix4x4.Transpose(viewProjection));
        // Sprites and glyphs arrive already placed in world space; only DrawMesh replaces this
        // matrix, and it puts the identity back.
        Rl.Rlgl.SetMatrixModelView(Matrix4x4.Identity);
    }

    /// <summary>
    /// Without the flush, geometry batched earlier would be drawn after the clear and survive it.
    /// GL clears only inside the scissor, so with damage set the rest of a kept frame keeps its
    /// pixels.
    /// </summary>
    public void Clear(Color color)
    {
        Flush();
        Rl.Rlgl.ClearColor(Color.ToByte(color.R), Color.ToByte(color.G), Color.ToByte(color.B), Color.ToByte(color.A));
        Rl.Rlgl.ClearScreenBuffers();
    }

    /// <summary>
    /// Calls are drawn in the order given and the depth test is off, so later ones paint over
    /// earlier ones; sorting is up to the caller.
    /// </summary>
    public void Draw(ReadOnlySpan<DrawCall> calls)
    {
        foreach (ref readonly var c in calls)
        {
            switch (c.Kind)
            {
                case DrawKind.Sprite:
                    DrawSprite(c);
                    break;
                case DrawKind.Mesh:
                    DrawMesh(c);
                    break;
                case DrawKind.Text:
                    DrawText(c);
                    break;
            }
        }
    }

    public void EndTarget()
    {
        Flush();
        // Switched off directly, because SetScissor(null) would bring back the damage rectangle.
        if (_scissor)
        {
            Rl.Rlgl.DisableScissorTest();
            _scissor = false;
        }
        if (_inTexture)
        {
            // A bound kept frame stays bound for the next camera; only a render texture is closed
            // here.
            if (!_frameBound)
                Rl.Raylib.EndTextureMode();
            _inTexture = false;
        }
        // Makes the first Use on the next target set everything again, even for the same material.
        _hasState = false;
    }

    public void DrawScreen(ScreenDrawList list, int screenWidth, int screenHeight)
    {
        // Maps pixels with the origin at the bottom left to clip space: on an 800x600 screen,
        // (400, 600) becomes (0, 1).
        var pixels = Matrix4x4.CreateScale(2f / screenWidth, 2f / screenHeight, 1) * Matrix4x4.CreateTranslation(-1, -1, 0);
        BeginTarget(null, pixels, "screen");
        Rect? clip = null;
        foreach (var item in list.Items)
        {
            // Items with the same clip in a row stay in one batch; a change has to flush, since
            // one scissor applies to a whole batch.
            if (item.Clip != clip)
            {
                Flush();
                clip = item.Clip;
                SetScissor(clip);
            }
            var material = item.Material ?? DefaultMaterial;
            if (item.Kind == ScreenItemKind.Quad)
            {
                var tex = item.Texture ?? Texture2D.White;
                Use(material, null, tex);
                Quad(Matrix4x4.Identity, item.Rect.Min, item.Rect.Max, item.Uv.Min, item.Uv.Max, item.Color);
            }
            else if (item.Layout is { } laid)
            {
                // Layout y runs down from the box top; the screen's y runs up.
                var m = Matrix4x4.CreateScale(1, -1, 1) * Matrix4x4.CreateTranslation(item.Rect.X, item.Rect.Y, 0);
                DrawGlyphs(laid, m, 1f, item.Color, material);
            }
            else if (item.Text is { Length: > 0 } text)
            {
                // Plain text is laid out anew at each draw, in white so that only the item's
                // colour tints it, and with no bounds so that it never wraps.
                var layout = TextLayout.Layout(text, new TextSettings
                {
                    Fonts = FontStack.Default,
                    FontSize = item.FontSize,
                    Color = Vector4.One,
                    Alignment = item.Anchor,
                    RichText = false,
                    HorizontalOverflow = HorizontalOverflow.Overflow,
                }, float.PositiveInfinity, float.PositiveInfinity);
                var (fx, fy) = TextMesh.AnchorFractions(item.Anchor);
                // Finds the top-left corner from the anchor point. With both fractions 0.5, a
                // 100x20 text anchored at (300, 200) starts at x 250 with its top at y 210.
                var origin = new Vector2(item.Rect.X - fx * layout.Width, item.Rect.Y + fy * layout.Height);
                var m = Matrix4x4.CreateScale(1, -1, 1) * Matrix4x4.CreateTranslation(origin.X, origin.Y, 0);
                DrawGlyphs(layout, m, 1f, item.Color, material);
            }
        }
        Flush();
        EndTarget();
    }

    /// <summary>
    /// The flush must come first, because glyphs still batched may sample the atlas textures that
    /// ReleaseRetired frees.
    /// </summary>
    public void EndFrame()
    {
        Flush();
        _glyphs.ReleaseRetired();
        _textures.CollectDroppedCopies();
    }

    /// <summary>
    /// With an identity projection the quad from -1 to 1 fills the target. scale and offset choose
    /// the part of the source: scale (1, -1) with offset (0, 1) runs v from 1 down to 0 and so
    /// turns the picture over.
    /// </summary>
    public void Blit(Texture source, RenderTexture target, Vector2 scale, Vector2 offset, Material? material)
    {
        BeginTarget(target, Matrix4x4.Identity, "blit");
        var m = material ?? CopyMaterial;
        Use(m, null, source);
        Quad(Matrix4x4.Identity, new Vector2(-1, -1), new Vector2(1, 1), offset, offset + scale, Color.White);
        EndTarget();
    }

    /// <summary>
    /// Returns four bytes a pixel, bottom row first. Pixels asked for outside the source stay zero.
    /// The native buffers are copied into the result and then freed in a finally, so a throwing
    /// copy does not leak them.
    /// </summary>
    public unsafe byte[] ReadPixels(RenderTexture? target, int x, int y, int width, int height)
    {
        Flush();
        var result = new byte[width * height * 4];
        if (target is null && _retaining)
        {
            // mid-frame the window shows the last frame: this one is in the kept texture
            var p = (byte*)Rl.Rlgl.ReadTexturePixels(_frame.Texture.Id, _screenW, _screenH, Rl.PixelFormat.UncompressedR8G8B8A8);
            try
            {
                Copy(new ReadOnlySpan<byte>(p, _screenW * _screenH * 4), _screenW, _screenH, topFirst: _frameTopFirst, x, y, width, height, result);
            }
            finally
            {
                Rl.Raylib.MemFree(p);
            }
        }
        else if (target is null)
        {
            var w = Rl.Raylib.GetRenderWidth();
            var h = Rl.Raylib.GetRenderHeight();
            var p = Rl.Rlgl.ReadScreenPixels(w, h);
            try
            {
                // Screen pixels come top row first; ours are bottom first.
                Copy(new ReadOnlySpan<byte>(p, w * h * 4), w, h, topFirst: true, x, y, width, height, result);
            }
            finally
            {
                Rl.Raylib.MemFree(p);
            }
        }
        else
        {
            // Id creates the render texture if nothing has used it yet, so there is a GL name to
            // read from.
            var id = _textures.Id(target);
            var p = (byte*)Rl.Rlgl.ReadTexturePixels(id, target.Width, target.Height, Rl.PixelFormat.UncompressedR8G8B8A8);
            try
            {
                Copy(new ReadOnlySpan<byte>(p, target.Width * target.Height * 4), target.Width, target.Height, topFirst: false, x, y, width, height, result);
            }
            finally
            {
                Rl.Raylib.MemFree(p);
            }
        }
        return result;
    }

    public void Release(Texture texture) => _textures.Release(texture);

    /// <summary>Brings the graphics-side copy of a texture up to date now rather than at its next draw.</summary>
    public void Upload(Texture texture) => _textures.Id(texture);

    /// <summary>
    /// Makes GL calls, so the context must still be open. Clearing the caches and flags keeps a
    /// second call from freeing anything twice.
    /// </summary>
    public void Dispose()
    {
        foreach (var p in _programs.Programs)
        {
            if (p.IsValid)
                Rl.Raylib.UnloadShader(p.Program);
        }
        _programs.Clear();
        if (_hasFrame)
            Rl.Raylib.UnloadRenderTexture(_frame);
        _hasFrame = false;
        if (_hasLayer)
            Rl.Raylib.UnloadRenderTexture(_layer);
        _hasLayer = false;
        _glyphs.Dispose();
        _textures.Dispose();
    }

    private static void Copy(ReadOnlySpan<byte> src, int w, int h, bool topFirst, int x, int y, int width, int height, byte[] dst)
    {
        for (var row = 0; row < height; row++)
        {
            var sy = y + row;
            if (sy < 0 || sy >= h)
                continue;
            // The wanted row counts from the bottom: in a top-first source 100 rows high, row 0 is
            // stored as row 99.
            var srcRow = topFirst ? h - 1 - sy : sy;
            // the columns of the row inside the source, copied at once
            int c0 = Math.Max(0, -x), c1 = Math.Min(width, w - x);
            if (c1 > c0)
                src.Slice((srcRow * w + x + c0) * 4, (c1 - c0) * 4).CopyTo(dst.AsSpan((row * width + c0) * 4));
        }
    }

    private Material? _default;
    private Material? _copy;

    private Material DefaultMaterial => _default ??= new Material(BuiltinShaders.Require(ShaderLibrary.Default, BuiltinShaders.Sprite));

    /// <summary>
    /// Shares the default sprite shader but blends as opaque, so Blit replaces the target's colour
    /// and does not mix with it.
    /// </summary>
    private Material CopyMaterial => _copy ??= new Material(DefaultMaterial) { Blend = BlendState.Opaque };

    private void DrawSprite(in DrawCall c)
    {
        var s = c.Sprite!;
        var texture = c.MainTexture ?? Texture2D.White;
        Use(c.Material, c.Overrides, _textures.Id(texture), CoversOpaquely(c.Material, c.Overrides, texture, c.Color));
        var (uv0, uv1) = s.Uv;
        // The shader multiplies by the material colour ("_Color"); the vertices carry the renderer's colour only.
        Quad(c.World, s.Min, s.Min + s.Size, uv0, uv1, c.Color);
    }

    /// <summary>
    /// Each mesh is a draw of its own, since its matrix applies to the whole batch; hence the flush
    /// before and after.
    /// </summary>
    private void DrawMesh(in DrawCall c)
    {
        var m = c.Mesh!;
        Flush();
        // Null when the call has no clip or its corners cannot be projected; the mesh is then
        // limited only by the damage, if there is any.
        var clip = c.Clip is { } local ? ClipOnTarget(local, c.World) : null;
        if (clip is not null)
            SetScissor(clip);
        Use(c.Material, c.Overrides, c.MainTexture ?? Texture2D.White);
        Rl.Rlgl.SetMatrixModelView(Matrix4x4.Transpose(c.World));
        Begin(GlConstants.Triangles);
        var verts = m.Vertices;
        var tris = m.Triangles;
        for (var i = 0; i < m.IndexCount; i++)
        {
            var v = tris[i];
            // The unsigned compare catches negative indices as well: -1 becomes 4294967295.
            if ((uint)v >= (uint)verts.Length)
                continue;
            var col = m.ColorAt(v);
            var uv = m.UvAt(v);
            Rl.Rlgl.Color4ub(Color.ToByte(col.R), Color.ToByte(col.G), Color.ToByte(col.B), Color.ToByte(col.A));
            Rl.Rlgl.TexCoord2f(uv.X, uv.Y);
            Rl.Rlgl.Vertex3f(verts[v].X, verts[v].Y, verts[v].Z);
        }
        Rl.Rlgl.End();
        Flush();
        // Goes back to the damage rectangle if there is one, else turns the scissor off; the flush
        // above has already drawn the mesh under its clip.
        if (clip is not null)
            SetScissor(null);
        // Batched sprites and glyphs rely on the identity here, or they would be moved by this
        // mesh's matrix.
        Rl.Rlgl.SetMatrixModelView(Matrix4x4.Identity);
        _hasState = false;
    }

    // A draw's own clip (local plane) on the target, in whole pixels with one to spare; none when it cannot be
    // placed (behind the eye).
    private Rect? ClipOnTarget(Rect clip, Matrix4x4 world)
    {
        // Projects the four corners and takes the box around them, so a rotated clip becomes an
        // upright rectangle that contains it.
        var m = world * _viewProjection;
        var min = new Vector2(float.MaxValue);
        var max = new Vector2(float.MinValue);
        foreach (var p in (ReadOnlySpan<Vector2>)[clip.Min, new(clip.XMax, clip.Y), new(clip.X, clip.YMax), clip.Max])
        {
            var v = Vector4.Transform(new Vector4(p, 0, 1), m);
            // A corner at or behind the eye has no usable screen position, and dividing by its w
            // would flip it or blow it up.
            if (v.W <= 1e-6f || !float.IsFinite(v.X) || !float.IsFinite(v.Y))
                return null;
            var s = new Vector2((v.X / v.W + 1) * 0.5f * _targetW, (v.Y / v.W + 1) * 0.5f * _targetH);
            min = Vector2.Min(min, s);
            max = Vector2.Max(max, s);
        }
        // Rounds outwards with a pixel to spare: 10.3 to 20.6 becomes 9 to 22. The intersection
        // keeps the result on the target.
        var x0 = MathF.Floor(min.X) - 1;
        var y0 = MathF.Floor(min.Y) - 1;
        return new Rect(x0, y0, MathF.Ceiling(max.X) + 1 - x0, MathF.Ceiling(max.Y) + 1 - y0).Intersect(new Rect(0, 0, _targetW, _targetH));
    }

    private void DrawText(in DrawCall c)
    {
        var t = c.Text!;
        var layout = t.Layout;
        var (fx, fy) = TextMesh.AnchorFractions(t.Anchor);
        var u = t.UnitsPerPixel;
        // Layout pixels to local units (y up, anchor at the origin), then to the world.
        var toLocal = Matrix4x4.CreateTranslation(-fx * layout.Width, -fy * layout.Height, 0) * Matrix4x4.CreateScale(u, -u, 1);
        var m = toLocal * c.World;
        // Screen pixels per layout pixel, from how the matrix and camera stretch one layout unit.
        var a = Project(Vector3.Transform(Vector3.Zero, m));
        var b = Project(Vector3.Transform(Vector3.UnitY, m));
        // A distance, so turning the text does not alter it; it decides which atlas size the
        // glyphs come from.
        var pixelsPerUnit = Vector2.Distance(a, b);
        DrawGlyphs(layout, m, pixelsPerUnit, c.Color, c.Material, c.Overrides);
    }

    private Vector2 Project(Vector3 world)
    {
        var n = Vector3.Transform(world, _viewProjection);
        return new Vector2((n.X + 1) * 0.5f * _targetW, (n.Y + 1) * 0.5f * _targetH);
    }

    /// <summary>
    /// m takes layout pixels (y down) to the target's space; pixelsPerUnit is how many screen
    /// pixels one layout pixel covers.
    /// </summary>
    private void DrawGlyphs(TextLayoutResult layout, Matrix4x4 m, float pixelsPerUnit, Color color, Material material, MaterialProperties? overrides = null)
    {
        // every new character first, so its atlas is built once, before any of the text's glyphs is batched
        foreach (var g in layout.Glyphs)
        {
            // Must use the same size and the same half-pixel limit as the loop below, or that loop
            // would ask for characters not noted here and rebuild an atlas midway through the
            // text.
            if (g.IsVisible && g.Size * pixelsPerUnit >= 0.5f)
                _glyphs.Add(g.Face, g.Codepoint, g.Size * pixelsPerUnit);
        }
        foreach (var g in layout.Glyphs)
        {
            if (!g.IsVisible)
                continue;
            var pixelEm = g.Size * pixelsPerUnit;
            // Text shrunk to nothing also stops here, which keeps a zero pixelsPerUnit out of the
            // division below.
            if (pixelEm < 0.5f || !_glyphs.TryGet(g.Face, g.Codepoint, pixelEm, out var q))
                continue;
            Use(material, overrides, q.Texture);
            // Atlas pixels to layout pixels; y of the layout runs down, like the atlas offsets.
            var k = q.Scale / pixelsPerUnit;
            // k is layout pixels per atlas pixel. Size 20 at 2 screen pixels per unit is 40 pixels
            // an em; from an atlas with an em of 40, Scale is 1 and k is 0.5, so a glyph 30 atlas
            // pixels wide covers 15 layout pixels.
            var min = new Vector2(g.X + q.Offset.X * k, g.Y + q.Offset.Y * k);
            var max = min + new Vector2(q.Source.Width * k, q.Source.Height * k);
            var uv0 = new Vector2(q.Source.X / q.AtlasWidth, q.Source.Y / q.AtlasHeight);
            var uv1 = new Vector2((q.Source.X + q.Source.Width) / q.AtlasWidth, (q.Source.Y + q.Source.Height) / q.AtlasHeight);
            var col = new Color(g.Color.X, g.Color.Y, g.Color.Z, g.Color.W) * color;
            // Each point moves right by a fifth of its height above the baseline: 10 pixels up
            // shifts by 2, and parts below the baseline shift left.
            var skew = g.SyntheticItalic ? 0.2f : 0f;
            GlyphQuad(m, min, max, uv0, uv1, col, skew, g.Y);
            // A second copy, shifted right by 1/24 of the size (one pixel at size 24), thickens
            // the strokes.
            if (g.SyntheticBold)
                GlyphQuad(m, min + new Vector2(g.Size / 24f, 0), max + new Vector2(g.Size / 24f, 0), uv0, uv1, col, skew, g.Y);
        }
    }

    // A glyph quad in layout pixels: min is the top-left (y down), uv0 the atlas's top-left (atlas rows run down too).
    private void GlyphQuad(Matrix4x4 m, Vector2 min, Vector2 max, Vector2 uv0, Vector2 uv1, Color c, float skew, float baseline)
    {
        Begin(GlConstants.Quads);
        Rl.Rlgl.Color4ub(Color.ToByte(c.R), Color.ToByte(c.G), Color.ToByte(c.B), Color.ToByte(c.A));
        Vertex(m, min.X + skew * (baseline - min.Y), min.Y, uv0.X, uv0.Y);
        Vertex(m, min.X + skew * (baseline - max.Y), max.Y, uv0.X, uv1.Y);
        Vertex(m, max.X + skew * (baseline - max.Y), max.Y, uv1.X, uv1.Y);
        Vertex(m, max.X + skew * (baseline - min.Y), min.Y, uv1.X, uv0.Y);
        Rl.Rlgl.End();
    }

    /// <summary>
    /// Here y runs up and min goes with uv0, so v grows upwards, unlike in GlyphQuad. Use has to
    /// come first, because Begin binds the texture it left.
    /// </summary>
    private void Quad(Matrix4x4 m, Vector2 min, Vector2 max, Vector2 uv0, Vector2 uv1, Color c)
    {
        Begin(GlConstants.Quads);
        Rl.Rlgl.Color4ub(Color.ToByte(c.R), Color.ToByte(c.G), Color.ToByte(c.B), Color.ToByte(c.A));
        Vertex(m, min.X, min.Y, uv0.X, uv0.Y);
        Vertex(m, max.X, min.Y, uv1.X, uv0.Y);
        Vertex(m, max.X, max.Y, uv1.X, uv1.Y);
        Vertex(m, min.X, max.Y, uv0.X, uv1.Y);
        Rl.Rlgl.End();
    }

    /// <summary>
    /// The matrix is applied here on the CPU, so quads with different matrices can share a batch.
    /// The texture coordinate goes first because rlgl attaches the current one to each vertex as it
    /// is added.
    /// </summary>
    private static void Vertex(Matrix4x4 m, float x, float y, float u, float v)
    {
        var p = Vector3.Transform(new Vector3(x, y, 0), m);
        Rl.Rlgl.TexCoord2f(u, v);
        Rl.Rlgl.Vertex3f(p.X, p.Y, p.Z);
    }

    /// <summary>
    /// Texture of the last Use, bound again by each Begin.
    /// </summary>
    private uint _texture;

    /// <summary>
    /// Draws the batch with the GL state of this moment, so it belongs before any change of state.
    /// </summary>
    private void Flush() => Rl.Rlgl.DrawRenderBatchActive();

    // rlgl starts a new draw with its default texture whenever the primitive changes, so bind after Begin.
    private void Begin(int mode)
    {
        Rl.Rlgl.Begin(mode);
        Rl.Rlgl.SetTexture(_texture);
    }

    private void Use(Material material, MaterialProperties? overrides, Texture mainTexture) =>
        Use(material, overrides, _textures.Id(mainTexture));

    // The plain sprite shaders give texture alpha times colour alpha; over a fully opaque texture with opaque
    // colours ordinary transparency writes the source unchanged, so the destination need not be read.
    private bool CoversOpaquely(Material material, MaterialProperties? overrides, Texture texture, Color vertex)
    {
        // Tinted alpha, another blend mode, a keyword variant or another shader could each give a
        // result that is not fully opaque.
        if (vertex.A < 1 || material.Blend != BlendState.Alpha || material.VariantKey.Length != 0
            || material.Shader.Name is not (BuiltinShaders.Sprite or "Scene2D/Image"))
            return false;
        // A colour in the overrides decides alone, even when the material's own is transparent; a
        // colour set in neither place does not rule the shortcut out.
        if (overrides is not null && overrides.TryGetVector(Material.ColorProperty, out var oc) ? oc.W < 1
            : material.Properties.TryGetVector(Material.ColorProperty, out var mc) && mc.W < 1)
            return false;
        // Comes last as it may scan every texel. The answer is remembered per texture version, and
        // GlTextures works it out before it drops the CPU copy.
        return _textures.IsOpaque(texture);
    }

    /// <summary>Makes the material's program, blending and values current; a change first draws what was batched.</summary>
    private unsafe void Use(Material material, MaterialProperties? overrides, uint mainTexture, bool opaque = false)
    {
        var program = _programs.Get(material);
        var blend = opaque ? BlendState.Opaque : material.Blend;
        var key = new StateKey(program, mainTexture, blend, material, material.Properties.Version, overrides);
        // The same state as the last draw: the geometry simply joins the running batch.
        if (_hasState && key == _state)
            return;
        // What is batched belongs to the old state and has to be drawn before anything below
        // changes it.
        Flush();
        _state = key;
        _hasState = true;
        _texture = mainTexture;
        // A program that failed falls back to rlgl's default shader and gets no uniforms from the
        // material.
        if (program.IsValid)
            Rl.Rlgl.SetShader(program.Program.Id, program.Program.Locs);
        else
            Rl.Rlgl.SetShader(Rl.Rlgl.GetShaderIdDefault(), Rl.Rlgl.GetShaderLocsDefault());
        // Only colour follows the material's blending. Alpha always builds up as coverage: 0.5
        // drawn over 0.5 gives 0.5 + 0.5 * 0.5 = 0.75.
        Rl.Rlgl.SetBlendFactorsSeparate(GlConstants.Factor(blend.Src), GlConstants.Factor(blend.Dst),
            GlConstants.One, GlConstants.OneMinusSrcAlpha, GlConstants.Equation(blend.Op), GlConstants.FuncAdd);
        // The factors above take effect only through this call, so it has to follow them.
        Rl.Rlgl.SetBlendMode(Rl.BlendMode.CustomSeparate);
        Rl.Rlgl.SetTexture(mainTexture);
        if (program.IsValid)
            SetUniforms(program, material, overrides);
    }

    /// <summary>
    /// Each value comes from the overrides, else the material, else a default. It runs only when
    /// Use sees a new state, so the values hold for the whole batch.
    /// </summary>
    private unsafe void SetUniforms(GlProgram program, Material material, MaterialProperties? overrides)
    {
        var shader = program.Source;
        Span<float> v = stackalloc float[4];
        foreach (var (name, type) in shader.Properties)
        {
            // rlgl fills in these two itself when it draws.
            if (name is "mvp" or "texture0")
                continue;
            var loc = program.Location(name);
            // The linked program has no such uniform, for example because the shader never uses
            // it.
            if (loc < 0)
                continue;
            switch (type)
            {
                case "float":
                case "vec2":
                case "vec3":
                case "vec4":
                {
                    // The digit in the type name gives the number of components: "vec3" gives 3.
                    var n = type == "float" ? 1 : type[3] - '0';
                    // An array wins over a single value and goes up whole as vec4 elements,
                    // whatever n is.
                    if (Lookup(overrides, material, name, out var arr))
                    {
                        fixed (Vector4* p = arr)
                            Rl.Raylib.SetShaderValueV(program.Program, loc, p, Rl.ShaderUniformDataType.Vec4, arr.Length);
                        break;
                    }
                    if (!LookupVector(overrides, material, name, v))
                    {
                        // A default shorter than four numbers leaves the rest zero, and no default
                        // at all gives zeros.
                        var d = shader.DefaultValue(name);
                        v.Clear();
                        d?.AsSpan(0, Math.Min(4, d.Length)).CopyTo(v);
                    }
                    var kind = n switch
                    {
                        1 => Rl.ShaderUniformDataType.Float,
                        2 => Rl.ShaderUniformDataType.Vec2,
                        3 => Rl.ShaderUniformDataType.Vec3,
                        _ => Rl.ShaderUniformDataType.Vec4,
                    };
                    fixed (float* p = v)
                        Rl.Raylib.SetShaderValue(program.Program, loc, p, kind);
                    break;
                }
                case "int":
                {
                    // The shader's default is a float and is cut to a whole number, so 2.7 becomes
                    // 2; with no default it is 0.
                    var i = overrides is not null && overrides.TryGetInt(name, out var oi) ? oi
                        : material.Properties.TryGetInt(name, out var mi) ? mi
                        : (int)(shader.DefaultValue(name)?[0] ?? 0);
                    Rl.Raylib.SetShaderValue(program.Program, loc, &i, Rl.ShaderUniformDataType.Int);
                    break;
                }
                case "sampler2D":
                {
                    Texture? t = null;
                    if (overrides is not null && overrides.TryGetTexture(name, out var ot))
                        t = ot;
                    else if (material.Properties.TryGetTexture(name, out var mt))
                        t = mt;
                    // Black stands in for a texture that was never set or was set to null.
                    var id = _textures.Id(t ?? Texture2D.Black);
                    // A sampler uniform is written to the program in use, and SetShader only notes
                    // the program for the next batch, so it is enabled here.
                    Rl.Rlgl.EnableShader(program.Program.Id);
                    Rl.Rlgl.SetUniformSampler(loc, id);
                    break;
                }
            }
        }
    }

    private static bool Lookup(MaterialProperties? o, Material m, string name, out Vector4[] arr)
    {
        if (o is not null && o.TryGetVectorArray(name, out arr))
            return true;
        return m.Properties.TryGetVectorArray(name, out arr);
    }

    /// <summary>
    /// Looks through all of the overrides before the material, so a float there beats a vector in
    /// the material. A float fills the first component and zeroes the rest. On false v is untouched
    /// and the caller fills in the default.
    /// </summary>
    private static bool LookupVector(MaterialProperties? o, Material m, string name, Span<float> v)
    {
        foreach (var props in new[] { o, m.Properties })
        {
            if (props is null)
                continue;
            if (props.TryGetFloat(name, out var f))
            {
                v.Clear();
                v[0] = f;
                return true;
            }
            if (props.TryGetVector(name, out var vec))
            {
                v[0] = vec.X;
                v[1] = vec.Y;
                v[2] = vec.Z;
                v[3] = vec.W;
                return true;
            }
        }
        return false;
    }
}

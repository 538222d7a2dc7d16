using System.Numerics;
using System.Runtime.CompilerServices;

namespace Quillon.Platform.UI;

/// <summary>
/// The UI of one host: layers in a fixed order, a canvas of reference height 1920 scaled to the window's
/// height, the layout pass, pointer and key dispatch, hit testing and the draw list of each frame.
/// </summary>
public sealed class UiSystem
{
    /// <summary>Reference resolution; the canvas is matched on height.</summary>
    public static readonly Vector2 ReferenceResolution = new(1080, 1920);

    private const float DragThresholdPixels = 10;
    private static readonly ConditionalWeakTable<Host, UiSystem> Systems = new();
    private readonly UiLayer[] _layers;
    private Press? _press;
    private UiDrawList _drawList;

    private sealed class Press
    {
        public required Vector2 ScreenStart;
        public required Vector2 CanvasStart;
        public required Vector2 LastCanvas;
        public IPointerClickHandler? Click;
        public IDragHandler? Drag;
        public bool Dragging;
    }

    private UiSystem(Host host)
    {
        Host = host;
        _layers = Enum.GetValues<UiLayerId>().Select(id => new UiLayer(this, id)).ToArray();
        _drawList = new UiDrawList(host.ScreenWidth, host.ScreenHeight, Array.Empty<UiDrawCommand>());
        host.AddInputPass(InputPass);
        host.AddLayoutPass(LayoutPass);
        if (host.Renderer is Rendering.SceneRenderer renderer)
            renderer.AddScreenLayer(new UiScreenLayer(this, renderer));
    }

    /// <summary>The UI of a host, created with its layers on first use.</summary>
    public static UiSystem For(Host host) => Systems.GetValue(host, h => new UiSystem(h));

    /// <summary>The UI of the current thread's host.</summary>
    public static UiSystem Current => For(Host.RequireCurrent());

    public Host Host { get; }

    public IReadOnlyList<UiLayer> Layers => _layers;

    public UiLayer this[UiLayerId id] => _layers[(int)id];

    public IClipboard Clipboard { get; set; } = new MemoryClipboard();

    /// <summary>Draws render-to-texture lists; set by the drawing backend.</summary>
    public IUiDrawListRenderer? TextureRenderer { get; set; }

    /// <summary>The input field receiving keys, or null.</summary>
    public InputField? Focused { get; private set; }

    /// <summary>Pixels per canvas unit for a target height.</summary>
    public static float ScaleFor(int height) => height / ReferenceResolution.Y;

    public float ScaleFactor => ScaleFor(Host.ScreenHeight);

    /// <summary>Canvas size for a target: 1920 high, as wide as the target's aspect makes it.</summary>
    public static Vector2 CanvasSizeFor(int width, int height) =>
        new(height > 0 ? width / ScaleFor(height) : 0, ReferenceResolution.Y);

    /// <summary>What the layers drew this frame, in window pixels.</summary>
    public UiDrawList DrawList => _drawList;

    /// <summary>Brings every layer's layout up to date for the window, now.</summary>
    public void ForceLayout() => LayoutFor(Host.ScreenWidth, Host.ScreenHeight);

    private void LayoutFor(int width, int height)
    {
        var size = CanvasSizeFor(width, height);
        var canvas = new UiRect(0, 0, size.X, size.Y);
        foreach (var layer in _layers)
            LayoutLayer(layer, canvas);
    }

    private static void LayoutLayer(UiLayer layer, UiRect canvas)
    {
        UiLayoutEngine.Layout(layer.Root, canvas);
        // Scroll views clamp to content that may have changed size; that moves content, so lay out again.
        var moved = false;
        foreach (var sv in layer.Root.GetComponentsInChildren<ScrollView>())
        {
            var before = sv.ScrollOffset;
            sv.AfterLayout();
            moved |= before != sv.ScrollOffset;
        }
        if (moved)
            UiLayoutEngine.Layout(layer.Root, canvas);
    }

    private void LayoutPass()
    {
        ForceLayout();
        _drawList = BuildDrawList(_layers, Host.ScreenWidth, Host.ScreenHeight);
    }

    /// <summary>
    /// Draws one layer into a texture: lays it out for the texture's size, hands the list to the texture
    /// renderer, then lays it out for the window again. Returns the list drawn.
    /// </summary>
    public UiDrawList RenderToTexture(UiLayerId id, IUiTexture target)
    {
        var layer = this[id];
        var size = CanvasSizeFor(target.Width, target.Height);
        LayoutLayer(layer, new UiRect(0, 0, size.X, size.Y));
        var list = BuildDrawList(new[] { layer }, target.Width, target.Height);
        try
        {
            TextureRenderer?.Draw(list, target);
        }
        finally
        {
            ForceLayout();
        }
        return list;
    }

    private static UiDrawList BuildDrawList(IEnumerable<UiLayer> layers, int width, int height)
    {
        var ctx = new UiDrawContext(width, height, ScaleFor(height));
        foreach (var layer in layers)
        {
            if (layer.Root.ActiveInHierarchy)
                Emit(layer, layer.Root, ctx);
        }
        return new UiDrawList(width, height, ctx.Commands.ToArray());
    }

    private static void Emit(UiLayer layer, SceneObject obj, UiDrawContext ctx)
    {
        if (obj is not UiNode node || !node.ActiveInHierarchy)
            return;
        var visible = !ctx.IsClippedAway(node.Rect.Rect);
        foreach (var c in node.Components)
        {
            if (c is Graphic g && visible && g.IsActiveAndEnabled && g.Color.W > 0)
                g.Emit(ctx);
            else if (c is InputField f && f.IsActiveAndEnabled)
                f.EmitCaret(ctx);
        }
        // A mask clips its descendants; a mask outside the current clip hides them all.
        var clip = node.GetComponent<RectMask>() is { Enabled: true };
        if (clip)
        {
            if (!visible)
                return;
            ctx.PushClip(node.Rect.Rect);
        }
        foreach (var child in layer.DrawOrder(node))
            Emit(layer, child, ctx);
        if (clip)
            ctx.PopClip();
    }

    /// <summary>Screen pixels (origin bottom-left, y up) to canvas units.</summary>
    public Vector2 ScreenToCanvas(Vector2 screen) => screen / ScaleFactor;

    public Vector2 CanvasToScreen(Vector2 canvas) => canvas * ScaleFactor;

    /// <summary>The topmost raycast target under a screen point, over all layers, or null.</summary>
    public UiNode? HitTest(Vector2 screenPoint)
    {
        var p = ScreenToCanvas(screenPoint);
        for (var i = _layers.Length - 1; i >= 0; i--)
        {
            var layer = _layers[i];
            if (HitNode(layer, layer.Root, p) is { } hit)
                return hit;
        }
        return null;
    }

    /// <summary>Whether the pointer is over a raycast target of any layer: such a tap belongs to the UI.</summary>
    public bool IsPointerOverUI() => HitTest(Host.Input.PointerPosition) != null;

    public bool IsPointerOverUI(Vector2 screenPoint) => HitTest(screenPoint) != null;

    private static UiNode? HitNode(UiLayer layer, SceneObject obj, Vector2 p)
    {
        if (obj is not UiNode node || !node.ActiveInHierarchy)
            return null;
        var rect = node.Rect.Rect;
        if (node.GetComponent<RectMask>() is { Enabled: true } && !rect.Contains(p))
            return null;
        // Later children draw on top, so they are tried first.
        var order = layer.DrawOrder(node) as IList<SceneObject> ?? layer.DrawOrder(node).ToArray();
        for (var i = order.Count - 1; i >= 0; i--)
        {
            if (HitNode(layer, order[i], p) is { } hit)
                return hit;
        }
        foreach (var c in node.Components)
        {
            if (c is Graphic { RaycastTarget: true } g && g.IsActiveAndEnabled && rect.Contains(p))
                return node;
        }
        return null;
    }

    /// <summary>Gives keys to an input field (null: none).</summary>
    public void Focus(InputField? field)
    {
        if (Focused == field)
            return;
        var old = Focused;
        Focused = field;
        old?.Unfocused();
        field?.Focused();
    }

    private static T? HandlerUp<T>(UiNode? node) where T : class
    {
        for (SceneObject? o = node; o != null && o is not UiLayerRoot; o = o.Parent)
        {
            foreach (var c in o.Components)
            {
                if (c is T t && c.IsActiveAndEnabled && c is not Selectable { Interactable: false })
                    return t;
            }
        }
        return null;
    }

    private void InputPass()
    {
        var input = Host.Input;
        var wantsPointer = input.PointerPressed || input.PointerReleased || input.Wheel != 0 || _press != null;
        if (!wantsPointer && Focused is null)
            return;
        ForceLayout();
        var screen = input.PointerPosition;
        var canvas = ScreenToCanvas(screen);
        if (input.PointerPressed)
        {
            var hit = HitTest(screen);
            _press = new Press
            {
                ScreenStart = screen,
                CanvasStart = canvas,
                LastCanvas = canvas,
                Click = HandlerUp<IPointerClickHandler>(hit),
                Drag = HandlerUp<IDragHandler>(hit),
            };
            if (Focused != null && HandlerUp<InputField>(hit) != Focused)
                Focus(null);
            HandlerUp<IPointerDownHandler>(hit)?.OnPointerDown(new PointerEvent(canvas, Vector2.Zero, canvas));
        }
        if (_press is { } press && (input.PointerHeld || input.PointerReleased))
        {
            var delta = canvas - press.LastCanvas;
            if (!press.Dragging && press.Drag != null && Vector2.Distance(screen, press.ScreenStart) > DragThresholdPixels)
            {
                press.Dragging = true;
                press.Drag.OnBeginDrag(new PointerEvent(canvas, Vector2.Zero, press.CanvasStart));
            }
            if (press.Dragging && delta != Vector2.Zero)
                press.Drag!.OnDrag(new PointerEvent(canvas, delta, press.CanvasStart));
            press.LastCanvas = canvas;
        }
        if (input.PointerReleased && _press is { } done)
        {
            _press = null;
            var e = new PointerEvent(canvas, Vector2.Zero, done.CanvasStart);
            if (done.Dragging)
                done.Drag!.OnEndDrag(e);
            else if (done.Click != null && HandlerUp<IPointerClickHandler>(HitTest(screen)) == done.Click)
                done.Click.OnPointerClick(e);
        }
        else if (!input.PointerHeld && !input.PointerPressed)
            _press = null;
        if (input.Wheel != 0)
            HandlerUp<IScrollHandler>(HitTest(screen))?.OnScroll(new PointerEvent(canvas, Vector2.Zero, canvas, input.Wheel));
        if (Focused is { } f)
        {
            if (!f.IsActiveAndEnabled)
                Focus(null);
            else
                f.HandleInput(input);
        }
    }

    /// <summary>Node by path: the layer's name, then exact child names ("Menu/Shop/BtnClose").</summary>
    public UiNode? Find(string path)
    {
        var slash = path.IndexOf('/');
        var layerName = slash < 0 ? path : path[..slash];
        var layer = _layers.FirstOrDefault(l => l.Root.Name == layerName);
        if (layer is null)
            return null;
        return slash < 0 ? layer.Root : layer.Root.Find(path[(slash + 1)..]) as UiNode;
    }
}

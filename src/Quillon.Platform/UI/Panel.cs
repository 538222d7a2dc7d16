namespace Quillon.Platform.UI;

/// <summary>A flat panel, with rounded corners when Radius is above 0.</summary>
public sealed class Panel : Graphic
{
    /// <summary>Corner radius in canvas units.</summary>
    public float Radius { get; set; }

    internal override void Emit(UiDrawContext ctx)
    {
        var r = ctx.ToPixels(Rect.Rect);
        if (Radius > 0)
            ctx.Add(new RoundedPanel(r, Color, Math.Min(Radius * ctx.Scale, Math.Min(r.Width, r.Height) / 2)));
        else
            ctx.Add(new FillRect(r, Color));
    }
}

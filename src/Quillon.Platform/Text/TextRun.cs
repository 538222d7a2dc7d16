namespace Quillon.Platform.Text;

/// <summary>A stretch of text in one style, markup removed.</summary>
public sealed record TextRun(string Text, RunStyle Style);

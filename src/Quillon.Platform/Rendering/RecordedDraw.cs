namespace Quillon.Platform.Rendering;

/// <summary>What the headless backend saw of one draw: enough for tests to assert what would be drawn.</summary>
public sealed record RecordedDraw(
    string Target,
    DrawKind Kind,
    Renderer Renderer,
    string ObjectName,
    string Shader,
    string Keywords,
    BlendState Blend,
    float Z,
    Rect PixelRect,
    Color Color,
    string? TextureName,
    string? Text);

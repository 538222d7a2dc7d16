namespace Quillon.Player;

/// <summary>The values the scene's editor would set, with the player's defaults.</summary>
public sealed class Scene2DSettings
{
    /// <summary>Main camera half height in world units per canvas unit of height: 0.5 gives one world unit per canvas unit.</summary>
    public float OrthographicSizePerCanvasHeight { get; init; } = 0.5f;

    /// <summary>Depth step between objects.</summary>
    public float ObjectZSpacing { get; init; } = 1f;

    /// <summary>Depth offset of a node drawn with a blend mode in front of the one it blends with.</summary>
    public float BlendZOffset { get; init; } = 0.001f;

    /// <summary>A window whose aspect differs from the canvas shows the whole canvas between black bars.</summary>
    public bool Letterbox { get; init; } = true;

    /// <summary>Engine layer of the scene's objects; the scene cameras draw only this layer.</summary>
    public int EngineLayer { get; init; }

    /// <summary>Engine layer an object moves to while its snapshot is taken for an object transition.</summary>
    public int ImposterEngineLayer { get; init; } = 29;

    /// <summary>Engine layer of the letterbox picture, seen only by its own camera.</summary>
    public int PresentEngineLayer { get; init; } = 30;
}

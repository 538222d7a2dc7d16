namespace Quillon.Platform.UI;

/// <summary>The UI layers, in drawing order (later ones on top).</summary>
public enum UiLayerId
{
    Story,
    GameUI,
    Menu,
    Loading,
    ClickEffects,
}

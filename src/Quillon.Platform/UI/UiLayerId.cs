namespace Quillon.Platform.UI;

/// <summary>The UI layers, in drawing order (later ones on top).</summary>
public enum UiLayerId
{
    Story,
    GameUI,

    /// <summary>A mini-game over the story, under the menu's dialogs.</summary>
    Minigame,
    Menu,
    Loading,
    ClickEffects,
}

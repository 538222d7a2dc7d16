namespace Quillon.Player;

/// <summary>A module with an automatic mode that <see cref="Engine.SetAutoMode"/> switches.</summary>
internal interface IAutoModeModule
{
    void SetAutoMode(bool on, bool tapEndsAutoMode, bool interactionEndsAutoMode);
}

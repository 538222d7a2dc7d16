namespace Quillon.Platform;

/// <summary>Where a host reads its input frame from: the window, or a script in tests.</summary>
public interface IInputSource
{
    InputFrame ReadFrame(Host host);
}

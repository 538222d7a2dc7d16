namespace Quillon.Tests.Support;

/// <summary>A test that needs a display (a real one or Xvfb); skipped with a message when DISPLAY is unset.</summary>
public sealed class WindowFactAttribute : FactAttribute
{
    public WindowFactAttribute()
    {
        if (string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY")))
            Skip = "needs a display: set DISPLAY (for example run under Xvfb)";
    }
}

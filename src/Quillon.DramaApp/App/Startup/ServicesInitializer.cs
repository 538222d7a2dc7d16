using Quillon.Platform;

namespace Quillon.Player.DramaApp;

/// <summary>States of the engine's services package.</summary>
public enum ServicesState
{
    Uninitialized,
    Initializing,
    Initialized,
}

/// <summary>The engine's services package; the desktop has none, so it reports itself initialised.</summary>
public interface IServicesPackage
{
    ServicesState State { get; }

    Task InitializeAsync();
}

/// <summary>The desktop's package: nothing to start.</summary>
public sealed class DesktopServicesPackage : IServicesPackage
{
    public ServicesState State => ServicesState.Initialized;

    public Task InitializeAsync() => Task.CompletedTask;
}

/// <summary>Scene component that initialises the services package when its scene starts.</summary>
public sealed class ServicesInitializer : Component
{
    public static IServicesPackage Package { get; set; } = new DesktopServicesPackage();

    protected override void Start()
    {
        if (Package.State != ServicesState.Uninitialized)
            return;
        var queue = MainThread.Queue;
        try
        {
            Package.InitializeAsync().ContinueWith(t =>
            {
                if (t.Exception is { } e)
                    queue.Post(() => Log.Error("services initialisation failed: " + e.GetBaseException().Message));
            }, TaskScheduler.Default);
        }
        catch (Exception e)
        {
            Log.Error("services initialisation failed: " + e.Message);
        }
    }
}

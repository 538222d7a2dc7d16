using Quillon.Player.Resources;

namespace Quillon.Player.DramaApp;

/// <summary>Makes the application's stored record types known to the binary object format.</summary>
internal static class AppRecords
{
    private static readonly Lock s_gate = new();
    private static bool s_registered;

    /// <summary>Registers every record type of this assembly once; later calls do nothing.</summary>
    public static void EnsureRegistered()
    {
        lock (s_gate)
        {
            if (s_registered)
                return;
            BinaryTypeRegistry.RegisterAssembly(typeof(AppRecords).Assembly);
            s_registered = true;
        }
    }
}

using Quillon.Player.Drama;
using Quillon.Player.Resources;

namespace Quillon.ContentPack;

/// <summary>
/// Makes sure the player's content records are in the binary type registry, the only place the tool looks up a
/// source's "$type": the marked records (drama records, scene descriptions) register themselves with the
/// registry, the chapter and command records through the chapter loader.
/// </summary>
internal static class StoredRecords
{
    public static void Register()
    {
        Loader.RegisterRecordTypes();
        _ = BinaryTypeRegistry.IsRegistered(typeof(DramaData));
    }
}

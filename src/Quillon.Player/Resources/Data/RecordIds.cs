namespace Data;

/// <summary>Event ids: 8 characters from lower-case letters and digits.</summary>
internal static class RecordIds
{
    private const string Alphabet = "abcdefghijklmnopqrstuvwxyz0123456789";

    // one shared generator: generators made per id from the clock repeat ids
    public static string New() => string.Create(8, 0, static (span, _) => Random.Shared.GetItems(Alphabet.AsSpan(), span));
}

namespace Quillon.Player.Skeletal.Spine;

/// <summary>Skeleton or atlas data that cannot be read; the message names the file and the field.</summary>
public sealed class SpineDataException(string file, string field, string problem)
    : Exception($"{file}: {field}: {problem}")
{
    public string File { get; } = file;

    public string Field { get; } = field;
}

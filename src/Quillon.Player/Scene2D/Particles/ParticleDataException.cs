namespace Quillon.Player.Particles;

/// <summary>A particle bundle or atlas document that cannot be used; the message names the file and the field.</summary>
public sealed class ParticleDataException : Exception
{
    public ParticleDataException(string file, string field, string problem, Exception? inner = null)
        : base($"{file}: {field}: {problem}", inner)
    {
        File = file;
        Field = field;
    }

    public string File { get; }

    /// <summary>JSON path of the bad value ("$" for the document itself).</summary>
    public string Field { get; }
}

namespace Quillon.Platform;

/// <summary>Uniform random numbers; injected so tests can fix them.</summary>
public interface IRandomSource
{
    /// <summary>A float in [min, max], both ends included.</summary>
    float Range(float min, float max);

    /// <summary>An int in [min, max).</summary>
    int Next(int min, int max);
}

/// <summary>The shared random source.</summary>
public sealed class SystemRandomSource : IRandomSource
{
    private readonly Random _random;

    public SystemRandomSource(int? seed = null) => _random = seed is { } s ? new Random(s) : Random.Shared;

    public static IRandomSource Current { get; set; } = new SystemRandomSource();

    public float Range(float min, float max)
    {
        if (max <= min)
            return min;
        // NextDouble is [0,1); scale by the next float after 1 so max is reachable.
        var t = (float)(_random.NextDouble() * (1.0 + 1e-7));
        return Math.Min(max, min + (max - min) * t);
    }

    public int Next(int min, int max) => _random.Next(min, max);
}

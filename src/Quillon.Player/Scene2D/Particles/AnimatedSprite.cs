using System.Numerics;

namespace Quillon.Player.Particles;

/// <summary>A run of atlas frames shown by a particle's age; the quad keeps the first frame's size.</summary>
public sealed class AnimatedSprite : ISprite
{
    private readonly StaticSprite[] _frames;

    /// <param name="speed">Seconds per frame; 0 or less holds the first frame.</param>
    public AnimatedSprite(IReadOnlyList<AtlasData.Frame> frames, Vector2 anchor, float speed, bool loop)
    {
        if (frames.Count == 0)
            throw new ArgumentException("an animation needs at least one frame", nameof(frames));
        _frames = frames.Select(f => new StaticSprite(f, anchor)).ToArray();
        Rate = speed > 0 ? 1 / speed : 0;
        Loop = loop;
    }

    /// <summary>Frames per second.</summary>
    public float Rate { get; }

    public bool Loop { get; }

    public int FrameCount => _frames.Length;

    public Vector4 QuadGeometry => _frames[0].QuadGeometry;

    /// <summary>The frame shown at an age: wraps when looping, else holds the last.</summary>
    public int FrameAt(float age)
    {
        var f = Rate * age;
        // Huge ages would overflow the cast; they are past the end either way.
        var i = f >= int.MaxValue ? int.MaxValue : f > 0 ? (int)f : 0;
        if (i < _frames.Length)
            return i;
        return Loop ? i % _frames.Length : _frames.Length - 1;
    }

    public Vector2[] Corners() => _frames[0].Corners();

    public Vector2[] TextureCorners(float age) => _frames[FrameAt(age)].TextureCorners(age);

    public Vector4 TextureRect(float age, out bool rotated) => _frames[FrameAt(age)].TextureRect(age, out rotated);
}

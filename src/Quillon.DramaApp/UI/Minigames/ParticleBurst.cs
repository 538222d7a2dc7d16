using System.Numerics;
using Quillon.Platform;
using Quillon.Platform.UI;

namespace Quillon.Player.DramaApp;

/// <summary>
/// A small burst of pictures on a UI node: each flies out from the node's centre, falls, shrinks and fades.
/// The jackpot's coins and the tap sparkle are made of it.
/// </summary>
public sealed class ParticleBurst : Component
{
    private sealed class Particle
    {
        public required Image Image;
        public Vector2 Position;
        public Vector2 Velocity;
        public float Age;
        public float Delay;
    }

    private readonly List<Particle> _live = [];

    public IUiTexture? Texture { get; set; }

    public int Count { get; set; } = 12;

    /// <summary>Seconds over which the particles leave.</summary>
    public float EmitDuration { get; set; }

    public float Lifetime { get; set; } = 0.6f;

    public float MinSpeed { get; set; } = 150;

    public float MaxSpeed { get; set; } = 400;

    /// <summary>Directions spread over this many degrees around straight up (360: every way).</summary>
    public float Spread { get; set; } = 360;

    /// <summary>Canvas units per second squared, downwards.</summary>
    public float Gravity { get; set; }

    public float Size { get; set; } = 40;

    public Vector4 Color { get; set; } = Vector4.One;

    /// <summary>Destroy the node when the last particle is gone (copies made for one effect).</summary>
    public bool DestroyWhenDone { get; set; }

    public IRandomSource Random { get; set; } = SystemRandomSource.Current;

    public bool IsPlaying => _live.Count > 0;

    public int LiveCount => _live.Count;

    public UiNode Node => (UiNode)SceneObject;

    public void Play()
    {
        Stop();
        for (int i = 0; i < Count; i++)
        {
            var node = new UiNode("Particle", Node);
            node.Rect.AnchorMin = node.Rect.AnchorMax = node.Rect.Pivot = new Vector2(0.5f, 0.5f);
            node.Rect.SizeDelta = new Vector2(Size, Size);
            float angle = (90 + Random.Range(-Spread / 2, Spread / 2)) * MathF.PI / 180;
            float speed = Random.Range(MinSpeed, MaxSpeed);
            _live.Add(new Particle
            {
                Image = node.AddComponent(new Image { Texture = Texture, Color = Color, RaycastTarget = false }),
                Velocity = new Vector2(MathF.Cos(angle), MathF.Sin(angle)) * speed,
                Delay = EmitDuration > 0 ? Random.Range(0, EmitDuration) : 0,
            });
        }
        Step(0);
    }

    public void Stop()
    {
        foreach (var p in _live)
            SceneObject.Destroy(p.Image.SceneObject);
        _live.Clear();
    }

    protected override void Update() => Step(SceneObject.World.Host.Clock.DeltaTime);

    private void Step(float dt)
    {
        if (_live.Count == 0)
            return;
        for (int i = _live.Count - 1; i >= 0; i--)
        {
            var p = _live[i];
            if (p.Delay > 0)
            {
                p.Delay -= dt;
                p.Image.SceneObject.SetActive(false);
                continue;
            }
            p.Image.SceneObject.SetActive(true);
            p.Age += dt;
            if (p.Age >= Lifetime)
            {
                SceneObject.Destroy(p.Image.SceneObject);
                _live.RemoveAt(i);
                continue;
            }
            p.Velocity += new Vector2(0, -Gravity * dt);
            p.Position += p.Velocity * dt;
            float life = 1 - p.Age / Lifetime;
            p.Image.Rect.AnchoredPosition = p.Position;
            p.Image.Rect.SizeDelta = new Vector2(Size, Size) * (0.4f + 0.6f * life);
            p.Image.Color = Color with { W = Color.W * MathF.Min(1, 2 * life) };
        }
        if (_live.Count == 0 && DestroyWhenDone)
            SceneObject.Destroy(SceneObject);
    }
}

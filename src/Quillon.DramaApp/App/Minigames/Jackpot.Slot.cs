using System.Numerics;
using Quillon.Platform;
using Quillon.Platform.Rendering;

namespace Quillon.Player.DramaApp;

public sealed partial class Jackpot
{
    /// <summary>
    /// One reel: its symbols stacked in a window of the given size, a scroll position and its own timeline.
    /// Symbols are cut at the window's top and bottom edges, so only the window shows them.
    /// </summary>
    public sealed class Slot
    {
        public float highlight = 1;
        public readonly SpriteRenderer[] symbols;
        public readonly SceneObject rect;
        public readonly Vector2 size;

        /// <summary>Scroll position as a fraction of a full turn.</summary>
        public float position;

        /// <summary>Free-spinning speed in turns per second.</summary>
        public float speed;

        /// <summary>Symbol index the reel stops on; -1 none.</summary>
        public int target = -1;
        public readonly Animator animator = new();
        private readonly Texture[] _textures;

        public Slot(SceneObject rect, Vector2 size, IReadOnlyList<Texture> textures)
        {
            this.rect = rect;
            this.size = size;
            _textures = textures.ToArray();
            symbols = new SpriteRenderer[_textures.Length];
            for (int i = 0; i < _textures.Length; i++)
            {
                var node = new SceneObject(_textures[i].Name.Length > 0 ? _textures[i].Name : "Symbol" + i, rect.World);
                node.SetParent(rect);
                node.Layer = rect.Layer;
                node.Transform.LocalPosition = new Vector3(0, 0, -1);
                symbols[i] = node.AddComponent(new SpriteRenderer { Sprite = new Sprite(_textures[i], pivot: new Vector2(0.5f, 0.5f)) });
            }
            Update(0);
        }

        public void Spin(float s)
        {
            target = -1;
            speed = s;
        }

        /// <summary>Jumps to the start, turns once and a bit more and settles on the symbol; onSet when it has landed.</summary>
        public void RollTo(int index, Action? onSet)
        {
            speed = 0;
            target = index;
            float p = (float)index / symbols.Length;
            animator.Clear();
            Then(animator, 1f, Animator.Easing.ElasticOut, k => position = Math.Clamp(Frac((p + 1) * k), 0, 1));
            Then(animator, 0.2f, Animator.Easing.QuadIn, k => highlight = 1 + 0.1f * k);
            animator.AddEvent(null, animator.EndTime, _ => onSet?.Invoke());
            Then(animator, 0.4f, Animator.Easing.QuadOut, k => highlight = 1 + 0.1f * (1 - k));
        }

        public void Reset()
        {
            animator.Clear();
            position = 0;
            speed = 0;
            target = -1;
            highlight = 1;
            Update(0);
        }

        public bool IsRolling() => IsBusy(animator);

        public void Update(float dt)
        {
            animator.Step(dt);
            position = Math.Clamp(Frac(position + speed * dt), 0, 1);
            int n = symbols.Length;
            float w = size.X;
            for (int i = 0; i < n; i++)
            {
                float y = 0.8f * w * n * (Math.Clamp(Frac((float)i / n - position + 0.5f), 0, 1) - 0.5f);
                var texture = _textures[i];
                float scale = 0.7f * w / Math.Max(1, texture.Width);
                if (MathF.Abs(y) < 0.24f * w)
                    scale *= highlight;
                var t = symbols[i].Transform;
                t.LocalPosition = t.LocalPosition with { X = 0, Y = y };
                t.LocalScale = new Vector3(scale, scale, 1);
                Cut(symbols[i], texture, y, scale);
            }
        }

        /// <summary>The symbol nearest the reel's centre line.</summary>
        public int Shown()
        {
            int n = symbols.Length;
            return (int)MathF.Round(position * n) % n;
        }

        // Shows the part of the symbol inside the window: a sprite of the visible rows, its pivot kept at the symbol's centre.
        private void Cut(SpriteRenderer symbol, Texture texture, float y, float scale)
        {
            float half = texture.Height * scale / 2;
            float lo = MathF.Max(y - half, -size.Y / 2);
            float hi = MathF.Min(y + half, size.Y / 2);
            if (hi - lo < 0.5f)
            {
                symbol.Enabled = false;
                return;
            }
            symbol.Enabled = true;
            float f0 = (lo - (y - half)) / (2 * half);
            float f1 = (hi - (y - half)) / (2 * half);
            if (f0 <= 0 && f1 >= 1)
            {
                if (symbol.Sprite?.Rect.Height != texture.Height)
                    symbol.Sprite = new Sprite(texture, pivot: new Vector2(0.5f, 0.5f));
                return;
            }
            var rows = new Rect(0, f0 * texture.Height, texture.Width, (f1 - f0) * texture.Height);
            symbol.Sprite = new Sprite(texture, rows, new Vector2(0.5f, (0.5f - f0) / (f1 - f0)));
        }
    }

    internal static float Frac(float x) => x - MathF.Floor(x);
}

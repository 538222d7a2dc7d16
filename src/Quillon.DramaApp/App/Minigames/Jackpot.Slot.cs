using System.Numerics;
using Quillon.Platform;
using Quillon.Platform.UI;

namespace Quillon.Player.DramaApp;

public sealed partial class Jackpot
{
    /// <summary>One reel: its symbols stacked in a clipped rectangle, a scroll position and its own timeline.</summary>
    public sealed class Slot
    {
        public float highlight = 1;
        public readonly Image[] symbols;
        public readonly UiNode rect;

        /// <summary>Scroll position as a fraction of a full turn.</summary>
        public float position;

        /// <summary>Free-spinning speed in turns per second.</summary>
        public float speed;

        /// <summary>Symbol index the reel stops on; -1 none.</summary>
        public int target = -1;
        public readonly Animator animator = new();

        public Slot(UiNode rect, IReadOnlyList<IUiTexture> textures)
        {
            this.rect = rect;
            symbols = new Image[textures.Count];
            for (int i = 0; i < textures.Count; i++)
            {
                var node = new UiNode(textures[i] is Platform.Rendering.Texture t && t.Name.Length > 0 ? t.Name : "Symbol" + i, rect);
                node.Rect.AnchorMin = node.Rect.AnchorMax = new Vector2(0.5f, 0.5f);
                node.Rect.Pivot = new Vector2(0.5f, 0.5f);
                symbols[i] = node.AddComponent(new Image { Texture = textures[i], RaycastTarget = false });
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
            float w = rect.Rect.Width > 0 ? rect.Rect.Width : rect.Rect.SizeDelta.X;
            for (int i = 0; i < n; i++)
            {
                float y = 0.8f * w * n * (Math.Clamp(Frac((float)i / n - position + 0.5f), 0, 1) - 0.5f);
                var image = symbols[i];
                var size = image.Texture is { Width: > 0 } t ? new Vector2(t.Width, t.Height) : Vector2.One;
                float scale = 0.7f * w / size.X;
                if (MathF.Abs(y) < 0.24f * w)
                    scale *= highlight;
                image.Rect.AnchoredPosition = new Vector2(0, y);
                image.Rect.SizeDelta = size * scale;
            }
        }

        /// <summary>The symbol nearest the reel's centre line.</summary>
        public int Shown()
        {
            int n = symbols.Length;
            return (int)MathF.Round(position * n) % n;
        }
    }

    internal static float Frac(float x) => x - MathF.Floor(x);
}

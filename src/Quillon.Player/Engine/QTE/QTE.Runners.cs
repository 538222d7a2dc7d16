namespace Quillon.Player;

public sealed partial class QTE
{
    /// <summary>The game of one quick-time event, stepped once per frame.</summary>
    public interface IQte
    {
        void Update(float deltaTime, bool pressed);

        bool IsFinished();

        bool Succeeded();
    }

    /// <summary>Press a number of times before the time runs out.</summary>
    public sealed class Count(int required, float time) : IQte
    {
        public int Required { get; } = required;

        public float RemainingTime { get; private set; } = time;

        public int Presses { get; private set; }

        public void Update(float deltaTime, bool pressed)
        {
            if (pressed)
                Presses++;
            RemainingTime -= deltaTime;
        }

        public bool IsFinished() => RemainingTime <= 0f;

        public bool Succeeded() => Presses >= Required;
    }

    /// <summary>The rhythm game; its runner never ends by itself, so the story stays until something else jumps.</summary>
    public sealed class Rythm : IQte
    {
        public void Update(float deltaTime, bool pressed)
        {
        }

        public bool IsFinished() => false;

        public bool Succeeded() => true;
    }
}

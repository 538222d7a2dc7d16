namespace Quillon.Player.Commands.Scene2D;

/// <summary>Shows or hides an object with a transition.</summary>
public class ObjectTransition : Command, LegacyCommand
{
    public string? objectID;
    public float time;
    public Type type = Type.Fade;
    public bool outTransition;

    /// <summary>The transition kinds; stored as 32-bit values.</summary>
    public enum Type
    {
        FadeIn = 0,
        FadeOut = 1,
        Fade = 2,
        Blur = 3,
        Flip = 4,
        PopBottom = 5,
        PopLeft = 6,
        PopRight = 7,
        WipeBottom = 8,
        WipeLeft = 9,
        WipeRight = 10,
    }

    /// <summary>Older scripts name the direction in the type; rewrites them in place to a fade with a direction flag.</summary>
    public Command LegacyFix()
    {
        if (type == Type.FadeOut)
        {
            type = Type.Fade;
            outTransition = true;
        }
        else if (type == Type.FadeIn)
        {
            type = Type.Fade;
        }
        return this;
    }
}

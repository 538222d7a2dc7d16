namespace Quillon.Player.Commands.QTE;

/// <summary>A rhythm mini-game: tap as the frames pass the mark.</summary>
public class Rythm : UI.InputCommand
{
    public float speed;
    public float width;
    public float height;
    public string? bkgImg;
    public float markX;
    public string? markImg;
    public List<string>? frames;
    public Color frameColor = new();
    public Color framePassColor = new();
    public Color frameFailColor = new();
    public string? nextID;
    public string? failID;

    /// <summary>A colour, white and opaque unless stored otherwise.</summary>
    public class Color
    {
        public float r = 1f;
        public float g = 1f;
        public float b = 1f;
        public float a = 1f;
    }
}

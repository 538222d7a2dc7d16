namespace Quillon.Player.Commands.UI;

/// <summary>One entry of the choice list; shown when its condition holds, it continues at nextID.</summary>
public class Choice : InputCommand
{
    public string? condition;
    public string? nextID;
    public string? label;

    private string? _text;
    private string? _purchaseID;

    // Stored as members like the fields above: the reader sets writable properties by name.
    public string? text
    {
        get => _text;
        set => _text = value;
    }

    public string? purchaseID
    {
        get => _purchaseID;
        set => _purchaseID = value;
    }
}

namespace Quillon.Player.Legacy.ServerProtocol;

public static partial class ShopProducts
{
    /// <summary>The kind of asset a product grants or an exchange offer costs.</summary>
    public enum AssetGroup
    {
        None = 1,
        Ruby = 2,
        Ticket = 3,
        Point = 4,
    }
}

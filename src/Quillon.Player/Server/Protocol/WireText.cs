using System.Globalization;

namespace Quillon.Player.Legacy.ServerProtocol;

/// <summary>Numbers that command records carry as text: always the invariant form, whatever the device's locale.</summary>
internal static class WireText
{
    public static string Of(int value) => value.ToString(CultureInfo.InvariantCulture);

    public static string Of(long value) => value.ToString(CultureInfo.InvariantCulture);

    public static string Of(float value) => value.ToString(CultureInfo.InvariantCulture);

    public static string Of(decimal value) => value.ToString(CultureInfo.InvariantCulture);
}

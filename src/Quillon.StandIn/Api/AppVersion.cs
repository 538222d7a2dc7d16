/*
 * Walks two dotted version texts from left to right and returns at the first part that differs, so
 * only the sign of the result matters.
 */
using System.Globalization;

namespace Quillon.StandIn.Api;

/// <summary>Orders version texts part by part ("1.10" after "1.9"); parts that are not numbers compare as text.</summary>
internal static class AppVersion
{
    public static int Compare(string a, string b)
    {
        var pa = a.Split('.');
        var pb = b.Split('.');
        for (int i = 0; i < Math.Max(pa.Length, pb.Length); i++)
        {
            // A missing part counts as "0", so "1.2" equals "1.2.0" and comes before "1.2.1".
            var x = i < pa.Length ? pa[i] : "0";
            var y = i < pb.Length ? pb[i] : "0";
            int c = int.TryParse(x, NumberStyles.None, CultureInfo.InvariantCulture, out int nx) && int.TryParse(y, NumberStyles.None, CultureInfo.InvariantCulture, out int ny)
                ? nx.CompareTo(ny)
                : string.CompareOrdinal(x, y);
            if (c != 0)
            {
                return c;
            }
        }
        return 0;
    }
}

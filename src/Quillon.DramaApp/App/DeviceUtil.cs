using System.Globalization;
using System.Reflection;

namespace Quillon.Player.Legacy;

/// <summary>The installed application's package information.</summary>
public sealed record PackageInfo(string PackageName, string VersionName);

/// <summary>Device name, country code and version name that the server facade sends to the game server.</summary>
public static class DeviceUtil
{
    public const string FallbackDeviceName = "Linux desktop";
    public const string PackageName = "quillon";

    /// <summary>Where the machine's model name is read from; replaceable for tests.</summary>
    public static string ProductNamePath { get; set; } = "/sys/class/dmi/id/product_name";

    /// <summary>The machine's model name when readable, else a fixed text; never a host or user name.</summary>
    public static string GetDeviceName()
    {
        try
        {
            if (File.Exists(ProductNamePath))
            {
                var name = File.ReadAllText(ProductNamePath).Trim();
                if (name.Length > 0 && name.Length <= 128 && name.All(c => c >= ' ' && c < 127))
                    return name;
            }
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // unreadable on this machine: fall back
        }
        return FallbackDeviceName;
    }

    /// <summary>The two-letter code of the user's region.</summary>
    public static string GetCountryCode()
    {
        try
        {
            return RegionInfo.CurrentRegion.TwoLetterISORegionName;
        }
        catch (ArgumentException)
        {
            return "US";
        }
    }

    public static PackageInfo GetPackageInfo()
    {
        var asm = typeof(DeviceUtil).Assembly;
        var version = asm.GetCustomAttribute<AssemblyInformationalVersionAttribute>()?.InformationalVersion
                      ?? asm.GetName().Version?.ToString() ?? "0.0.0";
        // build metadata after '+' (the commit) is not part of the version name
        var plus = version.IndexOf('+');
        if (plus >= 0)
            version = version[..plus];
        return new PackageInfo(PackageName, version);
    }

    public static string GetVersionName() => GetPackageInfo().VersionName;
}

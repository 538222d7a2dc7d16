/*
 * Hands a web link to xdg-open after checking its scheme. Open runs IsAllowed, then starts the
 * process through a replaceable delegate; a refusal or an exception becomes a logged warning and
 * false, so callers need only test the result.
 */
using System.Diagnostics;

namespace Quillon.Platform;

/// <summary>Opens web links in the user's browser.</summary>
public interface IUrlOpener
{
    /// <summary>False when the link was refused or could not be opened.</summary>
    bool Open(string url);
}

/// <summary>Opens only absolute http and https links, through the desktop opener, without a shell.</summary>
public sealed class DesktopUrlOpener : IUrlOpener
{
    private readonly Func<ProcessStartInfo, bool> _start;

    /// <summary>
    /// The delegate's result becomes Open's result; the default gives false when Process.Start
    /// returns no process.
    /// </summary>
    public DesktopUrlOpener(Func<ProcessStartInfo, bool>? start = null) =>
        _start = start ?? (psi => Process.Start(psi) != null);

    public static IUrlOpener Current { get; set; } = new DesktopUrlOpener();

    public static bool IsAllowed(string? url, out Uri? uri)
    {
        uri = null;
        if (string.IsNullOrWhiteSpace(url) || !Uri.TryCreate(url, UriKind.Absolute, out var u))
            return false;
        if (u.Scheme != Uri.UriSchemeHttp && u.Scheme != Uri.UriSchemeHttps)
            return false;
        uri = u;
        return true;
    }

    public bool Open(string url)
    {
        if (!IsAllowed(url, out var uri))
        {
            Log.Warning($"refused to open link (only http and https): {Sanitize(url)}");
            return false;
        }
        var psi = new ProcessStartInfo("xdg-open") { UseShellExecute = false };
        // Passed as one list entry, so the link is not split into several arguments.
        psi.ArgumentList.Add(uri!.AbsoluteUri);
        try
        {
            return _start(psi);
        }
        catch (Exception e)
        {
            Log.Warning($"could not open link {uri.AbsoluteUri}: {e.Message}");
            return false;
        }
    }

    /// <summary>
    /// Keeps the first 200 characters and turns control characters into '?', so a newline in a
    /// refused link does not split the log line.
    /// </summary>
    private static string Sanitize(string? s) =>
        s is null ? "(none)" : new string(s.Take(200).Select(c => char.IsControl(c) ? '?' : c).ToArray());
}

using Quillon.Platform;

namespace Quillon.Player.DramaApp;

/// <summary>
/// Links of the player's own scheme ("quillon://minigame/slot" from a story banner) are handled inside the
/// player; every other link goes to the desktop's opener as before.
/// </summary>
public sealed class AppLinks : IUrlOpener
{
    public const string Scheme = "quillon";

    [ThreadStatic]
    private static Func<Uri, bool>? s_handler;

    private readonly IUrlOpener _inner;

    private AppLinks(IUrlOpener inner) => _inner = inner;

    /// <summary>Makes <paramref name="handler"/> the receiver of this thread's own links.</summary>
    public static void Install(Func<Uri, bool> handler)
    {
        if (DesktopUrlOpener.Current is not AppLinks)
            DesktopUrlOpener.Current = new AppLinks(DesktopUrlOpener.Current);
        s_handler = handler;
    }

    public bool Open(string url)
    {
        if (!Uri.TryCreate(url, UriKind.Absolute, out var uri) || uri.Scheme != Scheme)
            return _inner.Open(url);
        if (s_handler?.Invoke(uri) == true)
            return true;
        Log.Warning("no receiver for the link " + uri.GetLeftPart(UriPartial.Path));
        return false;
    }
}

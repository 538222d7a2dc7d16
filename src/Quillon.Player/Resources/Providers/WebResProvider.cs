using System.Collections;
using Quillon.Platform;

namespace Quillon.Player.Resources;

/// <summary>A provider whose names are web addresses: GET through a shared downloader with a connection limit.</summary>
public class WebResProvider : ResourcesProvider
{
    [ThreadStatic]
    private static Downloader? _downloader;

    public int maxConnections;

    public WebResProvider()
    {
        maxConnections = 8;
    }

    /// <summary>The shared downloader of this thread's host, if one was made.</summary>
    public static Downloader? SharedDownloader => _downloader is { IsDestroyed: false } d ? d : null;

    public override void LoadDataImplementation(string name, Action<byte[]?> onLoaded)
    {
        if (string.IsNullOrEmpty(name) || !TryGetLocalPath(name, out var address) || string.IsNullOrEmpty(address))
        {
            onLoaded(null);
            return;
        }
        EnsureDownloader().Download(address, maxConnections, onLoaded);
    }

    /// <summary>The name is the address.</summary>
    public override bool TryGetLocalPath(string name, out string? path)
    {
        path = name;
        return true;
    }

    private static Downloader EnsureDownloader()
    {
        var host = Host.RequireCurrent();
        if (_downloader is null || _downloader.IsDestroyed || _downloader.SceneObject.IsDestroyed || _downloader.SceneObject.World != host.World)
            _downloader = new SceneObject("WebResProvider").AddComponent<Downloader>();
        return _downloader;
    }

    /// <summary>Runs GETs as frame-stepped tasks, starting one while at most the given number of others run.</summary>
    public sealed class Downloader : Component
    {
        public int ActiveCount { get; private set; }

        /// <summary>Requests held at the gate.</summary>
        public int WaitingCount { get; private set; }

        public void Download(string address, int maxConnections, Action<byte[]?> onLoaded) =>
            StartTask(Run(address, maxConnections, onLoaded));

        private IEnumerator Run(string address, int maxConnections, Action<byte[]?> onLoaded)
        {
            if (maxConnections >= 1 && ActiveCount > maxConnections)
            {
                WaitingCount++;
                while (ActiveCount > maxConnections)
                    yield return null;
                WaitingCount--;
            }
            ActiveCount++;
            HttpResult? result = null;
            ResourceHttp.Get(address, null, r => result = r);
            while (result is null)
                yield return null;
            try
            {
                onLoaded(result.Ok ? result.Body : null);
            }
            finally
            {
                ActiveCount--;
            }
        }
    }
}

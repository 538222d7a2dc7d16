using Quillon.Platform;
using Quillon.Player.Resources;

namespace Quillon.Player.Tests.Resources.Support;

/// <summary>A headless host, a loopback server and a temporary folder, with helpers to list assets.</summary>
public class AssetTestBase : IDisposable
{
    protected readonly HeadlessHost Host = new();
    protected readonly LoopbackServer Server = LoopbackServer.Start();
    protected readonly TempDir Dir = new();

    protected string CacheFolder => Dir.Combine("data", "pkg");

    protected static byte[] Body(int size, int seed = 1)
    {
        var b = new byte[size];
        new Random(seed).NextBytes(b);
        return b;
    }

    /// <summary>Serves the body at /name and lists it with its true hash.</summary>
    protected ProductionResProvider.ResourceInfo Asset(string name, byte[] body, string? key = null, int? sizeKb = null)
    {
        var path = "/" + name.Replace('\\', '/');
        Server.Serve(path, body);
        return new ProductionResProvider.ResourceInfo(name, ProductionResProvider.Md5Hex(body), Server.Url(path), key, false, sizeKb ?? (body.Length + 1023) / 1024);
    }

    /// <summary>Loads through the provider and runs frames until it answers; the bytes are copied out.</summary>
    protected byte[]? LoadNow(ResourcesProvider p, string name)
    {
        var done = false;
        byte[]? result = null;
        ResourcesProvider.LoadData(p, name, (d, size, dispose) =>
        {
            result = d?.AsSpan(0, size).ToArray();
            dispose?.Invoke();
            done = true;
        });
        Assert.True(Host.RunUntilWithIo(() => done, TimeSpan.FromSeconds(30)), $"load of {name} never answered");
        return result;
    }

    /// <summary>True when the load answered inside the call.</summary>
    protected static bool AnswersAtOnce(ResourcesProvider p, string name)
    {
        var done = false;
        ResourcesProvider.LoadData(p, name, (_, _, _) => done = true);
        return done;
    }

    public virtual void Dispose()
    {
        Server.Release(1000);
        Host.Dispose();
        Server.Dispose();
        Dir.Dispose();
        GC.SuppressFinalize(this);
    }
}

public sealed class FixedDiskSpace(long mb) : IDiskSpace
{
    public long FreeMegabytes(string folder) => mb;
}

/*
 * Runs Packer from the command line and turns the outcome into an exit code: 0 when the pack was
 * written, was up to date or only help was asked for, 1 when it failed with a PackException or an
 * IOException, and 2 when the arguments are wrong.
 */
namespace Quillon.ContentPack;

/// <summary>The pack tool as a command: packs a source folder into a content directory for the stand-in server.</summary>
public static class Program
{
    private const string Usage = """
        usage: Quillon.ContentPack SOURCE OUTPUT [--if-stale]
          SOURCE      folder with pack.json and the sources it names (see samples/drama/README.md)
          OUTPUT      content directory to write (index.json, the manifests, assets/); replaced as a whole
          --if-stale  do nothing when OUTPUT is newer than every file of SOURCE
        """;

    public static int Main(string[] args)
    {
        var positional = args.Where(a => !a.StartsWith("--", StringComparison.Ordinal)).ToList();
        var flags = args.Where(a => a.StartsWith("--", StringComparison.Ordinal)).ToList();
        // "-h" has a single dash and so lands among the positional arguments; it is therefore
        // looked up in args, before their count is checked.
        if (flags.Contains("--help") || args.Contains("-h"))
        {
            Console.WriteLine(Usage);
            return 0;
        }
        // An unknown flag is refused instead of ignored, so a slip such as "--if-stal" cannot
        // start a full pack.
        if (positional.Count != 2 || flags.Any(f => f != "--if-stale"))
        {
            Console.Error.WriteLine(Usage);
            return 2;
        }
        var (source, output) = (positional[0], positional[1]);
        if (flags.Contains("--if-stale") && !Packer.IsStale(source, output))
        {
            Console.WriteLine($"{output} is up to date");
            return 0;
        }
        try
        {
            var result = Packer.Pack(source, output);
            foreach (var d in result.Dramas)
            {
                Console.WriteLine($"packed {d.PackageName}: {d.Assets.Count} assets, manifest {d.ManifestFile}");
            }
            Console.WriteLine($"wrote {result.Output}");
            return 0;
        }
        catch (PackException e)
        {
            Console.Error.WriteLine($"pack failed: {e.Message}");
            return 1;
        }
        catch (IOException e)
        {
            Console.Error.WriteLine($"pack failed: {e.Message}");
            return 1;
        }
    }
}

using System.Runtime.InteropServices;
using System.Security.Cryptography;
using Quillon.StandIn.Content;

namespace Quillon.StandIn;

/// <summary>The stand-in server as a command: serves a content directory on loopback until stopped.</summary>
public static class Program
{
    private const string SecretVariable = "QUILLON_STANDIN_SECRET";

    private const string Usage = """
        usage: Quillon.StandIn [--urls http://127.0.0.1:5080] [--content DIR] [--state FILE] [--secret S]
                               [--strict] [--min-version V]
          --urls         loopback address to listen on (port 0 picks a free one; default http://127.0.0.1:5080)
          --content      content directory to serve (default: the sample drama, packed into samples/out
                         first when that is missing or older than samples/drama)
          --state        JSON file that keeps accounts and progress (default: memory only)
          --secret       OAuth client secret to accept (or set QUILLON_STANDIN_SECRET); without one a random
                         secret is made and written to a file that only you can read
          --strict       record and refuse every batch that differs from what the player must send
          --min-version  answer X-Status 3 to apps older than this version
        """;

    public static async Task<int> Main(string[] args)
    {
        // An empty ContentDirectory means "not given" and selects the sample drama after the
        // arguments are read.
        var options = new StandInOptions { ContentDirectory = "", Url = "http://127.0.0.1:5080", Log = Console.Error.WriteLine };
        for (int i = 0; i < args.Length; i++)
        {
            // Moves i onto the value, so the loop does not read it as an option. The bound is
            // tested before i moves, so with "--state" as the last argument the message still
            // names "--state".
            string Value() => i + 1 < args.Length ? args[++i] : throw new ArgumentException($"{args[i]} needs a value");
            try
            {
                switch (args[i])
                {
                    // A list of addresses separated by semicolons is cut down to its first entry.
                    case "--urls": options.Url = Value().Split(';')[0]; break;
                    case "--content": options.ContentDirectory = Value(); break;
                    case "--state": options.StatePath = Value(); break;
                    case "--secret": options.ClientSecret = Value(); break;
                    case "--strict": options.Strict = true; break;
                    case "--min-version": options.MinAppVersion = Value(); break;
                    case "-h" or "--help": Console.WriteLine(Usage); return 0;
                    default: throw new ArgumentException($"unknown argument \"{args[i]}\"");
                }
            }
            catch (ArgumentException e)
            {
                Console.Error.WriteLine(e.Message);
                Console.Error.WriteLine(Usage);
                return 2;
            }
        }
        if (options.ContentDirectory.Length == 0)
        {
            // True does not promise that content exists: EnsurePacked also returns true when it
            // finds no repository to pack from, which is why the search below can still give null.
            if (!SamplePacking.EnsurePacked(Console.Error.WriteLine))
            {
                Console.Error.WriteLine("Packing the sample drama failed; pass --content DIR to serve another content directory.");
                return 1;
            }
            var sample = StandInServer.FindSampleContent();
            if (sample is null)
            {
                Console.Error.WriteLine("""
                    No content to serve: the sample drama is not packed yet (samples/out/index.json is missing).
                    Pack it with the content pack tool (tools/Quillon.ContentPack) into samples/out,
                    or pass --content DIR with a packed content directory.
                    """);
                return 2;
            }
            options.ContentDirectory = sample;
        }
        // The --secret argument wins over the environment variable, and a variable that is set but
        // empty counts as unset.
        options.ClientSecret ??= Environment.GetEnvironmentVariable(SecretVariable) is { Length: > 0 } env ? env : null;
        string? secretFile = null;
        if (options.ClientSecret is null)
        {
            // 24 random bytes give 48 hex digits. The console shows the path of the file that
            // receives them, not the digits.
            options.ClientSecret = Convert.ToHexStringLower(RandomNumberGenerator.GetBytes(24));
            secretFile = WriteSecretFile(options.ClientSecret, options.StatePath);
        }

        // Declared before the try block, so the server is disposed on the failure return as well
        // as on the normal one.
        await using var server = new StandInServer();
        try
        {
            var address = await server.StartAsync(options);
            Console.WriteLine($"Stand-in server listening on {address} (content {Path.GetFullPath(options.ContentDirectory)})");
            if (secretFile is not null)
            {
                Console.WriteLine($"OAuth client id {StandInServer.ClientId}; client secret written to {secretFile}");
            }
            Console.WriteLine("Press Ctrl+C to stop.");
        }
        catch (Exception e) when (e is ContentException or InvalidDataException or ArgumentException or IOException)
        {
            // The listed exception types end in a one-line message and exit code 1; other types
            // pass through with their stack trace.
            Console.Error.WriteLine(e.Message);
            return 1;
        }
        // Using declarations are disposed in reverse order, so both signal registrations go before
        // the source that their handler cancels.
        using var stop = new CancellationTokenSource();
        void Stop(PosixSignalContext signal)
        {
            // Suppresses the default handling, which would end the process before StopAsync below
            // could run.
            signal.Cancel = true;
            stop.Cancel();
        }
        using var interrupt = PosixSignalRegistration.Create(PosixSignal.SIGINT, Stop);
        using var terminate = PosixSignalRegistration.Create(PosixSignal.SIGTERM, Stop);
        try
        {
            await server.WaitForShutdownAsync(stop.Token);
        }
        catch (OperationCanceledException)
        {
        }
        await server.StopAsync();
        return 0;
    }

    private static string WriteSecretFile(string secret, string? statePath)
    {
        // The secret goes beside the state file, or into the temp folder when state lives in
        // memory. The file name is fixed, so a later run with a generated secret replaces it.
        var folder = statePath is not null ? Path.GetDirectoryName(Path.GetFullPath(statePath))! : Path.GetTempPath();
        var file = Path.Combine(folder, "standin-client-secret");
        var tmp = file + ".tmp";
        var streamOptions = new FileStreamOptions { Mode = FileMode.Create, Access = FileAccess.Write };
        // Setting UnixCreateMode throws on Windows, hence the guard.
        if (!OperatingSystem.IsWindows())
        {
            streamOptions.UnixCreateMode = UnixFileMode.UserRead | UnixFileMode.UserWrite;
        }
        using (var writer = new StreamWriter(tmp, new System.Text.UTF8Encoding(false), streamOptions))
        {
            writer.Write(secret);
        }
        // The writer is closed by now, so the text is complete on disk. The temporary file shares
        // the target's folder, which keeps the move a rename, and a reader does not meet a
        // half-written secret.
        File.Move(tmp, file, overwrite: true);
        return file;
    }
}

using System.Buffers.Binary;
using Quillon.Player.Resources;

namespace Quillon.Player.Tests.Resources;

/// <summary>
/// The entry point of this assembly when a test starts it as a child process: a child that saves one
/// user-data file in a loop until it is killed.
/// </summary>
internal static class UserdataCrashChild
{
    public const string Verb = "userdata-save-loop";
    public const string FileName = "progress/save.dat";

    public static int Main(string[] args)
    {
        if (args.Length != 2 || args[0] != Verb)
            return 2;
        var store = new UserdataStore(args[1]);
        int counter = Counter(store.Read(FileName));
        bool told = false;
        while (true)
        {
            counter++;
            if (!store.Save(FileName, Content(counter)))
                return 3;
            if (!told)
            {
                Console.Out.WriteLine("ready");
                Console.Out.Flush();
                told = true;
            }
        }
    }

    /// <summary>Content that says which save it is and can be checked whole.</summary>
    public static byte[] Content(int counter)
    {
        var rng = new Random(counter);
        var bytes = new byte[48 * 1024 + rng.Next(32 * 1024)];
        for (int i = 4; i < bytes.Length; i++)
            bytes[i] = (byte)rng.Next(16);
        BinaryPrimitives.WriteInt32LittleEndian(bytes, counter);
        return bytes;
    }

    /// <summary>The save number of valid content, 0 for none; throws for content that is not a whole save.</summary>
    public static int Counter(byte[]? content)
    {
        if (content == null)
            return 0;
        int counter = BinaryPrimitives.ReadInt32LittleEndian(content);
        if (!content.AsSpan().SequenceEqual(Content(counter)))
            throw new InvalidDataException("content of save " + counter + " is not whole");
        return counter;
    }
}

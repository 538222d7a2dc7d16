namespace Quillon.ContentPack;

public static class Program
{
    public static int Main(string[] args)
    {
        Console.WriteLine("content pack: not built yet");
        return 0;
    }
}

namespace Quillon.Desktop;

public static class Program
{
    public static int Main(string[] args)
    {
        Console.WriteLine("quillon: nothing to play yet");
        return 0;
    }
}

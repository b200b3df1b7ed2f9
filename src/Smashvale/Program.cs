namespace Smashvale;

public static class Program
{
    public static int Main(string[] args)
    {
        Console.Error.WriteLine("The window backend is not built yet.");
        return 2;
    }
}

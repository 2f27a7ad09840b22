namespace Tolva.App;

public static class Program
{
    public static int Main(string[] args)
    {
        Console.WriteLine("The window back end is not wired yet.");
        return 0;
    }
}

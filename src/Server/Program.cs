namespace Quarnel.Server;

public static class Program
{
    public static int Main(string[] args)
    {
        Console.Error.WriteLine("The game server is not available yet.");
        return 1;
    }
}

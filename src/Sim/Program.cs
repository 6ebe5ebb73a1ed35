namespace Volley.Sim;

internal static class Program
{
    private static int Main(string[] args)
    {
        Console.Error.WriteLine("volley-sim: the level runner is not wired to a scene yet.");
        return 2;
    }
}

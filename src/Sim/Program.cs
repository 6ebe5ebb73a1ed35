namespace Volley.Sim;

/// <summary>volley-sim: see <see cref="SimCommand"/>.</summary>
internal static class Program
{
    private static int Main(string[] args) => SimCommand.Run(args, Console.Out, Console.Error);
}

using System.CommandLine;
using System.CommandLine.Invocation;
using System.CommandLine.Parsing;
using System.Reflection;

namespace Volley.CommandLine;

/// <summary>
/// What the window program and the Sim add to System.CommandLine (compiled into each): a refused
/// command line gets one line, an unknown option, an option given twice and an option without its
/// value worded here; and <c>--version</c> names the program's own version.
/// </summary>
internal static class CommandLineRules
{
    /// <summary>The version this program was built with.</summary>
    public static string Version { get; } =
        typeof(CommandLineRules).Assembly.GetCustomAttribute<AssemblyInformationalVersionAttribute>()?.InformationalVersion ?? "unknown";

    /// <summary>Null when <paramref name="parse"/> has no fault; otherwise the first, in one line.</summary>
    public static string? Fault(ParseResult parse, string unknownWord)
    {
        ArgumentNullException.ThrowIfNull(parse);
        var given = parse.CommandResult.Children.OfType<OptionResult>().Where(o => !o.Implicit).ToList();
        // A second value would silently win over the first; say so instead.
        if (given.FirstOrDefault(o => o.IdentifierTokenCount > 1) is { } twice)
            return $"{twice.Option.Name} is given twice";
        // The next option's name is not a value (the library would take it as one).
        if (given.FirstOrDefault(o => o.Option.Arity.MinimumNumberOfValues > 0 && (o.Tokens.Count == 0 || IsOptionName(o.Tokens[0].Value))) is { } bare)
            return $"{bare.Option.Name} needs a value";
        if (parse.UnmatchedTokens.Count > 0)
            return $"unknown {unknownWord} '{parse.UnmatchedTokens[0]}'";
        return parse.Errors.Count == 0 ? null : parse.Errors[0].Message.ReplaceLineEndings(" ");
    }

    /// <summary>The text of an option's one value, or null when there is none (the next option's name is none).</summary>
    public static string? Value(ArgumentResult result) =>
        result.Tokens.Count == 1 && !IsOptionName(result.Tokens[0].Value) ? result.Tokens[0].Value : null;

    private static bool IsOptionName(string token) => token.StartsWith("--", StringComparison.Ordinal);

    /// <summary>Makes the <c>--version</c> of <paramref name="root"/> print <see cref="Version"/>.</summary>
    public static void PrintVersionOn(RootCommand root) =>
        root.Options.OfType<VersionOption>().Single().Action = new PrintVersion();

    // The library's own answer names the process's entry assembly, a test host inside the tests.
    private sealed class PrintVersion : SynchronousCommandLineAction
    {
        public override int Invoke(ParseResult parseResult)
        {
            parseResult.InvocationConfiguration.Output.WriteLine(Version);
            return 0;
        }
    }
}

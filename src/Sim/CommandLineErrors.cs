using System.CommandLine;
using System.CommandLine.Invocation;
using System.CommandLine.Parsing;
using System.Reflection;

namespace Volley.Sim;

/// <summary>
/// The one line a refused command line gets. System.CommandLine finds the faults; an unknown
/// argument, an option given twice and an option without its value are worded here, the checks of
/// the values by the options themselves.
/// </summary>
internal static class CommandLineErrors
{
    /// <summary>Null when <paramref name="parse"/> has no errors; otherwise the first fault, in one line.</summary>
    public static string? First(ParseResult parse)
    {
        ArgumentNullException.ThrowIfNull(parse);
        return Fault(parse);
    }

    /// <summary>
    /// The text of an option's one value, or null after adding "needs a value" to
    /// <paramref name="result"/> when there is none: the next option's name is not a value.
    /// </summary>
    public static string? Value(ArgumentResult result)
    {
        ArgumentNullException.ThrowIfNull(result);
        if (result.Tokens.Count == 1 && !IsOptionName(result.Tokens[0].Value))
            return result.Tokens[0].Value;
        result.AddError($"{(result.Parent as OptionResult)?.Option.Name} needs a value");
        return null;
    }

    private static bool IsOptionName(string token) => token.StartsWith("--", StringComparison.Ordinal);

    private static string? Fault(ParseResult parse)
    {
        var given = parse.CommandResult.Children.OfType<OptionResult>().Where(o => !o.Implicit).ToList();
        // A second value would silently win over the first; say so instead.
        if (given.FirstOrDefault(o => o.IdentifierTokenCount > 1) is { } twice)
            return $"{twice.Option.Name} is given twice";
        // The next option's name is not a value (the library would take it as one).
        if (given.FirstOrDefault(o => o.Option.Arity.MinimumNumberOfValues > 0 && (o.Tokens.Count == 0 || IsOptionName(o.Tokens[0].Value))) is { } bare)
            return $"{bare.Option.Name} needs a value";
        if (parse.UnmatchedTokens.Count > 0)
            return $"unknown argument '{parse.UnmatchedTokens[0]}'";
        return parse.Errors.Count == 0 ? null : parse.Errors[0].Message.ReplaceLineEndings(" ");
    }
}

/// <summary>
/// <c>--version</c>: the version this program was built with (the library's own answer names the
/// process's entry assembly, which is a test host when the command runs inside tests).
/// </summary>
internal sealed class PrintVersion : SynchronousCommandLineAction
{
    public static string Text { get; } =
        typeof(PrintVersion).Assembly.GetCustomAttribute<AssemblyInformationalVersionAttribute>()?.InformationalVersion ?? "unknown";

    /// <summary>Makes the <c>--version</c> of <paramref name="root"/> print <see cref="Text"/>.</summary>
    public static void On(RootCommand root) => root.Options.OfType<VersionOption>().Single().Action = new PrintVersion();

    public override int Invoke(ParseResult parseResult)
    {
        ArgumentNullException.ThrowIfNull(parseResult);
        parseResult.InvocationConfiguration.Output.WriteLine(Text);
        return 0;
    }
}

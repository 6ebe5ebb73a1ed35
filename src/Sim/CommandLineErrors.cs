using System.CommandLine;
using System.CommandLine.Parsing;

using Volley.CommandLine;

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
        return CommandLineRules.Fault(parse, "argument");
    }

    /// <summary>
    /// The text of an option's one value, or null after adding "needs a value" to
    /// <paramref name="result"/> when there is none: the next option's name is not a value.
    /// </summary>
    public static string? Value(ArgumentResult result)
    {
        ArgumentNullException.ThrowIfNull(result);
        if (CommandLineRules.Value(result) is { } value)
            return value;
        result.AddError($"{(result.Parent as OptionResult)?.Option.Name} needs a value");
        return null;
    }
}

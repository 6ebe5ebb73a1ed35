using System.CommandLine;
using System.Globalization;
using Volley.Game.Bots;

namespace Volley.CommandLine;

/// <summary>
/// <c>--crowd N</c> of the window program and the Sim (compiled into each): keep about N units on
/// the field (<see cref="CrowdKeeper"/>), 0 to <see cref="CrowdKeeper.MaxCrowd"/>, 0 by default (the
/// level's own crowd). A bad value is refused in the same words by both.
/// </summary>
internal static class CrowdOption
{
    public const string Name = "--crowd";

    /// <summary>The line a value that is no whole number of 0 or more gets.</summary>
    public static string NotAWholeNumber(string value) => $"{Name} wants a whole number of 0 or more, not '{value}'";

    /// <summary>The line a value above <see cref="CrowdKeeper.MaxCrowd"/> gets.</summary>
    public static string TooMany(string value) => $"{Name} is at most {CrowdKeeper.MaxCrowd} units, not '{value}'";

    /// <summary>A new option (an option belongs to one command).</summary>
    public static Option<int> Create() =>
        new(Name)
        {
            Description = $"Keep about N units on the field, at most {CrowdKeeper.MaxCrowd} (0: as the level plays)",
            HelpName = "N",
            DefaultValueFactory = _ => 0,
            CustomParser = result =>
            {
                // No value: the shared faults say so first.
                if (CommandLineRules.Value(result) is not { } text)
                    return 0;
                if (!int.TryParse(text, NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out int value) || value < 0)
                    result.AddError(NotAWholeNumber(text));
                else if (value > CrowdKeeper.MaxCrowd)
                    result.AddError(TooMany(text));
                else
                    return value;
                return 0;
            },
        };
}

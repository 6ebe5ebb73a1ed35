namespace Volley.Sim.Report;

/// <summary>The <c>report</c> command of volley-sim: reads its options and runs <see cref="BalanceReport"/>.</summary>
public static class BalanceReportCommand
{
    public static int Run(IReadOnlyList<string> args, TextWriter output, TextWriter errors)
    {
        ArgumentNullException.ThrowIfNull(args);
        if (args.Count == 1 && args[0] is "--help" or "-h")
        {
            output.WriteLine(BalanceReportOptions.Usage);
            return BalanceReport.Clean;
        }
        var options = BalanceReportOptions.Parse(args, out var error);
        if (options == null)
        {
            errors.WriteLine($"volley-sim: {error}");
            errors.WriteLine(BalanceReportOptions.Usage);
            return BalanceReport.Refused;
        }
        return BalanceReport.Run(options, output, errors);
    }
}

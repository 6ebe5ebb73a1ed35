using System.Globalization;
using Volley.Engine.Diagnostics;
using Volley.Engine.Storage;

// Usage: Volley.StoreWriter <folder> <writer id> <saves>
// Saves "level" = id * 1,000,000 + i (a key every writer shares) and "writer<id>" = i (a key of
// its own) for i = 1..saves into <folder>, in a new store instance every 50 saves (as a game
// restarting would), and exits non-zero if anything was logged at warning level or above.
if (args.Length != 3
    || !int.TryParse(args[1], NumberStyles.Integer, CultureInfo.InvariantCulture, out var id)
    || !int.TryParse(args[2], NumberStyles.Integer, CultureInfo.InvariantCulture, out var saves))
{
    Console.Error.WriteLine("usage: Volley.StoreWriter <folder> <writer id> <saves>");
    return 2;
}

var log = new Log();
FilePreferences? store = null;
for (int i = 1; i <= saves; i++)
{
    if (i % 50 == 1)
        store = new FilePreferences(args[0], log);
    store!.SetInt("level", id * 1_000_000 + i);
    store.SetInt(string.Create(CultureInfo.InvariantCulture, $"writer{id}"), i);
}

foreach (var entry in log.Entries)
    Console.Error.WriteLine(Log.Format(entry));
return log.WarningCount + log.ErrorCount == 0 ? 0 : 1;

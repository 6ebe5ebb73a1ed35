/// <summary>
/// The data asset could not be used: the file is missing or unreadable, is not valid JSON, lacks a
/// field, holds a value of the wrong type, or breaks a rule the game relies on. The message names
/// the file, the field (e.g. <c>levelData[3].spawnEnemies[1].level</c>) and the problem.
/// </summary>
public sealed class DataAssetException : Exception
{
    public DataAssetException(string file, string field, string problem, Exception? inner = null)
        : base(Compose(file, field, problem), inner)
    {
        File = file;
        Field = field;
        Problem = problem;
    }

    public DataAssetException()
        : this(string.Empty, string.Empty, "the data asset could not be used")
    {
    }

    public DataAssetException(string message)
        : this(string.Empty, string.Empty, message)
    {
    }

    public DataAssetException(string message, Exception inner)
        : this(string.Empty, string.Empty, message, inner)
    {
    }

    /// <summary>The file as it was given to the loader.</summary>
    public string File { get; }

    /// <summary>Path of the offending field from the top of the file; empty for a problem of the whole file.</summary>
    public string Field { get; }

    public string Problem { get; }

    private static string Compose(string file, string field, string problem) =>
        field.Length == 0
            ? $"Data asset '{file}': {problem}."
            : $"Data asset '{file}', field '{field}': {problem}.";
}

namespace Volley.Engine.Editor;

/// <summary>
/// Names a public parameterless method of a component as an authoring command (<see cref="Name"/>),
/// a step that prepares content rather than one the game takes while it plays. Nothing in the game
/// or the window lists or runs these commands; whoever needs one finds the method by its command
/// name and calls it directly, as the tests do. Main thread only.
/// </summary>
[AttributeUsage(AttributeTargets.Method, AllowMultiple = false, Inherited = true)]
public sealed class MenuCommandAttribute : Attribute
{
    public MenuCommandAttribute(string name)
    {
        ArgumentException.ThrowIfNullOrEmpty(name);
        Name = name;
    }

    /// <summary>The command's name as the menu shows it.</summary>
    public string Name { get; }
}

namespace Volley.Engine.Editor;

/// <summary>
/// Marks a public parameterless method of a component as an authoring command, offered under
/// <see cref="Name"/> in the developer menu of the component. The game never calls such a method
/// while it plays; the developer menu and tests call it directly. Main thread only.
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

namespace Volley.Engine.SceneGraph;

/// <summary>
/// Marks a component field whose value is never changed in place once set (an array of authored
/// facts, say): a copy of the scene object refers to the same instance instead of a deep copy of
/// it. Whoever changes the field's contents replaces the whole value.
/// </summary>
[AttributeUsage(AttributeTargets.Field, Inherited = false)]
internal sealed class ShareInCopiesAttribute : Attribute
{
}

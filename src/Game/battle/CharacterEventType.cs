/// <summary>Kind of a gate.</summary>
public enum CharacterEventType
{
    Multiply = 0,
    Minus = 1,
}

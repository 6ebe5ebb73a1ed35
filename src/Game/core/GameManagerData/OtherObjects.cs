namespace GameManagerData;

/// <summary>A group of the game manager's scene references that the game does not use yet.</summary>
[Serializable]
public class OtherObjects
{
}

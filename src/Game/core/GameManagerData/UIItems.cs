namespace GameManagerData;

/// <summary>The screens, set by the scene author.</summary>
[Serializable]
public class UIItems
{
    public SceneObject startUI = null!;

    public SceneObject gameUI = null!;

    /// <summary>Activated when the level is won.</summary>
    public SceneObject winUI = null!;

    /// <summary>Activated when the level is lost.</summary>
    public SceneObject failUI = null!;
}

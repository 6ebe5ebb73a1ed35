using GM.PlayerDataSaver;

/// <summary>
/// The root of the tutorial overlay. On its first frame it hides the whole overlay once the stored
/// level index (the level about to be played) has reached the number of tutorial levels, the
/// element count of the game manager's <c>levels</c>. The game manager hides it too when the
/// tutorial is switched off; the two decisions may run in either order.
/// </summary>
public sealed class Tutorial : Component
{
    /// <summary>The tutorial of the current scene; set when it is created.</summary>
    public static Tutorial instance = null!;

    protected override void OnCreate() => instance = this;

    /// <summary>Clears <see cref="instance"/> when it belongs to a scene other than <paramref name="scene"/>.</summary>
    internal static void ForgetOtherScenes(Scene scene)
    {
        if (instance != null && instance.SceneObject.Scene != scene)
            instance = null!;
    }

    protected override void Start()
    {
        int level = PlayerData.intData["level", 0];
        if (level >= GManager.instance.levels.Count)
            SceneObject.SetActive(false);
    }
}

using Volley.Engine.UI;

/// <summary>
/// The tutorial's finger: while <see cref="guide"/> is set it is drawn where the pointer is, and it
/// shows <see cref="touch"/> while the primary button is held (a finger on the screen), else
/// <see cref="idle"/>. It must sit directly under a screen-space canvas, its rectangle anchored at
/// the lower-left corner, so that the pointer's pixels divided by the canvas's scale are its
/// anchored position. Main thread only.
/// </summary>
public sealed class FingerPointer : Component
{
    /// <summary>The finger pointer of the current scene; set when it is created.</summary>
    public static FingerPointer Instance { get; private set; } = null!;

    public UIRect canvasRect = null!;
    public bool guide;
    public UIRect fingerRect = null!;
    public UIImage FingerImage = null!;
    public Sprite? touch;
    public Sprite? idle;

    /// <summary>Hides the finger's object; for the scene author to bind.</summary>
    public void HideTooltip() => SceneObject.SetActive(false);

    /// <summary>Clears <see cref="Instance"/> when it belongs to a scene other than <paramref name="scene"/>.</summary>
    internal static void ForgetOtherScenes(Scene scene)
    {
        if (Instance != null && Instance.SceneObject.Scene != scene)
            Instance = null!;
    }

    protected override void OnCreate()
    {
        Instance = this;
        canvasRect = Node.Parent!.SceneObject.GetComponentInParent<UIRect>()!;
        fingerRect = GetComponent<UIRect>()!;
        FingerImage = GetComponentInChildren<UIImage>()!;
    }

    protected override void Update()
    {
        var input = World.Input;
        if (guide)
        {
            FingerImage.Enabled = true;
            var pointer = input.PointerPosition;
            float scale = canvasRect.Node.LocalScale.X;
            fingerRect.AnchoredPosition = new Vector2(pointer.X / scale, pointer.Y / scale);
        }
        else
        {
            FingerImage.Enabled = false;
        }
        FingerImage.Sprite = input.IsPrimaryDown ? touch : idle;
    }
}

using Volley.Engine.UI;

/// <summary>Tweens of UI values the screens animate: an image's alpha, a rectangle's size. Main thread only.</summary>
internal static class UITweens
{
    /// <summary>Fades the alpha of <paramref name="image"/> from <paramref name="from"/> to <paramref name="to"/>; its colour stays.</summary>
    public static Tween FadeAlpha(this UIImage image, float from, float to, float duration) =>
        RunnerOf(image).To(from, to, duration, a => image.Color = image.Color.WithAlpha(a), image);

    /// <summary>Fades the alpha of <paramref name="image"/> from its current value to <paramref name="to"/>.</summary>
    public static Tween FadeAlpha(this UIImage image, float to, float duration) =>
        image.FadeAlpha(image.Color.A, to, duration);

    /// <summary>Animates the size of <paramref name="rect"/> from <paramref name="from"/> to <paramref name="to"/>.</summary>
    public static Tween SizeTo(this UIRect rect, Vector2 from, Vector2 to, float duration) =>
        RunnerOf(rect).To(from, to, duration, s => rect.Size = s, rect);

    private static TweenRunner RunnerOf(Component component)
    {
        ArgumentNullException.ThrowIfNull(component);
        return component.World.Tweens;
    }
}

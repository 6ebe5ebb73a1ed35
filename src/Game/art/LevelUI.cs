using Volley.Engine.UI;

namespace Volley.Game.Art;

/// <summary>
/// The screens' building blocks: sprites, sizes, text sizes and per-screen styles, and small
/// factories that put a canvas, panel, text, button, field or finger pointer together from them.
/// Sizes are canvas units of a portrait layout <see cref="ReferenceHeight"/> high. The factories
/// only build elements; what a button does is bound by whoever builds the screen.
/// </summary>
public static class LevelUI
{
    /// <summary>Canvas height the sizes below are made for (portrait, 1080 × 1920).</summary>
    public const float ReferenceHeight = 1920f;

    public const float TitleSize = 120f;
    public const float HeadingSize = 72f;
    public const float ButtonTextSize = 56f;
    public const float BodySize = 40f;
    public const float SmallSize = 30f;

    /// <summary>Line height of world-text labels over cannons (world units).</summary>
    public const float CannonLabelSize = 0.35f;

    /// <summary>Line height of a gate's world-text label (world units).</summary>
    public const float GateLabelSize = 0.8f;

    /// <summary>Line height of a base's hit-point label (world units).</summary>
    public const float BaseLabelSize = 0.6f;

    public static readonly Vector2 ButtonSize = new(520f, 150f);
    public static readonly Vector2 PanelSize = new(900f, 1000f);
    public static readonly Vector2 FieldSize = new(420f, 80f);
    public static readonly Vector2 FingerSize = new(170f, 170f);

    /// <summary>Main buttons: a rounded rectangle.</summary>
    public static readonly Sprite ButtonSprite = new("Button", SpriteShape.RoundedRect, 0.3f);

    /// <summary>Small round-ended buttons and counters (money, level).</summary>
    public static readonly Sprite PillSprite = new("Pill", SpriteShape.RoundedRect, 0.5f);

    /// <summary>Panels behind texts and buttons.</summary>
    public static readonly Sprite PanelSprite = new("Panel", SpriteShape.RoundedRect, 0.08f);

    /// <summary>Full-screen dimming, bars, field backgrounds.</summary>
    public static readonly Sprite RectSprite = new("Rect", SpriteShape.Rect);

    /// <summary>Round badges and the opening of a round transition.</summary>
    public static readonly Sprite CircleSprite = new("Circle", SpriteShape.Circle);

    /// <summary>The tutorial's pointing hand while nothing is touched.</summary>
    public static readonly Sprite FingerIdle = FingerSprites.Pointing("Finger");

    /// <summary>The tutorial's pointing hand while the screen is touched.</summary>
    public static readonly Sprite FingerTouch = FingerSprites.Pressing("Finger Pressed");

    /// <summary>Title screen: light dimming, a green play button.</summary>
    public static UIScreenStyle StartScreen => new(new Color(0f, 0f, 0f, 0.25f), LevelPalette.Panel, LevelPalette.TextLight, TitleSize, LevelPalette.ButtonPlay, LevelPalette.TextLight);

    /// <summary>While playing: no dimming, an amber buy button, dark counters.</summary>
    public static UIScreenStyle InGameScreen => new(Color.Clear, new Color(0f, 0f, 0f, 0.45f), LevelPalette.TextLight, HeadingSize, LevelPalette.ButtonBuy, LevelPalette.TextDark);

    /// <summary>Win screen: gold title, green next button.</summary>
    public static UIScreenStyle WinScreen => new(LevelPalette.Backdrop, LevelPalette.Panel, LevelPalette.WinTitle, TitleSize, LevelPalette.ButtonPlay, LevelPalette.TextLight);

    /// <summary>Fail screen: red title, red retry button.</summary>
    public static UIScreenStyle FailScreen => new(LevelPalette.Backdrop, LevelPalette.Panel, LevelPalette.FailTitle, TitleSize, LevelPalette.ButtonRetry, LevelPalette.TextLight);

    /// <summary>A root screen-space canvas laid out for <see cref="ReferenceHeight"/>.</summary>
    public static Canvas CreateCanvas(Scene scene, string name, int sortOrder = 0)
    {
        ArgumentNullException.ThrowIfNull(scene);
        var canvas = scene.CreateObject(name).AddComponent<Canvas>();
        canvas.ReferenceHeight = ReferenceHeight;
        canvas.SortOrder = sortOrder;
        return canvas;
    }

    /// <summary>
    /// A child UI element of <paramref name="parent"/> anchored at <paramref name="anchor"/> of the
    /// parent's rectangle (fractions; default the middle), with its pivot there too.
    /// </summary>
    public static UIRect CreateRect(SceneObject parent, string name, Vector2 position, Vector2 size, Vector2? anchor = null)
    {
        ArgumentNullException.ThrowIfNull(parent);
        var rect = parent.CreateChild(name).AddComponent<UIRect>();
        var a = anchor ?? new Vector2(0.5f);
        rect.AnchorMin = a;
        rect.AnchorMax = a;
        rect.Pivot = a;
        rect.Size = size;
        rect.AnchoredPosition = position;
        return rect;
    }

    /// <summary>An element that fills its parent's rectangle.</summary>
    public static UIRect CreateFill(SceneObject parent, string name)
    {
        ArgumentNullException.ThrowIfNull(parent);
        var rect = parent.CreateChild(name).AddComponent<UIRect>();
        rect.AnchorMin = Vector2.Zero;
        rect.AnchorMax = Vector2.One;
        rect.Size = Vector2.Zero;
        rect.AnchoredPosition = Vector2.Zero;
        return rect;
    }

    /// <summary>An image of <paramref name="sprite"/> in <paramref name="color"/> on a new element.</summary>
    public static UIImage CreateImage(SceneObject parent, string name, Sprite? sprite, Color color, Vector2 position, Vector2 size, Vector2? anchor = null)
    {
        var image = CreateRect(parent, name, position, size, anchor).SceneObject.AddComponent<UIImage>();
        image.Sprite = sprite;
        image.Color = color;
        return image;
    }

    /// <summary>A panel in the style's panel colour; it does not catch presses.</summary>
    public static UIImage CreatePanel(SceneObject parent, UIScreenStyle style, Vector2 position, Vector2? size = null, Vector2? anchor = null)
    {
        var image = CreateImage(parent, "Panel", PanelSprite, style.Panel, position, size ?? PanelSize, anchor);
        image.RaycastTarget = false;
        return image;
    }

    /// <summary>A text on a new element.</summary>
    public static UIText CreateText(SceneObject parent, string name, string text, float fontSize, Color color, Vector2 position, Vector2 size, Vector2? anchor = null)
    {
        var label = CreateRect(parent, name, position, size, anchor).SceneObject.AddComponent<UIText>();
        label.Text = text;
        label.FontSize = fontSize;
        label.Color = color;
        return label;
    }

    /// <summary>A title in the style's title colour and size.</summary>
    public static UIText CreateTitle(SceneObject parent, UIScreenStyle style, string text, Vector2 position) =>
        CreateText(parent, "Title", text, style.TitleSize, style.Title, position, new Vector2(1000f, style.TitleSize * 1.4f));

    /// <summary>
    /// A button: a rounded image in <paramref name="color"/> (the button's press target) with a
    /// centred label in <paramref name="textColor"/> below it. Bind <see cref="Button.OnClick"/>.
    /// </summary>
    public static Button CreateButton(SceneObject parent, string name, string label, Color color, Color textColor, Vector2 position, Vector2? size = null, Vector2? anchor = null)
    {
        var s = size ?? ButtonSize;
        var image = CreateImage(parent, name, ButtonSprite, color, position, s, anchor);
        var button = image.SceneObject.AddComponent<Button>();
        CreateText(image.SceneObject, "Label", label, s.Y * 0.4f, textColor, Vector2.Zero, s);
        return button;
    }

    /// <summary>The label of a button made by <see cref="CreateButton(SceneObject, string, string, Color, Color, Vector2, Vector2?, Vector2?)"/> (its first child).</summary>
    public static UIText ButtonLabel(Button button)
    {
        ArgumentNullException.ThrowIfNull(button);
        return button.SceneObject.Node.GetChild(0).SceneObject.GetComponent<UIText>()!;
    }

    /// <summary>A button in the style's button colours.</summary>
    public static Button CreateButton(SceneObject parent, UIScreenStyle style, string name, string label, Vector2 position, Vector2? size = null, Vector2? anchor = null) =>
        CreateButton(parent, name, label, style.Button, style.ButtonText, position, size, anchor);

    /// <summary>A one-line input field over a white field background.</summary>
    public static InputField CreateField(SceneObject parent, string name, Vector2 position, Vector2? size = null, Vector2? anchor = null)
    {
        var s = size ?? FieldSize;
        var background = CreateImage(parent, name, PillSprite, LevelPalette.Field, position, s, anchor);
        var field = CreateFill(background.SceneObject, "Text").SceneObject.AddComponent<InputField>();
        field.FontSize = SmallSize;
        field.Color = LevelPalette.TextDark;
        return field;
    }

    /// <summary>The tutorial's pointing hand: an image showing <see cref="FingerIdle"/> that does not catch presses.</summary>
    public static UIImage CreateFinger(SceneObject parent, Vector2 position, Vector2? anchor = null)
    {
        var image = CreateImage(parent, "Finger", FingerIdle, Color.White, position, FingerSize, anchor);
        image.RaycastTarget = false;
        return image;
    }
}

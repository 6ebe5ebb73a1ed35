namespace Volley.Game.Art;

/// <summary>
/// The look of one screen: the dimming behind it, its panel, its title and its main button, with
/// text colours that read on them.
/// </summary>
public readonly record struct UIScreenStyle(
    Color Backdrop,
    Color Panel,
    Color Title,
    float TitleSize,
    Color Button,
    Color ButtonText);

using Volley.Engine.UI;

namespace Volley.Game.Scenes;

/// <summary>What the other builders of the level take from its HUD.</summary>
internal readonly record struct LevelHudParts(Button Buy, UIText Price, Button Tune, SceneObject Game, UIImage Coin);

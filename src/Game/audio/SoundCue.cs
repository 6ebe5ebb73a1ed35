namespace Volley.Game.Audio;

/// <summary>One sound to play this frame; <paramref name="Events"/> moments of the same kind were seen together and share it.</summary>
public readonly record struct SoundCue(SoundEffect Effect, int Events);

using System.Globalization;
using Volley.Engine.Diagnostics;
using Volley.Engine.Storage;

namespace Volley.Game.Hud;

/// <summary>
/// What a desktop player sets once and expects to find again: effects and music volume, mute,
/// camera shake and fullscreen. Each lives under its own key of the preferences store, next to (never instead of)
/// the game's progress. A stored value out of range is logged and replaced by the default.
/// </summary>
public sealed class PlayerSettings
{
    public const string VolumeKey = "settings.volume";
    public const string MusicVolumeKey = "settings.musicVolume";
    public const string MutedKey = "settings.muted";
    public const string ShakeKey = "settings.shake";
    public const string FullscreenKey = "settings.fullscreen";

    public const float DefaultVolume = 0.7f;
    public const float DefaultMusicVolume = 0.5f;

    private float _volume = DefaultVolume;
    private float _musicVolume = DefaultMusicVolume;

    /// <summary>Loudness of the effects, 0 to 1.</summary>
    public float Volume
    {
        get => _volume;
        set => _volume = float.IsFinite(value) ? Math.Clamp(value, 0f, 1f) : DefaultVolume;
    }

    /// <summary>Loudness of the music, 0 to 1.</summary>
    public float MusicVolume
    {
        get => _musicVolume;
        set => _musicVolume = float.IsFinite(value) ? Math.Clamp(value, 0f, 1f) : DefaultMusicVolume;
    }

    public bool Muted { get; set; }

    /// <summary>A hit on the player's base shakes the camera a little.</summary>
    public bool CameraShake { get; set; } = true;

    /// <summary>The window covers the screen (borderless).</summary>
    public bool Fullscreen { get; set; }

    /// <summary>The loudness to play at: 0 while muted.</summary>
    public float EffectiveVolume => Muted ? 0f : Volume;

    /// <summary>The music's loudness to play at: 0 while muted.</summary>
    public float EffectiveMusicVolume => Muted ? 0f : MusicVolume;

    /// <summary>Reads the settings from <paramref name="store"/>; missing keys keep their defaults.</summary>
    public static PlayerSettings Load(IPreferences store, Log? log = null)
    {
        ArgumentNullException.ThrowIfNull(store);
        var s = new PlayerSettings();
        s.Volume = Level(store, VolumeKey, "volume", DefaultVolume, log);
        s.MusicVolume = Level(store, MusicVolumeKey, "music volume", DefaultMusicVolume, log);
        s.Muted = Flag(store, MutedKey, false, log);
        s.CameraShake = Flag(store, ShakeKey, true, log);
        s.Fullscreen = Flag(store, FullscreenKey, false, log);
        return s;
    }

    /// <summary>Writes every setting to <paramref name="store"/> under its own key.</summary>
    public void Save(IPreferences store)
    {
        ArgumentNullException.ThrowIfNull(store);
        store.SetFloat(VolumeKey, Volume);
        store.SetFloat(MusicVolumeKey, MusicVolume);
        store.SetInt(MutedKey, Muted ? 1 : 0);
        store.SetInt(ShakeKey, CameraShake ? 1 : 0);
        store.SetInt(FullscreenKey, Fullscreen ? 1 : 0);
    }

    private static float Level(IPreferences store, string key, string what, float fallback, Log? log)
    {
        if (!store.HasKey(key))
            return fallback;
        float v = store.GetFloat(key, fallback);
        if (float.IsFinite(v) && v is >= 0f and <= 1f)
            return v;
        log?.Warning($"Stored {what} {v.ToString(CultureInfo.InvariantCulture)} is not between 0 and 1; using {fallback.ToString(CultureInfo.InvariantCulture)}.");
        return fallback;
    }

    private static bool Flag(IPreferences store, string key, bool fallback, Log? log)
    {
        if (!store.HasKey(key))
            return fallback;
        int v = store.GetInt(key, fallback ? 1 : 0);
        if (v is 0 or 1)
            return v == 1;
        log?.Warning($"Stored setting '{key}' is {v.ToString(CultureInfo.InvariantCulture)}, not 0 or 1; using {(fallback ? 1 : 0)}.");
        return fallback;
    }
}

using Raylib_cs;
using Volley.Engine.Diagnostics;
using Volley.Game.Audio;
using Volley.Game.Hud;

namespace Volley.Desktop.Audio;

/// <summary>
/// Plays the level's sound cues through the audio device. Every effect is synthesized once when
/// the player opens and loaded as a sound with a few aliases, so quick repeats overlap instead of
/// cutting each other off. Loudness follows the volume and mute settings each frame. Without an
/// audio device the player stays silent after one log line. Window thread only; disposing it
/// unloads every sound and closes the device.
/// </summary>
internal sealed class SoundPlayer : IDisposable
{
    /// <summary>Voices per effect: how many plays of one effect may sound at once.</summary>
    private const int Voices = 4;

    private readonly Sound[][] _voices;
    private readonly int[] _next;
    private readonly List<SoundCue> _taken = new();
    private readonly bool _open;
    private float _volume = -1f;

    private SoundPlayer(bool open, Sound[][] voices)
    {
        _open = open;
        _voices = voices;
        _next = new int[voices.Length];
    }

    /// <summary>Opens the audio device and loads the effects; a player that plays nothing when there is no device.</summary>
    public static SoundPlayer Open(Log log)
    {
        // The device search reports each failure on its own; the one line below says it all.
        Raylib.SetTraceLogLevel(TraceLogLevel.Error);
        using (new QuietNativeErrors())
            Raylib.InitAudioDevice();
        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        if (!Raylib.IsAudioDeviceReady())
        {
            log.Info("No audio device; the game runs silent.");
            return new SoundPlayer(false, []);
        }
        var effects = Enum.GetValues<SoundEffect>();
        var voices = new Sound[effects.Length][];
        foreach (var effect in effects)
            voices[(int)effect] = Load(effect);
        return new SoundPlayer(true, voices);
    }

    /// <summary>Plays the cues <paramref name="hub"/> found this frame at the loudness of <paramref name="settings"/>.</summary>
    public void Play(GameSounds? hub, PlayerSettings? settings)
    {
        if (hub == null || hub.IsDestroyed)
            return;
        _taken.Clear();
        hub.TakeCues(_taken);
        if (!_open)
            return;
        float volume = settings?.EffectiveVolume ?? PlayerSettings.DefaultVolume;
        if (volume != _volume)
        {
            Raylib.SetMasterVolume(volume);
            _volume = volume;
        }
        if (volume <= 0f)
            return;
        foreach (var cue in _taken)
        {
            int e = (int)cue.Effect;
            var voice = _voices[e][_next[e]];
            _next[e] = (_next[e] + 1) % Voices;
            Raylib.PlaySound(voice);
        }
    }

    public void Dispose()
    {
        if (!_open)
            return;
        foreach (var voices in _voices)
        {
            for (int v = voices.Length - 1; v >= 1; v--)
                Raylib.UnloadSoundAlias(voices[v]);
            Raylib.UnloadSound(voices[0]);
        }
        Raylib.CloseAudioDevice();
    }

    private static unsafe Sound[] Load(SoundEffect effect)
    {
        short[] pcm = SoundBank.ToPcm16(SoundBank.Synthesize(effect));
        Sound sound;
        fixed (short* data = pcm)
        {
            var wave = new Wave
            {
                SampleCount = (uint)pcm.Length,
                SampleRate = SoundBank.DefaultSampleRate,
                SampleSize = 16,
                Channels = 1,
                Data = data,
            };
            // The sound gets its own copy of the samples.
            sound = Raylib.LoadSoundFromWave(wave);
        }
        var voices = new Sound[Voices];
        voices[0] = sound;
        for (int v = 1; v < Voices; v++)
            voices[v] = Raylib.LoadSoundAlias(sound);
        return voices;
    }
}

using Raylib_cs;
using Volley.Engine.Diagnostics;
using Volley.Game.Audio;
using Volley.Game.Hud;

namespace Volley.Desktop.Audio;

/// <summary>
/// Plays the level's sound cues and its music through the audio device. Every effect is
/// synthesized once when the player opens and loaded as a sound with a few aliases, so quick
/// repeats overlap instead of cutting each other off. The music loop is synthesized once too and
/// streamed: whenever the device has played a chunk, the next chunk of the loop is written, wrapping
/// round its end, so it plays on without a gap. Effects and music each follow their own volume
/// setting (and mute) every frame; a win or a fail ducks the music for its length. Without an audio
/// device the player stays silent after one log line. Window thread only; disposing it unloads
/// every sound and the stream and closes the device.
/// </summary>
internal sealed class SoundPlayer : IDisposable
{
    /// <summary>Voices per effect: how many plays of one effect may sound at once.</summary>
    private const int Voices = 4;

    /// <summary>Frames the music stream is written in at a time.</summary>
    private const int MusicChunk = 4096;

    private readonly Sound[][] _voices;
    private readonly int[] _next;
    private readonly List<SoundCue> _taken = new();
    private readonly bool _open;
    private readonly short[] _music;
    private readonly short[] _chunk = new short[MusicChunk];
    private readonly MusicDuck _duck = new();
    private readonly double[] _seconds;
    private AudioStream _stream;
    private int _musicAt;
    private float _volume = -1f;
    private float _musicVolume = -1f;

    private SoundPlayer(bool open, Sound[][] voices, short[] music)
    {
        _open = open;
        _voices = voices;
        _next = new int[voices.Length];
        _music = music;
        _seconds = [.. voices.Select(v => v.Length > 0 ? v[0].FrameCount / (double)SoundBank.DefaultSampleRate : 0.0)];
        if (open && music.Length > 0)
        {
            Raylib.SetAudioStreamBufferSizeDefault(MusicChunk);
            _stream = Raylib.LoadAudioStream(SoundBank.DefaultSampleRate, 16, 1);
            Raylib.SetAudioStreamVolume(_stream, 0f);
            Fill();
            Fill();
            Raylib.PlayAudioStream(_stream);
        }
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
            return new SoundPlayer(false, [], []);
        }
        var effects = Enum.GetValues<SoundEffect>();
        var voices = new Sound[effects.Length][];
        foreach (var effect in effects)
            voices[(int)effect] = Load(effect);
        return new SoundPlayer(true, voices, SoundBank.ToPcm16(MusicLoop.Synthesize()));
    }

    /// <summary>Keeps the music streaming at the loudness of <paramref name="settings"/>; call once a frame, in any scene.</summary>
    public void Music(PlayerSettings? settings)
    {
        if (!_open || _music.Length == 0)
            return;
        float volume = (settings?.EffectiveMusicVolume ?? PlayerSettings.DefaultMusicVolume) * _duck.Gain(Raylib.GetTime());
        if (volume != _musicVolume)
        {
            Raylib.SetAudioStreamVolume(_stream, volume);
            _musicVolume = volume;
        }
        while (Raylib.IsAudioStreamProcessed(_stream))
            Fill();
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
            // Each effect's own volume, so the music keeps its own.
            foreach (var voices in _voices)
            {
                foreach (var voice in voices)
                    Raylib.SetSoundVolume(voice, volume);
            }
            _volume = volume;
        }
        foreach (var cue in _taken)
        {
            if (MusicDuck.Ducks(cue.Effect))
                _duck.Duck(Raylib.GetTime(), _seconds[(int)cue.Effect]);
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
        if (_music.Length > 0)
            Raylib.UnloadAudioStream(_stream);
        foreach (var voices in _voices)
        {
            for (int v = voices.Length - 1; v >= 1; v--)
                Raylib.UnloadSoundAlias(voices[v]);
            Raylib.UnloadSound(voices[0]);
        }
        Raylib.CloseAudioDevice();
    }

    /// <summary>Writes the next chunk of the loop to the stream, wrapping round the loop's end.</summary>
    private unsafe void Fill()
    {
        for (int i = 0; i < _chunk.Length; i++)
        {
            _chunk[i] = _music[_musicAt];
            _musicAt = (_musicAt + 1) % _music.Length;
        }
        fixed (short* data = _chunk)
            Raylib.UpdateAudioStream(_stream, data, _chunk.Length);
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

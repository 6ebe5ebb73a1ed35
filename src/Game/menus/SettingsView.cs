using System.Globalization;
using Volley.Engine.UI;
using Volley.Game.Hud;

namespace Volley.Game.Menus;

/// <summary>
/// The settings screen's controls bound to the player's settings: the music and effects sliders,
/// the camera-shake and fullscreen switches. Every change is stored at once (through
/// <see cref="GameKeys.Change"/>); the controls show the settings again whenever they change,
/// also from elsewhere (F11, M). Main thread only.
/// </summary>
public sealed class SettingsView : Component
{
    public GameKeys keys = null!;
    public MenuSlider music = null!;
    public MenuSlider effects = null!;
    public UIText musicLabel = null!;
    public UIText effectsLabel = null!;
    public UIText shakeLabel = null!;
    public UIText fullscreenLabel = null!;

    private bool _bound;

    protected override void Start() => Bind();

    protected override void OnActivate()
    {
        Bind();
        Show(keys.Settings);
    }

    /// <summary>Connects the controls to the settings; once.</summary>
    public void Bind()
    {
        if (_bound)
            return;
        _bound = true;
        music.Changed += v => keys.Change(s => s.MusicVolume = v);
        effects.Changed += v => keys.Change(s => s.Volume = v);
        keys.SettingsChanged += s =>
        {
            if (!IsDestroyed)
                Show(s);
        };
        Show(keys.Settings);
    }

    public void ToggleShake() => keys.Change(s => s.CameraShake = !s.CameraShake);

    public void ToggleFullscreen() => keys.Change(s => s.Fullscreen = !s.Fullscreen);

    private void Show(PlayerSettings s)
    {
        music.Show(s.MusicVolume);
        effects.Show(s.Volume);
        musicLabel.Text = "MUSIC " + Percent(s.MusicVolume);
        effectsLabel.Text = "EFFECTS " + Percent(s.Volume);
        shakeLabel.Text = "CAMERA SHAKE: " + (s.CameraShake ? "ON" : "OFF");
        fullscreenLabel.Text = "FULLSCREEN: " + (s.Fullscreen ? "ON" : "OFF");
    }

    private static string Percent(float v) => ((int)MathF.Round(v * 100f)).ToString(CultureInfo.InvariantCulture) + "%";
}

using Core.Manager;
using Volley.Engine.UI;
using Volley.Game.Audio;

namespace Volley.Game.Hud;

/// <summary>
/// The buy button's face and its press. Each frame it shows whether a buy would place a cannon
/// (<see cref="CanonManager.CanBuy"/>: money for the price and a free slot): its image takes
/// <see cref="readyColor"/> or the greyed <see cref="disabledColor"/>, its texts dim with it. A press
/// that can buy buys; one that cannot buys nothing, shakes the button's texts sideways for
/// <see cref="shakeSeconds"/> of real time and asks the sound hub for the refusal sound. The shake is
/// a fixed zig-zag, so nothing here draws a random number or touches the game's timing.
/// </summary>
public sealed class BuyButton : Component
{
    public CanonManager board = null!;
    public UIImage image = null!;

    /// <summary>The texts on the button (label, price): dimmed while disabled and shaken on a refused press.</summary>
    public UIText[] texts = [];

    public Color readyColor = Color.White;
    public Color disabledColor = new(0.45f, 0.47f, 0.52f);
    public Color textColor = Color.White;

    /// <summary>Where the refusal sound is asked for; none: silent.</summary>
    public GameSounds? sounds;

    public float shakeSeconds = 0.3f;
    public float shakePixels = 14f;

    private Vector2[] _rest = [];
    private float _shakeLeft;
    private bool? _shownReady;

    /// <summary>True while the button looks usable.</summary>
    public bool LooksReady => _shownReady ?? false;

    /// <summary>Presses that could not buy, since the scene loaded.</summary>
    public int Refusals { get; private set; }

    /// <summary>The shake still running, in real seconds.</summary>
    public float ShakeLeft => _shakeLeft;

    protected override void Start()
    {
        _rest = [.. texts.Select(t => t.Rect?.AnchoredPosition ?? Vector2.Zero)];
        Refresh();
    }

    /// <summary>The press: buys when it can, else refuses it visibly and audibly.</summary>
    public void Press()
    {
        if (board == null || board.IsDestroyed)
            return;
        if (board.CanBuy)
        {
            board.Spawn();
            return;
        }
        Refusals++;
        _shakeLeft = shakeSeconds;
        if (sounds != null && !sounds.IsDestroyed)
            sounds.Request(SoundEffect.Refused);
    }

    protected override void Update()
    {
        Refresh();
        if (_shakeLeft <= 0f)
            return;
        _shakeLeft = Math.Max(0f, _shakeLeft - World.Time.UnscaledDeltaTime);
        float strength = shakeSeconds > 0f ? _shakeLeft / shakeSeconds : 0f;
        // Three swings left and right, dying away.
        float phase = (shakeSeconds - _shakeLeft) / Math.Max(1e-4f, shakeSeconds) * 3f * MathF.Tau;
        float x = MathF.Sin(phase) * shakePixels * strength;
        for (int i = 0; i < texts.Length && i < _rest.Length; i++)
        {
            if (texts[i].Rect is { } rect)
                rect.AnchoredPosition = _rest[i] + new Vector2(x, 0f);
        }
    }

    private void Refresh()
    {
        bool ready = board != null && !board.IsDestroyed && board.CanBuy;
        if (ready == _shownReady)
            return;
        _shownReady = ready;
        if (image != null)
            image.Color = ready ? readyColor : disabledColor;
        foreach (var text in texts)
            text.Color = ready ? textColor : textColor with { A = 0.55f };
    }
}

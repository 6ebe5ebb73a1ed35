using Core.Manager;
using Volley.Engine.UI;
using Volley.Game.Art;

namespace Volley.Game.Hud;

/// <summary>
/// Flies a coin from each killed enemy to the money counter, and a burst of <see cref="winCoins"/>
/// from the fallen enemy base to <see cref="winTarget"/> (the win screen's money figure) when the
/// level is won: a small UI coin starts where the kill shows on screen and follows a cubic Bezier curve (bowed upward) to <see cref="target"/> in
/// <see cref="flightSeconds"/> of real time, then the counter's coin gives a little pulse. The coins
/// are a fixed pool of <see cref="coins"/> images made at start; while every one is flying, more kills
/// fly none. Kills come from the level's <see cref="LevelTally"/>; nothing here touches the battle.
/// The coins sit directly under a screen canvas, anchored at its lower-left corner, so a screen
/// pixel divided by the canvas's scale is their anchored position. Main thread only.
/// </summary>
public sealed class CoinFlight : Component
{
    /// <summary>The coin image of the money counter, where coins land.</summary>
    public UIImage target = null!;

    /// <summary>The canvas the coins are drawn on (its scale turns pixels into canvas units).</summary>
    public SceneObject canvas = null!;

    public Sprite? sprite;
    public Color color = LevelPalette.Gold;
    public Vector2 size = new(44f, 44f);
    public int coins = 12;
    public float flightSeconds = 0.65f;

    /// <summary>Upward bow of the curve, as a share of the screen height.</summary>
    public float lift = 0.18f;

    /// <summary>Where the win's coins land (shown with the win screen); none: a win flies no coins.</summary>
    public UIGraphic? winTarget;

    public int winCoins = 8;

    /// <summary>Real seconds between two coins of the win's burst.</summary>
    public float winSpacing = 0.06f;

    private int _winLeft;
    private float _winWait;
    private bool _wonSeen;

    private readonly List<Flight> _flights = new();
    private UIImage[] _pool = [];
    private bool[] _busy = [];
    private int _killsSeen = -1;
    private LevelTally? _tally;
    private float _pulse;
    private Vector3 _targetRest = Vector3.One;

    /// <summary>Coins in the air now.</summary>
    public int Flying => _flights.Count;

    /// <summary>Coins that reached the counter since the scene loaded.</summary>
    public int Landed { get; private set; }

    /// <summary>The coin images, for checks.</summary>
    public IReadOnlyList<UIImage> Pool => _pool;

    protected override void Start()
    {
        _pool = new UIImage[coins];
        _busy = new bool[coins];
        for (int i = 0; i < coins; i++)
        {
            var image = LevelUI.CreateImage(canvas, $"Flying Coin {i + 1}", sprite ?? LevelUI.CircleSprite, color, Vector2.Zero, size, Vector2.Zero);
            image.RaycastTarget = false;
            image.SceneObject.SetActive(false);
            _pool[i] = image;
        }
        _targetRest = target.Node.LocalScale;
    }

    protected override void Update()
    {
        var tally = LevelTally.Current;
        if (!ReferenceEquals(tally, _tally))
        {
            _tally = tally;
            _killsSeen = tally?.EnemiesKilled ?? 0;
        }
        if (tally != null)
        {
            int from = Math.Max(_killsSeen, tally.EnemiesKilled - LevelTally.KillRing);
            for (int k = from; k < tally.EnemiesKilled; k++)
                Launch(tally.KillPlace(k), target);
            _killsSeen = tally.EnemiesKilled;
        }
        float dt = World.Time.UnscaledDeltaTime;
        Win(dt);
        Fly(dt);
    }

    private void Win(float dt)
    {
        bool won = GManager.gState == GState.End && GManager.instance is { } gm && gm.uIItems.winUI is { IsDestroyed: false, ActiveInScene: true };
        if (won && !_wonSeen)
        {
            _winLeft = winTarget != null ? winCoins : 0;
            _winWait = 0f;
        }
        _wonSeen = won;
        if (_winLeft <= 0 || winTarget == null || EnemyBase.instance is not { IsDestroyed: false } enemyBase)
            return;
        _winWait -= dt;
        if (_winWait > 0f)
            return;
        _winWait = winSpacing;
        _winLeft--;
        // A little spread, the same every time: the coins leave the base side by side.
        float side = (_winLeft % 3 - 1) * 0.8f;
        Launch(enemyBase.Node.Position + new Vector3(side, 2f, 0f), winTarget);
    }

    /// <summary>Coins still to leave for the win's target.</summary>
    public int WinCoinsLeft => _winLeft;

    private void Launch(Vector3 place, UIGraphic? to)
    {
        var camera = World.MainCamera;
        if (camera == null || to == null || to.IsDestroyed || !to.SceneObject.ActiveInScene || to.Rect == null)
            return;
        int free = Array.IndexOf(_busy, false);
        if (free < 0)
            return;
        var screen = camera.WorldToScreenPoint(place);
        if (screen.Z <= 0f)
            return;
        float scale = Scale();
        var start = new Vector2(screen.X, screen.Y) / scale;
        var end = Centre(to.Rect.GetScreenRect()) / scale;
        float bow = lift * camera.PixelHeight / scale;
        var curve = new Extension.BezierData
        {
            origin = new Vector3(start, 0f),
            tangent1 = new Vector3(start + new Vector2(0f, bow), 0f),
            tangent2 = new Vector3(end + new Vector2(bow * 0.5f, 0f), 0f),
            destination = new Vector3(end, 0f),
        };
        _busy[free] = true;
        var image = _pool[free];
        image.SceneObject.SetActive(true);
        image.Rect!.AnchoredPosition = start;
        _flights.Add(new Flight(free, curve, ReferenceEquals(to, target)));
    }

    private void Fly(float dt)
    {
        for (int f = _flights.Count - 1; f >= 0; f--)
        {
            var flight = _flights[f];
            flight.Elapsed += dt;
            var image = _pool[flight.Index];
            float t = flightSeconds > 0f ? Math.Min(1f, flight.Elapsed / flightSeconds) : 1f;
            // Slow out of the kill, fast into the counter.
            float eased = t * t;
            var p = Extension.BezierFollower(flight.Curve, eased);
            image.Rect!.AnchoredPosition = new Vector2(p.X, p.Y);
            image.Node.LocalScale = Vector3.One * (1f - 0.35f * t);
            if (t < 1f)
                continue;
            image.SceneObject.SetActive(false);
            _busy[flight.Index] = false;
            _flights.RemoveAt(f);
            Landed++;
            if (flight.ToCounter)
                _pulse = 0.2f;
        }
        if (target == null || target.IsDestroyed)
            return;
        if (_pulse > 0f)
        {
            _pulse = Math.Max(0f, _pulse - dt);
            target.Node.LocalScale = _targetRest * (1f + 1.25f * _pulse);
        }
    }

    private float Scale()
    {
        float s = canvas.Node.LocalScale.X;
        return s > 0f ? s : 1f;
    }

    private static Vector2 Centre(Rect2D r) => (r.Min + r.Max) * 0.5f;

    private sealed class Flight(int index, Extension.BezierData curve, bool toCounter)
    {
        public bool ToCounter { get; } = toCounter;

        public int Index { get; } = index;
        public Extension.BezierData Curve { get; } = curve;
        public float Elapsed { get; set; }
    }
}

namespace Volley.Game.Audio;

/// <summary>
/// Keeps each sound from repeating faster than its own interval of real time, so eight cannons
/// firing or a crowd dying at once make a patter, not a roar. A moment that comes too soon is
/// dropped, not delayed: a late sound would belong to nothing on screen.
/// </summary>
public sealed class SoundRateLimit
{
    private readonly double[] _last;

    public SoundRateLimit()
    {
        _last = new double[Enum.GetValues<SoundEffect>().Length];
        Array.Fill(_last, double.NegativeInfinity);
    }

    /// <summary>Least real seconds between two plays of <paramref name="effect"/>.</summary>
    public static double MinInterval(SoundEffect effect) => effect switch
    {
        SoundEffect.Shot => 0.07,
        SoundEffect.Merge => 0.05,
        SoundEffect.Purchase => 0.05,
        SoundEffect.PlayerBaseHit => 0.12,
        SoundEffect.EnemyBaseHit => 0.1,
        SoundEffect.Death => 0.09,
        SoundEffect.Win or SoundEffect.Fail => 0.0,
        SoundEffect.Refused => 0.15,
        _ => throw new ArgumentOutOfRangeException(nameof(effect), effect, null),
    };

    /// <summary>True (and counted as played) when <paramref name="effect"/> may sound at real time <paramref name="now"/>.</summary>
    public bool TryPlay(SoundEffect effect, double now)
    {
        int i = (int)effect;
        // A small margin so a sound exactly one interval after the last is allowed despite rounding.
        if (now - _last[i] + 1e-9 < MinInterval(effect))
            return false;
        _last[i] = now;
        return true;
    }
}

namespace Vexlo.Engine;

/// <summary>The local clock. All game code reads dates and times here so tests can set them.</summary>
public interface IClock
{
    DateTime Now { get; }
    DateTime UtcNow { get; }
}

public sealed class SystemClock : IClock
{
#pragma warning disable RS0030 // the one place that may read the machine clock
    public DateTime Now => DateTime.Now;
    public DateTime UtcNow => DateTime.UtcNow;
#pragma warning restore RS0030
}

/// <summary>A clock that stands still until told to move; moves with game time when <see cref="FollowGameTime"/> is on.</summary>
public sealed class ManualClock : IClock
{
    DateTime _utc;
    public ManualClock(DateTime localNow, TimeSpan? utcOffset = null)
    {
        Offset = utcOffset ?? TimeSpan.Zero;
        _utc = DateTime.SpecifyKind(localNow - Offset, DateTimeKind.Utc);
    }

    public TimeSpan Offset { get; set; }
    public bool FollowGameTime { get; set; } = true;
    public DateTime Now => DateTime.SpecifyKind(_utc + Offset, DateTimeKind.Local);
    public DateTime UtcNow => _utc;
    public void Set(DateTime localNow) => _utc = DateTime.SpecifyKind(localNow - Offset, DateTimeKind.Utc);
    public void Advance(TimeSpan by) => _utc += by;
}

/// <summary>Uniform random numbers. Range(int, int) is half-open: min inclusive, max exclusive.</summary>
public interface IRandom
{
    int Range(int minInclusive, int maxExclusive);
    float Range(float minInclusive, float maxInclusive);
    float Value { get; }
}

/// <summary>A small, fast, seedable generator (xoshiro128**), identical on every platform.</summary>
public sealed class SeededRandom : IRandom
{
    uint _a, _b, _c, _d;

    public SeededRandom(ulong seed) => Seed(seed);

    public void Seed(ulong seed)
    {
        // splitmix64 to fill the state
        ulong z = seed;
        uint Next()
        {
            z += 0x9E3779B97F4A7C15UL;
            ulong x = z;
            x = (x ^ (x >> 30)) * 0xBF58476D1CE4E5B9UL;
            x = (x ^ (x >> 27)) * 0x94D049BB133111EBUL;
            return (uint)(x ^ (x >> 31));
        }
        _a = Next(); _b = Next(); _c = Next(); _d = Next();
        if ((_a | _b | _c | _d) == 0) _a = 1;
    }

    public uint NextUInt()
    {
        uint result = RotL(_b * 5, 7) * 9;
        uint t = _b << 9;
        _c ^= _a; _d ^= _b; _b ^= _c; _a ^= _d;
        _c ^= t;
        _d = RotL(_d, 11);
        return result;
    }

    static uint RotL(uint x, int k) => (x << k) | (x >> (32 - k));

    public int Range(int minInclusive, int maxExclusive)
    {
        if (maxExclusive <= minInclusive) return minInclusive;
        ulong span = (ulong)((long)maxExclusive - minInclusive);
        // Lemire's multiply-shift with rejection, unbiased
        ulong m = (ulong)NextUInt() * span;
        uint low = (uint)m;
        if (low < span)
        {
            uint threshold = (uint)((0x1_0000_0000UL - span) % span);
            while (low < threshold)
            {
                m = (ulong)NextUInt() * span;
                low = (uint)m;
            }
        }
        return (int)(minInclusive + (long)(m >> 32));
    }

    public float Value => (NextUInt() >> 8) * (1f / (1 << 24));

    public float Range(float minInclusive, float maxInclusive) => minInclusive + (maxInclusive - minInclusive) * Value;
}

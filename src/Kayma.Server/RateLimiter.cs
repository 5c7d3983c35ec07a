/*
 * Refills by elapsed time on each call instead of by a timer; being a mutable struct, it must be
 * called where it is stored, not on a copy.
 */
namespace Kayma.Server;

/// <summary>A token bucket: a sustained rate with a burst on top.</summary>
internal struct RateLimiter
{
    readonly double perSecond, burst;
    double tokens;
    long lastTicks;

    public RateLimiter(double perSecond, double burst)
    {
        this.perSecond = perSecond;
        this.burst = burst;
        tokens = burst;
        lastTicks = Environment.TickCount64;
    }

    public bool TryTake()
    {
        long now = Environment.TickCount64;
        // At 10 per second, 250 ms adds 2.5 tokens, capped at burst.
        tokens = Math.Min(burst, tokens + (now - lastTicks) * perSecond / 1000.0);
        lastTicks = now;
        if (tokens < 1) return false;
        tokens -= 1;
        return true;
    }
}

namespace Rotfall.Relay;

/// <summary>Token bucket counting messages per peer; time comes from the relay's stopwatch.</summary>
internal struct RateLimiter
{
    private readonly double _ratePerTick;
    private readonly double _capacity;
    private double _tokens;
    private long _lastTicks;

    public RateLimiter(int perSecond, int burst, long nowTicks, long ticksPerSecond)
    {
        _ratePerTick = (double)perSecond / ticksPerSecond;
        _capacity = Math.Max(1, perSecond + burst);
        _tokens = _capacity;
        _lastTicks = nowTicks;
    }

    public bool TryTake(long nowTicks)
    {
        long elapsed = nowTicks - _lastTicks;
        if (elapsed > 0)
        {
            _tokens = Math.Min(_capacity, _tokens + (elapsed * _ratePerTick));
            _lastTicks = nowTicks;
        }

        if (_tokens >= 1)
        {
            _tokens -= 1;
            return true;
        }

        return false;
    }
}

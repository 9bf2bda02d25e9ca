namespace Rotfall.Relay;

/// <summary>Token bucket per peer (messages or bytes); time comes from the relay's stopwatch.</summary>
internal struct RateLimiter
{
    private readonly double _ratePerTick;
    private readonly double _capacity;
    private double _tokens;
    private long _lastTicks;

    public RateLimiter(long perSecond, long burst, long nowTicks, long ticksPerSecond)
    {
        _ratePerTick = (double)perSecond / ticksPerSecond;
        _capacity = Math.Max(1, (double)perSecond + burst);
        _tokens = _capacity;
        _lastTicks = nowTicks;
    }

    public bool TryTake(long nowTicks, int amount = 1)
    {
        Refill(nowTicks);
        if (_tokens >= amount)
        {
            _tokens -= amount;
            return true;
        }

        return false;
    }

    /// <summary>How full the bucket is (1 = untouched); a peer far below 1 has been sending hard.</summary>
    public double Fill(long nowTicks)
    {
        Refill(nowTicks);
        return _tokens / _capacity;
    }

    private void Refill(long nowTicks)
    {
        long elapsed = nowTicks - _lastTicks;
        if (elapsed > 0)
        {
            _tokens = Math.Min(_capacity, _tokens + (elapsed * _ratePerTick));
            _lastTicks = nowTicks;
        }
    }
}

namespace Kaldrix.Server.Rooms;

/// <summary>A message-rate limit: refills <c>rate</c> tokens a second up to <c>burst</c>; a message takes one.</summary>
internal struct TokenBucket(double rate, double burst)
{
    private readonly double _rate = rate, _burst = burst;
    private double _tokens = burst;
    private double _lastSeconds = double.NaN;

    public bool TryTake(double nowSeconds)
    {
        if (!double.IsNaN(_lastSeconds))
            _tokens = Math.Min(_burst, _tokens + (nowSeconds - _lastSeconds) * _rate);
        _lastSeconds = nowSeconds;
        if (_tokens < 1) return false;
        _tokens -= 1;
        return true;
    }
}

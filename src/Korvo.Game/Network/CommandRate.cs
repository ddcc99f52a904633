namespace Korvo.Game.Network;

/// <summary>
/// A token bucket counted on the server: <see cref="TryTake"/> allows <c>perSecond</c> actions a second on average
/// with bursts of up to <c>burst</c>, so packets that arrive bunched by the network still pass while a flood does not.
/// </summary>
public sealed class CommandRate
{
    private float _tokens = float.NaN;
    private float _last;

    public bool TryTake(float now, float perSecond, float burst)
    {
        if (float.IsNaN(_tokens))
        {
            _tokens = burst;
            _last = now;
        }

        if (now > _last && float.IsFinite(perSecond) && perSecond > 0f)
        {
            _tokens = System.MathF.Min(burst, _tokens + (now - _last) * perSecond);
        }

        _last = System.MathF.Max(_last, now);
        if (_tokens < 1f)
        {
            return false;
        }

        _tokens -= 1f;
        return true;
    }
}

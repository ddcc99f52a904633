using System;
using Korvo.Engine.Core;
using Korvo.Engine.UI;

namespace Korvo.Content.UI;

/// <summary>A busy indicator: a ring that fills and empties around, on real time so it turns while paused.</summary>
public sealed class ProcessingSpinner : Behaviour
{
    public Image? ring;
    public float period = 1.1f;

    protected override void Update()
    {
        if (ring == null)
        {
            return;
        }
        float t = world!.Time.unscaledTime / period;
        float phase = t - MathF.Floor(t);
        bool filling = ((int)MathF.Floor(t) & 1) == 0;
        ring.fillClockwise = filling;
        ring.fillAmount = filling ? phase : 1f - phase;
        ring.fillOrigin = (int)MathF.Floor(t * 2f) & 3;
    }
}

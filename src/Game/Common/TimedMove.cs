using System.Collections;
using Strut.Engine;

/// <summary>The one shape of timed move, used by <see cref="Player"/> and <see cref="MaleController"/>.</summary>
internal static class TimedMove
{
    /// <summary>
    /// Waits delay seconds (nothing applied), then each frame adds the frame's time and applies the
    /// rate elapsed / time (not clamped) until it reaches 1, and calls onComplete one frame after
    /// that arrival. The routine is not running until its caller starts it.
    /// </summary>
    public static IEnumerator Run(GameTime clock, float time, float delay, Action<float> apply, Action? onComplete)
    {
        float elapsed = 0f;
        if (delay > 0f)
        {
            while (elapsed < delay)
            {
                elapsed += clock.DeltaTime;
                yield return null;
            }
            elapsed = 0f;
        }
        float rate = 0f;
        while (rate < 1f)
        {
            elapsed += clock.DeltaTime;
            // A zero (or negative) length arrives at once, even on a paused frame where 0 / 0 would be NaN.
            rate = time > 0f ? elapsed / time : 1f;
            apply(rate);
            yield return null;
        }
        onComplete?.Invoke();
    }

    /// <summary>start to end at the rate (clamped to 0..1); exactly end from a rate of 1 on, which the float product need not give.</summary>
    public static System.Numerics.Vector3 Position(System.Numerics.Vector3 start, System.Numerics.Vector3 end, float rate)
        => rate >= 1f ? end : start + (end - start) * MathEx.Clamp01(rate);
}

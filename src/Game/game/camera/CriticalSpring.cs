using System.Numerics;

namespace TesselGame;

/// <summary>
/// A critically damped spring solved exactly over each step, so that it settles the same way at any frame
/// rate: no overshoot, and a lag behind a moving goal set only by <c>omega</c> (rad/s; higher is stiffer).
/// The goal is taken to move in a straight line during the step, which keeps following a steady goal exact too.
/// </summary>
public static class CriticalSpring
{
    /// <summary>
    /// Moves <paramref name="position"/> and <paramref name="velocity"/> on by <paramref name="dt"/> seconds
    /// towards a goal that goes from <paramref name="goalBefore"/> to <paramref name="goalAfter"/> in that time.
    /// </summary>
    public static void Step(ref Vector3 position, ref Vector3 velocity, Vector3 goalBefore, Vector3 goalAfter, float omega, float dt)
    {
        if (!(dt > 0f)) return;
        if (!(omega > 0f))
        {
            position += velocity * dt;
            return;
        }
        // In the frame that moves with the goal the goal stands still, and x'' = -2ωx' - ω²x has a closed form.
        var goalVelocity = (goalAfter - goalBefore) / dt;
        var offset = position - goalBefore;
        var relative = velocity - goalVelocity;
        var decay = MathF.Exp(-omega * dt);
        var temp = (relative + omega * offset) * dt;
        relative = (relative - omega * temp) * decay;
        offset = (offset + temp) * decay;
        position = goalAfter + offset;
        velocity = relative + goalVelocity;
    }
}

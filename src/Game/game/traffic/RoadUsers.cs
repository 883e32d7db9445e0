using System.Numerics;
using System.Runtime.CompilerServices;
using Cobble;

namespace TesselGame;

/// <summary>
/// The road users of one running engine. Traffic cars and the player's bus add themselves while enabled,
/// so that everyone can look ahead without a physics query per car. Kept per engine so that two
/// engines (tests side by side) never see each other's cars.
/// </summary>
public static class RoadUsers
{
    private static readonly ConditionalWeakTable<Engine, List<IRoadUser>> Lists = new();

    /// <summary>Enabled road users of <paramref name="engine"/>, in no particular order.</summary>
    public static List<IRoadUser> Of(Engine engine) => Lists.GetValue(engine, static _ => []);

    public static void Add(Engine engine, IRoadUser user)
    {
        var list = Of(engine);
        if (!list.Contains(user)) list.Add(user);
    }

    public static void Remove(Engine engine, IRoadUser user) => Of(engine).Remove(user);

    /// <summary>
    /// Half the width the user's footprint takes up across a lane running along <paramref name="laneDirection"/>:
    /// its half width when it drives along the lane, up to its half length when it stands across it (a long bus
    /// turning through a junction blocks far more than its width).
    /// </summary>
    public static float SidewaysReach(IRoadUser user, Vector3 laneDirection)
    {
        var forward = user.RoadForward;
        var along = MathF.Abs(forward.X * laneDirection.X + forward.Z * laneDirection.Z);
        var across = MathF.Sqrt(MathF.Max(0f, 1f - along * along));
        return along * user.HalfWidth + across * user.HalfLength;
    }
}

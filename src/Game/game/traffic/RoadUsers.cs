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
}

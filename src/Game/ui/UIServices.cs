using Cobble;
using Trellis;

namespace TesselGame;

/// <summary>
/// How the forms and UI helpers reach services: through the registry of the engine they run on. In the
/// app that registry holds exactly the services of <see cref="GameEntry"/>; asking it keeps several
/// engines (tests) apart, where the static properties would be shared.
/// </summary>
internal static class UIServices
{
    /// <summary>The service of exactly type <typeparamref name="T"/> of <paramref name="engine"/>, or null.</summary>
    public static T? Get<T>(Engine engine) where T : Component => ServiceRegistry.For(engine).Get<T>();
}

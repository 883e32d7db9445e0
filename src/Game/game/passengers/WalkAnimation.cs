using Cobble.Logging;

namespace TesselGame;

/// <summary>
/// An animation controller for a walking figure: how far legs and arms swing, how fast the steps come and
/// how the body bobs and sways. <see cref="PassengerAnimator"/> plays it, scaled by how fast the figure
/// actually moves, so a standing passenger stands still.
/// </summary>
public sealed class WalkAnimation
{
    /// <summary>The resource name it was loaded by.</summary>
    public string Name = "";

    /// <summary>Leg swing either side of upright at full stride, degrees.</summary>
    public float StrideDegrees = 30f;

    /// <summary>Arm swing either side of upright at full stride, degrees.</summary>
    public float ArmSwingDegrees = 26f;

    /// <summary>Full step cycles (left and right) per second at <see cref="ReferenceSpeed"/>.</summary>
    public float CycleHz = 0.9f;

    /// <summary>Walking speed (m/s) at which the cycle plays at full stride and rate.</summary>
    public float ReferenceSpeed = 1.2f;

    /// <summary>Rise of the body at mid-step, metres.</summary>
    public float BobHeight = 0.035f;

    /// <summary>Sideways roll of the body with each step, degrees.</summary>
    public float SwayDegrees = 2f;
}

/// <summary>
/// The game's built-in resources, loaded by name without a file: the two walk controllers "walkmale" and
/// "walkfemale". Each load returns a fresh copy, so a figure may tune its own.
/// </summary>
public static class BuiltinResources
{
    /// <summary>Name of the men's walk.</summary>
    public const string WalkMale = "walkmale";

    /// <summary>Name of the women's walk.</summary>
    public const string WalkFemale = "walkfemale";

    /// <summary>The built-in resource of that name as <typeparamref name="T"/>, or null (logged) when there is none.</summary>
    public static T? Load<T>(string name) where T : class
    {
        object? found = name switch
        {
            WalkMale => new WalkAnimation
            {
                Name = WalkMale, StrideDegrees = 32f, ArmSwingDegrees = 28f, CycleHz = 0.85f,
                ReferenceSpeed = 1.25f, BobHeight = 0.04f, SwayDegrees = 1.5f,
            },
            WalkFemale => new WalkAnimation
            {
                Name = WalkFemale, StrideDegrees = 26f, ArmSwingDegrees = 20f, CycleHz = 1.0f,
                ReferenceSpeed = 1.15f, BobHeight = 0.03f, SwayDegrees = 3.5f,
            },
            _ => null,
        };
        if (found is T t) return t;
        Log.Warning(LogChannel.App, $"内置资源【{name}】不存在或类型不是 {typeof(T).Name}");
        return null;
    }
}

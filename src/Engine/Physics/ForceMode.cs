namespace Cobble.Physics;

/// <summary>How a value passed to <see cref="RigidBody.AddForce"/> or <see cref="RigidBody.AddTorque"/> is applied.</summary>
public enum ForceMode
{
    /// <summary>A force in newtons (torque in newton-metres), spread over the next physics step; depends on mass.</summary>
    Force,

    /// <summary>An acceleration in m/s² (rad/s² for torque), spread over the next physics step; ignores mass.</summary>
    Acceleration,

    /// <summary>An instant impulse in N·s; changes velocity at once, depends on mass.</summary>
    Impulse,

    /// <summary>An instant change of velocity in m/s (rad/s); ignores mass.</summary>
    VelocityChange,
}

namespace TesselGame;

/// <summary>
/// The label under which an editing tool shows a field that is set in the scene. It only describes
/// the field: nothing reads it while the game runs.
/// </summary>
[AttributeUsage(AttributeTargets.Field, AllowMultiple = false, Inherited = true)]
public sealed class CustomLabelAttribute : Attribute
{
    public CustomLabelAttribute(string name) => Name = name;

    /// <summary>The label shown for the field.</summary>
    public string Name;
}

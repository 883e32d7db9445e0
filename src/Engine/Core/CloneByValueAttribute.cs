namespace Cobble;

/// <summary>
/// Marks a plain data class (a button's call, a route point) whose instances belong to the
/// component holding them: cloning an object copies them, and references inside are redirected
/// like the component's own fields.
/// </summary>
[AttributeUsage(AttributeTargets.Class)]
public sealed class CloneByValueAttribute : Attribute;

namespace Cobble;

/// <summary>
/// Marks a component field that belongs to the running instance (native handles, caches, links
/// to systems). Cloning an object resets such fields instead of copying them.
/// </summary>
[AttributeUsage(AttributeTargets.Field)]
public sealed class RuntimeStateAttribute : Attribute;

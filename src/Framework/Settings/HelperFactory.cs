using Cobble;
using Cobble.Logging;

namespace Trellis.Settings;

/// <summary>Makes a service's replaceable helper from the type name set on the service in the scene.</summary>
internal static class HelperFactory
{
    /// <summary>
    /// Creates the helper named by <paramref name="typeName"/> (a full or assembly-qualified type name) that must
    /// be a <typeparamref name="T"/>. A component type goes onto a new child object of the host's object named
    /// <paramref name="objectName"/>; any other type is made with its parameterless constructor. Null (logged)
    /// when the type is unknown, of the wrong kind, or cannot be made.
    /// </summary>
    public static T? Create<T>(Component host, string typeName, string objectName) where T : class
    {
        var type = TypeByName.Find(typeName);
        if (type == null)
        {
            Log.Error(LogChannel.Framework, $"helper type '{typeName}' of {host.GetType().Name} was not found");
            return null;
        }
        if (!typeof(T).IsAssignableFrom(type) || type.IsAbstract)
        {
            Log.Error(LogChannel.Framework, $"helper type '{typeName}' of {host.GetType().Name} is not a usable {typeof(T).Name}");
            return null;
        }
        try
        {
            if (typeof(Component).IsAssignableFrom(type))
            {
                var component = (Component)Activator.CreateInstance(type)!;
                var holder = host.Engine.CreateObject(objectName, host.Transform);
                holder.AddComponent(component);
                return (T)(object)component;
            }
            return (T)Activator.CreateInstance(type)!;
        }
        catch (Exception ex)
        {
            Log.Error(LogChannel.Framework, $"helper type '{typeName}' of {host.GetType().Name} could not be made", ex);
            return null;
        }
    }
}

using Cobble;
using Cobble.Logging;

namespace TesselGame;

/// <summary>
/// Makes the helper component of the switch or the heartbeat: by full type name when one is given (the type
/// must be a usable helper type), otherwise from the template set in the scene (the template
/// itself when it already lives in a scene, else a copy). The helper's object gets the given name,
/// becomes a child of the host's object and has unit local scale. Null, logged, when nothing results.
/// </summary>
internal static class RemoteHelperFactory
{
    public static T? Create<T>(Component host, string? typeName, T? template, string objectName) where T : Component
    {
        var helper = string.IsNullOrEmpty(typeName) ? FromTemplate(host, template) : FromTypeName<T>(host, typeName);
        if (helper == null) return null;
        var holder = helper.Owner;
        holder.Name = objectName;
        holder.Transform.SetParent(host.Transform, keepWorldPose: false);
        holder.Transform.LocalScale = new System.Numerics.Vector3(1f, 1f, 1f);
        return helper;
    }

    private static T? FromTypeName<T>(Component host, string typeName) where T : Component
    {
        var type = FindType(typeName);
        if (type == null || type.IsAbstract || !typeof(T).IsAssignableFrom(type) || type.GetConstructor(Type.EmptyTypes) == null)
        {
            Log.Error(LogChannel.App, $"{host.GetType().Name}：辅助器类型【{typeName}】不存在或不是可用的 {typeof(T).Name}");
            return null;
        }
        var holder = host.Engine.CreateObject(typeName, host.Transform);
        return (T)holder.AddComponent((Component)Activator.CreateInstance(type)!);
    }

    private static T? FromTemplate<T>(Component host, T? template) where T : Component
    {
        if (template == null || template.IsDestroyed)
        {
            Log.Error(LogChannel.App, $"{host.GetType().Name}：没有辅助器类型名，也没有辅助器模板");
            return null;
        }
        if (template.Owner.Scene != null) return template;
        var copy = host.Engine.Clone(template.Owner, host.Transform);
        return copy.GetComponent<T>();
    }

    private static Type? FindType(string name)
    {
        var direct = Type.GetType(name, throwOnError: false);
        if (direct != null) return direct;
        foreach (var assembly in AppDomain.CurrentDomain.GetAssemblies())
        {
            var found = assembly.GetType(name, throwOnError: false);
            if (found != null) return found;
        }
        return null;
    }
}

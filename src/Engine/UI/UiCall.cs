using System.Reflection;
using Cobble.Logging;

namespace Cobble.UI;

/// <summary>
/// A method call stored in a scene file: on <see cref="Target"/>, find the component whose type
/// is named <see cref="Component"/> and call its method <see cref="Method"/>, without parameters,
/// or with <see cref="Argument"/> when it is set (a method taking one string). The resolved call
/// is cached until the target, component or method change.
/// </summary>
[CloneByValue]
public sealed class UiCall
{
    public SceneObject? Target;
    public string Component = "";
    public string Method = "";
    public string? Argument;

    private SceneObject? _cachedTarget;
    private string? _cachedComponentName;
    private string? _cachedMethod;
    private bool _cachedWithArgument;
    private Component? _component;
    private Action<Component>? _call;
    private Action<Component, string>? _callWithText;

    /// <summary>Calls the method; logs a warning and returns false when it does not resolve.</summary>
    public bool Invoke()
    {
        if (!Resolve()) return false;
        try
        {
            if (Argument != null) _callWithText!(_component!, Argument);
            else _call!(_component!);
        }
        catch (Exception ex)
        {
            var inner = ex is TargetInvocationException { InnerException: { } i } ? i : ex;
            Log.Error(LogChannel.Engine, $"UI call {Describe()} threw", inner);
        }
        return true;
    }

    private bool Resolve()
    {
        var withArgument = Argument != null;
        if (_component != null && !_component.IsDestroyed && ReferenceEquals(_cachedTarget, Target)
            && _cachedComponentName == Component && _cachedMethod == Method && _cachedWithArgument == withArgument)
            return true;
        _component = null;
        _call = null;
        _callWithText = null;
        if (Target == null || Target.IsDestroyed)
        {
            Log.Warning(LogChannel.Engine, $"UI call {Describe()}: the target object is missing");
            return false;
        }
        var component = FindComponent(Target, Component);
        if (component == null)
        {
            Log.Warning(LogChannel.Engine, $"UI call {Describe()}: '{Target.Name}' has no component '{Component}'");
            return false;
        }
        var type = component.GetType();
        if (withArgument) _callWithText = MethodInvoker.FindTextArg(type, Method);
        else _call = MethodInvoker.FindNoArg(type, Method);
        if (_call == null && _callWithText == null)
        {
            var shape = withArgument ? "(string) or ()" : "()";
            Log.Warning(LogChannel.Engine, $"UI call {Describe()}: {type.Name} has no method {Method}{shape}");
            return false;
        }
        _component = component;
        _cachedTarget = Target;
        _cachedComponentName = Component;
        _cachedMethod = Method;
        _cachedWithArgument = withArgument;
        return true;
    }

    private static Component? FindComponent(SceneObject target, string typeName)
    {
        var components = target.Components;
        for (var i = 0; i < components.Count; i++)
        {
            var c = components[i];
            if (c.IsDestroyed) continue;
            var type = c.GetType();
            if (type.Name == typeName || type.FullName == typeName) return c;
        }
        return null;
    }

    private string Describe() => $"{Component}.{Method}({(Argument != null ? "\"" + Argument + "\"" : "")}) on '{Target?.Name ?? "(none)"}'";

    public override string ToString() => Describe();
}

using Cobble;
using Cobble.Scenes;
using Trellis.Tests.Support;

namespace Trellis.Tests.UI.Harness;

/// <summary>Sets up services the way a root scene does: fields filled before the service is created.</summary>
internal static class ServiceSetup
{
    /// <summary>Makes the test components known to templates; call before loading a fixture template.</summary>
    public static void RegisterTestComponents() => ComponentTypes.Register(typeof(ServiceSetup).Assembly);

    /// <summary>Adds <typeparamref name="T"/> on an inactive child of the root, configures it, then activates it.</summary>
    public static T AddConfigured<T>(this FrameworkHost host, Action<T> configure) where T : Component, new()
    {
        var holder = host.Engine.CreateObject(typeof(T).Name, host.Root.Transform);
        holder.SetActive(false);
        var service = holder.AddComponent<T>();
        configure(service);
        holder.SetActive(true);
        return service;
    }

    /// <summary>Steps frames until <paramref name="condition"/> holds, for loads that read files on the thread pool.</summary>
    /// <remarks>The number of frames depends on the disk; use it only where the test does not count frames.</remarks>
    public static void FramesUntilLoaded(this FrameworkHost host, Func<bool> condition, double timeoutSeconds = 10)
    {
        var clock = System.Diagnostics.Stopwatch.StartNew();
        while (!condition())
        {
            Assert.True(clock.Elapsed.TotalSeconds < timeoutSeconds, $"not loaded within {timeoutSeconds} s");
            host.Engine.StepFrame(FrameworkHost.Frame);
            Thread.Yield();
        }
    }
}

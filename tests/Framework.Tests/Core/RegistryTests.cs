/*
 * Checks that a service can be looked up by its concrete type from creation until its host object
 * is destroyed.
 */
using Trellis.Tests.Support;

namespace Trellis.Tests.Core;

public sealed class RegistryTests
{
    private sealed class AlphaService : FrameworkService;

    private sealed class BetaService : FrameworkService;

    [Fact]
    public void Services_register_on_creation_and_leave_on_destruction_by_exact_type()
    {
        using var host = new FrameworkHost();
        var a = host.Add<AlphaService>();
        Assert.Same(a, host.Registry.Get<AlphaService>());
        Assert.Null(host.Registry.Get<BetaService>());
        // A lookup by the base class finds nothing, even while a derived service is registered.
        Assert.Null(host.Registry.Get(typeof(FrameworkService)));

        host.Root.Destroy();
        host.Frames(1);
        Assert.Null(host.Registry.Get<AlphaService>());
    }
}

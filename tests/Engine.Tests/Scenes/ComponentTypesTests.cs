/*
 * Checks how component names written in scene files are turned into types. A short name works
 * while it is unique; otherwise the lookup fails and its message lists the full names to choose
 * from.
 */
using Cobble.Rendering;
using Cobble.Scenes;

namespace Cobble.Tests.Scenes;

public sealed class ComponentTypesTests
{
    /// <summary>
    /// First and Second each nest a TwinProbe, which makes that short name ambiguous.
    /// </summary>
    private static class First
    {
        public sealed class TwinProbe : Component;
    }

    private static class Second
    {
        public sealed class TwinProbe : Component;
    }

    [Fact]
    public void Short_names_find_types_and_a_shared_short_name_asks_for_the_full_one()
    {
        // Must come before the lookups, since the twins live in this test assembly.
        ComponentTypes.Register(typeof(ComponentTypesTests).Assembly);

        Assert.True(ComponentTypes.TryFind("MeshRenderer", out var engineType, out _));
        Assert.Equal(typeof(MeshRenderer), engineType);

        Assert.False(ComponentTypes.TryFind("TwinProbe", out _, out var problem));
        Assert.Contains(typeof(First.TwinProbe).FullName!, problem);
        Assert.Contains(typeof(Second.TwinProbe).FullName!, problem);

        Assert.True(ComponentTypes.TryFind(typeof(Second.TwinProbe).FullName!, out var byFullName, out _));
        Assert.Equal(typeof(Second.TwinProbe), byFullName);
        // Reflection writes nested types with '+', as in First+TwinProbe; the lookup accepts dots
        // there too.
        Assert.True(ComponentTypes.TryFind("Cobble.Tests.Scenes.ComponentTypesTests.First.TwinProbe", out var dotted, out _));
        Assert.Equal(typeof(First.TwinProbe), dotted);

        Assert.False(ComponentTypes.TryFind("NotAComponent", out _, out problem));
        Assert.Contains("unknown component type 'NotAComponent'", problem);
        // Abstract types and non-components are not offered.
        Assert.False(ComponentTypes.TryFind("Component", out _, out _));
        Assert.False(ComponentTypes.TryFind("ProbeBase", out _, out _));
    }
}

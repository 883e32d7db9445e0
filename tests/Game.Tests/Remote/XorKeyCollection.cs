namespace TesselGame.Tests.Remote;

/// <summary>Tests that change XORUtil's static key or switch: run alone, so coding elsewhere sees the shipped key.</summary>
[CollectionDefinition(Name, DisableParallelization = true)]
public sealed class XorKeyCollection
{
    public const string Name = "XORUtil key";
}

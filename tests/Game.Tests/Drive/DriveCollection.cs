namespace TesselGame.Tests.Drive;

/// <summary>Driving tests share the class-wide speed reading, so they run one after another.</summary>
[CollectionDefinition(Name, DisableParallelization = true)]
public sealed class DriveCollection
{
    public const string Name = "Drive";
}

namespace BusCity.Desktop.Tests.Host;

/// <summary>Tests whose scene scripts reach the services through the game entry's class-wide properties run one at a time, after the others.</summary>
[CollectionDefinition(Name, DisableParallelization = true)]
public sealed class GameEntryCollection
{
    public const string Name = "Game entry (class-wide services)";
}

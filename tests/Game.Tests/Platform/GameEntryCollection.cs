namespace TesselGame.Tests.Platform;

/// <summary>
/// Platform tests that go through the static properties of <see cref="GameEntry"/> (the ad points, the
/// service panel, the video badge). They run one at a time, after the parallel tests.
/// </summary>
[CollectionDefinition(Name, DisableParallelization = true)]
public sealed class GameEntryCollection
{
    public const string Name = "Platform through GameEntry (process-wide state)";
}

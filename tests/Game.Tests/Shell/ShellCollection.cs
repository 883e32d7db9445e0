namespace TesselGame.Tests.Shell;

/// <summary>
/// Tests that fill or read process-wide state of the app shell: the static properties of
/// <see cref="GameEntry"/>, the framework's JSON converter and shutdown root, the log. They run one at
/// a time, after the parallel tests, so no other engine overwrites that state mid-test.
/// </summary>
[CollectionDefinition(Name, DisableParallelization = true)]
public sealed class ShellCollection
{
    public const string Name = "App shell (process-wide state)";
}

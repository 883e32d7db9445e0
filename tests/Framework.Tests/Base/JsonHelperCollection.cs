namespace Trellis.Tests.Base;

/// <summary>
/// Every base service sets the process-wide JSON helper when it is created, so the tests that create one
/// run in this collection, one at a time.
/// </summary>
[CollectionDefinition(Name, DisableParallelization = true)]
public sealed class JsonHelperCollection
{
    public const string Name = "Process-wide JSON helper";
}

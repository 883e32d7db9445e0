namespace DevServer;

/// <summary>
/// A set of endpoints of the DevServer. Every non-abstract class of this assembly that implements it (with a
/// parameterless constructor) is found and mapped at start, in the order of <see cref="Order"/> then type
/// name: a new group only needs its own file (for example under Update/), no list to edit.
/// </summary>
public interface IEndpointGroup
{
    /// <summary>Mapping order; lower first. The built-in groups use 0 to 30.</summary>
    int Order => 100;

    /// <summary>Maps the group's endpoints. Use <see cref="FaultFilter.WithFault{TBuilder}"/> on each so testers can break it.</summary>
    void Map(IEndpointRouteBuilder routes, DevServerState state);
}

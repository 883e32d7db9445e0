namespace Cobble.Hosting;

/// <summary>What a host method answers.</summary>
public enum HostResultType
{
    None,
    Bool,
    Int,
    Text,
}

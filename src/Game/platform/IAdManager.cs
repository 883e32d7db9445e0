namespace TesselPCC;

/// <summary>Marks a host's manager of ad kinds; it has no operations of its own.</summary>
#pragma warning disable CA1040 // The contract is empty by design: hosts give it their own members.
public interface IAdManager;
#pragma warning restore CA1040

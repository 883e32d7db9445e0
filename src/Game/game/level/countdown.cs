#pragma warning disable CS8981 // the level scripts keep their lower-case names
using Cobble;

namespace TesselGame;

/// <summary>
/// A marker component that level scenes may carry beside their timer display; it has no behaviour of its
/// own (the level's time limit is counted by <see cref="LevelsManager"/>).
/// </summary>
public sealed class countdown : Component
{
}

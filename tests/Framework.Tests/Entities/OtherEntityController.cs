using Trellis.Entities;

namespace Trellis.Tests.Entities;

/// <summary>A second logic type, to show that pooled instances are reused only for the same type.</summary>
public sealed class OtherEntityController : EntityController;

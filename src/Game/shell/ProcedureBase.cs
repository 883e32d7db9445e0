using Trellis.Procedures;

namespace TesselGame;

/// <summary>Base of every procedure of the app.</summary>
public abstract class ProcedureBase : Procedure
{
    /// <summary>
    /// True: a dialog opened while this procedure is current shows no form and runs its confirm action at
    /// once; false: the dialog form opens.
    /// </summary>
    public abstract bool UseNativeDialog { get; }
}

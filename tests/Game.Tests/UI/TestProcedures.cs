namespace TesselGame.Tests.UI;

/// <summary>A procedure during which dialogs take the native path.</summary>
public sealed class NativeDialogProcedure : ProcedureBase
{
    public override bool UseNativeDialog => true;
}

/// <summary>A procedure during which dialogs open the dialog form.</summary>
public sealed class FormDialogProcedure : ProcedureBase
{
    public override bool UseNativeDialog => false;
}

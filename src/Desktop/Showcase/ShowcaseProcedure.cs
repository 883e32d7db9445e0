using Cobble.Logging;
using Trellis.Procedures;
using Trellis.UI;

namespace BusCity.Desktop.Showcase;

/// <summary>The showcase's one procedure: on entering it opens the welcome form through the form service.</summary>
public sealed class ShowcaseProcedure : Procedure
{
    public const string WelcomeFormAsset = "GameMain/UI/Showcase/WelcomeForm.tmpl";

    protected override void OnEnter(ProcedureOwner owner)
    {
        var forms = Service<FormService>();
        if (forms == null)
        {
            Log.Error(LogChannel.App, "showcase: no form service on the root object");
            return;
        }
        forms.OpenForm(WelcomeFormAsset, "Default", 0, false, this);
    }
}

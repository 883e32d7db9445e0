using Cobble.UI;
using Trellis;
using Trellis.Motion;
using Trellis.UI;

namespace BusCity.Desktop.Showcase;

/// <summary>A small form that fades in, pops its logo in and keeps it breathing; its button closes it.</summary>
public sealed class WelcomeForm : FormLogic
{
    public CanvasGroup? Group;
    public Transform? Logo;

    protected override void OnOpen(object? userData)
    {
        base.OnOpen(userData);
        if (Group != null)
        {
            Group.Alpha = 0f;
            Group.FadeTo(1f, 0.5f);
        }
        if (Logo != null)
        {
            Logo.LocalScale = new System.Numerics.Vector3(0.2f, 0.2f, 1f);
            var logo = Logo;
            logo.ScaleLocal(1f, 0.7f).WithEasing(Easing.BackOut)
                .WhenComplete(() => logo.ScaleLocal(1.1f, 0.9f).WithEasing(Easing.SineInOut).WithLoops(-1, LoopMode.PingPong));
        }
    }

    protected override void OnClose(bool isShutdown, object? userData)
    {
        Owner.KillMotions();
        base.OnClose(isShutdown, userData);
    }

    /// <summary>Bound to the form's Close button.</summary>
    public void CloseForm() => ServiceRegistry.For(Engine).Get<FormService>()?.CloseForm(this);
}

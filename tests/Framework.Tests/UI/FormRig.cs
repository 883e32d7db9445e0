using Trellis.Events;
using Trellis.Tests.Support;
using Trellis.Tests.UI.Harness;
using Trellis.UI;

namespace Trellis.Tests.UI;

/// <summary>A host with an event service and a form service whose groups are declared as a root scene would.</summary>
internal sealed class FormRig : IDisposable
{
    public const string Asset = "Assets/GameMain/UI/UIForms/RecordingForm.tmpl";
    public const string StorePath = "GameMain/UI/UIForms/RecordingForm.tmpl";

    public FormRig(Action<FormService>? configure = null, bool preload = true)
    {
        ServiceSetup.RegisterTestComponents();
        Host = new FrameworkHost();
        Events = Host.Add<EventService>();
        Forms = Host.AddConfigured<FormService>(f =>
        {
            f.Groups.Add(new FormGroupSettings { Name = "Main", Depth = 2 });
            f.Groups.Add(new FormGroupSettings { Name = "Top", Depth = 5 });
            configure?.Invoke(f);
        });
        // Built once here, so that each open's load is answered from the store's cache on the next frame.
        if (preload) Host.Engine.Assets.LoadTemplate(StorePath);
    }

    public FrameworkHost Host { get; }
    public EventService Events { get; }
    public FormService Forms { get; }
    public List<string> Calls { get; } = [];

    /// <summary>Asks for a recording form labelled <paramref name="label"/>; its hooks write "label:Hook".</summary>
    public int Open(string label, bool pauseCovered = false, int priority = 0, string group = "Main") =>
        Forms.OpenForm(Asset, group, priority, pauseCovered, new OpenTicket(Calls, label));

    /// <summary>Opens and runs the one frame the cached template takes to arrive.</summary>
    public Form OpenNow(string label, bool pauseCovered = false, int priority = 0, string group = "Main")
    {
        var serialId = Open(label, pauseCovered, priority, group);
        if (Forms.IsLoadingForm(serialId)) Host.Frames(1);
        return Forms.GetForm(serialId) ?? throw new InvalidOperationException($"form {label} did not open");
    }

    /// <summary>The calls recorded since the last take, emptied.</summary>
    public string[] TakeCalls()
    {
        var calls = Calls.ToArray();
        Calls.Clear();
        return calls;
    }

    public void Dispose() => Host.Dispose();
}

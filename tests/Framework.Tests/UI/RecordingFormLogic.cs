using Trellis.UI;

namespace Trellis.Tests.UI;

/// <summary>Where a recording form writes, and under which label: the open's user data.</summary>
internal sealed record OpenTicket(List<string> Calls, string Label);

/// <summary>A form logic that writes "label:Hook" for every hook call into the ticket it was opened with.</summary>
public sealed class RecordingFormLogic : FormLogic
{
    private OpenTicket? _ticket;

    public int InitCount { get; private set; }
    public int UpdateCount { get; private set; }

    /// <summary>Closes its own form again from inside the close hook, as a fade that completes on close does.</summary>
    public bool CloseAgainOnClose { get; set; }

    protected internal override void OnInit(object? userData)
    {
        base.OnInit(userData);
        _ticket = userData as OpenTicket ?? _ticket;
        InitCount++;
        Write("Init");
    }

    protected internal override void OnOpen(object? userData)
    {
        base.OnOpen(userData);
        _ticket = userData as OpenTicket ?? _ticket;
        Write("Open");
    }

    protected internal override void OnClose(bool isShutdown, object? userData)
    {
        base.OnClose(isShutdown, userData);
        Write(isShutdown ? "Close(shutdown)" : "Close");
        if (CloseAgainOnClose) ServiceRegistry.For(Engine).Get<FormService>()!.CloseForm(this);
    }

    protected internal override void OnRecycle()
    {
        base.OnRecycle();
        Write("Recycle");
    }

    protected internal override void OnPause()
    {
        base.OnPause();
        Write("Pause");
    }

    protected internal override void OnResume()
    {
        base.OnResume();
        Write("Resume");
    }

    protected internal override void OnCover()
    {
        base.OnCover();
        Write("Cover");
    }

    protected internal override void OnReveal()
    {
        base.OnReveal();
        Write("Reveal");
    }

    protected internal override void OnRefocus(object? userData)
    {
        base.OnRefocus(userData);
        Write("Refocus");
    }

    protected internal override void OnUpdate(float elapseSeconds, float realElapseSeconds)
    {
        base.OnUpdate(elapseSeconds, realElapseSeconds);
        UpdateCount++;
    }

    protected internal override void OnDepthChanged(int groupDepth, int depthInGroup)
    {
        base.OnDepthChanged(groupDepth, depthInGroup);
        Write($"Depth({groupDepth},{depthInGroup})");
    }

    private void Write(string hook) => _ticket?.Calls.Add($"{_ticket.Label}:{hook}");
}

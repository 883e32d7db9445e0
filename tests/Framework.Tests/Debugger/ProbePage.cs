/*
 * Stands in as a debugger page whose recorded calls, draws, clicks and times tests compare with
 * what the debugger should have done. The debugger drives it; tests only read its properties.
 */
using Trellis.Debugger;

namespace Trellis.Tests.Debugger;

/// <summary>A page like the app's language page: a heading and a boxed row of three buttons; it records what happens to it.</summary>
internal sealed class ProbePage(string title = "Probe") : IDebuggerPage
{
    public static readonly string[] Choices = ["Chinese Simplified", "English", "Korean"];

    public List<string> Calls { get; } = [];
    public List<string> Clicked { get; } = [];
    public int Draws { get; private set; }
    public (float Game, float Real) LastElapse { get; private set; }
    public bool Flag { get; private set; }

    public string Title => title;
    public void Initialize() => Calls.Add("initialize");
    public void OnEnter() => Calls.Add("enter");
    public void OnLeave() => Calls.Add("leave");
    public void Shutdown() => Calls.Add("shutdown");

    /// <summary>
    /// Keeps only the latest pair, so a page that is no longer updated shows its old values.
    /// </summary>
    public void OnUpdate(float elapseSeconds, float realElapseSeconds) => LastElapse = (elapseSeconds, realElapseSeconds);

    public void OnDraw(DebuggerCanvas canvas)
    {
        Draws++;
        canvas.Section("Change Language");
        canvas.BeginRow(boxed: true);
        foreach (var choice in Choices)
            if (canvas.Button(choice, height: 30)) Clicked.Add(choice);
        canvas.EndRow();
        // The canvas takes the current value and returns the new one, so the page has to store it
        // for the next frame.
        Flag = canvas.Toggle("Flag", Flag);
    }
}

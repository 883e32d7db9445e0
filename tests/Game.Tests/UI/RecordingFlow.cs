using Cobble;

namespace TesselGame.Tests.UI;

/// <summary>Stands in for the procedure that opens a form and waits for it: it notes when it is moved on.</summary>
internal sealed class RecordingFlow<TForm>(Engine engine) : IFormFlow<TForm> where TForm : UGuiForm
{
    /// <summary>Game time of every call of <see cref="EnterNext"/>.</summary>
    public List<double> Calls { get; } = [];

    public void EnterNext() => Calls.Add(engine.Time.GameTime);
}

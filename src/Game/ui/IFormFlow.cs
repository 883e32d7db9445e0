namespace TesselGame;

/// <summary>
/// A procedure that opens a form of type <typeparamref name="TForm"/> with itself as user data and waits
/// for it: the form calls <see cref="EnterNext"/> once it is done (the privacy procedure for the privacy
/// form, the splash procedure for the splash form, the health procedure for the health notice).
/// </summary>
public interface IFormFlow<TForm> : IFormOwner<TForm> where TForm : UGuiForm
{
    /// <summary>Moves the start-up on to the next procedure.</summary>
    void EnterNext();
}

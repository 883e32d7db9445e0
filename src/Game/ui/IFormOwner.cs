namespace TesselGame;

/// <summary>
/// Marks the procedure that may open a form of type <typeparamref name="TForm"/> with itself as user data.
/// A form accepts its user data only when it is an owner of its own kind, so a procedure handed to the
/// wrong form is refused instead of being driven by it.
/// </summary>
public interface IFormOwner<TForm> where TForm : UGuiForm
{
}

namespace Trellis.UI;

/// <summary>
/// The per-group strategy of the form manager: a component on the group's object that turns the group's
/// depth into whatever the interface needs (a canvas sorting order, for example). The form service makes
/// one per group from the type its scene names.
/// </summary>
public interface IFormGroupHelper
{
    /// <summary>Called when the group is made and whenever its depth changes.</summary>
    void SetDepth(int depth);
}

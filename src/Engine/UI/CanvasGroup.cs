namespace Cobble.UI;

/// <summary>
/// Fades and locks a whole subtree: <see cref="Alpha"/> multiplies the alpha of every graphic
/// beneath (nested groups multiply), <see cref="Interactable"/> false makes the controls beneath
/// ignore the pointer (they still catch it, so clicks do not fall through), and
/// <see cref="BlocksPointer"/> false lets the pointer pass through the subtree entirely.
/// </summary>
public sealed class CanvasGroup : Component
{
    private float _alpha = 1f;

    public float Alpha
    {
        get => _alpha;
        set => _alpha = MathUtil.Clamp01(value);
    }

    public bool Interactable = true;
    public bool BlocksPointer = true;
}

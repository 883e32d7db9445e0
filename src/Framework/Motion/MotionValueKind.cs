namespace Trellis.Motion;

/// <summary>What a single motion changes; one switch applies them all, so no per-kind classes are needed.</summary>
internal enum MotionValueKind
{
    /// <summary>Nothing: a timer (delayed call) or a sequence.</summary>
    None = 0,
    Float,
    Vector2,
    Vector3,
    Color,
    LocalPosition,
    LocalScale,
    LocalEuler,
    LocalRotation,
    AnchoredPosition,
    GraphicColor,
    GraphicAlpha,
    GroupAlpha,
    ShakeLocalPosition,
    ShakeAnchoredPosition,
}

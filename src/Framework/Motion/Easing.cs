namespace Trellis.Motion;

/// <summary>
/// Shapes of progress over a motion's time, the classic family of curves: "In" starts slow, "Out"
/// ends slow, "InOut" does both. Every curve gives exactly 0 at the start and 1 at the end; back,
/// elastic and (for In) bounce curves leave 0..1 on the way.
/// </summary>
public enum Easing
{
    Linear = 0,
    SineIn,
    SineOut,
    SineInOut,
    QuadIn,
    QuadOut,
    QuadInOut,
    CubicIn,
    CubicOut,
    CubicInOut,
    QuartIn,
    QuartOut,
    QuartInOut,
    QuintIn,
    QuintOut,
    QuintInOut,
    ExpoIn,
    ExpoOut,
    ExpoInOut,
    CircIn,
    CircOut,
    CircInOut,
    BackIn,
    BackOut,
    BackInOut,
    ElasticIn,
    ElasticOut,
    ElasticInOut,
    BounceIn,
    BounceOut,
    BounceInOut,
}

using System.Numerics;
using Cobble.Input;

namespace Cobble.UI;

/// <summary>
/// A value between <see cref="Min"/> and <see cref="Max"/> set by pressing and dragging with the
/// left button. Each frame it stretches <see cref="FillRect"/> up to the value and moves
/// <see cref="HandleRect"/> to it by changing their anchors along the slider's axis. The pointer
/// maps onto the handle's parent box (its track), else the fill's parent, else the slider itself.
/// </summary>
public sealed class UiSlider : UiSelectable
{
    private float _value;

    public float Min;
    public float Max = 1f;

    /// <summary>Rounds the value to whole numbers.</summary>
    public bool WholeNumbers;

    public SliderDirection Direction = SliderDirection.LeftToRight;
    public UiRect? FillRect;
    public UiRect? HandleRect;

    [field: RuntimeState] public event Action<float>? ValueChanged;

    /// <summary>The value, kept within the range and rounded when <see cref="WholeNumbers"/> is set.</summary>
    public float Value
    {
        get => Constrain(_value);
        set => SetValue(value, notify: true);
    }

    /// <summary>The value as a fraction of the range, 0..1.</summary>
    public float NormalizedValue
    {
        get
        {
            var low = MathF.Min(Min, Max);
            var high = MathF.Max(Min, Max);
            return high > low ? (Value - low) / (high - low) : 0f;
        }
        set => Value = MathUtil.Lerp(MathF.Min(Min, Max), MathF.Max(Min, Max), MathUtil.Clamp01(value));
    }

    /// <summary>Sets the value without raising <see cref="ValueChanged"/> (when loading settings).</summary>
    public void SetValueWithoutNotify(float value) => SetValue(value, notify: false);

    private void SetValue(float value, bool notify)
    {
        if (float.IsNaN(value)) return;
        var old = Value;
        // Kept as given so that a range set afterwards (scene files set fields in any order) still applies.
        _value = value;
        var now = Value;
        if (notify && now != old) Raise(ValueChanged, now, "value changed");
    }

    private float Constrain(float v)
    {
        var low = MathF.Min(Min, Max);
        var high = MathF.Max(Min, Max);
        v = Math.Clamp(v, low, high);
        return WholeNumbers ? MathF.Round(v) : v;
    }

    internal override void OnLayout()
    {
        base.OnLayout();
        var t = NormalizedValue;
        var horizontal = Direction is SliderDirection.LeftToRight or SliderDirection.RightToLeft;
        // Screen y grows downwards, so "bottom to top" fills from anchor 1 towards 0.
        var reversed = Direction is SliderDirection.RightToLeft or SliderDirection.BottomToTop;
        var from = reversed ? 1f - t : 0f;
        var to = reversed ? 1f : t;
        var at = reversed ? 1f - t : t;
        if (FillRect != null)
        {
            if (horizontal)
            {
                FillRect.AnchorMin.X = from;
                FillRect.AnchorMax.X = to;
            }
            else
            {
                FillRect.AnchorMin.Y = from;
                FillRect.AnchorMax.Y = to;
            }
        }
        if (HandleRect != null)
        {
            if (horizontal) HandleRect.AnchorMin.X = HandleRect.AnchorMax.X = at;
            else HandleRect.AnchorMin.Y = HandleRect.AnchorMax.Y = at;
        }
    }

    internal override void HandlePressed(MouseButton button, Vector2 pointer)
    {
        base.HandlePressed(button, pointer);
        if (button == MouseButton.Left) HandleDragged(pointer);
    }

    internal override void HandleDragged(Vector2 pointer)
    {
        if (!IsInteractable) return;
        var track = TrackRect();
        var horizontal = Direction is SliderDirection.LeftToRight or SliderDirection.RightToLeft;
        var length = horizontal ? track.Width : track.Height;
        if (length <= 0) return;
        var t = horizontal ? (pointer.X - track.X) / length : (pointer.Y - track.Y) / length;
        if (Direction is SliderDirection.RightToLeft or SliderDirection.BottomToTop) t = 1f - t;
        NormalizedValue = MathUtil.Clamp01(t);
    }

    private RectF TrackRect()
    {
        var track = HandleRect?.Owner.Parent?.GetComponent<UiRect>() ?? FillRect?.Owner.Parent?.GetComponent<UiRect>();
        return track?.ScreenRect ?? LayoutRect;
    }
}

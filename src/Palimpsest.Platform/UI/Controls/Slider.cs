using Palimpsest.Platform.Mathematics;
using Palimpsest.Platform.Scenes;

namespace Palimpsest.Platform.UI;

/// <summary>A horizontal slider: a value kept within [minimum, maximum], shown by a fill and a handle that the user drags;
/// a press on the track moves the handle there.</summary>
/// <remarks>The handle travels across its parent's rectangle (the slide area); the fill grows across its parent's.
/// A press on the handle itself keeps the offset from its centre, so that grabbing the handle does not make it jump.</remarks>
public sealed class Slider : Selectable, IDragHandler
{
    private float minValue;
    private float maxValue = 1f;
    private float value;
    private bool wholeNumbers;
    private RectTransform? fillRect;
    private RectTransform? handleRect;
    private float grabOffset;

    public ValueChangedEvent OnValueChanged { get; private set; } = new();

    public float MinValue
    {
        get => minValue;
        set { minValue = value; SetValue(this.value, notify: true); }
    }

    public float MaxValue
    {
        get => maxValue;
        set { maxValue = value; SetValue(this.value, notify: true); }
    }

    /// <summary>When on, the value snaps to whole numbers.</summary>
    public bool WholeNumbers
    {
        get => wholeNumbers;
        set { wholeNumbers = value; SetValue(this.value, notify: true); }
    }

    /// <summary>The value, always within [<see cref="MinValue"/>, <see cref="MaxValue"/>] whatever is assigned.</summary>
    public float Value
    {
        get => value;
        set => SetValue(value, notify: true);
    }

    /// <summary>The value as a fraction of the range: 0 at the minimum, 1 at the maximum.</summary>
    public float NormalizedValue
    {
        get => MathUtil.Approximately(minValue, maxValue) ? 0f : MathUtil.InverseLerp(minValue, maxValue, value);
        set => Value = MathUtil.Lerp(minValue, maxValue, value);
    }

    /// <summary>The rectangle stretched from the left of its parent to the value.</summary>
    public RectTransform? FillRect
    {
        get => fillRect;
        set { fillRect = value; UpdateVisuals(); }
    }

    /// <summary>The rectangle placed at the value across its parent, the slide area.</summary>
    public RectTransform? HandleRect
    {
        get => handleRect;
        set { handleRect = value; UpdateVisuals(); }
    }

    /// <summary>How far an arrow key moves the value; 0 for a tenth of the range (1 with whole numbers).</summary>
    public float KeyStep { get; set; }

    /// <summary>The step an arrow key makes now.</summary>
    public float KeyStepSize => KeyStep > 0f ? KeyStep : wholeNumbers ? 1f : MathF.Abs(maxValue - minValue) / 10f;

    /// <summary>How a key takes the value to where it asks; by default the value goes there at once. A slider whose
    /// pointer moves end in an animation (the period slider's slide to a stop) sets its own.</summary>
    public Action<float>? KeyMove { get; set; }

    /// <summary>Moves the value as a key asks: within the range, through <see cref="KeyMove"/> when one is set.</summary>
    public void MoveByKey(float to)
    {
        var low = MathF.Min(minValue, maxValue);
        var high = MathF.Max(minValue, maxValue);
        var clamped = Math.Clamp(to, low, high);
        if (KeyMove is { } move) move(clamped);
        else Value = clamped;
    }

    /// <summary>Sets the value without calling the listeners.</summary>
    public void SetValueWithoutNotify(float newValue) => SetValue(newValue, notify: false);

    public override void OnPointerDown(PointerEventData eventData)
    {
        base.OnPointerDown(eventData);
        if (!IsInteractable()) return;
        grabOffset = 0f;
        if (handleRect is not null && handleRect.SceneObject.ActiveInHierarchy && handleRect.ScreenRect.Contains(eventData.Position))
            grabOffset = eventData.Position.X - handleRect.ScreenRect.Center.X;
        else
            MoveTo(eventData.Position);
    }

    public void OnDrag(PointerEventData eventData)
    {
        if (IsInteractable() && IsPressed) MoveTo(eventData.Position);
    }

    private void MoveTo(Vector2 screenPoint)
    {
        if (TrackRect is not { } track || track.Width <= 0f) return;
        var t = MathUtil.Clamp01((screenPoint.X - grabOffset - track.X) / track.Width);
        Value = MathUtil.LerpUnclamped(minValue, maxValue, t);
    }

    /// <summary>The screen area the pointer maps onto the range: the handle's slide area, else the fill's, else the slider.</summary>
    private Rect? TrackRect
    {
        get
        {
            var area = handleRect?.Parent as RectTransform ?? fillRect?.Parent as RectTransform ?? Transform as RectTransform;
            return area?.ScreenRect;
        }
    }

    private void SetValue(float newValue, bool notify)
    {
        var low = MathF.Min(minValue, maxValue);
        var high = MathF.Max(minValue, maxValue);
        var clamped = float.IsNaN(newValue) ? low : Math.Clamp(newValue, low, high);
        if (wholeNumbers) clamped = MathUtil.Round(clamped);
        var changed = clamped != value;
        value = clamped;
        UpdateVisuals();
        if (changed && notify) OnValueChanged.Invoke(value);
    }

    private void UpdateVisuals()
    {
        var t = NormalizedValue;
        if (fillRect is not null)
        {
            fillRect.AnchorMin = new Vector2(0f, fillRect.AnchorMin.Y);
            fillRect.AnchorMax = new Vector2(t, fillRect.AnchorMax.Y);
        }
        if (handleRect is not null)
        {
            handleRect.AnchorMin = new Vector2(t, handleRect.AnchorMin.Y);
            handleRect.AnchorMax = new Vector2(t, handleRect.AnchorMax.Y);
        }
    }

    protected override void OnCloned(CloneMap map)
    {
        base.OnCloned(map);
        OnValueChanged = OnValueChanged.Copy();
        KeyMove = null;
    }
}

using System.Numerics;
using Deeplight.Engine.Core;
using Deeplight.Engine.Input;

namespace Deeplight.Engine.UI;

/// <summary>
/// A value between <see cref="minValue"/> and <see cref="maxValue"/>, set by pressing or dragging
/// along it (left is the minimum) or with the arrow keys while selected. The value is always
/// clamped, and the listeners are told only when it changes. The fill (and the handle) follow it.
/// </summary>
public sealed class Slider : Selectable, IDragHandler
{
    public readonly UiEvent<float> onValueChanged = new();

    /// <summary>Stretched from the left edge to the value.</summary>
    public RectTransform? fillRect;

    /// <summary>Placed at the value.</summary>
    public RectTransform? handleRect;

    public bool wholeNumbers;

    private float min;
    private float max = 1f;
    private float current;

    public float minValue
    {
        get => min;
        set { min = value; Set(current, true); UpdateVisuals(); }
    }

    public float maxValue
    {
        get => max;
        set { max = value; Set(current, true); UpdateVisuals(); }
    }

    public float value
    {
        get => current;
        set => Set(value, true);
    }

    public float normalizedValue
    {
        get => min == max ? 0f : MathUtil.Clamp01((current - min) / (max - min));
        set => Set(min + (max - min) * MathUtil.Clamp01(value), true);
    }

    public void SetValueWithoutNotify(float input) => Set(input, false);

    bool IDragHandler.UsesDragThreshold => false;

    protected internal override void Awake()
    {
        base.Awake();
        UpdateVisuals();
    }

    public override void OnPointerDown(PointerEventData eventData)
    {
        base.OnPointerDown(eventData);
        if (IsInteractable()) SetFromPointer(eventData.position);
    }

    public void OnDrag(PointerEventData eventData)
    {
        if (IsInteractable()) SetFromPointer(eventData.position);
    }

    protected internal override void OnSelectedUpdate()
    {
        if (!IsInteractable()) return;
        float step = wholeNumbers ? 1f : (max - min) * 0.1f;
        if (Input.Input.GetKeyDown(Key.Left)) value = current - step;
        if (Input.Input.GetKeyDown(Key.Right)) value = current + step;
    }

    private void SetFromPointer(Vector2 screen)
    {
        var r = ScreenRect;
        if (r.width <= 0f) return;
        normalizedValue = (screen.X - r.x) / r.width;
    }

    private void Set(float input, bool sendCallback)
    {
        if (float.IsNaN(input)) return;
        float v = input;
        if (wholeNumbers) v = MathF.Round(v);
        if (v < min) v = min;
        if (v > max) v = max;
        if (v == current) return;
        current = v;
        UpdateVisuals();
        if (sendCallback) onValueChanged.Invoke(v);
    }

    private void UpdateVisuals()
    {
        float n = normalizedValue;
        if (fillRect)
        {
            fillRect!.anchorMin = new Vector2(0f, fillRect.anchorMin.Y);
            fillRect.anchorMax = new Vector2(n, fillRect.anchorMax.Y);
        }
        if (handleRect)
        {
            handleRect!.anchorMin = new Vector2(n, handleRect.anchorMin.Y);
            handleRect.anchorMax = new Vector2(n, handleRect.anchorMax.Y);
        }
    }
}

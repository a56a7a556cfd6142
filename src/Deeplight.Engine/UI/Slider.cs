using System.Numerics;
using Deeplight.Engine.Core;
using Deeplight.Engine.Input;

namespace Deeplight.Engine.UI;

/// <summary>
/// A value between <see cref="MinValue"/> and <see cref="MaxValue"/>, set by pressing or dragging
/// along it (left is the minimum) or with the arrow keys while selected. The value is always
/// clamped, and the listeners are told only when it changes. The fill (and the handle) follow it.
/// </summary>
public sealed class Slider : Selectable, IDragHandler
{
    public readonly UiEvent<float> OnValueChanged = new();

    /// <summary>Stretched from the left edge to the value.</summary>
    public RectTransform? FillRect;

    /// <summary>Placed at the value.</summary>
    public RectTransform? HandleRect;

    public bool WholeNumbers;

    private float min;
    private float max = 1f;
    private float current;

    public float MinValue
    {
        get => min;
        set { min = value; Set(current, true); UpdateVisuals(); }
    }

    public float MaxValue
    {
        get => max;
        set { max = value; Set(current, true); UpdateVisuals(); }
    }

    public float Value
    {
        get => current;
        set => Set(value, true);
    }

    public float NormalizedValue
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
        if (IsInteractable()) SetFromPointer(eventData.Position);
    }

    public void OnDrag(PointerEventData eventData)
    {
        if (IsInteractable()) SetFromPointer(eventData.Position);
    }

    protected internal override void OnSelectedUpdate()
    {
        if (!IsInteractable()) return;
        float step = WholeNumbers ? 1f : (max - min) * 0.1f;
        if (Input.Input.GetKeyDown(Key.Left)) Value = current - step;
        if (Input.Input.GetKeyDown(Key.Right)) Value = current + step;
    }

    private void SetFromPointer(Vector2 screen)
    {
        var r = ScreenRect;
        if (r.Width <= 0f) return;
        NormalizedValue = (screen.X - r.X) / r.Width;
    }

    private void Set(float input, bool sendCallback)
    {
        if (float.IsNaN(input)) return;
        float v = input;
        if (WholeNumbers) v = MathF.Round(v);
        if (v < min) v = min;
        if (v > max) v = max;
        if (v == current) return;
        current = v;
        UpdateVisuals();
        if (sendCallback) OnValueChanged.Invoke(v);
    }

    private void UpdateVisuals()
    {
        float n = NormalizedValue;
        if (FillRect)
        {
            FillRect!.AnchorMin = new Vector2(0f, FillRect.AnchorMin.Y);
            FillRect.AnchorMax = new Vector2(n, FillRect.AnchorMax.Y);
        }
        if (HandleRect)
        {
            HandleRect!.AnchorMin = new Vector2(n, HandleRect.AnchorMin.Y);
            HandleRect.AnchorMax = new Vector2(n, HandleRect.AnchorMax.Y);
        }
    }
}

using System.Text;
using Deeplight.Engine.Core;
using Deeplight.Engine.Input;
using Deeplight.Engine.Rendering;
using Deeplight.Engine.Timing;

namespace Deeplight.Engine.UI;

/// <summary>
/// A one-line text entry. It takes the keyboard while selected (focused): typed characters,
/// Ctrl+V paste, Backspace, Delete, arrows, Home and End; Enter submits (<see cref="onSubmit"/>,
/// then <see cref="onEndEdit"/>) and leaves the field. <see cref="characterLimit"/> counts UTF-16
/// units and also caps pasted text; a cut never splits a surrogate pair.
/// </summary>
public sealed class InputField : Selectable, IPointerClickHandler
{
    private const float RepeatDelay = 0.5f;
    private const float RepeatInterval = 0.04f;
    private const float CaretBlink = 0.53f;

    public readonly UiEvent<string> onValueChanged = new();
    public readonly UiEvent<string> onEndEdit = new();
    public readonly UiEvent<string> onSubmit = new();

    /// <summary>The label that shows the text.</summary>
    public Text? textComponent;

    /// <summary>Shown while the text is empty.</summary>
    public Graphic? placeholder;

    public Color caretColor = Color.White;

    private string value = "";
    private int limit;
    private int caret;
    private bool focused;
    private float focusTime;
    private Key repeatKey;
    private float repeatAt;

    /// <summary>The most UTF-16 units the text may hold; 0 for no limit.</summary>
    public int characterLimit
    {
        get => limit;
        set
        {
            limit = Math.Max(0, value);
            text = this.value;
        }
    }

    public string text
    {
        get => value;
        set => SetText(value, sendCallback: true);
    }

    public int caretPosition
    {
        get => caret;
        set => caret = Math.Clamp(value, 0, this.value.Length);
    }

    public bool isFocused => focused;

    public void SetTextWithoutNotify(string input) => SetText(input, sendCallback: false);

    /// <summary>Selects the field and gives it the keyboard.</summary>
    public void ActivateInputField() => Select();

    public void DeactivateInputField()
    {
        if (EventSystem.currentSelectedGameObject == gameObject) EventSystem.SetSelectedGameObject(null);
    }

    protected internal override void Awake()
    {
        base.Awake();
        Refresh();
    }

    public void OnPointerClick(PointerEventData eventData) { }

    protected internal override void OnSelect()
    {
        base.OnSelect();
        if (!IsInteractable()) return;
        focused = true;
        focusTime = Time.unscaledTime;
        caret = value.Length;
    }

    protected internal override void OnDeselect()
    {
        base.OnDeselect();
        if (!focused) return;
        focused = false;
        onEndEdit.Invoke(value);
    }

    protected internal override void OnSelectedUpdate()
    {
        if (!focused || !IsInteractable()) return;
        if (Input.Input.GetKeyDown(Key.Enter))
        {
            onSubmit.Invoke(value);
            DeactivateInputField();
            return;
        }
        bool control = Input.Input.ControlHeld;
        if (control && Input.Input.GetKeyDown(Key.V)) Insert(Input.Input.ClipboardText);
        else if (!control && Input.Input.TypedText.Length > 0) Insert(Input.Input.TypedText);

        if (Repeats(Key.Backspace) && caret > 0)
        {
            int n = UnitsBefore();
            caret -= n;
            SetText(value.Remove(caret, n), true);
        }
        if (Repeats(Key.Delete) && caret < value.Length) SetText(value.Remove(caret, UnitsAfter()), true);
        if (Repeats(Key.Left) && caret > 0) caret -= UnitsBefore();
        if (Repeats(Key.Right) && caret < value.Length) caret += UnitsAfter();
        if (Input.Input.GetKeyDown(Key.Home)) caret = 0;
        if (Input.Input.GetKeyDown(Key.End)) caret = value.Length;
    }

    /// <summary>The UTF-16 units of the character before the caret: 2 for a surrogate pair.</summary>
    private int UnitsBefore() => caret >= 2 && char.IsSurrogatePair(value[caret - 2], value[caret - 1]) ? 2 : 1;

    /// <summary>The UTF-16 units of the character after the caret.</summary>
    private int UnitsAfter() => caret + 1 < value.Length && char.IsSurrogatePair(value[caret], value[caret + 1]) ? 2 : 1;

    /// <summary>Inserts at the caret as much of the input as the limit leaves room for.</summary>
    private void Insert(string input)
    {
        var clean = new StringBuilder(input.Length);
        foreach (char c in input)
            if (!char.IsControl(c)) clean.Append(c);
        var piece = clean.ToString();
        if (limit > 0) piece = Cut(piece, limit - value.Length);
        if (piece.Length == 0) return;
        int at = Math.Clamp(caret, 0, value.Length);
        SetText(value.Insert(at, piece), true);
        caret = Math.Min(at + piece.Length, value.Length);
    }

    /// <summary>The first <paramref name="room"/> UTF-16 units, without a lone half of a surrogate pair at the end.</summary>
    private static string Cut(string s, int room)
    {
        if (room <= 0) return "";
        if (s.Length <= room) return s;
        int n = room;
        if (char.IsHighSurrogate(s[n - 1])) n--;
        return s[..n];
    }

    private void SetText(string? input, bool sendCallback)
    {
        var next = input ?? "";
        next = next.Replace("\r", "").Replace("\n", "");
        if (limit > 0) next = Cut(next, limit);
        if (next == value)
        {
            Refresh();
            return;
        }
        value = next;
        caret = Math.Min(caret, value.Length);
        Refresh();
        if (sendCallback) onValueChanged.Invoke(value);
    }

    private void Refresh()
    {
        if (textComponent) textComponent!.text = value;
        if (placeholder) placeholder!.Enabled = value.Length == 0;
    }

    /// <summary>A key press, repeated while held, in real time.</summary>
    private bool Repeats(Key key)
    {
        if (Input.Input.GetKeyDown(key))
        {
            repeatKey = key;
            repeatAt = Time.unscaledTime + RepeatDelay;
            return true;
        }
        if (repeatKey == key && Input.Input.GetKey(key) && Time.unscaledTime >= repeatAt)
        {
            repeatAt += RepeatInterval;
            if (repeatAt < Time.unscaledTime) repeatAt = Time.unscaledTime + RepeatInterval;
            return true;
        }
        return false;
    }

    protected internal override void DrawOverlay(DrawContext context)
    {
        if (!focused || !textComponent || !textComponent!.IsActiveAndEnabled) return;
        if (((Time.unscaledTime - focusTime) / CaretBlink) % 2f >= 1f) return;
        var label = textComponent;
        var rect = label.ScreenRect;
        float px = label.fontSize * label.PixelScale.Y;
        float full = Measure(value, px);
        float before = Measure(value[..caret], px);
        float x = Text.AlignedX(label.alignment, rect, full) + before + 1f;
        float y = rect.center.Y;
        context.ScreenLine(new System.Numerics.Vector2(x, y - px * 0.5f), new System.Numerics.Vector2(x, y + px * 0.5f), MathF.Max(1f, px * 0.06f), caretColor);
    }

    private float Measure(string s, float px) => gameObject.runtime.Backend.MeasureText(s, px);
}

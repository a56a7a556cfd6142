using System.Text;
using Deeplight.Engine.Core;
using Deeplight.Engine.Input;
using Deeplight.Engine.Rendering;
using Deeplight.Engine.Timing;

namespace Deeplight.Engine.UI;

/// <summary>
/// A one-line text entry. It takes the keyboard while selected (focused): typed characters,
/// Ctrl+V paste, Backspace, Delete, arrows, Home and End; Enter submits (<see cref="OnSubmit"/>,
/// then <see cref="OnEndEdit"/>) and leaves the field. <see cref="CharacterLimit"/> counts UTF-16
/// units and also caps pasted text; a cut never splits a surrogate pair.
/// </summary>
public sealed class InputField : Selectable, IPointerClickHandler
{
    private const float RepeatDelay = 0.5f;
    private const float RepeatInterval = 0.04f;
    private const float CaretBlink = 0.53f;

    public readonly UiEvent<string> OnValueChanged = new();
    public readonly UiEvent<string> OnEndEdit = new();
    public readonly UiEvent<string> OnSubmit = new();

    /// <summary>The label that shows the text.</summary>
    public Text? TextComponent;

    /// <summary>Shown while the text is empty.</summary>
    public Graphic? Placeholder;

    public Color CaretColor = Color.White;

    private string value = "";
    private int limit;
    private int caret;
    private bool focused;
    private float focusTime;
    private Key repeatKey;
    private float repeatAt;

    /// <summary>The most UTF-16 units the text may hold; 0 for no limit.</summary>
    public int CharacterLimit
    {
        get => limit;
        set
        {
            limit = Math.Max(0, value);
            Text = this.value;
        }
    }

    public string Text
    {
        get => value;
        set => SetText(value, sendCallback: true);
    }

    public int CaretPosition
    {
        get => caret;
        set => caret = Math.Clamp(value, 0, this.value.Length);
    }

    public bool IsFocused => focused;

    public void SetTextWithoutNotify(string input) => SetText(input, sendCallback: false);

    /// <summary>Selects the field and gives it the keyboard.</summary>
    public void ActivateInputField() => Select();

    public void DeactivateInputField()
    {
        if (EventSystem.CurrentSelectedGameObject == GameObject) EventSystem.SetSelectedGameObject(null);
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
        focusTime = Time.UnscaledTime;
        caret = value.Length;
    }

    protected internal override void OnDeselect()
    {
        base.OnDeselect();
        if (!focused) return;
        focused = false;
        OnEndEdit.Invoke(value);
    }

    protected internal override void OnSelectedUpdate()
    {
        if (!focused || !IsInteractable()) return;
        if (Input.Input.GetKeyDown(Key.Enter))
        {
            OnSubmit.Invoke(value);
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
        if (sendCallback) OnValueChanged.Invoke(value);
    }

    private void Refresh()
    {
        if (TextComponent) TextComponent!.Content = value;
        if (Placeholder) Placeholder!.Enabled = value.Length == 0;
    }

    /// <summary>A key press, repeated while held, in real time.</summary>
    private bool Repeats(Key key)
    {
        if (Input.Input.GetKeyDown(key))
        {
            repeatKey = key;
            repeatAt = Time.UnscaledTime + RepeatDelay;
            return true;
        }
        if (repeatKey == key && Input.Input.GetKey(key) && Time.UnscaledTime >= repeatAt)
        {
            repeatAt += RepeatInterval;
            if (repeatAt < Time.UnscaledTime) repeatAt = Time.UnscaledTime + RepeatInterval;
            return true;
        }
        return false;
    }

    protected internal override void DrawOverlay(DrawContext context)
    {
        if (!focused || !TextComponent || !TextComponent!.IsActiveAndEnabled) return;
        if (((Time.UnscaledTime - focusTime) / CaretBlink) % 2f >= 1f) return;
        var label = TextComponent;
        var rect = label.ScreenRect;
        float px = label.FontSize * label.PixelScale.Y;
        float full = Measure(value, px);
        float before = Measure(value[..caret], px);
        float x = UI.Text.AlignedX(label.Alignment, rect, full) + before + 1f;
        float y = rect.Center.Y;
        context.ScreenLine(new System.Numerics.Vector2(x, y - px * 0.5f), new System.Numerics.Vector2(x, y + px * 0.5f), MathF.Max(1f, px * 0.06f), CaretColor);
    }

    private float Measure(string s, float px) => GameObject.runtime.Backend.MeasureText(s, px);
}

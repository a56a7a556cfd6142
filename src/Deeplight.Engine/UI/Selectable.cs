/*
 * Turns pointer, selection and enabled flags into one SelectionState, and that state into a tint
 * that fades on a graphic. UiSystem drives it: enabling registers the widget there, pointer
 * notices and OnSelect or OnDeselect set the flags, and UpdateTint runs each frame after input to
 * derive the state and move the colour. The state itself is not stored, so changing a flag is
 * enough. Overrides of the lifecycle and pointer methods must call the base version, or
 * registration and flags stop working.
 */
using Deeplight.Engine.Core;
using Deeplight.Engine.Rendering;

namespace Deeplight.Engine.UI;

public enum SelectionState { Normal, Highlighted, Pressed, Selected, Disabled }

/// <summary>
/// A widget the player can point at, press and select: it tints its target graphic by state
/// (fading in real time, so it works while the game is paused) and ignores the pointer while
/// not <see cref="Interactable"/>.
/// </summary>
public abstract class Selectable : UIBehaviour, IPointerEnterHandler, IPointerExitHandler, IPointerDownHandler, IPointerUpHandler
{
    public ColorBlock Colors = ColorBlock.DefaultColorBlock;

    /// <summary>The graphic tinted by state; the image on the same object when not set.</summary>
    public Graphic? TargetGraphic;

    private bool isInteractable = true;
    private Color fadeFrom = Color.White;
    private Color fadeTo = Color.White;
    private float fadeElapsed;
    /// <summary>
    /// False until the first UpdateTint after enabling, which applies the colour at once instead of
    /// fading from an old one.
    /// </summary>
    private bool tintSnapped;

    internal bool isPointerInside;
    internal bool isPointerDown;
    internal bool hasSelection;

    public bool Interactable
    {
        get => isInteractable;
        set
        {
            if (isInteractable == value) return;
            isInteractable = value;
            // UiSystem calls OnSelectedUpdate without looking at Interactable, so a widget
            // switched off lets go of the selection here.
            if (!value && EventSystem.CurrentSelectedGameObject == GameObject) EventSystem.SetSelectedGameObject(null);
        }
    }

    public bool IsInteractable() => isInteractable && IsActiveAndEnabled;

    public SelectionState CurrentSelectionState
    {
        get
        {
            // The order of these tests is the priority. A press that slides off the widget drops
            // to Selected or Normal, and shows as Pressed again if the pointer returns before
            // release.
            if (!IsInteractable()) return SelectionState.Disabled;
            if (isPointerDown && isPointerInside) return SelectionState.Pressed;
            if (hasSelection) return SelectionState.Selected;
            if (isPointerInside) return SelectionState.Highlighted;
            return SelectionState.Normal;
        }
    }

    protected internal override void Awake()
    {
        TargetGraphic ??= GetComponent<Image>();
    }

    protected internal override void OnEnable()
    {
        GameObject.runtime.Ui.Register(this);
        tintSnapped = false;
    }

    protected internal override void OnDisable()
    {
        GameObject.runtime.Ui.Unregister(this);
        // UiSystem sends no exit or up notice to an inactive component, so the flags are cleared
        // here; otherwise the widget could come back highlighted or pressed.
        isPointerInside = false;
        isPointerDown = false;
        if (hasSelection) EventSystem.SetSelectedGameObject(null);
    }

    /// <summary>Makes this the selected widget.</summary>
    public void Select() => EventSystem.SetSelectedGameObject(GameObject);

    public virtual void OnPointerEnter(PointerEventData eventData) => isPointerInside = true;

    public virtual void OnPointerExit(PointerEventData eventData) => isPointerInside = false;

    public virtual void OnPointerDown(PointerEventData eventData)
    {
        if (IsInteractable()) isPointerDown = true;
    }

    /// <summary>
    /// Cleared without an IsInteractable test, so a widget switched off during a press does not
    /// stay down.
    /// </summary>
    public virtual void OnPointerUp(PointerEventData eventData) => isPointerDown = false;

    protected internal virtual void OnSelect() => hasSelection = true;

    protected internal virtual void OnDeselect() => hasSelection = false;

    /// <summary>Each frame while this is the selected widget (keyboard handling).</summary>
    protected internal virtual void OnSelectedUpdate() { }

    /// <summary>Drawn after the object's children (a caret, for example).</summary>
    protected internal virtual void DrawOverlay(DrawContext context) { }

    internal void UpdateTint(float unscaledDelta)
    {
        var target = TintFor(CurrentSelectionState) * Colors.ColorMultiplier;
        if (!tintSnapped)
        {
            tintSnapped = true;
            fadeFrom = fadeTo = target;
            fadeElapsed = Colors.FadeDuration;
        }
        else if (target != fadeTo)
        {
            // Must read CurrentTint before fadeTo and fadeElapsed change: a fade interrupted
            // halfway then continues from the blended colour on screen instead of jumping.
            fadeFrom = CurrentTint;
            fadeTo = target;
            fadeElapsed = 0f;
        }
        else fadeElapsed += unscaledDelta;
        if (TargetGraphic) TargetGraphic!.tint = CurrentTint;
    }

    /// <summary>
    /// A zero or negative duration gives the target directly and avoids the division. With a
    /// duration of 0.2, an elapsed 0.05 is a quarter of the way.
    /// </summary>
    private Color CurrentTint => Colors.FadeDuration <= 0f ? fadeTo : Color.Lerp(fadeFrom, fadeTo, fadeElapsed / Colors.FadeDuration);

    private Color TintFor(SelectionState state) => state switch
    {
        SelectionState.Highlighted => Colors.HighlightedColor,
        SelectionState.Pressed => Colors.PressedColor,
        SelectionState.Selected => Colors.SelectedColor,
        SelectionState.Disabled => Colors.DisabledColor,
        _ => Colors.NormalColor,
    };
}

/*
 * Runs the widget side of a frame in two calls. ProcessEvents lays out, raycasts, updates the
 * hover chain, then handles press, drag, release, wheel, selection and tints in that order, each
 * step relying on the one before; Draw lays out again and draws the entries. The press, click and
 * drag targets are fixed when the button goes down and kept until release. Exceptions from pointer
 * handlers and widget drawing are logged one by one, so a failing widget does not stop the others.
 */
using System.Numerics;
using Deeplight.Engine.Core;
using Deeplight.Engine.Rendering;

namespace Deeplight.Engine.UI;

/// <summary>
/// The canvases of one runtime. Once a frame (step 6) it lays the widgets out, finds the topmost
/// graphic under the pointer and delivers enter, exit, down, up, click, drag and wheel notices
/// to the components of the object hit (or of its nearest ancestor that handles the notice),
/// moves the selection, gives the keyboard to the selected widget and fades the tints; all in
/// real time, so menus work while the game is paused. At step 12 it draws the canvases over the
/// world, lowest sorting order first, each widget as draw-list commands owned by its object.
/// </summary>
public sealed class UiSystem
{
    /// <summary>
    /// Distance in screen pixels the pointer must move from the press point before a drag starts,
    /// for handlers that use the threshold.
    /// </summary>
    private const float DragThreshold = 8f;

    private readonly Runtime runtime;
    private readonly List<Canvas> canvases = [];
    private readonly List<Canvas> roots = [];
    private readonly List<Selectable> selectables = [];
    private readonly ListSnapshot<Selectable> tintSnapshot = new();
    private readonly UiLayout layout = new();
    /// <summary>
    /// Objects under the pointer, from the one hit up to its root canvas. The two lists swap roles
    /// each frame, so no new list is made.
    /// </summary>
    private List<GameObject> hoverChain = [];
    private List<GameObject> nextChain = [];
    /// <summary>
    /// One instance serves all notices, so a handler that keeps it will see its values change
    /// later.
    /// </summary>
    private readonly PointerEventData pointer = new();
    /// <summary>
    /// The three targets can differ: for a button inside a scroll view, press and click may go to
    /// the button and drag to the view.
    /// </summary>
    private GameObject? pressObject;
    private GameObject? clickObject;
    private GameObject? dragObject;
    private bool pressActive;
    private Vector2 lastPointer;
    private GameObject? selected;

    internal UiSystem(Runtime runtime) => this.runtime = runtime;

    /// <summary>The selected widget's object, if it is still alive and active.</summary>
    public GameObject? Selected => selected is not null && selected.ActiveInHierarchy ? selected : null;

    /// <summary>The graphic under a screen point as of the last layout pass, for tests and tools.</summary>
    public Graphic? RaycastAt(Vector2 screen) => layout.Raycast(screen);

    internal void Register(Canvas c) { if (!canvases.Contains(c)) canvases.Add(c); }
    internal void Unregister(Canvas c) => canvases.Remove(c);
    internal void Register(Selectable s) { if (!selectables.Contains(s)) selectables.Add(s); }
    internal void Unregister(Selectable s) => selectables.Remove(s);

    internal void SetSelected(GameObject? go)
    {
        // An inactive object cannot be selected; asking for one clears the selection.
        if (go is not null && !go.ActiveInHierarchy) go = null;
        if (ReferenceEquals(go, selected)) return;
        var old = selected;
        // Changed before the notices go out, so a handler that reads the selection already sees
        // the new one.
        selected = go;
        if (old is not null && !old.destroyed)
            foreach (var s in old.GetComponents<Selectable>()) Runtime.Call(s, static x => ((Selectable)x).OnDeselect(), "OnDeselect");
        if (go is not null)
            foreach (var s in go.GetComponents<Selectable>()) Runtime.Call(s, static x => ((Selectable)x).OnSelect(), "OnSelect");
    }

    internal void ProcessEvents()
    {
        // The raycast below needs rectangles that match the current state of the objects.
        Layout();
        var input = runtime.InputState;
        var pos = input.PointerPosition;
        pointer.Position = pos;
        pointer.Delta = pos - lastPointer;
        lastPointer = pos;

        BuildChain(layout.Raycast(pos), nextChain);
        UpdateHover();
        // From here on hoverChain is this frame's chain, swapped in by UpdateHover. Press comes
        // before Release so that a button pressed and released within one frame still clicks.
        if (input.PointerPressed) Press();
        if (pressActive && input.PointerHeld) Drag();
        if (pressActive && input.PointerReleased) Release();
        if (input.ScrollDelta != 0f)
        {
            var target = FindHandler<IScrollHandler>(hoverChain);
            if (target is not null) Scroll(target, input.ScrollDelta);
        }

        if (selected is not null && !selected.ActiveInHierarchy) SetSelected(null);
        if (selected is not null)
            foreach (var s in selected.GetComponents<Selectable>())
                if (s.IsActiveAndEnabled) Runtime.Call(s, static x => ((Selectable)x).OnSelectedUpdate(), "OnSelectedUpdate");

        foreach (var sr in layout.ScrollRects) sr.ScrollBy(0f);
        float dt = runtime.Clock.UnscaledDeltaTime;
        int n = tintSnapshot.Take(selectables);
        // Last, so the tint reflects the hover, press and selection of this same frame.
        for (int i = 0; i < n; i++) tintSnapshot.At(i).UpdateTint(dt);
    }

    // Kept apart so the closure is only made on a scroll, not on every frame.
    private void Scroll(GameObject target, float amount) => Send<IScrollHandler>(target, h => h.OnScroll(amount));

    internal void Draw(DrawContext context)
    {
        // Laid out again because objects may have moved or changed since ProcessEvents. RaycastAt
        // answers from this pass afterwards.
        Layout();
        foreach (var e in layout.Entries)
        {
            context.Owner = e.Component.GameObject;
            try
            {
                if (e.Overlay) ((Selectable)e.Component).DrawOverlay(context);
                else ((Graphic)e.Component).Draw(context);
            }
            catch (Exception ex) { Log.Exception(ex, $"Drawing widget '{e.Component.Name}' failed"); }
        }
        context.Owner = null;
    }

    private void Layout()
    {
        roots.Clear();
        // A canvas below another canvas is no root: the walk from the outer one reaches it, and
        // listing it here would draw it twice.
        foreach (var c in canvases)
            if (c.IsActiveAndEnabled && c.Transform.Parent?.GameObject.GetComponentInParent<Canvas>() is null) roots.Add(c);
        // List.Sort is not stable, so creationId settles equal sorting orders; without it such
        // canvases could swap places between frames.
        roots.Sort(static (a, b) => a.SortingOrder != b.SortingOrder ? a.SortingOrder.CompareTo(b.SortingOrder) : a.creationId.CompareTo(b.creationId));
        layout.Build(roots, runtime.Backend.ScreenWidth, runtime.Backend.ScreenHeight);
    }

    private static void BuildChain(Graphic? hit, List<GameObject> chain)
    {
        chain.Clear();
        for (var t = hit?.Transform; t is not null; t = t.Parent)
        {
            chain.Add(t.GameObject);
            // Stops at the outermost canvas, so objects above it receive no pointer notices. With
            // no hit the chain stays empty and UpdateHover sends exits to the old one.
            if (t.GameObject.GetComponent<Canvas>() is not null && t.Parent?.GameObject.GetComponentInParent<Canvas>() is null) break;
        }
    }

    private void UpdateHover()
    {
        foreach (var go in hoverChain)
            if (!nextChain.Contains(go) && !go.destroyed) Send<IPointerExitHandler>(go, h => h.OnPointerExit(pointer));
        // Enters run from the canvas down to the object hit, exits from the innermost object up.
        // An object in both chains gets neither, so moving between two children does not make
        // their parent exit and enter.
        for (int i = nextChain.Count - 1; i >= 0; i--)
            if (!hoverChain.Contains(nextChain[i])) Send<IPointerEnterHandler>(nextChain[i], h => h.OnPointerEnter(pointer));
        (hoverChain, nextChain) = (nextChain, hoverChain);
    }

    private void Press()
    {
        pressActive = true;
        pointer.PressPosition = pointer.Position;
        pointer.Dragging = false;
        // The nearest interactable widget takes the selection; pressing anywhere else yields null
        // and clears it.
        var selectable = hoverChain.FirstOrDefault(go => go.GetComponent<Selectable>() is { } s && s.IsInteractable());
        SetSelected(selectable);
        pressObject = FindHandler<IPointerDownHandler>(hoverChain);
        clickObject = FindHandler<IPointerClickHandler>(hoverChain);
        dragObject = FindHandler<IDragHandler>(hoverChain);
        pointer.PointerPress = pressObject ?? clickObject;
        if (pressObject is not null) Send<IPointerDownHandler>(pressObject, h => h.OnPointerDown(pointer));
    }

    private void Drag()
    {
        if (dragObject is null || dragObject.destroyed || !dragObject.ActiveInHierarchy) return;
        if (!pointer.Dragging)
        {
            bool threshold = dragObject.GetComponent<IDragHandler>()?.UsesDragThreshold ?? true;
            // Measured from the press point, not from the last frame, so slow movement still adds
            // up to a drag.
            if (threshold && Vector2.Distance(pointer.Position, pointer.PressPosition) < DragThreshold) return;
            pointer.Dragging = true;
            // The drag has gone to another object, so the pressed one gets its up notice now and
            // loses its click. Scrolling a list by one of its buttons therefore does not trigger
            // the button.
            if (pressObject is not null && !ReferenceEquals(pressObject, dragObject))
            {
                Send<IPointerUpHandler>(pressObject, h => h.OnPointerUp(pointer));
                pressObject = null;
            }
            if (!ReferenceEquals(clickObject, dragObject)) clickObject = null;
            // The first notice covers the whole way since the press, so the threshold distance is
            // not lost: pressed at 100, then at 105 and 110, it reports 10, not 5. Without a
            // threshold it is zero on the press frame, so no drag is sent yet.
            pointer.Delta = pointer.Position - pointer.PressPosition;
        }
        if (pointer.Delta != Vector2.Zero) Send<IDragHandler>(dragObject, h => h.OnDrag(pointer));
    }

    private void Release()
    {
        if (pressObject is not null && !pressObject.destroyed) Send<IPointerUpHandler>(pressObject, h => h.OnPointerUp(pointer));
        // Clicks only if the pointer is still over the object or one of its descendants; sliding
        // off before release cancels it.
        if (clickObject is not null && !clickObject.destroyed && hoverChain.Contains(clickObject))
            Send<IPointerClickHandler>(clickObject, h => h.OnPointerClick(pointer));
        pressActive = false;
        pressObject = clickObject = dragObject = null;
        pointer.PointerPress = null;
        pointer.Dragging = false;
    }

    private static GameObject? FindHandler<T>(List<GameObject> chain) where T : class
    {
        // The chain runs from the innermost object outwards, so the nearest handler wins: a press
        // on a button's label passes to the button when the label has no handler.
        foreach (var go in chain)
            foreach (var c in go.components)
                if (c is T && c.IsActiveAndEnabled) return go;
        return null;
    }

    /// <summary>Delivers a notice to every active component of the object that takes it.</summary>
    private static void Send<T>(GameObject go, Action<T> notice) where T : class
    {
        // Copied because a handler may add or remove components. The active test is repeated
        // before each call, so a handler that disables the object stops the remaining notices.
        foreach (var c in go.components.ToArray())
        {
            if (c is not T handler || !c.IsActiveAndEnabled) continue;
            try { notice(handler); }
            catch (Exception e) { Log.Exception(e, $"{c.GetType().Name} on '{c.Name}' failed on a pointer notice"); }
        }
    }
}

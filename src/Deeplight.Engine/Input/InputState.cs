/*
 * Turns a frame's raw events into answers that hold still until the next frame. BeginFrame does
 * the work: it clears the one-frame flags, lands releases held back from the frame before, applies
 * the new events in order and finally rebuilds the touch list. Held keys, the pointer's state,
 * live touches and deferred releases carry over between calls; presses, releases, scroll and text
 * do not. It must therefore run once per frame, before game code reads input through the static
 * Input class.
 */
using System.Numerics;
using System.Text;

namespace Deeplight.Engine.Input;

/// <summary>
/// The input snapshot of one frame, built from the backend's raw events. A press and a release
/// of the same button or key inside one frame are seen as a press in this frame and a release
/// in the next, so no click is lost.
/// </summary>
public sealed class InputState
{
    private readonly HashSet<Key> held = [];
    private readonly HashSet<Key> pressed = [];
    private readonly HashSet<Key> released = [];
    /// <summary>
    /// Keys that went down and up within one frame; they stay in held until the next BeginFrame.
    /// </summary>
    private readonly HashSet<Key> deferredKeyReleases = [];
    private readonly List<Touch> touches = [];
    private readonly List<Touch> nextTouches = [];
    /// <summary>
    /// Last known position of each finger still down, by touch id; a finger whose end is deferred
    /// stays here one frame longer.
    /// </summary>
    private readonly Dictionary<int, Vector2> liveTouches = [];
    private readonly List<int> deferredTouchEnds = [];
    private readonly StringBuilder typed = new();
    private readonly Dictionary<int, Vector2> previousTouches = [];
    private readonly HashSet<int> began = [];
    private readonly Dictionary<int, Vector2> ended = [];
    private bool pointerDeferredRelease;

    public Vector2 PointerPosition { get; private set; }
    public bool PointerHeld { get; private set; }
    public bool PointerPressed { get; private set; }
    public bool PointerReleased { get; private set; }
    public float ScrollDelta { get; private set; }
    public string TypedText { get; private set; } = "";

    public IReadOnlyList<Touch> Touches => touches;

    public bool IsHeld(Key k) => held.Contains(k);
    public bool WasPressed(Key k) => pressed.Contains(k);
    public bool WasReleased(Key k) => released.Contains(k);

    internal void BeginFrame(IReadOnlyList<InputEvent> events)
    {
        // The one-frame sets are cleared before the deferred releases land, or those releases
        // would be wiped before anyone saw them.
        pressed.Clear();
        released.Clear();
        PointerPressed = false;
        PointerReleased = false;
        ScrollDelta = 0f;
        typed.Clear();

        // Releases held back from the previous frame land now.
        foreach (var k in deferredKeyReleases)
        {
            // This runs before the new events, so a key pressed again in this frame is no longer
            // held and counts as a fresh press; it then reads as both released and pressed.
            held.Remove(k);
            released.Add(k);
        }
        deferredKeyReleases.Clear();
        if (pointerDeferredRelease)
        {
            pointerDeferredRelease = false;
            PointerHeld = false;
            PointerReleased = true;
        }

        previousTouches.Clear();
        // Copies the positions the last frame ended with, before events overwrite them; the phase
        // choice below compares against these.
        foreach (var (id, p) in liveTouches) previousTouches[id] = p;
        nextTouches.Clear();
        foreach (int id in deferredTouchEnds)
        {
            // Remove succeeds once per id, so a repeated up for the same touch still yields a
            // single Ended entry.
            if (liveTouches.Remove(id, out var last)) nextTouches.Add(new Touch(id, TouchPhase.Ended, last));
            previousTouches.Remove(id);
        }
        deferredTouchEnds.Clear();
        began.Clear();
        ended.Clear();

        // By index: a foreach over the read-only list interface would box its enumerator each frame.
        for (int i = 0; i < events.Count; i++)
        {
            var e = events[i];
            switch (e.Kind)
            {
                case InputEventKind.PointerMove:
                    PointerPosition = e.Position;
                    break;
                case InputEventKind.PointerDown:
                    PointerPosition = e.Position;
                    // A second down while the pointer is already held is not a new press.
                    if (!PointerHeld || PointerReleased) { PointerPressed = true; }
                    PointerHeld = true;
                    break;
                case InputEventKind.PointerUp:
                    PointerPosition = e.Position;
                    // After a press in this same frame the pointer stays held until the next
                    // BeginFrame; otherwise press and release would land together. An up with no
                    // button held changes only the position.
                    if (PointerPressed) pointerDeferredRelease = true;
                    else if (PointerHeld) { PointerHeld = false; PointerReleased = true; }
                    break;
                case InputEventKind.KeyDown:
                    // Add returns false for a key already held, so repeated downs from a held key
                    // give one press.
                    if (held.Add(e.Key)) pressed.Add(e.Key);
                    break;
                case InputEventKind.KeyUp:
                    // Same rule as for the pointer: a release waits a frame if its press came in
                    // this one. An up for a key that was not held is ignored.
                    if (pressed.Contains(e.Key)) deferredKeyReleases.Add(e.Key);
                    else if (held.Remove(e.Key)) released.Add(e.Key);
                    break;
                case InputEventKind.Text:
                    typed.Append(e.Text);
                    break;
                case InputEventKind.Scroll:
                    // Several wheel events in one frame add up, so turns of 1 and -1 cancel to 0.
                    ScrollDelta += e.Position.Y;
                    break;
                case InputEventKind.TouchDown:
                    liveTouches[e.TouchId] = e.Position;
                    began.Add(e.TouchId);
                    break;
                case InputEventKind.TouchMove:
                    if (liveTouches.ContainsKey(e.TouchId)) liveTouches[e.TouchId] = e.Position;
                    break;
                case InputEventKind.TouchUp:
                    // A touch that began in this frame must first show as Began, so its end is
                    // deferred. Its position is still updated: down at (10, 10) and up at (12, 10)
                    // reads as Began at (12, 10), then Ended there in the next frame.
                    if (began.Contains(e.TouchId)) { liveTouches[e.TouchId] = e.Position; deferredTouchEnds.Add(e.TouchId); }
                    else if (liveTouches.Remove(e.TouchId)) ended[e.TouchId] = e.Position;
                    break;
            }
        }
        TypedText = typed.Length == 0 ? "" : typed.ToString();

        foreach (var (id, pos) in liveTouches)
        {
            // Began wins over Moved, and Moved looks at the net change only: a finger going from
            // (3, 3) to (5, 3) and back within one frame is Stationary.
            TouchPhase phase = began.Contains(id) ? TouchPhase.Began
                : previousTouches.TryGetValue(id, out var before) && before != pos ? TouchPhase.Moved
                : TouchPhase.Stationary;
            nextTouches.Add(new Touch(id, phase, pos));
        }
        foreach (var (id, pos) in ended) nextTouches.Add(new Touch(id, TouchPhase.Ended, pos));
        // The list behind Touches is refilled in place, so a reference kept from an earlier frame
        // shows the new frame's touches.
        touches.Clear();
        touches.AddRange(nextTouches);
    }
}

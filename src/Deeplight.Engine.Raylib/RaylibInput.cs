using System.Numerics;
using System.Text;
using Deeplight.Engine.Input;
using Raylib_cs;
using Rl = Raylib_cs.Raylib;

namespace Deeplight.Engine.Raylib;

/// <summary>
/// Turns raylib's polled input state into the engine's raw events. Raylib keeps a queue of key
/// presses, so a key pressed and released between two polls still yields both events (the
/// engine shows the release a frame later). The mouse has no such queue: raylib only reports a
/// button's state at each poll.
/// </summary>
internal sealed class RaylibInput
{
    private readonly HashSet<Key> heldKeys = [];
    private readonly List<Key> releasedKeys = [];
    private readonly Dictionary<int, Vector2> touches = [];
    private readonly HashSet<int> seenTouches = [];
    private readonly List<int> goneTouches = [];
    private readonly StringBuilder typed = new();
    private readonly MouseAsTouch mouseAsTouch = new();
    private bool pointerHeld;

    public void Poll(List<InputEvent> events)
    {
        int touchCount = Rl.GetTouchPointCount();
        Vector2 pointer = touchCount > 0 ? Rl.GetTouchPosition(0) : Rl.GetMousePosition();
        events.Add(InputEvent.PointerMove(pointer));

        bool held = Rl.IsMouseButtonDown(MouseButton.Left) || touchCount > 0;
        if (held != pointerHeld)
        {
            pointerHeld = held;
            events.Add(held ? InputEvent.PointerDown(pointer) : InputEvent.PointerUp(pointer));
        }

        PollTouches(touchCount, events);
        mouseAsTouch.Poll(Rl.IsMouseButtonDown(MouseButton.Left), Rl.GetMousePosition(), touchCount, events);
        PollKeys(events);
        PollText(events);

        float wheel = Rl.GetMouseWheelMove();
        if (wheel != 0f) events.Add(InputEvent.Scroll(wheel));
    }

    private void PollTouches(int count, List<InputEvent> events)
    {
        seenTouches.Clear();
        for (int i = 0; i < count; i++)
        {
            int id = Rl.GetTouchPointId(i);
            var p = Rl.GetTouchPosition(i);
            seenTouches.Add(id);
            if (!touches.TryGetValue(id, out var before)) events.Add(InputEvent.TouchDown(id, p));
            else if (before != p) events.Add(InputEvent.TouchMove(id, p));
            touches[id] = p;
        }
        goneTouches.Clear();
        foreach (var (id, _) in touches)
            if (!seenTouches.Contains(id)) goneTouches.Add(id);
        foreach (int id in goneTouches)
        {
            events.Add(InputEvent.TouchUp(id, touches[id]));
            touches.Remove(id);
        }
    }

    private void PollKeys(List<InputEvent> events)
    {
        for (var k = (KeyboardKey)Rl.GetKeyPressed(); k != KeyboardKey.Null; k = (KeyboardKey)Rl.GetKeyPressed())
        {
            var key = KeyMap.ToEngine(k);
            if (key != Key.None && heldKeys.Add(key)) events.Add(InputEvent.KeyDown(key));
        }
        releasedKeys.Clear();
        foreach (var key in heldKeys)
            if (!IsDown(key)) releasedKeys.Add(key);
        foreach (var key in releasedKeys)
        {
            heldKeys.Remove(key);
            events.Add(InputEvent.KeyUp(key));
        }
    }

    /// <summary>An engine key is down while any raylib key that stands for it is.</summary>
    private static bool IsDown(Key key)
    {
        foreach (var (k, r) in KeyMap.Pairs)
            if (k == key && Rl.IsKeyDown(r)) return true;
        return false;
    }

    private void PollText(List<InputEvent> events)
    {
        typed.Clear();
        for (int c = Rl.GetCharPressed(); c != 0; c = Rl.GetCharPressed())
        {
            if (c < 0x20 || (c >= 0x7F && c < 0xA0) || c > 0x10FFFF || (c >= 0xD800 && c <= 0xDFFF)) continue;
            typed.Append(char.ConvertFromUtf32(c));
        }
        if (typed.Length > 0) events.Add(InputEvent.Typed(typed.ToString()));
    }
}

using System.Numerics;

namespace Deeplight.Engine.Input;

/// <summary>
/// On a device without a touch screen the left mouse button stands in for touch 0, so what
/// reads touches (a tap on a creature) works with a click. Once a real touch is seen the
/// device has a touch screen and the mouse is left alone from then on.
/// </summary>
public sealed class MouseAsTouch
{
    public const int TouchId = 0;

    private bool touchScreenSeen;
    private bool down;
    private Vector2 last;

    public bool Active => !touchScreenSeen;

    /// <summary>Adds the touch events of one poll of the mouse: its left button and position.</summary>
    public void Poll(bool leftButtonDown, Vector2 position, int realTouchCount, List<InputEvent> events)
    {
        if (realTouchCount > 0 && !touchScreenSeen)
        {
            touchScreenSeen = true;
            if (down) events.Add(InputEvent.TouchUp(TouchId, last));
            down = false;
        }
        if (touchScreenSeen) return;

        if (leftButtonDown && !down) events.Add(InputEvent.TouchDown(TouchId, position));
        else if (leftButtonDown && position != last) events.Add(InputEvent.TouchMove(TouchId, position));
        else if (!leftButtonDown && down) events.Add(InputEvent.TouchUp(TouchId, position));
        down = leftButtonDown;
        last = position;
    }
}

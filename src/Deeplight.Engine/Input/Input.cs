using System.Numerics;
using Deeplight.Engine.Core;

namespace Deeplight.Engine.Input;

/// <summary>The input of the current frame: the primary pointer, touches, keys and typed text.</summary>
public static class Input
{
    private static InputState State => Runtime.Current.InputState;

    /// <summary>The pointer in screen pixels (x right, y down).</summary>
    public static Vector2 PointerPosition => State.PointerPosition;

    public static bool GetPointer() => State.PointerHeld;
    public static bool GetPointerDown() => State.PointerPressed;
    public static bool GetPointerUp() => State.PointerReleased;
    public static float ScrollDelta => State.ScrollDelta;

    public static bool GetKey(Key key) => State.IsHeld(key);
    public static bool GetKeyDown(Key key) => State.WasPressed(key);
    public static bool GetKeyUp(Key key) => State.WasReleased(key);

    public static bool ShiftHeld => State.IsHeld(Key.LeftShift) || State.IsHeld(Key.RightShift);
    public static bool ControlHeld => State.IsHeld(Key.LeftControl) || State.IsHeld(Key.RightControl);

    /// <summary>Characters typed this frame.</summary>
    public static string TypedText => State.TypedText;

    public static int TouchCount => State.Touches.Count;
    public static Touch GetTouch(int index) => State.Touches[index];

    public static string ClipboardText => Runtime.Current.Backend.GetClipboardText();
}

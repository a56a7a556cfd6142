/*
 * Carries raw input to InputState as one flat value. Kind decides which other fields count:
 * pointer and touch kinds use Position, key kinds use Key, Text uses Text, and Scroll borrows
 * Position.Y. The factory methods fill the fields their kind needs and leave the rest at defaults,
 * so a TouchId of 0 on a key event says nothing about touch 0.
 */
using System.Numerics;

namespace Deeplight.Engine.Input;

public enum InputEventKind { PointerMove, PointerDown, PointerUp, KeyDown, KeyUp, Text, TouchDown, TouchMove, TouchUp, Scroll }

/// <summary>One raw input event from a backend, in screen pixels (x right, y down).</summary>
public readonly record struct InputEvent(InputEventKind Kind, Vector2 Position = default, Key Key = Key.None, int TouchId = 0, string? Text = null)
{
    public static InputEvent PointerMove(Vector2 p) => new(InputEventKind.PointerMove, p);
    public static InputEvent PointerDown(Vector2 p) => new(InputEventKind.PointerDown, p);
    public static InputEvent PointerUp(Vector2 p) => new(InputEventKind.PointerUp, p);
    public static InputEvent KeyDown(Key k) => new(InputEventKind.KeyDown, Key: k);
    public static InputEvent KeyUp(Key k) => new(InputEventKind.KeyUp, Key: k);
    public static InputEvent Typed(string text) => new(InputEventKind.Text, Text: text);
    /// <summary>
    /// InputState matches later moves and ups to this touch by id, so the id must stay the same
    /// until the finger lifts.
    /// </summary>
    public static InputEvent TouchDown(int id, Vector2 p) => new(InputEventKind.TouchDown, p, TouchId: id);
    public static InputEvent TouchMove(int id, Vector2 p) => new(InputEventKind.TouchMove, p, TouchId: id);
    public static InputEvent TouchUp(int id, Vector2 p) => new(InputEventKind.TouchUp, p, TouchId: id);
    /// <summary>A wheel turn; Position.Y holds the amount (positive away from the user).</summary>
    public static InputEvent Scroll(float amount) => new(InputEventKind.Scroll, new Vector2(0, amount));
}

using System.Numerics;

namespace Deeplight.Engine.Input;

public enum TouchPhase { Began, Moved, Stationary, Ended, Canceled }

/// <summary>A touch of this frame: its id, phase and screen position.</summary>
public readonly record struct Touch(int FingerId, TouchPhase Phase, Vector2 Position);

namespace Deeplight.Engine.Raylib;

internal static class Placeholder { }

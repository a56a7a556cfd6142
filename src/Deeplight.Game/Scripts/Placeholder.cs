/*
 * Declares one empty static class, with no state or behaviour.
 */
namespace Deeplight.Game;

internal static class Placeholder { }

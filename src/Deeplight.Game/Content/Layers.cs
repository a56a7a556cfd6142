/*
 * Gives scene builders one set of layer numbers, draw orders and tag names to share. Mask turns
 * layer numbers into the bit sets that a light ray's layer fields take.
 */
namespace Deeplight.Game.Content;

/// <summary>The physics layers of the scenes.</summary>
public static class Layers
{
    public const int Default = 0;
    public const int IgnoreRaycast = 2;
    public const int Enemy = 8;
    public const int Lens = 9;
    public const int Obstacle = 10;

    public static int Mask(params int[] layers)
    {
        int mask = 0;
        // A layer number is a bit position: Enemy alone gives 1 << 8 = 256, and Enemy with Lens
        // gives 256 | 512 = 768. Repeats change nothing, and an empty list gives 0.
        foreach (int l in layers) mask |= 1 << l;
        return mask;
    }
}

/// <summary>Drawing order of the world, back to front.</summary>
public static class SortingOrders
{
    public const int Backdrop = -100;
    public const int Playfield = -10;
    public const int Lens = 10;
    public const int LensHandles = 20;
    public const int Light = 30;
    /// <summary>
    /// The gaps between orders are in use: enemy halos draw at Enemies - 1, the lamp at Light + 2
    /// and the lens axes at Lens + 2.
    /// </summary>
    public const int Enemies = 40;
    public const int Effects = 50;
}

/// <summary>Tags the scenes carry.</summary>
public static class Tags
{
    public const string Lens = "Lens";
    public const string Enemy = "Enemy";
    public const string Obstacle = "Obstacle";
    public const string Destroyer = "Destroyer";
    public const string MainCamera = "MainCamera";
}

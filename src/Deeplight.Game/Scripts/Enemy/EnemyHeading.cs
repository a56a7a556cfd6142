namespace Deeplight.Game.Scripts.Enemy;

/// <summary>Directions and facings the moving enemies share.</summary>
internal static class EnemyHeading
{
    public const float Rad2Deg = 57.29578f;

    /// <summary>The unit direction from a point to a target, or zero when they coincide.</summary>
    public static Vector2 Toward(Vector2 from, Vector2 target) => MathUtil.Normalize(target - from);

    /// <summary>The rotation in degrees that turns the up axis onto a direction (none for a zero direction).</summary>
    public static float UpAlong(Vector2 direction)
        => direction == Vector2.Zero ? 0f : MathF.Atan2(direction.Y, direction.X) * Rad2Deg - 90f;
}

/*
 * Traces a light path in a loop of ray casts that carries a position and a direction from one hit
 * to the next. Initialize resets the lens state and refreshes the intensity before tracing,
 * because the trace depends on both. The tag of the collider hit decides whether the path bends,
 * reflects or ends. The points gathered in path are then handed to the LineRenderer on the same
 * object, and without one the trace still runs but nothing is drawn.
 */
using Deeplight.Engine.Physics;
using Deeplight.Game.Scripts.Enemy;
using Deeplight.Game.Scripts.Lens;

namespace Deeplight.Game.Scripts.Light;

/// <summary>
/// One ray of the fan. Each Initialize traces the whole path at once by ray casts: into and
/// out of the lens by refraction, mirrored off other surfaces, ending at obstacles, and on an
/// enemy, which takes this ray's intensity. The path is then drawn and stays until the next one.
/// </summary>
public sealed class LightRay : Component
{
    /// <summary>
    /// Length of the last segment when a cast hits nothing; the cast itself has no limit.
    /// </summary>
    public const float FarDistance = 100f;

    private float intensity = 1f;
    /// <summary>
    /// Limits casts of every kind, so entering and leaving a lens uses two. Each cast adds one
    /// point after the start: 10 casts give at most 11 points, within the list's initial capacity
    /// of 12.
    /// </summary>
    public int maxBounces = 10;
    /// <summary>
    /// The three layer values are combined with a bitwise or, so they must be layer masks, not
    /// layer indices.
    /// </summary>
    public int enemyLayer;
    public int lensLayer;
    public int obstacleLayer;
    /// <summary>
    /// Distance moved along the new direction after a hit, so the next cast does not start on the
    /// surface just met.
    /// </summary>
    public float step = 0.01f;

    // Visual Settings
    public float rayStartOffset = 0.1f;
    public float lightWidth = 0.04f;

    private Color lightColor = new(1f, 0.92156863f, 0.015686275f, 1f);
    private LineRenderer? lineRenderer;
    /// <summary>
    /// The normalised launch direction. The trace bends a local copy, so this keeps its value along
    /// the path.
    /// </summary>
    private Vector2 currentDirection;
    /// <summary>
    /// Selects entry or exit refraction at the next lens hit. It stays true after a trace that
    /// ended inside the lens, so Initialize clears it.
    /// </summary>
    private bool isInsideLens;
    private LensPhysics? currentLens;

    // Kept between traces so a rebuild of the fan allocates nothing once warm.
    private readonly List<Vector2> path = new(12);

    /// <summary>
    /// LastMet is a struct that changes itself, so these fields must not be readonly: On would then
    /// update a copy and remember nothing.
    /// </summary>
    private LastMet<LensPhysics> lastLens;
    private LastMet<EnemyDamagedBase> lastEnemy;

    internal IReadOnlyList<Vector2> Path => path;

    /// <summary>This ray's place in its fan, counted from the lower edge.</summary>
    internal int FanIndex { get; set; }

    internal bool IsInsideLens => isInsideLens;

    internal LensPhysics? CurrentLens => currentLens;

    internal Vector2 Direction => currentDirection;

    public float GetCurrentIntensity() => intensity;

    /// <summary>
    /// Needs the palette manager and its current palette to exist already. The colour is read only
    /// here.
    /// </summary>
    protected override void Awake()
    {
        lineRenderer = GetComponent<LineRenderer>();
        if (lineRenderer == null) Log.Error("LineRenderer is missing on the LightRay!");
        lightColor = ColorPaletteManager.Instance!.CurrentPalette!.lightRayColor;
        EventBus.OnProgressSelected += UpdateConfig;
    }

    /// <summary>
    /// Pairs with the subscription in Awake; without it the event would keep calling a destroyed
    /// ray.
    /// </summary>
    protected override void OnDestroy() => EventBus.OnProgressSelected -= UpdateConfig;

    public void Initialize(Vector2 startPos, Vector2 direction)
    {
        Transform.Position = startPos;
        currentDirection = MathUtil.Normalize(direction);
        currentLens = null;
        isInsideLens = false;
        if (lineRenderer != null)
        {
            lineRenderer.StartColor = lineRenderer.EndColor = lightColor;
            lineRenderer.StartWidth = lineRenderer.EndWidth = lightWidth;
        }
        // Must run before the trace, which passes the intensity on to an enemy it meets.
        UpdateConfig();
        CalculateLightPath();
    }

    private void UpdateConfig() => intensity = GameManager.Instance!.config!.rayIntensity;

    private void CalculateLightPath()
    {
        path.Clear();
        var direction = currentDirection;
        var position = Transform.Position + direction * rayStartOffset;
        path.Add(position);
        int mask = enemyLayer | lensLayer | obstacleLayer;
        for (int cast = 0; cast < maxBounces; cast++)
        {
            var hit = Physics2D.Raycast(position, direction, float.PositiveInfinity, mask);
            if (!hit)
            {
                path.Add(position + direction * FarDistance);
                break;
            }
            path.Add(hit.Point);
            var collider = hit.Collider!;
            // A collider with none of the three tags acts as a mirror. The layer mask decides what
            // can be hit, the tag what happens then.
            if (collider.CompareTag("Lens"))
            {
                // False only when the tagged collider has no LensPhysics; the path then ends at
                // that hit.
                if (!HandleLensInteraction(ref position, ref direction, hit)) break;
            }
            else if (collider.CompareTag("Enemy"))
            {
                var enemy = lastEnemy.On(collider);
                // Added once per trace, so the exposure an enemy gathers depends on how often
                // Initialize is called.
                if (enemy != null) enemy.AddLightExposure(intensity);
                break;
            }
            else if (collider.CompareTag("Obstacle")) break;
            else HandleReflection(ref position, ref direction, hit);
        }
        VisualizePath();
    }

    private bool HandleLensInteraction(ref Vector2 position, ref Vector2 direction, RaycastHit2D hit)
    {
        var lens = lastLens.On(hit.Collider!);
        if (lens == null) return false;
        var normal = lens.GetNormalAtHit(hit);
        // Refract needs a normal facing the incoming ray, so on the way out the normal is flipped
        // and the two indices are swapped.
        var refracted = isInsideLens
            ? Refract(direction, -normal, lens.refractionIndex, 1f)
            : Refract(direction, normal, 1f, lens.refractionIndex);
        // Zero signals total internal reflection. The ray is mirrored and isInsideLens stays as it
        // was, so the next lens hit is again treated as an exit.
        if (MathUtil.Approximately(refracted, Vector2.Zero))
        {
            HandleReflection(ref position, ref direction, hit);
            return true;
        }
        direction = refracted;
        if (isInsideLens)
        {
            currentLens = null;
            isInsideLens = false;
        }
        else
        {
            currentLens = lens;
            isInsideLens = true;
        }
        position = hit.Point + direction * step;
        return true;
    }

    /// <summary>Snell's law for unit vectors; the zero vector on total internal reflection.</summary>
    internal static Vector2 Refract(Vector2 incident, Vector2 normal, float n1, float n2)
    {
        incident = MathUtil.Normalize(incident);
        normal = MathUtil.Normalize(normal);
        float eta = n1 / n2;
        // Negative when the normal faces the incoming ray, as the formula below expects.
        float cosI = Vector2.Dot(incident, normal);
        // The squared sine of the refracted angle. Going from index 1.5 to 1 at 45 degrees gives
        // 2.25 * 0.5 = 1.125, above 1, so no ray passes; at 30 degrees it is 0.5625 and the ray
        // leaves.
        float k = eta * eta * (1f - cosI * cosI);
        if (k > 1f) return Vector2.Zero;
        return eta * incident + normal * (-eta * cosI - MathF.Sqrt(1f - k));
    }

    private void HandleReflection(ref Vector2 position, ref Vector2 direction, RaycastHit2D hit)
    {
        var n = hit.Normal;
        // Reverses the part of the direction along the normal: (1, -1) on normal (0, 1) becomes
        // (1, 1). A unit normal keeps the length, and its sign does not matter.
        direction -= 2f * Vector2.Dot(direction, n) * n;
        position = hit.Point + direction * step;
    }

    private void VisualizePath()
    {
        if (lineRenderer == null) return;
        lineRenderer.PositionCount = path.Count;
        // The span views the list's own storage without copying, so path must not change size
        // while it is in use.
        lineRenderer.SetPositions(System.Runtime.InteropServices.CollectionsMarshal.AsSpan(path));
        UpdateLineRendererColors();
    }

    private void UpdateLineRendererColors() => lineRenderer!.StartColor = lineRenderer.EndColor = lightColor;
}

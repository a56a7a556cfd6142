namespace Deeplight.Game.Scripts.Light;

/// <summary>
/// Emits the fan of rays: every updateInterval of scaled time, and at once after an upgrade,
/// it traces rayCount rays spread over spreadAngle degrees around its right axis. While the
/// count stays the same the rays it has are traced again in place; otherwise it gives the
/// previous fan back to the pool and takes a new one.
/// </summary>
public sealed class LightSource : Component
{
    private int rayCount = 20;
    private float spreadAngle = 30f;
    public Template? lightRayTemplate;
    public float updateInterval = 0.1f;
    private readonly List<LightRay> activeRays = [];
    private LightRayPool? rayPool;

    // The fan's directions, kept while its count, spread and axis stay the same.
    private Vector2[] directions = [];
    private Vector2 directionsRight;
    private float directionsSpread;

    internal IReadOnlyList<LightRay> ActiveRays => activeRays;

    internal LightRayPool? Pool => rayPool;

    internal int RayCount => rayCount;

    protected override void Start()
    {
        UpdateConfig();
        rayPool = GetComponent<LightRayPool>();
        if (rayPool == null)
        {
            var template = lightRayTemplate;
            rayPool = new GameObject("LightRayPool").AddComponent<LightRayPool>(p => p.lightRayTemplate = template);
        }
        InvokeRepeating(nameof(UpdateLightRays), 0f, updateInterval);
        SubscribeDependencies();
    }

    protected override void OnDestroy() => UnsubscribeDependencies();

    private void SubscribeDependencies()
    {
        EventBus.OnProgressSelected += UpdateConfig;
        EventBus.OnProgressSelected += UpdateLightRays;
    }

    private void UnsubscribeDependencies()
    {
        EventBus.OnProgressSelected -= UpdateConfig;
        EventBus.OnProgressSelected -= UpdateLightRays;
    }

    internal void UpdateConfig()
    {
        var config = GameManager.Instance!.config!;
        rayCount = config.rayCount;
        spreadAngle = config.raySpreadAngle;
    }

    internal void UpdateLightRays()
    {
        if (CanRetraceInPlace())
        {
            // The same rays keep their places in the fan: each is traced again where it is.
            var origin = Transform.Position;
            var fan = FanDirections(Transform.Right);
            for (int i = 0; i < activeRays.Count; i++) activeRays[i].Initialize(origin, fan[i]);
            return;
        }
        foreach (var ray in activeRays)
        {
            if (ray == null) continue;
            ray.GameObject.SetActive(false);
            if (rayPool != null) rayPool.ReturnLightRay(ray.GameObject);
            else Destroy(ray.GameObject);
        }
        activeRays.Clear();
        for (int i = 0; i < rayCount; i++) CreateRay(i);
    }

    private bool CanRetraceInPlace()
    {
        if (rayPool == null || activeRays.Count != rayCount) return false;
        foreach (var ray in activeRays)
            if (ray == null || !ray.GameObject.ActiveInHierarchy) return false;
        return true;
    }

    private void CreateRay(int rayIndex)
    {
        var rayObject = rayPool != null ? rayPool.GetLightRay() : Instantiate(lightRayTemplate!);
        var direction = CalculateRayDirection(rayIndex);
        var ray = rayObject.GetComponent<LightRay>();
        if (ray == null)
        {
            Log.Error("LightRay component is missing on the light ray template!");
            // Give the object back at once, or every rebuild would strand one more.
            if (rayPool != null) rayPool.ReturnLightRay(rayObject);
            else Destroy(rayObject);
            return;
        }
        ray.FanIndex = rayIndex;
        ray.Initialize(Transform.Position, direction);
        activeRays.Add(ray);
    }

    private Vector2[] FanDirections(Vector2 right)
    {
        if (directions.Length == rayCount && directionsRight == right && directionsSpread == spreadAngle) return directions;
        if (directions.Length != rayCount) directions = new Vector2[rayCount];
        for (int i = 0; i < rayCount; i++) directions[i] = CalculateRayDirection(i, right);
        (directionsRight, directionsSpread) = (right, spreadAngle);
        return directions;
    }

    internal Vector2 CalculateRayDirection(int rayIndex) => CalculateRayDirection(rayIndex, Transform.Right);

    private Vector2 CalculateRayDirection(int rayIndex, Vector2 right)
    {
        if (rayCount == 1) return right;
        float angle = spreadAngle / (rayCount - 1) * rayIndex - spreadAngle / 2f;
        return MathUtil.Rotate(right, angle);
    }
}

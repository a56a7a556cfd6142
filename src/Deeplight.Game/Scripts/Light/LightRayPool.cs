namespace Deeplight.Game.Scripts.Light;

/// <summary>
/// A first-in-first-out store of inactive ray objects under "LightRays": filled at start and
/// grown on demand, so rebuilding the fan makes no new objects once it holds enough.
/// </summary>
public sealed class LightRayPool : Component
{
    public Template? lightRayTemplate;
    public int poolSize = 100;
    private readonly Queue<GameObject> availableRays = new();
    private readonly string lightRaysParentName = "LightRays";
    private Transform? lightRaysParent;

    internal int AvailableCount => availableRays.Count;

    internal Transform? RaysParent => lightRaysParent;

    protected override void Start()
    {
        InitializeLightRaysParent();
        InitializePool();
    }

    private void InitializeLightRaysParent()
    {
        var parent = GameObject.Find(lightRaysParentName) ?? new GameObject(lightRaysParentName);
        lightRaysParent = parent.Transform;
    }

    private void InitializePool()
    {
        for (int i = 0; i < poolSize; i++)
        {
            var ray = Instantiate(lightRayTemplate!, lightRaysParent);
            ray.SetActive(false);
            availableRays.Enqueue(ray);
        }
    }

    /// <summary>The longest-waiting idle ray, activated; or a new one (with the template's own active flag) when none waits.</summary>
    public GameObject GetLightRay()
    {
        if (availableRays.Count > 0)
        {
            var ray = availableRays.Dequeue();
            ray.SetActive(true);
            return ray;
        }
        return Instantiate(lightRayTemplate!, lightRaysParent);
    }

    public void ReturnLightRay(GameObject ray)
    {
        ray.SetActive(false);
        availableRays.Enqueue(ray);
    }
}

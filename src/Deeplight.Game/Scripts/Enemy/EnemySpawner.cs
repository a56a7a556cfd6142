/*
 * Drives spawning from EventBus: Awake copies the tuning, collects the child transforms as spawn
 * points and subscribes the handlers that the config flags select. StartSpawning launches
 * SpawnRoutine, which calls SpawnObject on each tick while activeObjects is below the cap. Each
 * enemy reports back through its events, and Forget then frees its slot. The runtime config is
 * shared with EnemyRuntimeUpgrade, which raises its lens damage and calls UpdateConfig. Enemies
 * copy the config when they spawn, so changes affect later spawns and not those already out.
 */
using SoundType = Deeplight.Game.Scripts.Managers.AudioManager.SoundType;

namespace Deeplight.Game.Scripts.Enemy;

/// <summary>
/// Releases the enemies of one kind from its child spawn points, one at a time at the kind's
/// interval and up to its cap, in the phases its flags choose; scores their deaths, clears them
/// when a game starts or ends, and rescales its copy of the tuning after every boss.
/// </summary>
public class EnemySpawner : Component
{
    /// <summary>
    /// Compared with a squared distance, so it accepts points up to about 0.00001 units apart.
    /// </summary>
    public const float PositionEpsilonSquared = 9.9999994e-11f;

    // Spawner Settings
    public EnemyDataConfig? originalConfig;
    /// <summary>
    /// When true, a spawn point holds one enemy at a time, tracked in occupiedPoints; when false,
    /// any point may be picked again at once.
    /// </summary>
    public bool spawnOriginal;
    public RuntimeEnemyData? config;
    public Transform? spawnPointsParent;
    public Transform? targetPosition;
    public string parentObjectName = "Enemies";

    public readonly List<Transform> spawnPoints = [];
    public readonly List<Transform> occupiedPoints = [];
    public readonly List<GameObject> activeObjects = [];
    private Routine? spawningCoroutine;
    private Transform? parentObject;
    /// <summary>
    /// Once set, each enemy spawned afterwards is told to regenerate.
    /// </summary>
    private bool regenFlag;

    internal bool IsSpawning => spawningCoroutine is not null;
    internal bool RegenFlag => regenFlag;
    internal Transform? ParentObject => parentObject;

    protected override void Awake()
    {
        if (originalConfig == null) Log.Error("Original config not assigned!");
        else config = originalConfig.CreateRuntimeCopy();
        InitializeSpawnPoints();
        InitializeParentObject();
        // Without a config nothing is subscribed, which is why the handlers may use config without
        // a null check.
        if (config != null) SubscribeEvents();
        regenFlag = false;
    }

    private void InitializeSpawnPoints()
    {
        spawnPointsParent = Transform;
        spawnPoints.Clear();
        for (int i = 0; i < spawnPointsParent.ChildCount; i++) spawnPoints.Add(spawnPointsParent.GetChild(i));
    }

    private void InitializeParentObject()
    {
        // Spawners with the same parentObjectName share one container: the first creates it and
        // the others find it.
        var container = GameObject.Find(parentObjectName) ?? new GameObject(parentObjectName);
        parentObject = container.Transform;
    }

    private void SubscribeEvents()
    {
        var c = config!;
        EventBus.OnGameStart += HandleGameStart;
        EventBus.OnGameOver += HandleGameEnd;
        EventBus.OnEnemyRegenStart += HandleRegenerationStart;
        if (c.spawnOnTimerPhase)
        {
            EventBus.OnProgressSelected += StartSpawning;
            EventBus.OnTimerEnd += StopSpawning;
        }
        if (c.spawnOnBossPhase)
        {
            EventBus.OnBossStart += StartSpawning;
            EventBus.OnBossDied += StopSpawning;
        }
        if (c.spawnOnIterationNum) EventBus.OnBossEnd += StartSpawning;
        EventBus.OnBossEnd += UpdateConfig;
    }

    /// <summary>
    /// Must mirror SubscribeEvents. Both read the same config flags, so a flag switched on or off
    /// in between would leave a handler attached or remove one that was never added.
    /// </summary>
    private void UnsubscribeEvents()
    {
        var c = config!;
        EventBus.OnGameStart -= HandleGameStart;
        EventBus.OnGameOver -= HandleGameEnd;
        EventBus.OnEnemyRegenStart -= HandleRegenerationStart;
        if (c.spawnOnTimerPhase)
        {
            EventBus.OnProgressSelected -= StartSpawning;
            EventBus.OnTimerEnd -= StopSpawning;
        }
        if (c.spawnOnBossPhase)
        {
            EventBus.OnBossStart -= StartSpawning;
            EventBus.OnBossDied -= StopSpawning;
        }
        if (c.spawnOnIterationNum) EventBus.OnBossEnd -= StartSpawning;
        EventBus.OnBossEnd -= UpdateConfig;
    }

    public void StartSpawning()
    {
        // A running routine is left alone, so repeated start events do not double the spawn rate.
        if (spawningCoroutine is not null || !GameObject.ActiveInHierarchy) return;
        if (config == null) return;
        if (config.spawnOnIterationNum)
        {
            // With onIterationStartSpawn at 3, calls during iterations 1 and 2 return here and the
            // handler stays subscribed for the next boss end. At iteration 3 the spawner detaches
            // that handler and starts.
            if (GameManager.Instance!.GetIteration() < config.onIterationStartSpawn) return;
            EventBus.OnBossEnd -= StartSpawning;
        }
        spawningCoroutine = StartRoutine(SpawnRoutine());
    }

    public void StopSpawning()
    {
        if (spawningCoroutine is null) return;
        StopRoutine(spawningCoroutine);
        spawningCoroutine = null;
    }

    /// <summary>
    /// Destroys the enemies directly, without Die or ForceKill, so no score is given and Forget
    /// does not run for them. That is why both lists are emptied here by hand.
    /// </summary>
    public void ClearAll()
    {
        StopSpawning();
        if (spawnOriginal) occupiedPoints.Clear();
        foreach (var go in activeObjects)
            if (go != null) Destroy(go);
        activeObjects.Clear();
    }

    /// <summary>
    /// Scales from originalConfig rather than from the current values, so repeated calls do not
    /// compound. A coefficient of 2 gives a = 4: a quarter of the interval, double speed, and four
    /// times the health and cap. The cast drops the fraction, so a cap of 5 at coefficient 1.2
    /// becomes 7.2 and then 7. Score and lens damage are not touched, so their upgrades survive.
    /// </summary>
    public void UpdateConfig()
    {
        if (config == null || originalConfig == null) return;
        float c = GameManager.Instance!.GetIterCoef();
        float a = c * c;
        config.spawnInterval = originalConfig.spawnInterval / a;
        config.moveSpeed = c * originalConfig.moveSpeed;
        config.maxHealth = a * originalConfig.maxHealth;
        config.maxActiveEnemies = (int)(a * originalConfig.maxActiveEnemies);
    }

    public void AddScore(int score)
    {
        if (config == null) return;
        config.scoreValue += score;
    }

    private void HandleGameStart()
    {
        ClearAll();
        if (config!.spawnOnGameStart) StartSpawning();
    }

    private void HandleGameEnd()
    {
        StopSpawning();
        ClearAll();
    }

    private void HandleRegenerationStart()
    {
        // One signal is enough, as the flag is not lowered again after Awake.
        EventBus.OnEnemyRegenStart -= HandleRegenerationStart;
        regenFlag = true;
    }

    private IEnumerator<object?> SpawnRoutine()
    {
        var wait = new WaitSeconds(0f);
        while (true)
        {
            // An enemy playing its death animation still counts towards the cap, because it leaves
            // the list only when OnEnemyDied is raised afterwards. A full tick spawns nothing and
            // waits another interval.
            if (activeObjects.Count < config!.maxActiveEnemies && spawnPoints.Count > 0) SpawnObject();
            // Read again on every pass, so a rescaled interval applies from the next wait.
            wait.Seconds = config.spawnInterval;
            yield return wait;
        }
    }

    private void SpawnObject()
    {
        var template = config!.enemyTemplate;
        if (template == null || spawnPoints.Count == 0) return;
        var candidates = spawnOriginal ? spawnPoints.FindAll(p => !occupiedPoints.Contains(p)) : spawnPoints;
        if (candidates.Count == 0) return;
        var point = candidates[Rng.Range(0, candidates.Count)];

        var go = Instantiate(template, point.Position, 0f, parentObject);
        var enemy = go.GetComponent<EnemyBase>();
        if (enemy != null)
        {
            // The config goes in first because Initialize starts the movement, which may use the
            // configured speed.
            enemy.ApplyConfig(config);
            if (targetPosition != null) enemy.Initialize(targetPosition.Position);
            else enemy.Initialize();
            enemy.OnEnemyDied += HandleDeath;
            enemy.OnEnemyForcedDied += HandleForcedDeath;
            enemy.OnEnemyDamaged += HandleDamaged;
            if (regenFlag) enemy.StartRegeneration();
        }
        // Objects without an EnemyBase are listed as well, so they count towards the cap and
        // ClearAll removes them.
        activeObjects.Add(go);
        if (spawnOriginal) occupiedPoints.Add(point);
    }

    private void HandleDeath(EnemyBase enemy, int points)
    {
        Forget(enemy);
        EventBus.TriggerEnemyScored(points);
        AudioManager.Instance?.PlaySound(SoundType.EnemyDeath);
    }

    private void HandleForcedDeath(EnemyBase enemy) => Forget(enemy);

    /// <summary>
    /// Finds the occupied point by position, since the enemy keeps no link to it. The match
    /// therefore relies on the enemy still standing where it spawned; otherwise the point stays
    /// occupied until ClearAll.
    /// </summary>
    private void Forget(EnemyBase enemy)
    {
        if (spawnOriginal)
        {
            var at = enemy.Transform.Position;
            int i = occupiedPoints.FindIndex(p => Vector2.DistanceSquared(p.Position, at) < PositionEpsilonSquared);
            if (i >= 0) occupiedPoints.RemoveAt(i);
        }
        enemy.OnEnemyDied -= HandleDeath;
        enemy.OnEnemyForcedDied -= HandleForcedDeath;
        enemy.OnEnemyDamaged -= HandleDamaged;
        activeObjects.Remove(enemy.GameObject);
    }

    private void HandleDamaged() => AudioManager.Instance?.PlaySound(SoundType.PlayerHit);

    protected override void OnDestroy()
    {
        if (config != null) UnsubscribeEvents();
        ClearAll();
    }
}

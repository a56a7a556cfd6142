using System.Globalization;
using Deeplight.Engine.UI;

namespace Deeplight.Game.Scripts.UI;

/// <summary>
/// The offer after each boss: a pool of upgrades that grows by stage as bosses are beaten and
/// loses an upgrade that reached its cap. At the end of a boss phase it draws up to three at
/// random and shows each as a toggle, the first one chosen; the apply button hands the choice to
/// the applier on the same object, which resumes the game, and the panel closes.
/// </summary>
public sealed class UpgradePanel : Component, IPointerClickHandler
{
    private const int OfferSize = 3;

    public Transform? buttonContainer;
    public Template? toggleTemplate;
    public UpgradeWeightPair[] allUpgrades = [];
    private readonly List<UpgradeConfig> availableUpgrades = [];
    public Button? applyButton;
    private UpgradeApplier? upgradeApplier;
    private readonly List<Toggle> currentToggles = [];
    private UpgradeConfig? selectedUpgrade;

    /// <summary>The upgrades that can be offered now; one can stand there more than once.</summary>
    public IReadOnlyList<UpgradeConfig> AvailableUpgrades => availableUpgrades;

    /// <summary>The toggles of the current offer, in offer order.</summary>
    public IReadOnlyList<Toggle> CurrentToggles => currentToggles;

    public UpgradeConfig? SelectedUpgrade => selectedUpgrade;

    protected override void Awake()
    {
        upgradeApplier = GetComponent<UpgradeApplier>();
        if (applyButton != null) applyButton!.OnClick.AddListener(ApplySelectedUpgrade);
        UpdateUpgradesList(0);
        EventBus.OnBossEnd += ShowRandomUpgrades;
        EventBus.OnIterationUpdated += UpdateUpgradesList;
        EventBus.OnDeleteConfig += RemoveUpgradeByName;
    }

    // The offer is built while the progress panel waits for its transition; the focus can only
    // land once the panel is on screen.
    protected override void OnEnable() => FocusChosenToggle();

    protected override void OnDestroy()
    {
        EventBus.OnBossEnd -= ShowRandomUpgrades;
        EventBus.OnIterationUpdated -= UpdateUpgradesList;
        EventBus.OnDeleteConfig -= RemoveUpgradeByName;
    }

    private void UpdateUpgradesList(int stage)
    {
        foreach (var pair in allUpgrades)
            if (pair.stage == stage && pair.upgrade is not null) availableUpgrades.Add(pair.upgrade);
    }

    private void ShowRandomUpgrades() => ShowUpgrades(GetRandomUpgrades(OfferSize));

    private UpgradeConfig[] GetRandomUpgrades(int count)
    {
        var pool = availableUpgrades.ToArray();
        int n = pool.Length;
        for (int i = 0; i < n; i++)
        {
            int j = Rng.Range(i, n);
            (pool[i], pool[j]) = (pool[j], pool[i]);
        }
        return pool[..Math.Min(count, n)];
    }

    public void ShowUpgrades(UpgradeConfig[]? upgrades)
    {
        if (buttonContainer == null)
        {
            Log.Error("Button container is not assigned!");
            return;
        }
        if (toggleTemplate is null)
        {
            Log.Error("Toggle template is not assigned!");
            return;
        }
        if (upgrades is null || upgrades.Length == 0)
        {
            Log.Warning("No upgrades to show!");
            return;
        }

        foreach (var old in currentToggles)
            if (old != null) Destroy(old.GameObject);
        currentToggles.Clear();
        selectedUpgrade = null;

        var group = buttonContainer!.GameObject.GetComponent<ToggleGroup>();
        foreach (var upgrade in upgrades)
        {
            var item = Instantiate(toggleTemplate, buttonContainer);
            var toggle = item.GetComponentInChildren<Toggle>(includeInactive: true)!;
            toggle.Group = group;
            var label = item.GetComponentInChildren<Text>(includeInactive: true);
            if (label != null) label!.Content = LabelFor(upgrade, label.Content);
            var offered = upgrade;
            toggle.OnValueChanged.AddListener(on =>
            {
                if (on) selectedUpgrade = offered;
            });
            currentToggles.Add(toggle);
        }

        foreach (var toggle in currentToggles) toggle.IsOn = false;
        currentToggles[0].IsOn = true;
        currentToggles[0].Select();
        selectedUpgrade = upgrades[0];

        GameObject.SetActive(true);
    }

    /// <summary>A toggle's caption: the name and what it adds, by the asset's description.</summary>
    private string LabelFor(UpgradeConfig upgrade, string templateText) => upgrade.description switch
    {
        "" => string.Format(CultureInfo.InvariantCulture, "{0}\n+ {1}", upgrade.upgradeName, upgrade.value),
        "%" => string.Format(CultureInfo.InvariantCulture, "{0}\n+ {1}%", upgrade.upgradeName, upgradeApplier!.GetUpgradeValuePerccentage(upgrade)),
        _ => templateText,
    };

    private void ApplySelectedUpgrade()
    {
        if (selectedUpgrade is null)
        {
            Log.Warning("No upgrade selected!");
            return;
        }
        upgradeApplier!.ApplyUpgrade(selectedUpgrade);
        ClosePanel();
    }

    public void ClosePanel() => GameObject.SetActive(false);

    public void RemoveUpgradeByName(string upgradeName)
    {
        allUpgrades = allUpgrades.Where(p => p.upgrade is not null && p.upgrade.upgradeName != upgradeName).ToArray();
        availableUpgrades.RemoveAll(u => u.upgradeName == upgradeName);
    }

    public void OnPointerClick(PointerEventData eventData) => FocusChosenToggle();

    private void FocusChosenToggle()
    {
        if (currentToggles.Count == 0) return;
        var on = currentToggles.FirstOrDefault(t => t != null && t.IsOn);
        EventSystem.SetSelectedGameObject(on != null ? on!.GameObject : null);
    }
}

/// <summary>One entry of the panel's list: an upgrade and the number of bosses beaten from which it can be offered.</summary>
public sealed class UpgradeWeightPair
{
    public UpgradeConfig? upgrade;
    public int stage;
}

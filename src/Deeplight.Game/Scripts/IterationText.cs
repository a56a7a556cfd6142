using System.Globalization;
using Deeplight.Engine.UI;

namespace Deeplight.Game.Scripts;

/// <summary>The heads-up label that counts the submarines defeated.</summary>
public sealed class IterationText : Component
{
    private Text? text;

    protected override void Start()
    {
        text = GetComponent<Text>();
        // Before the first boss nothing is defeated yet; the state holder's count says so.
        SetIteration(GameManager.Instance != null ? (int)GameManager.Instance!.GetIteration() : 0);
        EventBus.OnIterationUpdated += SetIteration;
    }

    protected override void OnDestroy() => EventBus.OnIterationUpdated -= SetIteration;

    public void SetIteration(int iteration) => text!.Content = "Submarines defeated: " + iteration.ToString(CultureInfo.InvariantCulture);
}

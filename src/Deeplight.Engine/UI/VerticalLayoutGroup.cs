namespace Deeplight.Engine.UI;

/// <summary>
/// Stacks its active children from the top, each as tall as its own size's height, spaced and
/// padded (reference units). With <see cref="ChildControlWidth"/> each child spans the inner
/// width; otherwise it keeps its width and is centred. With <see cref="FitHeightToContent"/> the
/// group's own height follows its children (the content of a scroll view).
/// </summary>
public sealed class VerticalLayoutGroup : UIBehaviour
{
    public float PaddingLeft;
    public float PaddingRight;
    public float PaddingTop;
    public float PaddingBottom;
    public float Spacing;
    public bool ChildControlWidth = true;
    public bool FitHeightToContent;

    internal float PreferredHeight()
    {
        float h = PaddingTop + PaddingBottom;
        int n = 0;
        foreach (var child in Transform.Children)
        {
            if (!child.GameObject.ActiveSelf) continue;
            h += child.GameObject.GetComponent<RectTransform>()?.SizeDelta.Y ?? 0f;
            n++;
        }
        return n > 1 ? h + Spacing * (n - 1) : h;
    }
}

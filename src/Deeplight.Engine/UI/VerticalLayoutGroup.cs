namespace Deeplight.Engine.UI;

/// <summary>
/// Stacks its active children from the top, each as tall as its own size's height, spaced and
/// padded (reference units). With <see cref="childControlWidth"/> each child spans the inner
/// width; otherwise it keeps its width and is centred. With <see cref="fitHeightToContent"/> the
/// group's own height follows its children (the content of a scroll view).
/// </summary>
public sealed class VerticalLayoutGroup : UIBehaviour
{
    public float paddingLeft;
    public float paddingRight;
    public float paddingTop;
    public float paddingBottom;
    public float spacing;
    public bool childControlWidth = true;
    public bool fitHeightToContent;

    internal float PreferredHeight()
    {
        float h = paddingTop + paddingBottom;
        int n = 0;
        foreach (var child in transform.Children)
        {
            if (!child.gameObject.ActiveSelf) continue;
            h += child.gameObject.GetComponent<RectTransform>()?.sizeDelta.Y ?? 0f;
            n++;
        }
        return n > 1 ? h + spacing * (n - 1) : h;
    }
}

/*
 * Start reads the palette once and sets only each line's StartColor, so a palette chosen later
 * does not reach the lines. Without a manager or palette they keep the colours they have. A line
 * left unassigned is skipped.
 */
namespace Deeplight.Game.Scripts.Lens;

/// <summary>Gives the lens's four axis lines their palette colours once, at start.</summary>
public class Axis : Component
{
    public LineRenderer? upAxis;
    public LineRenderer? downAxis;
    public LineRenderer? leftAxis;
    public LineRenderer? rightAxis;

    protected override void Start()
    {
        var palette = ColorPaletteManager.Instance != null ? ColorPaletteManager.Instance.CurrentPalette : null;
        if (palette is null) return;
        if (upAxis != null) upAxis.StartColor = palette.lensVerticalAxisColor;
        if (downAxis != null) downAxis.StartColor = palette.lensVerticalAxisColor;
        if (leftAxis != null) leftAxis.StartColor = palette.lensHorizontalAxisColor;
        if (rightAxis != null) rightAxis.StartColor = palette.lensHorizontalAxisColor;
    }
}

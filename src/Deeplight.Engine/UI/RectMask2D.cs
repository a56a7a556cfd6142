namespace Deeplight.Engine.UI;

/// <summary>Clips its descendants to its own rectangle (the viewport of a scroll view).</summary>
public sealed class RectMask2D : UIBehaviour { }

namespace Deeplight.Engine.Core;

/// <summary>
/// A component whose derived data (a fill, a collider) is rebuilt once a frame, after the late
/// steps and before drawing, when its source changed. Runs whatever the time scale.
/// </summary>
public interface IRebuildBeforeDraw
{
    void RebuildIfDirty();
}

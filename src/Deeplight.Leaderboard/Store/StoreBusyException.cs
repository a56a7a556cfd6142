namespace Deeplight.Leaderboard.Store;

/// <summary>The store could not take a write in time: too many at once, or the file is locked elsewhere.</summary>
public sealed class StoreBusyException() : Exception("The leaderboard is busy; try again shortly.");

namespace morvel.util;

/// <summary>
/// Decides where an action runs: at once on the calling thread, on a queue another thread drains,
/// or on a pool. Reports nothing about the action.
/// </summary>
public delegate void Executor(Action r);

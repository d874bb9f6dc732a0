namespace morvel.endpoint;

/// <summary>Told of one change of a view's variable.</summary>
/// <remarks>Runs with the view's lock held, on the thread that applies the session's messages.</remarks>
public delegate void ViewChangedListener(ViewChangedEvent e);

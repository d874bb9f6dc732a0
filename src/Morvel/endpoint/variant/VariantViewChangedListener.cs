namespace morvel.endpoint.variant;

/// <summary>Told of one change of a dynamic view's variable.</summary>
/// <remarks>Runs with the view's lock held, on the thread that applies the session's messages.</remarks>
public delegate void VariantViewChangedListener(VariantViewChangedEvent e);

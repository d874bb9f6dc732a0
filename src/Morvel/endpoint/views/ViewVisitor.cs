namespace morvel.endpoint;

/// <summary>Handed a variable's current value.</summary>
public delegate void ViewVisitor<T>(T value);

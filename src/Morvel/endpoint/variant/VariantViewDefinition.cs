namespace morvel.endpoint.variant;

/// <summary>The names of a dynamic view, in definition order.</summary>
public interface VariantViewDefinition
{
    string getViewName();

    bool isTemporary();

    /// <summary>The names of the view's own variables.</summary>
    ICollection<string> getFieldNames();

    /// <summary>The names of its member variables.</summary>
    ICollection<string> getSubscribeNames();

    ICollection<string> getControlNames();
}

namespace morvel.endpoint.variant;

/// <summary>A dynamic view as scripts and host code use it: read a field, send a control or a text, listen.</summary>
public interface VariantView
{
    string getViewName();

    /// <summary>Hands the visitor the variable's value under the view's lock: a plain variable's value, a member variable's map of member session id to value, or an empty map before any value came.</summary>
    /// <exception cref="ArgumentException">The view has no such field: "In View " + view + " field " + field + " not exists.".</exception>
    void visitField(string fieldname, ViewVisitor<Variant> visitor);

    /// <summary>Sends the control of that name with its argument, a structure of the control's parameters.</summary>
    /// <exception cref="ArgumentException">The view has no such control: "unknown control name " and the quoted name.</exception>
    /// <exception cref="morvel.codec.CodecException">The message could not be sent.</exception>
    void sendControl(string ctrlname, Variant arg);

    /// <summary>Sends a text to the view on the server.</summary>
    void sendMessage(string text);

    /// <summary>Listens to every variable; the returned action stops it.</summary>
    Action registerListener(VariantViewChangedListener listener);

    /// <summary>Listens to one variable; the returned action stops it.</summary>
    Action registerListener(string fieldname, VariantViewChangedListener listener);

    /// <summary>The instance of a temporary view; 0 for a session view.</summary>
    int getInstanceIndex();

    bool isTemporaryView();

    /// <summary>A new summary of the view's names.</summary>
    VariantViewDefinition getDefinition();
}

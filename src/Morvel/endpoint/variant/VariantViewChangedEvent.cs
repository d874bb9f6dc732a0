using System.Globalization;

namespace morvel.endpoint.variant;

/// <summary>One change of a dynamic view's variable.</summary>
/// <param name="view">The view that changed.</param>
/// <param name="sessionid">The own session for a view's own variables; the member's session for a member variable.</param>
/// <param name="fieldname">The variable's name.</param>
/// <param name="value">The value after the change, for a delete the one it had; <see cref="Variant.Null"/> for none.</param>
/// <param name="type">How it changed.</param>
public readonly record struct VariantViewChangedEvent(VariantView view, long sessionid, string fieldname, Variant value, ViewChangedType type)
{
    /// <summary>The view, the session id, the field name, the value and the type, separated by spaces.</summary>
    public override string ToString() =>
        view + " " + sessionid.ToString(CultureInfo.InvariantCulture) + " " + fieldname + " " + value + " " + ViewChangedEvent.TypeName(type);
}

using System.Globalization;

namespace morvel.endpoint;

/// <summary>One change of a view's variable, as its listeners get it.</summary>
/// <param name="view">The view that changed.</param>
/// <param name="sessionid">The own session for a view's own variables; the member's session for a member variable.</param>
/// <param name="fieldname">The variable's name.</param>
/// <param name="value">The value after the change; for <see cref="ViewChangedType.DELETE"/> the value it had.</param>
/// <param name="type">How it changed.</param>
public readonly record struct ViewChangedEvent(View view, long sessionid, string? fieldname, object? value, ViewChangedType type)
{
    /// <summary>The view, the session id, the field name, the value and the type, separated by spaces.</summary>
    public override string ToString() =>
        view + " " + sessionid.ToString(CultureInfo.InvariantCulture) + " " + fieldname + " "
        + Convert.ToString(value, CultureInfo.InvariantCulture) + " " + TypeName(type);

    // The enum's own text would allocate through reflection for every event logged.
    internal static string TypeName(ViewChangedType t) => t switch
    {
        ViewChangedType.NEW => "NEW",
        ViewChangedType.REPLACE => "REPLACE",
        ViewChangedType.TOUCH => "TOUCH",
        ViewChangedType.DELETE => "DELETE",
        _ => ((int)t).ToString(CultureInfo.InvariantCulture),
    };
}

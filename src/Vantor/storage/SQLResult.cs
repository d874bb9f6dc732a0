using morvel.codec;

namespace VantorLib.SQLite3;

/// <summary>The parsed reply of one SQL run: status, rows or error text.</summary>
public partial class SQLResult
{
    public Result status;

    /// <summary>The array of row objects; none unless <see cref="status"/> is <see cref="Result.OK"/>.</summary>
    public JSON? result;

    /// <summary>The error text; empty unless <see cref="status"/> is not <see cref="Result.OK"/>.</summary>
    public string errmsg = string.Empty;

    /// <exception cref="ArgumentException">The reply is empty.</exception>
    /// <exception cref="JSONException">The reply is not JSON.</exception>
    public SQLResult(string? jsonStr)
    {
        if (string.IsNullOrEmpty(jsonStr))
            throw new ArgumentException("SQLite Return Null String!");
        var json = JSON.parse(jsonStr) ?? throw new JSONException("SQLite reply holds no complete JSON value");
        status = (Result)json.get("s").intValue();
        if (status != Result.OK)
            errmsg = json.get("e").ToString();
        else
            result = json.get("r");
    }

    public bool IsOK => status == Result.OK;

    /// <summary>The first row object, or none when the run failed or gave no row.</summary>
    public JSON? First
    {
        get
        {
            if (!IsOK || result is null || !result.isArray())
                return null;
            var first = result.get(0);
            return first.isUndefined() ? null : first;
        }
    }
}

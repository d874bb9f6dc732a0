using morvel.codec;
using morvel.util;

namespace morvel.oskryviews;

/// <summary>One answer of the authentication service: the request's serial number, the error and the answer text.</summary>
[Bean]
public partial class Result : Marshal, IComparable<Result>
{
    public int sn;
    public int errorSource;
    public int errorCode;
    public string result;
}

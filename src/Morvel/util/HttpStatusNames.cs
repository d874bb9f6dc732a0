using System.Globalization;
using System.Net;

namespace morvel.util;

/// <summary>The one-word names of HTTP statuses in error texts.</summary>
internal static class HttpStatusNames
{
    /// <summary>The name of <paramref name="status"/>, such as "NotModified"; its number when it has none.</summary>
    public static string Of(int status) => status switch
    {
        // Statuses with two names in the enum: the reason phrase wins, so the text does not depend on the runtime.
        300 => "MultipleChoices",
        301 => "MovedPermanently",
        302 => "Found",
        303 => "SeeOther",
        307 => "TemporaryRedirect",
        _ => Enum.IsDefined((HttpStatusCode)status) ? ((HttpStatusCode)status).ToString() : status.ToString(CultureInfo.InvariantCulture),
    };
}

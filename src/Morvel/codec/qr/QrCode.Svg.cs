/*
 * Renders the finished module matrix as SVG text: a white background rectangle, then a single path
 * holding one closed unit square per dark module. It only reads the symbol's fields, so repeated
 * calls give the same text.
 */
using System.Globalization;
using System.Text;

namespace morvel.codec;

public sealed partial class QrCode
{
    private const int SVG_BORDER = 4;

    /// <summary>The symbol as an SVG 1.1 document, one user unit per module, with a light border of
    /// four modules; every line ends with a line feed.</summary>
    public string ToSvgXML()
    {
        // The border counts on both sides, so a version 1 symbol of 21 modules gets a 29 by 29
        // view box.
        int side = size + 2 * SVG_BORDER;
        var sb = new StringBuilder(256 + modules.Length * 8);
        sb.Append("<?xml version=\"1.0\" encoding=\"UTF-8\"?>\n");
        sb.Append("<!DOCTYPE svg PUBLIC \"-//W3C//DTD SVG 1.1//EN\" \"http://www.w3.org/Graphics/SVG/1.1/DTD/svg11.dtd\">\n");
        sb.Append(CultureInfo.InvariantCulture,
            $"<svg xmlns=\"http://www.w3.org/2000/svg\" version=\"1.1\" viewBox=\"0 0 {side} {side}\" stroke=\"none\">\n");
        sb.Append("\t<rect width=\"100%\" height=\"100%\" fill=\"#FFFFFF\"/>\n");
        sb.Append("\t<path d=\"");
        bool first = true;
        for (int y = 0; y < size; y++)
        {
            for (int x = 0; x < size; x++)
            {
                // Light modules need no shape, because the background rectangle already shows
                // there.
                if (!modules[y * size + x])
                    continue;
                if (!first)
                    sb.Append(' ');
                first = false;
                // The border shifts each square, so the top left module becomes "M4,4h1v1h-1z".
                sb.Append(CultureInfo.InvariantCulture, $"M{x + SVG_BORDER},{y + SVG_BORDER}h1v1h-1z");
            }
        }
        sb.Append("\" fill=\"#000000\"/>\n");
        sb.Append("</svg>\n");
        return sb.ToString();
    }
}

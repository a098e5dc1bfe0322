using System.Globalization;
using System.Text;

namespace TileCascade.Engine;

/// <summary>
/// Text from outside (a file, the command line) as a message may quote it: cut to a readable length,
/// with control and invisible characters written as escapes, so that a megabyte on one line or a
/// terminal's escape sequence shows as a short plain excerpt.
/// </summary>
public static class Quote
{
    public const int MAX_CHARS = 80;

    public static string Cut(string text, int max = MAX_CHARS)
    {
        int end = text.Length <= max ? text.Length : char.IsHighSurrogate(text[max - 1]) ? max - 1 : max;
        var quoted = new StringBuilder(end + 16);
        for (int i = 0; i < end; i++)
        {
            char c = text[i];
            bool pair = char.IsHighSurrogate(c) && i + 1 < text.Length && char.IsLowSurrogate(text[i + 1]);
            if (pair)
            {
                quoted.Append(c).Append(text[++i]);
                continue;
            }
            switch (c)
            {
                case '\n': quoted.Append("\\n"); break;
                case '\r': quoted.Append("\\r"); break;
                case '\t': quoted.Append("\\t"); break;
                default:
                    if (Hidden(c))
                        quoted.Append("\\u").Append(((int)c).ToString("X4", CultureInfo.InvariantCulture));
                    else
                        quoted.Append(c);
                    break;
            }
        }
        if (end < text.Length)
            quoted.Append("… (").Append(text.Length.ToString(CultureInfo.InvariantCulture)).Append(" characters)");
        return quoted.ToString();
    }

    // Controls move a terminal's cursor or colours; format characters (such as right-to-left marks)
    // and line separators change how the rest of the line reads; a lone surrogate is no character.
    static bool Hidden(char c) =>
        char.IsControl(c) || char.IsSurrogate(c)
        || char.GetUnicodeCategory(c) is UnicodeCategory.Format or UnicodeCategory.LineSeparator or UnicodeCategory.ParagraphSeparator;
}

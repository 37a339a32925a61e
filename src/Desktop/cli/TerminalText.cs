using System.Globalization;
using System.Text;

namespace DrivingSchool.Desktop.Cli;

/// <summary>
/// Text on its way to the terminal. Whatever came from a file or the command line may hold control characters
/// (an escape sequence in a script line could recolour or clear the terminal, or hide the message), so they are
/// written as visible escapes instead: <c>\e</c>, <c>\t</c>, <c>\u0007</c>.
/// </summary>
public static class TerminalText
{
    public static string Printable(string text)
    {
        var i = 0;
        while (i < text.Length && !IsControl(text[i])) i++;
        if (i == text.Length) return text;

        var sb = new StringBuilder(text.Length + 16).Append(text, 0, i);
        for (; i < text.Length; i++)
        {
            var c = text[i];
            if (!IsControl(c))
            {
                sb.Append(c);
                continue;
            }
            sb.Append(c switch
            {
                '\t' => @"\t",
                '\n' => @"\n",
                '\r' => @"\r",
                '\x1b' => @"\e",
                _ => "\\u" + ((int)c).ToString("x4", CultureInfo.InvariantCulture),
            });
        }
        return sb.ToString();
    }

    // C0 and C1 controls and DEL, and the invisible marks that reorder text on screen.
    private static bool IsControl(char c) =>
        char.IsControl(c) || c is >= '\u202a' and <= '\u202e' or >= '\u2066' and <= '\u2069';
}

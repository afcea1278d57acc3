/*
 * Builds the help page in one pass: the caller's introduction and a usage line, then the groups
 * and their options in the order given, then fixed notes on the window's controls.
 */
using System.CommandLine;
using System.Text;

namespace Brolly.Desktop;

/// <summary>The <c>--help</c> page: what the game is, then its options in groups, each with its placeholder.</summary>
internal static class Help
{
    public static string Text(string about, IEnumerable<(string title, Option[] options)> groups)
    {
        var sb = new StringBuilder();
        sb.Append(about).Append("\n\nUsage: brolly [options]   (no options: the game in its window, from the saved level)\n");
        foreach (var (title, options) in groups)
        {
            sb.Append('\n').Append(title).Append(":\n");
            foreach (var o in options)
            {
                bool flag = o.ValueType == typeof(bool);
                // A value that may be left out (minimum arity 0) shows its placeholder in
                // brackets.
                string left = flag ? o.Name : o.Arity.MinimumNumberOfValues == 0 ? $"{o.Name} [{o.HelpName}]" : $"{o.Name} {o.HelpName}";
                sb.Append("  ").Append(left.PadRight(30));
                // PadRight never cuts, so a longer left part sends its description to a new line,
                // indented 2 + 30 = 32 spaces to stay in the column.
                if (left.Length > 30) sb.Append('\n').Append(' ', 32);
                sb.Append(o.Description).Append('\n');
            }
        }
        sb.Append("\nIn the window: the mouse is the finger; Esc pauses (Resume, Retry, Level select, Settings, Quit);\n")
          .Append("R retries; Enter or Space presses the highlighted button, Tab and the arrows move it; F11 fullscreen.\n")
          .Append("-h, --help   this page\n");
        return sb.ToString();
    }
}

using System.Text;

namespace Zelquist.Desktop.Entry;

/// <summary>
/// The desktop entry that makes the app the handler of "zelquist:" addresses: its text, and the command line
/// it starts (the app host, or "dotnet" with the app's dll), quoted by the desktop entry rules.
/// </summary>
public static class DesktopEntry
{
    public const string FileName = "zelquist.desktop";
    public const string IconName = "zelquist";
    public const string SchemeType = "x-scheme-handler/zelquist";

    /// <summary>The characters that make an Exec argument need quotes.</summary>
    private const string Reserved = " \t\n\"'\\><~|&;$*?#()`";

    /// <summary>The characters escaped with a backslash inside a quoted Exec argument.</summary>
    private const string EscapedInQuotes = "\"`$\\";

    /// <summary>
    /// The command that starts this app: the app host itself, or the dotnet host with the app's dll when that is
    /// what runs (a framework-dependent start). Both paths are made absolute.
    /// </summary>
    public static IReadOnlyList<string> CommandOf(string processPath, string appDll)
    {
        var host = Path.GetFullPath(processPath);
        var isDotnet = Path.GetFileNameWithoutExtension(host).Equals("dotnet", StringComparison.OrdinalIgnoreCase);
        return isDotnet ? [host, Path.GetFullPath(appDll)] : [host];
    }

    /// <summary>The entry's text for <paramref name="command"/> (program and switches; the opened address is added as %u).</summary>
    public static string Text(IReadOnlyList<string> command)
    {
        if (command.Count == 0) throw new ArgumentException("the command is empty", nameof(command));
        var exec = string.Join(' ', command.Select(QuoteArgument)) + " %u";
        return "[Desktop Entry]\n" +
               "Type=Application\n" +
               "Name=Zelquist\n" +
               "GenericName=Board game\n" +
               "Comment=Place orbs, burst cells, take the board: the last colour standing wins\n" +
               "Exec=" + EscapeValue(exec) + "\n" +
               "Icon=" + IconName + "\n" +
               "Terminal=false\n" +
               "Categories=Game;BoardGame;\n" +
               "MimeType=" + SchemeType + ";\n";
    }

    /// <summary>One Exec argument: as it is when it holds no reserved character, else in double quotes; "%" doubled.</summary>
    public static string QuoteArgument(string argument)
    {
        if (argument.Length == 0) return "\"\"";
        if (argument.Any(ch => char.IsControl(ch) && ch != '\t'))
            throw new ArgumentException("an Exec argument cannot hold control characters: " + argument, nameof(argument));
        var percent = argument.Replace("%", "%%", StringComparison.Ordinal);
        if (!percent.Any(Reserved.Contains)) return percent;
        var quoted = new StringBuilder("\"");
        foreach (var ch in percent)
        {
            if (EscapedInQuotes.Contains(ch)) quoted.Append('\\');
            quoted.Append(ch);
        }
        return quoted.Append('"').ToString();
    }

    /// <summary>A string value of the key file: backslashes doubled (applied before the Exec quoting is read), tabs written as \t.</summary>
    private static string EscapeValue(string value) =>
        value.Replace("\\", "\\\\", StringComparison.Ordinal).Replace("\t", "\\t", StringComparison.Ordinal);

    /// <summary>
    /// The text of a mimeapps.list without the default for <paramref name="mimeType"/> when it names
    /// <paramref name="desktopFile"/> first; any other text comes back as it was.
    /// </summary>
    public static string WithoutDefault(string mimeApps, string mimeType, string desktopFile)
    {
        var lines = mimeApps.Split('\n');
        var kept = new List<string>(lines.Length);
        var inDefaults = false;
        foreach (var line in lines)
        {
            if (line.StartsWith('[')) inDefaults = line.TrimEnd() == "[Default Applications]";
            else if (inDefaults && line.StartsWith(mimeType + "=", StringComparison.Ordinal)
                     && line[(mimeType.Length + 1)..].Split(';')[0].Trim() == desktopFile)
                continue;
            kept.Add(line);
        }
        return string.Join('\n', kept);
    }
}

using System.Diagnostics;
using System.Text;

namespace Pawbloom.Tests;

/// <summary>
/// Reads a desktop entry's Exec back into the program's arguments the way the Desktop Entry format defines it, and
/// strictly: the value's escapes (\s \n \t \r \\) first, then the quoting (reserved characters only inside double
/// quotes, where \" \` \$ \\ stand for the character), then the field codes (%% for a literal %). Anything the format
/// does not allow throws, so a writer that gets it wrong cannot pass by luck.
/// </summary>
public static class DesktopEntryReader
{
    private const string RESERVED = " \t\n\"'\\><~|&;$*?#()`";

    /// <summary>The arguments of the Exec key in the [Desktop Entry] group of <paramref name="text"/>.</summary>
    public static List<string> ExecArgv(string text)
    {
        string? group = null;
        string? exec = null;
        foreach (string line in text.Split('\n'))
        {
            if (line.StartsWith('['))
            {
                group = line;
            }
            else if (group == "[Desktop Entry]" && line.StartsWith("Exec=", StringComparison.Ordinal))
            {
                Assert.True(exec == null, "Exec is given twice");
                exec = line["Exec=".Length..];
            }
        }
        Assert.True(exec != null, "no Exec key in the [Desktop Entry] group");
        return Split(Unescape(exec!)).Select(FieldCodes).ToList();
    }

    /// <summary>desktop-file-validate's verdict on <paramref name="file"/>: empty when it has nothing to say.</summary>
    public static string Validate(string file)
    {
        var psi = new ProcessStartInfo("desktop-file-validate") { RedirectStandardOutput = true, RedirectStandardError = true };
        psi.ArgumentList.Add(file);
        using Process p = Process.Start(psi)!;
        string said = p.StandardOutput.ReadToEnd() + p.StandardError.ReadToEnd();
        p.WaitForExit();
        return p.ExitCode == 0 ? said.Trim() : $"exit {p.ExitCode}: {said}";
    }

    private static string Unescape(string value)
    {
        var s = new StringBuilder();
        for (int i = 0; i < value.Length; i++)
        {
            char c = value[i];
            Assert.False(char.IsControl(c), $"a control character in the value: {value}");
            if (c != '\\')
            {
                s.Append(c);
                continue;
            }
            Assert.True(i + 1 < value.Length, $"the value ends in a lone backslash: {value}");
            s.Append(value[++i] switch
            {
                's' => ' ',
                'n' => '\n',
                't' => '\t',
                'r' => '\r',
                '\\' => '\\',
                char other => throw new Xunit.Sdk.XunitException($"\\{other} is no escape of a string value: {value}"),
            });
        }
        return s.ToString();
    }

    private static List<string> Split(string command)
    {
        var args = new List<string>();
        var arg = new StringBuilder();
        bool inArg = false;
        for (int i = 0; i < command.Length; i++)
        {
            char c = command[i];
            if (c == ' ')
            {
                if (inArg) args.Add(arg.ToString());
                arg.Clear();
                inArg = false;
                continue;
            }
            inArg = true;
            if (c != '"')
            {
                Assert.False(RESERVED.Contains(c), $"'{c}' stands outside quotes in Exec: {command}");
                arg.Append(c);
                continue;
            }
            for (i++; ; i++)
            {
                Assert.True(i < command.Length, $"a quote is not closed in Exec: {command}");
                c = command[i];
                if (c == '"') break;
                if (c == '\\')
                {
                    Assert.True(i + 1 < command.Length && command[i + 1] is '"' or '`' or '$' or '\\',
                        $"a backslash inside quotes escapes nothing it may: {command}");
                    c = command[++i];
                }
                else
                {
                    Assert.False(c is '`' or '$', $"'{c}' inside quotes is not escaped: {command}");
                }
                arg.Append(c);
            }
        }
        if (inArg) args.Add(arg.ToString());
        return args;
    }

    private static string FieldCodes(string arg)
    {
        var s = new StringBuilder();
        for (int i = 0; i < arg.Length; i++)
        {
            if (arg[i] != '%')
            {
                s.Append(arg[i]);
                continue;
            }
            Assert.True(i + 1 < arg.Length && arg[i + 1] == '%', $"a % that is no %%: the field code would be expanded in {arg}");
            s.Append('%');
            i++;
        }
        return s.ToString();
    }
}

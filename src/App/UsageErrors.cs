using System.CommandLine.Parsing;
using System.Text.RegularExpressions;

namespace App;

/// <summary>
/// Every mistake on the command line, whether the parser finds it or a value is out of range, ends the same way:
/// one short line on standard error that ends in "see --help", and one exit code.
/// </summary>
public static partial class UsageErrors
{
    /// <summary>The exit code of every usage error.</summary>
    public const int ExitCode = 2;

    /// <summary>Writes the problem as the one line and gives the exit code to return.</summary>
    public static int Fail(TextWriter error, string problem)
    {
        error.WriteLine($"{problem.TrimEnd('.')}; see --help.");
        return ExitCode;
    }

    /// <summary>The parser's complaint in the game's words (its own names a .NET type for a number that is not one).</summary>
    public static string Describe(ParseError error)
    {
        var m = CannotParse().Match(error.Message);
        if (m.Success)
        {
            string kind = m.Groups["type"].Value.Contains("Int32", StringComparison.Ordinal) ? "a whole number" : "a value it takes";
            return $"{m.Groups["option"].Value} '{m.Groups["value"].Value}' is not {kind}";
        }
        return error.Message;
    }

    [GeneratedRegex(@"^Cannot parse argument '(?<value>.*)' for option '(?<option>[^']*)' as expected type '(?<type>[^']*)'")]
    private static partial Regex CannotParse();
}

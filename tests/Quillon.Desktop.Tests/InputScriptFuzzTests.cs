/*
 * Hands a valid input script to Fuzz.Run as the seed for 400 cases and lets InputScript.Parse
 * either succeed or throw an InputScriptException that names the file and line.
 */
using System.Text;
using Quillon.Desktop.Scripting;

namespace Quillon.Desktop.Tests;

public class InputScriptFuzzTests
{
    [Fact]
    public void A_damaged_input_script_is_read_or_refused_naming_its_line()
    {
        const string script = """
            # a comment
            1 tap "English"
            +2 wait "The evening light"
            30 click 540 960
            +1 key Escape
            +1 text "Hello, Mia"
            +5 dump ui.tsv
            """;
        // GetString replaces invalid UTF-8 with a substitute character, so damaged bytes still
        // reach the parser.
        Fuzz.Run("input script", [Encoding.UTF8.GetBytes(script)], b => InputScript.Parse(Encoding.UTF8.GetString(b), "fuzz.txt"),
            e => e is InputScriptException && e.Message.StartsWith("fuzz.txt line ", StringComparison.Ordinal), cases: 400);
    }
}

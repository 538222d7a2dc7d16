/*
 * Pins down the small language of story statements and conditions. Execute runs an assignment,
 * increment or decrement and stores the result as a string in Variables, Evaluate turns a
 * condition into a bool, and GetVariable and GetValue resolve names and operands. Tests seed the
 * dictionaries first, since an unset name reads as empty text and counts as 0.
 */
namespace Quillon.Player.Tests.StoryEngine;

public class ExpressionsTests
{
    /// <summary>
    /// xUnit builds a new instance of the class for each test case, so variables do not leak from
    /// one case to the next.
    /// </summary>
    private readonly Expressions _x = new();

    /// <summary>
    /// Fractions survive until the result is stored, then are cut toward zero: 7 / 2 * 2 is 3.5 * 2
    /// = 7, while 7 / 2 stores 3. A remainder takes the sign of its left side. A sum above the int
    /// range stops at 2147483647, and 7 or -7 divided by 0 gives the lowest int. Two dots join text
    /// only outside quotes.
    /// </summary>
    [Theory]
    [InlineData("s = 5", "5")]
    [InlineData("s=  12  ", "12")]
    [InlineData("s = \"Hi \" .. name", "Hi Bob")]
    [InlineData("s = name..\"!\"", "Bob!")]
    [InlineData("s = \"a..b\"", "a..b")]
    [InlineData("s = \"a..b\" .. \"c\"", "a..bc")]
    [InlineData("s = \"say \\\"hi\\\"\"", "say \"hi\"")]
    [InlineData("s = \"\\\"..\\\"\"", "\"..\"")]
    [InlineData("s = \"\"", "")]
    [InlineData("s = five + 1", "6")]
    [InlineData("s = 2 + 3 * 4", "14")]
    [InlineData("s = (2 + 3) * 4", "20")]
    [InlineData("s = 7 / 2", "3")]
    [InlineData("s = -7 / 2", "-3")]
    [InlineData("s = 7 / 2 * 2", "7")]
    [InlineData("s = 7 % 3", "1")]
    [InlineData("s = -7 % 3", "-1")]
    [InlineData("s = 7 % -3", "1")]
    [InlineData("s = 7 / 0", "-2147483648")]
    [InlineData("s = -7 / 0", "-2147483648")]
    [InlineData("s = 0 / 0", "0")]
    [InlineData("s = 2147483647 + 1", "2147483647")]
    [InlineData("s = unset * 3 + true", "1")]
    [InlineData("s = name + 1", "1")]
    [InlineData("s = 1 +", "0")]
    [InlineData("s = other", "")]
    public void Assignments_store_the_value_of_their_right_side(string statement, string expected)
    {
        _x.Variables["name"] = "Bob";
        _x.Variables["five"] = "5";
        Assert.True(_x.Execute(statement));
        Assert.Equal(expected, _x.Variables["s"]);
    }

    [Fact]
    public void Increments_decrements_and_unrecognised_statements()
    {
        Assert.True(_x.Execute("x = 5"));
        Assert.True(_x.Execute("x++"));
        Assert.Equal("6", _x.Variables["x"]);
        Assert.True(_x.Execute("  y --  "));
        Assert.Equal("-1", _x.Variables["y"]);
        _x.Variables["word"] = "abc";
        Assert.True(_x.Execute("word++"));
        Assert.Equal("1", _x.Variables["word"]);

        // Unrecognised text returns false and must store nothing; the count would reveal a
        // variable created under an empty name, as from "= 5".
        foreach (string? statement in new[] { null, "", "hello", "= 5", "  = 5", "++", "  --", "x+" })
        {
            int before = _x.Variables.Count;
            Assert.False(_x.Execute(statement), $"'{statement}' should not be recognised");
            Assert.Equal(before, _x.Variables.Count);
        }
    }

    /// <summary>
    /// An unset variable equals both 0 and empty text. A bare number is true only above zero: five
    /// holds, minus (-1) does not. Brackets group, so (one || unset) &amp;&amp; unset is false, but
    /// inside quotes they are plain text.
    /// </summary>
    [Theory]
    [InlineData(null, false)]
    [InlineData("", false)]
    [InlineData("unset == 0", true)]
    [InlineData("unset == \"\"", true)]
    [InlineData("unset != 0", false)]
    [InlineData("zero == \"\"", true)]
    [InlineData("five == 5", true)]
    [InlineData("five != 5", false)]
    [InlineData("five == 5 != 1", false)]
    [InlineData("minus == -1", true)]
    [InlineData("name == \"Bob\"", true)]
    [InlineData("name == \"Bob (the)\"", false)]
    [InlineData("name != \"Ann\"", true)]
    [InlineData("five > 2", true)]
    [InlineData("five >= 5", true)]
    [InlineData("five < 5", false)]
    [InlineData("five = 5", true)]
    [InlineData("five", true)]
    [InlineData("unset", false)]
    [InlineData("minus", false)]
    [InlineData("true", true)]
    [InlineData("false", false)]
    [InlineData("!five", false)]
    [InlineData("five == 5 && name == \"Bob\"", true)]
    [InlineData("five == 5 && name == \"Ann\"", false)]
    [InlineData("unset == 1 || five == 5", true)]
    [InlineData("one && unset || one", true)]
    [InlineData("unset && one || unset", false)]
    [InlineData("(one || unset) && one", true)]
    [InlineData("(one || unset) && unset", false)]
    [InlineData("(five > 2) && (five < 9)", true)]
    [InlineData("(five - 5)", false)]
    public void Conditions(string? condition, bool expected)
    {
        _x.Variables["five"] = "5";
        _x.Variables["one"] = "1";
        _x.Variables["zero"] = "0";
        _x.Variables["minus"] = "-1";
        _x.Variables["name"] = "Bob";
        Assert.Equal(expected, _x.Evaluate(condition));
    }

    [Fact]
    public void The_application_layer_is_read_first_and_never_written()
    {
        _x.Variables["x"] = "1";
        _x.AppVariables["x"] = "10";
        _x.AppVariables["only"] = "7";
        // A null entry counts as absent, so the lookup falls through to Variables.
        _x.AppVariables["gap"] = null!;
        _x.Variables["gap"] = "3";

        Assert.Equal("10", _x.GetVariable("x"));
        Assert.Equal("3", _x.GetVariable("gap"));
        Assert.Equal("1", _x.GetVariable("True"));
        Assert.Equal("1", _x.GetVariable("TRUE"));
        Assert.Equal("", _x.GetVariable("tRUE"));
        Assert.True(_x.Evaluate("x == 10"));

        // The read finds 7 in the application layer and the write puts 8 in Variables. Later reads
        // still see 7, so repeating the statement would store 8 again.
        Assert.True(_x.Execute("only++"));
        Assert.Equal("8", _x.Variables["only"]);
        Assert.Equal("7", _x.GetVariable("only"));
        Assert.Equal("7", _x.AppVariables["only"]);
    }

    /// <summary>
    /// Null comes back as null, whereas text that is neither a value nor a known name gives an
    /// empty string.
    /// </summary>
    [Theory]
    [InlineData(null, null)]
    [InlineData("", "")]
    [InlineData("  42 ", "42")]
    [InlineData("\"lit\"", "lit")]
    [InlineData("\"", "")]
    [InlineData(" name ", "Bob")]
    [InlineData("-5", "-5")]
    [InlineData("(1)", "1")]
    [InlineData("a b", "")]
    public void Operand_values(string? text, string? expected)
    {
        _x.Variables["name"] = "Bob";
        Assert.Equal(expected, _x.GetValue(text));
    }
}

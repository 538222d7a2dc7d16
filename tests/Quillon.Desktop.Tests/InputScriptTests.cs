/*
 * Pins down the input script language by parsing short texts and looking at the resulting actions
 * or at the error. One test covers each kind of action in a good script, and the other puts a
 * single bad line into an otherwise good script and checks both the line number and the reason.
 */
using System.Numerics;
using Quillon.Desktop.Scripting;
using Quillon.Platform;

namespace Quillon.Desktop.Tests;

public class InputScriptTests
{
    [Fact]
    public void ReadsEveryActionWithAbsoluteAndRelativeFramesAndComments()
    {
        var actions = InputScript.Parse("""
            # a comment line
            10 click 540 960
            +2 down 1.5 2   # trailing comment
            +0 move 3 4
            12 up 3 4
            20 tap "OK # not a comment"
            +1 key escape
            +1 text "a \"quoted\" word"
            +1 wait "日本語"
            +0 idle
            +1 dump out/ui.tsv
            +1 screenshot "shot one.png"
            +0 waitfile lifted
            """, "s.txt");
        Assert.Equal(
            [ScriptVerb.Click, ScriptVerb.Down, ScriptVerb.Move, ScriptVerb.Up, ScriptVerb.Tap, ScriptVerb.Key, ScriptVerb.Text, ScriptVerb.Wait, ScriptVerb.Idle, ScriptVerb.Dump, ScriptVerb.Screenshot, ScriptVerb.WaitFile],
            actions.Select(a => a.Verb));
        Assert.Equal((2, 10, false, new Vector2(540, 960)), (actions[0].Line, actions[0].Frame, actions[0].Relative, actions[0].Point));
        // A relative frame is kept as its offset: +2 after frame 10 gives Frame 2 with Relative
        // set, not 12.
        Assert.Equal((3, 2, true, new Vector2(1.5f, 2)), (actions[1].Line, actions[1].Frame, actions[1].Relative, actions[1].Point));
        Assert.Equal("OK # not a comment", actions[4].Text);
        // Key names match whatever their case, as the script says "escape".
        Assert.Equal(Key.Escape, actions[5].Key);
        Assert.Equal("a \"quoted\" word", actions[6].Text);
        Assert.Equal("日本語", actions[7].Text);
        // File names may be bare or quoted; quotes are what allow the space in "shot one.png".
        Assert.Equal(("out/ui.tsv", "shot one.png", "lifted"), (actions[9].Text, actions[10].Text, actions[11].Text));
    }

    /// <summary>
    /// Zero is a number but out of range, so its message differs from that for -3, which is not
    /// accepted as a number at all. "key 3" is refused although .NET enum parsing would by itself
    /// take a numeric value.
    /// </summary>
    [Theory]
    [InlineData("ten click 1 2", "not a frame number")]
    [InlineData("0 click 1 2", "frames count from 1")]
    [InlineData("-3 click 1 2", "not a frame number")]
    [InlineData("5", "an action is missing")]
    [InlineData("5 clik 1 2", "unknown action 'clik'")]
    [InlineData("5 click 1", "needs two numbers")]
    [InlineData("5 click 1 NaN", "needs two numbers")]
    [InlineData("5 tap OK", "in double quotes")]
    [InlineData("5 wait \"open", "in double quotes")]
    [InlineData("5 text \"bad \\q escape\"", "malformed")]
    [InlineData("5 wait \"two\" \"texts\"", "malformed")]
    [InlineData("5 key Hyper", "unknown key 'Hyper'")]
    [InlineData("5 key 3", "unknown key '3'")]
    [InlineData("5 dump", "needs a file name")]
    [InlineData("5 waitfile", "needs a file name")]
    [InlineData("5 idle now", "idle takes nothing")]
    public void ABadLineIsRefusedNamingItsNumberAndWhy(string bad, string why)
    {
        var e = Assert.Throws<InputScriptException>(() => InputScript.Parse("# fine\n1 click 1 2\n" + bad + "\n", "s.txt"));
        Assert.StartsWith("s.txt line 3: ", e.Message);
        Assert.Contains(why, e.Message);
    }
}

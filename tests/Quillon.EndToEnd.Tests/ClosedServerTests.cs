/*
 * Checks that a start without a reachable server ends in a notice with a retry. One run plays into
 * the story before its server closes, and the other loses its server before its first start; both
 * then play the same script.
 */
namespace Quillon.EndToEnd.Tests;

public sealed class ClosedServerTests
{
    private const string Notice = "Something went wrong. Please try again later.";

    [Fact]
    public async Task A_closed_server_port_gives_the_same_notice_with_a_retry_to_a_first_and_to_a_returning_start()
    {
        using var returning = new ScriptedRun();
        returning.Run("""
            1 tap "English"
            +1 tap "OK"
            +1 tap "The Visitor"
            +1 tap "OK"
            +1 wait "The evening light turns the little room orange."
            """, "--frames", "3000", "--until-idle").AssertExit(0);
        await returning.CloseServerAsync();
        using var fresh = new ScriptedRun();
        await fresh.CloseServerAsync();

        foreach (var run in new[] { fresh, returning })
        {
            var result = run.Run($"""
                1 wait "{Notice}"
                +1 tap "OK"
                +30 wait "{Notice}"
                """, "--frames", "3000", "--until-idle").AssertExit(0);
            Assert.True(result.Dump.Shows(Notice), result.Dump.ToString());
            // the button tried again: the refused connection was asked for more than once
            Assert.True(result.Log.Split("Connection refused").Length > 2, result.Log);
        }
    }
}

/*
 * Plays a first start up to the story's opening line, overwrites the stored key file in both
 * folders, then starts again on the same data folder. The second script goes from the notice
 * straight to that line, with no language, season or name steps, which is how the kept progress
 * shows.
 */
using Quillon.Player.DramaApp;

namespace Quillon.EndToEnd.Tests;

public sealed class IdentityTests : IDisposable
{
    private const string FirstLine = "The evening light turns the little room orange.";
    private const string Renewed = "This device's sign-in key could not be read, so a new account was made for you. Your progress on this device is kept.";
    private readonly ScriptedRun _run = new();

    public void Dispose() => _run.Dispose();

    [Fact]
    public void With_both_device_key_files_damaged_the_next_start_signs_in_with_a_new_account_and_says_so()
    {
        _run.Run($"""
            1 tap "English"
            +1 tap "OK"
            +1 tap "The Visitor"
            +1 tap "OK"
            +1 wait "{FirstLine}"
            """, "--frames", "3000", "--until-idle").AssertExit(0);
        foreach (var folder in new[] { "data", "config" })
            File.WriteAllBytes(Path.Combine(_run.DataDir, folder, ProtectedKeyStore.KeyFileName), [1, 2, 3]);

        var second = _run.Run($"""
            1 wait "{Renewed}"
            +1 tap "OK"
            +1 wait "{FirstLine}"
            """, "--frames", "3000", "--until-idle").AssertExit(0);
        Assert.Contains("a new account is made", second.Log, StringComparison.Ordinal);
        // The new account must come without a failed try: no invalid_grant error, and no form post
        // answered with 400 or above.
        Assert.DoesNotContain(_run.Server.Control.Requests, r => r.Error?.Contains("invalid_grant", StringComparison.Ordinal) == true || (r.Form != null && r.HttpStatus >= 400));
        Assert.Empty(_run.Server.Control.Violations);
    }
}

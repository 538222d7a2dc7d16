using System.Text.Json;
using Quillon.StandIn.Control;

namespace Quillon.EndToEnd.Tests;

/// <summary>A purchase the store confirmed survives the player being killed before the server's answer.</summary>
public sealed class InterruptedPurchaseTests : IDisposable
{
    private const string FirstLine = "The evening light turns the little room orange.";
    private const string Premium = "Come in, I'll make you some tea.";
    private readonly ScriptedRun _run = new();

    public void Dispose() => _run.Dispose();

    private static int PendingCount(string file)
    {
        try
        {
            return File.Exists(file) ? JsonDocument.Parse(File.ReadAllText(file)).RootElement.GetArrayLength() : 0;
        }
        catch (Exception e) when (e is IOException or JsonException)
        {
            return 0;
        }
    }

    [Fact]
    public void Killed_after_the_store_confirms_the_next_start_delivers_the_purchase_once()
    {
        _run.Run($"""
            1 wait "English"
            +1 tap "English"
            +1 wait "You got 5 rubies."
            +1 tap "OK"
            +1 tap "The Visitor"
            +1 tap "OK"
            +1 wait "{FirstLine}"
            """, "--frames", "3000", "--until-idle").AssertExit(0);
        var control = _run.Server.Control;
        var user = control.Users.Single();
        control.SetWallet(user, ruby: 0);
        // the server applies the purchase at once and holds its answer back: the player is killed meanwhile
        control.AddFault("060006", Fault.DelayedAnswer(TimeSpan.FromSeconds(90)));

        var pending = Path.Combine(_run.DataDir, "data", "store-pending.json");
        using (var player = _run.Start($"""
            1 wait "{FirstLine}"
            +40 click 540 1700
            +1 wait "Someone knocks at the door."
            +40 click 540 1700
            +1 wait "Hi! Sorry to drop by so late. May I come in?"
            +40 click 540 1700
            +1 wait "{Premium}"
            +10 tap "{Premium}"
            +1 wait "Go to the shop"
            +1 tap "Go to the shop"
            +1 wait "$0.99"
            +5 tap "$0.99"
            +1 wait "Confirm your purchase"
            +1 tap "Buy"
            +1 wait "a text that never shows"
            """, out _, "--input-timeout", "9000"))
        {
            player.OutputDataReceived += (_, _) => { };
            player.ErrorDataReceived += (_, _) => { };
            player.BeginOutputReadLine();
            player.BeginErrorReadLine();
            var deadline = DateTime.UtcNow.AddMinutes(2);
            // killed once the purchase is on disk and the server has applied it, while its answer is held back
            while (!(PendingCount(pending) == 1 && control.GetWallet(user).Ruby == 10) && !player.HasExited && DateTime.UtcNow < deadline)
                Thread.Sleep(20);
            Assert.False(player.HasExited, "the player ended before the purchase");
            Assert.True(PendingCount(pending) == 1 && control.GetWallet(user).Ruby == 10, "the purchase did not reach the server in time");
            player.Kill();
            player.WaitForExit();
        }
        // granted once, and still pending: no answer came
        Assert.Equal(10, control.GetWallet(user).Ruby);
        Assert.Equal(1, PendingCount(pending));
        control.ClearFaults();

        var result = _run.Run("""
            1 wait "Thank you for your purchase."
            +1 tap "OK"
            """, "--frames", "3000").AssertExit(0);
        // delivered again at the start with the same command id; the server answers it without granting twice
        Assert.Equal(10, control.GetWallet(user).Ruby);
        var sent = control.Requests.Where(r => r.Batch == "PurchaseAndroid").ToList();
        Assert.Equal(2, sent.Count);
        Assert.Single(sent.Select(r => r.Headers["X-commandId"]).Distinct());
        Assert.Equal(0, PendingCount(pending));
        Assert.DoesNotContain("signature", result.Log, StringComparison.Ordinal);
        Assert.Empty(control.Violations);
    }
}

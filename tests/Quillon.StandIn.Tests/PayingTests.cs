using System.Diagnostics;
using Microsoft.Extensions.Time.Testing;

namespace Quillon.StandIn.Tests;

/// <summary>Paying batches: signed receipts, one application per command id, and tickets for chapters.</summary>
public class PayingTests
{
    private static readonly (string, string) Id1 = ("X-commandId", "pay-1");

    [Fact]
    public async Task Only_receipts_signed_with_the_store_key_are_credited()
    {
        await using var h = await Harness.StartAsync();
        await h.SignIn();
        var before = h.Control.GetWallet(Harness.User).Ruby;
        string[] refused =
        [
            Receipts.Signed("another key", "ruby_10", "t-1"),
            Receipts.Signed(h.Server.StoreKey, "ruby_10", "t-1").Replace("ruby_10", "ruby_99", StringComparison.Ordinal),
            """{"product_id":"ruby_10","transaction_id":"t-1"}""",
            "not json",
        ];
        foreach (var receipt in refused)
        {
            Assert.Equal("2", Harness.XStatus(await h.Post(Batches.Purchase(receipt), Batches.PurchaseHeaders)));
            Assert.Contains("060006", h.Control.Requests[^1].Error);
        }
        Assert.Equal(before, h.Control.GetWallet(Harness.User).Ruby);
        await h.Call(Batches.Purchase(Receipts.Signed(h.Server.StoreKey, "ruby_10", "t-1")), Batches.PurchaseHeaders);
        Assert.True(h.Control.GetWallet(Harness.User).Ruby > before);
    }

    [Fact]
    public async Task The_store_key_outlives_a_restart_of_the_server()
    {
        var state = Path.Combine(Path.GetTempPath(), "standin-key-" + Guid.NewGuid().ToString("N") + ".json");
        try
        {
            string key;
            await using (var first = await Harness.StartAsync(state))
                key = first.Server.StoreKey;
            await using var second = await Harness.StartAsync(state);
            Assert.Equal(64, key.Length);
            Assert.Equal(key, second.Server.StoreKey);
            Assert.DoesNotContain(key, string.Join("\n", second.Control.Requests.Select(r => r.ToString())));
        }
        finally
        {
            File.Delete(state);
        }
    }

    [Fact]
    public async Task A_paying_batch_sent_again_with_its_command_id_is_applied_once_and_answered_the_same()
    {
        await using var h = await Harness.StartAsync();
        await h.SignIn();
        h.Control.SetWallet(Harness.User, ruby: 9);

        var first = await h.Call(Batches.LocalPurchase("gift", 101, 1), Id1);
        var again = await h.Call(Batches.LocalPurchase("gift", 101, 1), Id1);
        Assert.Equal(6, first.R("050001").I("ruby"));
        Assert.Equal(6, again.R("050001").I("ruby"));
        Assert.Equal(6, h.Control.GetWallet(Harness.User).Ruby);

        // another id is another purchase
        await h.Call(Batches.LocalPurchase("gift", 101, 1), ("X-commandId", "pay-2"));
        Assert.Equal(3, h.Control.GetWallet(Harness.User).Ruby);
        Assert.Empty(h.Control.Violations);
    }

    [Fact]
    public async Task A_half_answer_applies_the_batch_and_the_resent_batch_charges_nothing_more()
    {
        await using var h = await Harness.StartAsync();
        await h.SignIn();
        h.Control.SetWallet(Harness.User, point: 120, ticket: 1);
        h.Control.AddFault("060004", Control.Fault.HalfAnswer());

        await Assert.ThrowsAnyAsync<HttpRequestException>(() => h.Post(Batches.Exchange(7, 1, 4, 50), Id1));
        Assert.Equal((70, 2), (h.Control.GetWallet(Harness.User).Point, h.Control.GetWallet(Harness.User).Ticket));

        var resent = await h.Call(Batches.Exchange(7, 1, 4, 50), Id1);
        Assert.Equal((70L, 2L), (resent.R("050001").I("point"), resent.R("050001").I("ticket")));
        Assert.Equal((70, 2), (h.Control.GetWallet(Harness.User).Point, h.Control.GetWallet(Harness.User).Ticket));
    }

    [Fact]
    public async Task A_refused_paying_batch_is_not_remembered_so_its_retry_runs()
    {
        await using var h = await Harness.StartAsync();
        await h.SignIn();
        h.Control.SetWallet(Harness.User, ruby: 1);
        Assert.Equal("2", Harness.XStatus(await h.Post(Batches.LocalPurchase("gift", 101, 1), Id1)));
        h.Control.SetWallet(Harness.User, ruby: 3);
        var bought = await h.Call(Batches.LocalPurchase("gift", 101, 1), Id1);
        Assert.Equal(0, bought.R("050001").I("ruby"));
    }

    [Fact]
    public async Task Opening_a_later_chapter_costs_one_ticket_once_and_restarting_the_first_is_free()
    {
        await using var h = await Harness.StartAsync();
        await h.SignIn();
        h.Control.SetWallet(Harness.User, ticket: 2);

        await h.Call(Batches.EpisodeStart(101, 1), Batches.EpisodeStartHeaders);
        Assert.Equal(2, h.Control.GetWallet(Harness.User).Ticket);
        await h.Call(Batches.EpisodeStart(101, 2), Batches.EpisodeStartHeaders);
        await h.Call(Batches.EpisodeStart(101, 2), Batches.EpisodeStartHeaders);
        Assert.Equal(1, h.Control.GetWallet(Harness.User).Ticket);

        await h.Call(Batches.Restart(101, 1));
        Assert.Equal(1, h.Control.GetWallet(Harness.User).Ticket);
        await h.Call(Batches.Restart(101, 2));
        Assert.Equal(0, h.Control.GetWallet(Harness.User).Ticket);
        Assert.Equal("2", Harness.XStatus(await h.Post(Batches.Restart(101, 2))));
        Assert.Contains("not enough", h.Control.Requests[^1].Error);
        Assert.Empty(h.Control.Violations);
    }

    [Fact]
    public async Task A_late_answer_is_applied_at_once_and_sent_after_its_delay()
    {
        // the delay runs on the server's clock, which moves only when the test moves it
        var clock = new FakeTimeProvider(DateTimeOffset.UtcNow);
        await using var h = await Harness.StartAsync(time: clock);
        await h.SignIn();
        var before = h.Control.GetWallet(Harness.User).Ruby;
        h.Control.AddFault("060006", Control.Fault.DelayedAnswer(TimeSpan.FromSeconds(1)));
        var sent = h.Call(Batches.Purchase(Receipts.Signed(h.Server.StoreKey, "ruby_10", "t-7")), [.. Batches.PurchaseHeaders, Id1]);
        var applied = Stopwatch.StartNew();
        while (h.Control.GetWallet(Harness.User).Ruby == before && applied.Elapsed < TimeSpan.FromSeconds(30))
            await Task.Delay(10);
        Assert.True(h.Control.GetWallet(Harness.User).Ruby > before, "the purchase was not applied");
        Assert.False(sent.IsCompleted);
        // a tenth of a second at a time: the answer leaves once the whole delay has passed, not before
        var steps = 0;
        while (!sent.IsCompleted && steps < 1000)
        {
            clock.Advance(TimeSpan.FromMilliseconds(100));
            steps++;
            await Task.WhenAny(sent, Task.Delay(20));
        }
        Assert.InRange(steps, 10, 999);
        var answer = await sent;
        Assert.Equal(h.Control.GetWallet(Harness.User).Ruby, answer.R("050001").I("ruby"));
    }
}

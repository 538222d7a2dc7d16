/*
 * Checks how IndividualDrama.ShopEntries joins the drama's own product list with what the store
 * can sell: matching is by id, unsellable products drop out and the exchanges are added at the
 * end.
 */
using Quillon.Player.DramaApp;
using Quillon.Player.UI;

namespace Quillon.DramaApp.Tests.Shop;

public class ShopEntriesTests
{
    [Fact]
    public void Products_the_store_cannot_sell_are_left_out_and_exchanges_follow_with_their_currency_word()
    {
        var bought = new List<string?>();
        var exchanged = new List<string>();
        DramaClient.ShopProduct P(string sku, int kind, int amount, int bonus = 0) => new() { sku = sku, kind = kind, amount = amount, bonus = bonus };
        // The store's list is in another order, and the entries follow the drama's list. The id
        // gone is absent from the store and off is not available, so neither gets an entry.
        var entries = IndividualDrama.ShopEntries(
            [P("r10", 0, 10), P("gone", 0, 20), P("r50", 0, 50, 10), P("off", 1, 5), P("t5", 1, 5)],
            [new DramaClient.ShopExchange { id = "0", kind = 1, amount = 30, currency = 2, price = 100 },
             new DramaClient.ShopExchange { id = "1", kind = 0, amount = 1, currency = 7, price = 3 }],
            [new StoreProduct { Id = "t5", PriceText = "$0.99" }, new StoreProduct { Id = "r50", PriceText = "$3.99" },
             new StoreProduct { Id = "r10", PriceText = "$0.99" }, new StoreProduct { Id = "off", AvailableToPurchase = false }],
            bought.Add, o => exchanged.Add(o.id));

        // The bonus is part of the amount shown, 50 + 10 = 60. Currency 2 is written as pt; 7 has
        // no word, so the price is its number and a space.
        Assert.Equal(
            [(ShopUI.Tab.Rubies, ShopUI.Kind.Ruby, 10, "$0.99"), (ShopUI.Tab.Rubies, ShopUI.Kind.Ruby, 60, "$3.99"),
             (ShopUI.Tab.Tickets, ShopUI.Kind.Ticket, 5, "$0.99"), (ShopUI.Tab.Exchange, ShopUI.Kind.Ticket, 30, "100 pt"),
             (ShopUI.Tab.Exchange, ShopUI.Kind.Ruby, 1, "3 ")],
            entries.Select(e => (e.tab, e.kind, e.amount, e.price)));
        // The indexes count what is left after the two were dropped: 1 is r50 and 3 the first
        // exchange.
        entries[1].action!();
        entries[3].action!();
        Assert.Equal(["r50"], bought);
        Assert.Equal(["0"], exchanged);
    }
}

using System.Text;

namespace Quillon.Player.DramaApp;

/// <summary>Where a house ad banner may be shown.</summary>
public enum AdPlacement
{
    Launch = 0,
    Start = 1,
    Menu = 2,
    Back = 3,
    Slot = 4,
    Unknown = 5,
}

public sealed partial class DramaClient
{
    /// <summary>An in-app store product of the shop.</summary>
    public sealed class ShopProduct
    {
        public string? sku;

        /// <summary>Currency kind: 0 rubies, 1 tickets, 2 points, -1 none of them.</summary>
        public int kind;
        public int amount;
        public int bonus;
        public bool hotDeal;
    }

    /// <summary>An offer to swap one currency for another; its id is its position in the login's list.</summary>
    public sealed class ShopExchange
    {
        public string id = "";
        public int kind;
        public int amount;
        public int currency;
        public int price;
    }

    /// <summary>A premium choice as callers see it.</summary>
    public class LocalProduct
    {
        public string? id;
        public int rubyPrice;
        public int ticketPrice;

        /// <summary>1 or more: the user owns the choice.</summary>
        public int purchasedCount;
    }

    /// <summary>A premium choice with the chapter it is bought in.</summary>
    public sealed class LocalProductData : LocalProduct
    {
        public int dramaId;
        public int episodeId;
        public int chapterId;

        public LocalProduct View() => new() { id = id, rubyPrice = rubyPrice, ticketPrice = ticketPrice, purchasedCount = purchasedCount };
    }

    public sealed class MinigameResult
    {
        public int points;

        /// <summary>The reel symbol to stop on; none for no win.</summary>
        public string? symbol;

        /// <summary>A watched-video bonus is multiplied by ad + 1.</summary>
        public int ad;
        public bool available;
        public int availableAt;
    }

    public sealed class AIChatResult
    {
        public string? message;
        public string? emotion;
        public bool yesNo;
        public bool finished;
    }

    public sealed class AdBanner
    {
        public string? url;
        public string? imageUrl;
        public string? packageName;
        public int weight;
        public List<AdPlacement>? placements;
    }

    /// <summary>The main menu's links.</summary>
    public sealed class SocialUrls
    {
        public string? appListUrl;
        public string? facebookUrl;
        public string? facebookAppUrl;
        public string? instagramUrl;
        public string? instagramAppUrl;
        public string? twitterUrl;
        public string? twitterAppUrl;
        public string? vkUrl;
        public string? storeUrl;
    }

    /// <summary>The maker's pages of one edition; build settings.</summary>
    public sealed class EditionLinks
    {
        public string? facebookUrl;
        public string? facebookAppUrl;
        public string? instagramUrl;
        public string? instagramAppUrl;
        public string? twitterUrl;
        public string? twitterAppUrl;
    }

    /// <summary>A link with query parameters appended one by one.</summary>
    public sealed class URLBuilder(string baseUrl)
    {
        private readonly StringBuilder _text = new(baseUrl);

        /// <summary>Appends "&amp;key=value" with the value escaped; nothing when either is none.</summary>
        public URLBuilder Add(string? key, string? value)
        {
            if (key is not null && value is not null)
                _text.Append('&').Append(key).Append('=').Append(Uri.EscapeDataString(value));
            return this;
        }

        public override string ToString() => _text.ToString();
    }
}

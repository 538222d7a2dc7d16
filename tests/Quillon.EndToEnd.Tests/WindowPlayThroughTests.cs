using System.Globalization;
using System.Text.Json;
using Quillon.Tests.Support;
using static Quillon.EndToEnd.Tests.WindowPlayThrough;
using static Quillon.EndToEnd.Tests.SampleStory;

namespace Quillon.EndToEnd.Tests;

// The whole sample played in the window by the real executable, one fresh player a class so the runs go side by
// side: between them every chapter and every choice branch, the room's television and skeletons, Mia's faces, the
// slot machine and the shop's rubies, tickets and exchange, in English and in Japanese. Screenshots of the key
// moments stay in the test output folder.

/// <summary>The friendly road: the welcome, the warm ending, a restart into the second chapter, the chat, the walk home; then the second season, walking on alone.</summary>
public sealed class WindowPlayThroughWelcomeTests : IDisposable
{
    private readonly ScriptedRun _run = new(window: true);

    public void Dispose() => _run.Dispose();

    [WindowFact]
    public void The_welcome_leads_to_the_warm_ending_and_the_walk_home_then_the_second_season_plays_to_its_end()
    {
        // the first start stops on the second chapter's first line; the next start loads the story there
        _run.Run(FreshStart() + ToTheFirstChoice(_run, "welcome-room") + $"""
            +1 wait "Of course, come in."
            +1 idle
            {Shot(_run, "welcome-choice")}+0 tap "Of course, come in."
            {Lines("Thank you! It's getting cold outside.", "Mia sits down and lets out a long breath. She looks relieved.")}
            {ToTheChapterEnd(_run, "welcome-chapter-end")}+1 wait "{Goodbye}"
            +1 idle

            """, Options).AssertExit(0);
        var result = _run.Run(ToTheQuestion(Shot(_run, "welcome-loaded")) + $"""
            {Chat("Your laugh at the door.", "The tea.", Shot(_run, "welcome-smile"))}
            +1 tap "Let me walk you home."
            {Line("I'd like that. Let's go before it gets too dark.")}{ToTheEpisodeEnd(_run, "welcome-episode-end")}+0 tap "Cancel"
            +1 tap "Select a season"
            +1 tap "The Walk Home"
            {Line("Alex, wait for me!")}+1 tap "Keep walking."
            {Line("You walk home alone. The city is quiet.", Shot(_run, "street"))}{Line("Somewhere, a door closes. The end.")}+1 tap "OK"
            +1 wait "The end"
            {Shot(_run, "street-end")}
            """, Options).AssertExit(0);

        var room = Dump(_run, "welcome-room");
        Assert.Equal(FirstLine, room.Find("GameUI/Game/TextBox/Text")?.Text);
        var picture = Load("welcome-room");
        // the television's clip: a red band along its top
        picture.AssertShows("the clip's red band", 0.6, 320, 918, 170, 30, (r, g, b) => r > 200 && g < 80 && b < 80);
        // the lantern keeper's orange coat on the right, the neighbour's blue coat on the left
        picture.AssertShows("the keeper's coat", 0.4, 840, 960, 120, 160, (r, g, b) => r > 170 && g is > 70 and < 160 && b < 110);
        picture.AssertShows("the neighbour's coat", 0.4, 70, 1190, 180, 170, (r, g, b) => b > 110 && b > r + 40);

        // the premium choice shows its price beside the other two
        var choice = Dump(_run, "welcome-choice");
        Assert.Equal("2", choice.Find("GameUI/Game/Questions/Content/BtnChoice2/Price")?.Text);

        var end = Dump(_run, "welcome-chapter-end");
        Assert.True(end.Shows("Mia sits down and lets out a long breath. She looks relieved."), end.ToString());
        Assert.False(end.Shows("Mia stays by the door, her coat still on."));

        // the loaded line's bubble points at Mia in the middle, placed by the scene after the line was set
        var loaded = Dump(_run, "welcome-loaded");
        Assert.True(loaded.Find("GameUI/Game/TextBox/BgCenter") is not null && loaded.Find("GameUI/Game/TextBox/BgLeft") is null, loaded.ToString());
        // her expressions: shy (blushing cheeks) on that line, the chat's first emotion, a smile (open mouth), at its reply
        var shy = Load("welcome-loaded");
        var smile = Load("welcome-smile");
        Func<byte, byte, byte, bool> blush = (r, g, b) => r > 200 && g < 170 && g + 40 < r;
        Func<byte, byte, byte, bool> mouth = (r, g, b) => r > 150 && g < 90 && b < 90;
        shy.AssertShows("the shy blush", 0.6, Blush.X, Blush.Y, Blush.W, Blush.H, blush);
        smile.AssertShows("the smile's open mouth", 0.6, Mouth.X, Mouth.Y, Mouth.W, Mouth.H, mouth);
        Assert.True(smile.Share(Blush.X, Blush.Y, Blush.W, Blush.H, blush) < 0.1, "no blush with the smile");
        Assert.True(shy.Share(Mouth.X, Mouth.Y, Mouth.W, Mouth.H, mouth) < 0.1, "no open mouth when shy");

        var last = Dump(_run, "welcome-episode-end");
        Assert.True(last.Shows("I'd like that. Let's go before it gets too dark."), last.ToString());
        Assert.Equal(2, _run.Server.Control.Requests.Count(r => r.Batch == "AIChat"));

        // walking on alone: the other branch's line never shows, nor Mia
        Assert.False(Dump(_run, "street").Shows("The street lamps flicker on as you walk side by side."));
        Assert.True(Dump(_run, "street-end").Shows("Somewhere, a door closes. The end."));
        var street = Load("street");
        // the lantern keeper in his night coat on the left, the neighbour in the evening skin's red coat on the right
        street.AssertShows("the keeper's night coat", 0.4, 130, 1000, 110, 180, (r, g, b) => b > 100 && b > r + 50 && g < 110);
        street.AssertShows("the neighbour's red coat", 0.4, 770, 1210, 180, 150, (r, g, b) => r > 130 && r > g + 60 && r > b + 50);
        Assert.Empty(_run.Server.Control.Violations);
        Assert.Contains("frames per second", result.Log, StringComparison.Ordinal);
    }

    // regions of Mia's face in the room, in canvas units: one cheek, and below her plain mouth
    private static readonly (float X, float Y, float W, float H) Blush = (452, 1134, 32, 16), Mouth = (510, 1152, 60, 7);
}

/// <summary>The cold road: the busy answer, the slot machine from its banner, the cool ending, the goodbye.</summary>
public sealed class WindowPlayThroughBusyTests : IDisposable
{
    private const string Points = "Minigame/Jackpot/Canvas/Frame/Balance/Points";
    private readonly ScriptedRun _run = new(window: true);

    public void Dispose() => _run.Dispose();

    [WindowFact]
    public void The_busy_answer_opens_the_slot_machine_whose_win_grows_the_points_then_the_cool_ending_and_the_goodbye()
    {
        _run.Server.Control.SetNextPrize(5);
        // the server answers in real time: taps before its answer and during the win do nothing; three stop
        // the reels, one ends the round, and the game then waits out its cool-down
        var rounds = string.Concat(Enumerable.Repeat("+30 click 540 960\n", 40));
        _run.Run(FreshStart() + ToTheFirstChoice(_run, "busy-room") + $"""
            +1 tap "I'm a little busy right now."
            {Line("Oh... I see. I'll only stay a minute, then.")}+30 click 540 960
            +1 wait "Tap to play!"
            +20 wait "Tap to play!"
            {Shot(_run, "busy-slot-open")}+1 click 540 960
            {rounds}+1 wait "Come back later for another round"
            +10 wait "Come back later for another round"
            {Shot(_run, "busy-slot-won")}+0 tap "OK"
            +10 click 100 100
            {Line("Mia stays by the door, her coat still on.")}{IntoTheSecondChapter(_run, "busy-chapter-end")}{Chat("Nothing much.", "Goodbye.")}
            +1 tap "Take care, Mia."
            {Line("You too. Goodnight!")}{ToTheEpisodeEnd(_run, "busy-episode-end")}
            """, Options).AssertExit(0);

        int before = int.Parse(Dump(_run, "busy-slot-open").Find(Points)!.Text, CultureInfo.InvariantCulture);
        var won = Dump(_run, "busy-slot-won");
        int after = int.Parse(won.Find(Points)!.Text, CultureInfo.InvariantCulture);
        Assert.True(after > before, $"points {before} -> {after}");
        Assert.Equal(_run.Server.Control.GetWallet(_run.Server.Control.Users.Single()).Point, after);
        Assert.True(won.Shows($"You got {after - before} points!"), won.ToString());
        // the game covers the story: its three cream reels across the middle
        var slot = Load("busy-slot-open");
        foreach (var x in new[] { 110, 410, 710 })
            slot.AssertShows("a reel at " + x, 0.5, x, 540, 260, 560, (r, g, b) => r > 230 && g > 220 && b is > 200 and < 235);

        var end = Dump(_run, "busy-chapter-end");
        Assert.True(end.Shows("Mia stays by the door, her coat still on."), end.ToString());
        Assert.False(end.Shows("Mia sits down and lets out a long breath. She looks relieved."));
        Assert.True(Dump(_run, "busy-episode-end").Shows("You too. Goodnight!"));
        Assert.Empty(_run.Server.Control.Violations);
    }
}

/// <summary>The tea road: no rubies left, the shop, the premium choice bought, the tea memories in the second chapter.</summary>
public sealed class WindowPlayThroughTeaTests : IDisposable
{
    private const string HeaderRubies = "Menu/ShopScreen/Balances/Rubies/Value";
    private readonly ScriptedRun _run = new(window: true);

    public void Dispose() => _run.Dispose();

    [WindowFact]
    public void With_no_rubies_the_tea_leads_through_the_shop_and_its_memory_shows_in_the_second_chapter()
    {
        // a first start makes the player; the next one, on the same day, starts with an empty ruby purse
        _run.Run(FreshStart() + $"+1 wait \"{FirstLine}\"\n", Options).AssertExit(0);
        var user = _run.Server.Control.Users.Single();
        _run.Server.Control.SetWallet(user, ruby: 0);

        _run.Run(ToTheFirstChoice(_run, "tea-room") + $"""
            +1 tap "Come in, I'll make you some tea."
            +1 wait "You need more rubies for this choice."
            {Shot(_run, "tea-not-enough")}+0 tap "Go to the shop"
            +1 tap "10 rubies"
            +1 tap "Buy"
            +1 wait "Thank you for your purchase."
            {Shot(_run, "tea-bought")}+0 tap "OK"
            +1 tap "×"
            +1 tap "Come in, I'll make you some tea."
            {Line("Tea? You remembered how much I like it!")}{Line("Mia sits down and lets out a long breath. She looks relieved.")}
            {IntoTheSecondChapter(_run, "tea-chapter-end")}{Chat("The tea.", "Your smile.")}
            +1 wait "Thank you for the tea memories."
            {Shot(_run, "tea-memories")}+0 tap "Thank you for the tea memories."
            {Lines("I'll miss our tea. Promise you'll write?", "I'd like that. Let's go before it gets too dark.")}{ToTheEpisodeEnd(_run, "tea-episode-end")}
            """, Options).AssertExit(0);

        Assert.Equal("0", Dump(_run, "tea-not-enough").Find(HeaderRubies)?.Text);
        Assert.Equal("10", Dump(_run, "tea-bought").Find("Menu/ShopScreen/Shop/Top/Header/Rubies/Value")?.Text);
        // 10 bought, 2 paid for the tea, 1 for each chapter's first finish
        Assert.Equal(10, _run.Server.Control.GetWallet(user).Ruby);
        Assert.Equal(1, _run.Server.Control.Requests.Count(r => r.Batch == "LocalPurchase"));
        var memories = Dump(_run, "tea-memories");
        Assert.True(memories.Shows("Let me walk you home.") && memories.Shows("Take care, Mia."), memories.ToString());
        Assert.True(Dump(_run, "tea-episode-end").Shows("I'd like that. Let's go before it gets too dark."));
        Assert.Empty(_run.Server.Control.Violations);
    }
}

/// <summary>The Japanese road: the second season first, the shop's tickets and an exchange, then waiting for Mia.</summary>
public sealed class WindowPlayThroughJapaneseTests : IDisposable
{
    private const string Header = "Menu/ShopScreen/Shop/Top/Header/";
    private readonly ScriptedRun _run = new(window: true);

    public void Dispose() => _run.Dispose();

    [WindowFact]
    public void In_Japanese_the_shop_sells_tickets_and_exchanges_points_and_waiting_for_Mia_walks_home_together()
    {
        // the first start makes the player and opens the second season; the next one has points to exchange
        var call = Named("<variable player/>, wait for me!");
        _run.Run(FreshStart(Ja("The Walk Home"), "日本語", "確認") + $"""
            +1 wait "{call}"
            +1 idle
            {Shot(_run, "ja-street")}
            """, Options).AssertExit(0);
        var user = _run.Server.Control.Users.Single();
        _run.Server.Control.SetWallet(user, point: 120);
        var before = _run.Server.Control.GetWallet(user);

        _run.Run($"""
            1 wait "{call}"
            +1 idle
            +0 tap "メニュー"
            +1 tap "ショップ"
            +1 tap "チケット"
            +1 tap "チケット5枚"
            +1 wait "購入の確認"
            {Shot(_run, "ja-tickets")}+0 tap "購入"
            +1 wait "ご購入ありがとうございます。"
            {Shot(_run, "ja-bought")}+0 tap "確認"
            +1 tap "交換"
            +1 wait "120"
            {Shot(_run, "ja-exchange")}+0 tap "チケット1枚"
            +1 wait "交換しました。"
            {Shot(_run, "ja-exchanged")}+0 tap "確認"
            +1 tap "×"
            +1 tap "×"
            {Line(call)}+1 tap "{Ja("Wait for her.")}"
            {Line(Ja("The street lamps flicker on as you walk side by side."), Shot(_run, "ja-together"))}{Line(Named("Thank you for waiting, <variable player/>."))}{Line(Ja("Somewhere, a door closes. The end."))}+1 tap "確認"
            +1 wait "おしまい"
            {Shot(_run, "ja-end")}
            """, Options).AssertExit(0);

        // the shop's balances against the server's wallet: five tickets bought, one more for 50 of the points,
        // and a ticket and a ruby for the chapter's first finish
        var after = _run.Server.Control.GetWallet(user);
        Assert.Equal((before.Ticket + 7, before.Point - 50, before.Ruby + 1), (after.Ticket, after.Point, after.Ruby));
        Assert.Equal((before.Ticket + 5).ToString(CultureInfo.InvariantCulture), Dump(_run, "ja-bought").Find(Header + "Tickets/Value")?.Text);
        var exchanged = Dump(_run, "ja-exchanged");
        Assert.Equal((before.Ticket + 6).ToString(CultureInfo.InvariantCulture), exchanged.Find(Header + "Tickets/Value")?.Text);
        Assert.Equal("70", exchanged.Find("Menu/ShopScreen/Shop/Body/EarnPoints/Points")?.Text);
        Assert.Equal((1, 1), (_run.Server.Control.Requests.Count(r => r.Batch == "PurchaseAndroid"), _run.Server.Control.Requests.Count(r => r.Batch == "ExchangeAsset")));

        // waiting for her brings Mia along, in the line with the player's Japanese name
        var together = Dump(_run, "ja-together");
        Assert.True(ShowsLine(together, Ja("The street lamps flicker on as you walk side by side.")));
        Assert.False(ShowsLine(together, Ja("You walk home alone. The city is quiet.")));
        Assert.True(ShowsLine(Dump(_run, "ja-end"), Ja("Somewhere, a door closes. The end.")));
        Load("ja-together").AssertShows("Mia's blue dress", 0.5, 470, 1250, 140, 100, (r, g, b) => b > 130 && b > r + 50);

        // every screen in Japanese: no fixed text of the English list nor English story text on any of them
        var english = EnglishOnlyTexts();
        foreach (var name in new[] { "ja-street", "ja-tickets", "ja-bought", "ja-exchange", "ja-exchanged", "ja-end" })
        {
            var dump = Dump(_run, name);
            var left = dump.Texts.Select(t => t.Replace("\n", "", StringComparison.Ordinal)).Where(english.Contains).ToList();
            Assert.True(left.Count == 0, $"English texts {string.Join(", ", left)} in {name}:\n{dump}");
        }
        Assert.True(Dump(_run, "ja-exchange").Shows("交換") && Dump(_run, "ja-end").Shows("おしまい"));
        Assert.Empty(_run.Server.Control.Violations);
    }

    // the sample's English texts that its Japanese list words otherwise
    private static HashSet<string> EnglishOnlyTexts()
    {
        var dir = Path.Combine(ScriptedRun.FindSample(), "texts");
        var en = JsonSerializer.Deserialize<Dictionary<string, string>>(File.ReadAllText(Path.Combine(dir, "en.json")))!;
        var ja = JsonSerializer.Deserialize<Dictionary<string, string>>(File.ReadAllText(Path.Combine(dir, "ja.json")))!;
        return en.Where(e => !ja.TryGetValue(e.Key, out var j) || j != e.Value).Select(e => e.Value).Concat(SampleStory.EnglishTexts).ToHashSet();
    }

    // a line of the story as shown: the Japanese layout breaks long lines where they fit
    private static bool ShowsLine(UiDump dump, string text) => dump.Texts.Any(t => t.Replace("\n", "", StringComparison.Ordinal) == text);

    // a Japanese story line with the player's Japanese name in it
    private static string Named(string english) => Ja(english).Replace("<variable player/>", "ゆい", StringComparison.Ordinal);
}

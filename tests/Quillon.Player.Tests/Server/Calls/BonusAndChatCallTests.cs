/*
 * Exercises the video bonus, mini-game and chat calls in both directions. Calls that need a server
 * go through CallRunner, which sets one canned answer, invokes the client, waits until either
 * callback fires and hands back the recorded request with the value or the error. Decoding alone
 * is checked through Recode, which reads a packed map and writes the record out again, so dropped
 * keys and defaults show up as text. The last test leaves the calls aside and pins how server
 * times are encoded, decoded and subtracted.
 */
using Quillon.Player.Legacy.ServerProtocol;
using static Quillon.Player.Tests.Server.Calls.Answers;
using static Quillon.Player.Tests.Server.Calls.Pack;

namespace Quillon.Player.Tests.Server.Calls;

public sealed class BonusAndChatCallTests : IDisposable
{
    private const string NoStatus = "Error: incomplete server response: no user status \"050001\"";
    /// <summary>
    /// An empty map is enough here: the calls ask whether the "050001" entry is present, not what
    /// it holds.
    /// </summary>
    private static readonly byte[] WithStatus = Of(M("050001", M()));

    private readonly CallRunner _run = new();

    public void Dispose() => _run.Dispose();

    [Fact]
    public void Bonus_and_chat_batches_carry_their_commands_and_chat_numbers_as_integers()
    {
        // Arguments such as -1 and -5 are sent while the current culture writes minus as U+2212,
        // so a number that passed through culture-bound text would no longer match.
        using var culture = new CommaCulture();
        var video = _run.Run<VideoBonus.Response>((c, ok, fail) => c.RequestVideoBonus(ok, fail), WithStatus);
        Assert.Equal("""[{"id":"050018"},""" + StatusCommand + "]", video.Batch);
        Assert.Equal("", video.Headers);
        var start = _run.Run<MiniGameStart.Response>((c, ok, fail) => c.RequestMiniGameStart(ok, fail), Of(M("013001", M(), "050001", M())));
        Assert.Equal("""[{"id":"013001"},""" + StatusCommand + "]", start.Batch);
        var bonus = _run.Run<MiniGameBonus.Response>((c, ok, fail) => c.RequestMiniGameBonus(ok, fail), WithStatus);
        Assert.Equal("""[{"id":"013002"},""" + StatusCommand + "]", bonus.Batch);

        // The answer holds "090001" alone and the call still succeeds, so chat, unlike the bonus
        // calls, does not depend on a user status. In the rendered batch bare numbers are integers
        // and quoted ones are text.
        var chat = _run.Run<AIChat.Response>(
            (c, ok, fail) => c.RequestAIChat(-1, "0f3a9c", "cmd-9", "hero", 2, -5, "Hi ø", ok, fail), Of(M("090001", M())));
        Assert.Null(chat.Error);
        Assert.Equal(
            Q("[{'id':'090001','drama_id':-1,'conversation_id':'0f3a9c','command_id':'cmd-9','profile_id':'hero','type':2,'affection':-5,'message':'Hi ø'}]"),
            chat.Batch);
        Assert.Equal("", chat.Headers);
    }

    [Fact]
    public void Bonus_and_chat_answers_decode_past_unknown_keys_and_zero_what_is_missing()
    {
        var status = "'050001':" + StatusText.Replace('"', '\'');
        Assert.Equal(Q("{'050018':true," + status + "}"), Recode<VideoBonus.Response>(M("050001", Status, "x", A(1), "050018", true)));
        Assert.Equal(Q("{'050018':false,'050001':nil}"), Recode<VideoBonus.Response>(M()));

        // The inner keys are packed in a different order from the expectation, with the unknown
        // "q" last. Fields are therefore matched by key, and the output order comes from the
        // record.
        var turn = M("050001", Status, "013001", M("available_at", 1_700_000_000, "is_available", false, "adnetwork", "n", "ad", 1, "prize", 5, "point", -5, "q", A()));
        Assert.Equal(
            Q("{'013001':{'point':-5,'prize':5,'ad':1,'adnetwork':'n','is_available':false,'available_at':1700000000}," + status + "}"),
            Recode<MiniGameStart.Response>(turn));
        // An entry that is present but empty becomes a record of zeros, false and nil, while an
        // absent entry stays nil, as "050001" does here.
        Assert.Equal(
            Q("{'013001':{'point':0,'prize':0,'ad':0,'adnetwork':nil,'is_available':false,'available_at':0},'050001':nil}"),
            Recode<MiniGameStart.Response>(M("013001", M())));

        Assert.Equal(Q("{'013002':{'point':30}," + status + "}"), Recode<MiniGameBonus.Response>(M("z", "z", "013002", M("point", 30), "050001", Status)));
        Assert.Equal(Q("{'013002':nil,'050001':nil}"), Recode<MiniGameBonus.Response>(M()));

        // The status packed beside the reply is missing from the expected text because the chat
        // response has no place for it.
        var reply = M("090001", M("finished", true, "yesNo", true, "emotion", "joy", "message", "[MC] hi", "conversation_id", "c", "z", 1), "050001", Status);
        Assert.Equal(
            Q("{'090001':{'conversation_id':'c','message':'[MC] hi','emotion':'joy','yesNo':true,'finished':true}}"),
            Recode<AIChat.Response>(reply));
        Assert.Equal(
            Q("{'090001':{'conversation_id':nil,'message':nil,'emotion':nil,'yesNo':false,'finished':false}}"),
            Recode<AIChat.Response>(M("090001", M())));
    }

    [Fact]
    public void Answers_without_the_turn_the_reply_or_the_status_fail_with_a_clear_text()
    {
        // Each answer leaves out one required entry and keeps the other, so the error text shows
        // which check fired. No case covers both being absent.
        Assert.Equal(
            "Error: incomplete server response: no mini-game result \"013001\"",
            _run.Run<MiniGameStart.Response>((c, ok, fail) => c.RequestMiniGameStart(ok, fail), WithStatus).Error);
        Assert.Equal(NoStatus, _run.Run<MiniGameStart.Response>((c, ok, fail) => c.RequestMiniGameStart(ok, fail), Of(M("013001", M()))).Error);
        Assert.Equal(NoStatus, _run.Run<VideoBonus.Response>((c, ok, fail) => c.RequestVideoBonus(ok, fail), Of(M("050018", true))).Error);
        Assert.Equal(NoStatus, _run.Run<MiniGameBonus.Response>((c, ok, fail) => c.RequestMiniGameBonus(ok, fail), Of(M("013002", M()))).Error);
        Assert.Equal(
            "Error: incomplete server response: no chat reply \"090001\"",
            _run.Run<AIChat.Response>((c, ok, fail) => c.RequestAIChat(1, "c", "m", "p", 1, 0, "hi", ok, fail), WithStatus).Error);

        // a missing flag is only false: the status still arrives
        var video = _run.Run<VideoBonus.Response>((c, ok, fail) => c.RequestVideoBonus(ok, fail), WithStatus);
        Assert.Null(video.Error);
        Assert.False(video.Value!._050018);
        Assert.NotNull(video.Value._050001);
    }

    /// <summary>
    /// Pins the time that UnixTime.Now reads, so the expected remainders do not depend on the
    /// machine's clock.
    /// </summary>
    private sealed class FixedClock(DateTimeOffset now) : TimeProvider
    {
        public override DateTimeOffset GetUtcNow() => now;
    }

    [Fact]
    public void Server_times_stay_32_bit_on_the_wire_and_differences_are_64_bit()
    {
        // In MessagePack 0xce starts an unsigned 32-bit integer, and 0x77359400 is 2,000,000,000,
        // still below int.MaxValue. EndsWith works because available_at is the last key written.
        Assert.EndsWith(Hex.Str("available_at") + "ce77359400", Hex.Of(WireFormat.Encode(new Login.MinigameStatus { available_at = 2_000_000_000 })), StringComparison.Ordinal);
        var status = WireFormat.Decode<UserStatus.UserStatusData>(Hex.Bytes("81" + Hex.Str("free_ticket_time_stamp") + "ce77359400"))!;
        Assert.Equal(2_000_000_000, status.free_ticket_time_stamp);
        // 0x81 opens a map with one entry. The value 0xffffffff is 4,294,967,295, which does not
        // fit an int, so decoding must report failure instead of wrapping to -1.
        Assert.False(WireFormat.TryDecode<UserStatus.UserStatusData>(Hex.Bytes("81" + Hex.Str("free_ticket_time_stamp") + "ceffffffff"), out _, out var error));
        Assert.Contains("32-bit", error, StringComparison.Ordinal);

        // The result is the first argument minus the second: -2,147,483,648 - 2,147,483,647 =
        // -4,294,967,295. Subtracting in 32 bits would wrap to 1.
        Assert.Equal(-4_294_967_295L, UnixTime.SecondsUntil(int.MinValue, int.MaxValue));
        Assert.Equal(4_294_967_295L, UnixTime.SecondsUntil(int.MaxValue, int.MinValue));
        // a device clock past the 32-bit range still gives a plain negative remainder
        var late = new FixedClock(DateTimeOffset.FromUnixTimeSeconds(3_000_000_000));
        Assert.Equal(3_000_000_000L, UnixTime.Now(late));
        Assert.Equal(-1_000_000_000L, UnixTime.SecondsUntil(2_000_000_000, UnixTime.Now(late)));
        Assert.Equal(DateTimeOffset.FromUnixTimeSeconds(60), UnixTime.ToDateTime(60));
    }
}

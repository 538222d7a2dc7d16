using Quillon.StandIn.Wire;

namespace Quillon.StandIn.Tests;

public class CodecTests
{
    [Theory]
    [InlineData(new byte[] { 0xCF, 0x7F, 0xFF, 0xFF, 0xFF, 0xFF, 0xFF, 0xFF, 0xFF }, long.MaxValue)]
    [InlineData(new byte[] { 0xCF, 0, 0, 0, 0, 0, 0, 0, 5 }, 5L)]
    [InlineData(new byte[] { 0xD3, 0x80, 0, 0, 0, 0, 0, 0, 0 }, long.MinValue)]
    public void Sixty_four_bit_integers_that_fit_are_read_as_they_are(byte[] body, long expected) =>
        Assert.Equal(expected, MsgCodec.Decode(body).Int);

    [Theory]
    [InlineData(new byte[] { 0xCF, 0x80, 0, 0, 0, 0, 0, 0, 0 })]
    [InlineData(new byte[] { 0xCF, 0xFF, 0xFF, 0xFF, 0xFF, 0xFF, 0xFF, 0xFF, 0xFF })]
    public void An_unsigned_value_past_the_signed_range_is_refused_not_clamped(byte[] body)
    {
        var e = Assert.Throws<MsgFormatException>(() => MsgCodec.Decode(body));
        Assert.Contains("larger than the largest signed 64-bit value", e.Message, StringComparison.Ordinal);
    }
}

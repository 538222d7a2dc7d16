using Quillon.StandIn.Wire;

namespace Quillon.StandIn.Tests;

public class MsgCodecFuzzTests
{
    [Fact]
    public void The_stand_ins_reader_decodes_damaged_batches_or_refuses_them_as_malformed()
    {
        var batch = Batches.UserStatus();
        Fuzz.Run("stand-in MessagePack", [batch], b => MsgCodec.Decode(b), e => e is MsgFormatException, cases: 400);
    }
}

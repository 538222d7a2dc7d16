using BenchmarkDotNet.Attributes;
using Quillon.Player.Legacy.ServerProtocol;

namespace Quillon.Bench.Server;

/// <summary>Encoding a batch and decoding a status answer, the work every server call does on the main thread.</summary>
[MemoryDiagnoser]
public class WireFormatBench
{
    private readonly UserStatus.Request _batch = new();
    private byte[] _answer = [];

    [GlobalSetup]
    public void Setup()
    {
        _batch.AttachAnalytics(new string('a', 2000));
        _answer = WireFormat.Encode(new UserStatus.Response
        {
            _050001 = new UserStatus.UserStatusData { point = 1200, ticket = 3, ruby = 70000, lang = 2, free_ticket_time_stamp = 1_700_000_000, identifier = "user-123456" },
        });
    }

    [Benchmark]
    public byte[] EncodeStatusBatch() => WireFormat.Encode(_batch);

    [Benchmark]
    public UserStatus.Response? DecodeStatusAnswer() => WireFormat.Decode<UserStatus.Response>(_answer);
}

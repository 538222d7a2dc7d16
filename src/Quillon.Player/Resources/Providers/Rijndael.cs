using Org.BouncyCastle.Crypto.Engines;
using Org.BouncyCastle.Crypto.Parameters;

namespace Quillon.Player.Resources;

/// <summary>
/// The Rijndael block cipher with 128- or 256-bit blocks and 128-, 192- or 256-bit keys (the platform's AES covers
/// only 128-bit blocks). Used in CBC mode with zero padding for assets stored encrypted.
/// </summary>
internal sealed class Rijndael
{
    private readonly RijndaelEngine _encrypt;
    private readonly RijndaelEngine _decrypt;
    private readonly byte[] _out;

    public Rijndael(byte[] key, int blockBytes)
    {
        if (blockBytes is not (16 or 32))
            throw new ArgumentException("block size must be 128 or 256 bits", nameof(blockBytes));
        if (key.Length is not (16 or 24 or 32))
            throw new ArgumentException("key size must be 128, 192 or 256 bits", nameof(key));
        BlockBytes = blockBytes;
        _encrypt = new RijndaelEngine(blockBytes * 8);
        _encrypt.Init(true, new KeyParameter(key));
        _decrypt = new RijndaelEngine(blockBytes * 8);
        _decrypt.Init(false, new KeyParameter(key));
        _out = new byte[blockBytes];
    }

    public int BlockBytes { get; }

    /// <summary>Encrypts one block in place.</summary>
    public void EncryptBlock(Span<byte> block) => Process(_encrypt, block);

    /// <summary>Decrypts one block in place.</summary>
    public void DecryptBlock(Span<byte> block) => Process(_decrypt, block);

    private void Process(RijndaelEngine engine, Span<byte> block)
    {
        if (block.Length != BlockBytes)
            throw new ArgumentException($"a block is {BlockBytes} bytes", nameof(block));
        engine.ProcessBlock(block, _out);
        _out.CopyTo(block);
    }
}

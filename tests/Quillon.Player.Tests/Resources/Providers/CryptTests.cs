/*
 * Checks the two modes of ProductionResProvider.Crypt and the Rijndael block cipher. Mode 0 and
 * the cipher with 128-bit blocks are compared with the platform's AES; mode 1 uses 256-bit blocks,
 * so it is checked by round trip, by chaining and against a fixed result. Encrypt and Decrypt pad
 * with zeros and leave them in place, and they return null on lengths or modes they do not accept.
 */
using System.Security.Cryptography;
using System.Text;
using Quillon.Player.Resources;

namespace Quillon.Player.Tests.Resources.Providers;

public class CryptTests
{
    /// <summary>
    /// Its 73 bytes are no multiple of 16 or 32, so both modes have to pad.
    /// </summary>
    private static readonly byte[] Plain = Encoding.UTF8.GetBytes("The lantern flickered as the door creaked open; seventy-three bytes!!!!!!");

    [Fact]
    public void Mode_0_is_aes_128_cbc_with_zero_padding()
    {
        var key = Encoding.UTF8.GetBytes("sixteen byte key");
        var iv = Encoding.UTF8.GetBytes("sixteen byte iv!");
        using var aes = Aes.Create();
        aes.Key = key;
        var expected = aes.EncryptCbc(Plain, iv, PaddingMode.Zeros);
        var cipher = ProductionResProvider.Crypt.Encrypt(Plain, iv, key, 0);
        Assert.Equal(expected, cipher);
        var back = ProductionResProvider.Crypt.Decrypt(cipher, iv, key, 0)!;
        // Decrypt does not strip padding: 73 bytes come back as 80, and the caller has to know the
        // real length.
        Assert.Equal(cipher!.Length, back.Length);
        Assert.Equal(Plain, back.AsSpan(0, Plain.Length).ToArray());
    }

    [Fact]
    public void Cipher_with_a_256_bit_key_and_128_bit_block_is_aes_256()
    {
        var key = Enumerable.Range(0, 32).Select(i => (byte)(i * 7)).ToArray();
        using var aes = Aes.Create();
        aes.Key = key;
        var block = Plain.AsSpan(0, 16).ToArray();
        var expected = aes.EncryptEcb(block, PaddingMode.None);
        // The second argument is the block size in bytes; EncryptBlock and DecryptBlock work in
        // place on the array passed in.
        var cipher = new Quillon.Player.Resources.Rijndael(key, 16);
        cipher.EncryptBlock(block);
        Assert.Equal(expected, block);
        cipher.DecryptBlock(block);
        Assert.Equal(Plain.AsSpan(0, 16).ToArray(), block);
    }

    [Fact]
    public void Mode_1_uses_256_bit_blocks_and_round_trips()
    {
        var key = Encoding.UTF8.GetBytes("0123456789abcdef0123456789abcdef");
        var iv = Encoding.UTF8.GetBytes("fedcba9876543210fedcba9876543210");
        var cipher = ProductionResProvider.Crypt.Encrypt(Plain, iv, key, 1)!;
        // 73 bytes fill three 32-byte blocks, giving 96 and leaving 23 zeros after decryption.
        Assert.Equal(96, cipher.Length);
        Assert.Equal(73, Plain.Length);
        var back = ProductionResProvider.Crypt.Decrypt(cipher, iv, key, 1)!;
        Assert.Equal(Plain, back.AsSpan(0, Plain.Length).ToArray());
        Assert.All(back.Skip(Plain.Length), b => Assert.Equal(0, b));
        // a one-bit change of the plain text changes every later block
        var other = (byte[])Plain.Clone();
        // The changed bit is in the first block, so later blocks differ only if each one is
        // chained to the block before it.
        other[0] ^= 1;
        var cipher2 = ProductionResProvider.Crypt.Encrypt(other, iv, key, 1)!;
        Assert.All(Enumerable.Range(0, 3), blk => Assert.NotEqual(cipher.Skip(blk * 32).Take(32), cipher2.Skip(blk * 32).Take(32)));
    }

    /// <summary>
    /// A round trip would still pass if both directions changed together; the fixed result catches
    /// that, since files already stored must stay readable.
    /// </summary>
    [Fact]
    public void Mode_1_gives_the_stored_bytes_of_earlier_files()
    {
        var key = Encoding.UTF8.GetBytes("0123456789abcdef0123456789abcdef");
        var iv = Encoding.UTF8.GetBytes("fedcba9876543210fedcba9876543210");
        var cipher = ProductionResProvider.Crypt.Encrypt(Plain, iv, key, 1)!;
        Assert.Equal(KnownMode1, Convert.ToHexStringLower(cipher));
    }

    private const string KnownMode1 = "63b2e2150f187952c2a72340965dec1a858ad708cc931e14ad870388b2b5658d9a231ec3737b7c4f20ffef7d9a023b3def23afda27599a684a8f1077245bbb8525a81605d0b2d375397935e43a380e7e66c2498e64fe352143cc2bdc21b49b49";

    /// <summary>
    /// Mode 0 takes a 16-byte key and vector, mode 1 takes 32 bytes for both. The rows break the
    /// key, the vector, both for mode 0, and the mode itself.
    /// </summary>
    [Theory]
    [InlineData(16, 32, 1)]
    [InlineData(32, 16, 1)]
    [InlineData(32, 32, 0)]
    [InlineData(16, 16, 2)]
    public void Wrong_key_or_vector_length_gives_none(int keyLength, int ivLength, int mode)
    {
        Assert.Null(ProductionResProvider.Crypt.Encrypt(Plain, new byte[ivLength], new byte[keyLength], mode));
        Assert.Null(ProductionResProvider.Crypt.Decrypt(new byte[64], new byte[ivLength], new byte[keyLength], mode));
    }
}

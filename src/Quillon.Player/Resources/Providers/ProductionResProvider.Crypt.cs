/*
 * Encrypts and decrypts whole byte arrays in memory, chaining the blocks here around a cipher that
 * handles one block at a time. Both directions first go through Make, which checks the inputs and
 * gives null for a bad one, then work block by block on a fresh array, so the caller's data and
 * vector stay unchanged. The plain length is not stored, so a caller must know it to drop the
 * padding.
 */
namespace Quillon.Player.Resources;

public sealed partial class ProductionResProvider
{
    /// <summary>
    /// The at-rest cipher: Rijndael in CBC mode with zero padding; mode 0 has 128-bit key and block, mode 1 256-bit.
    /// A key or vector of the wrong length gives none.
    /// </summary>
    public static class Crypt
    {
        public static byte[]? Encrypt(byte[]? data, byte[]? iv, byte[]? key, int mode)
        {
            if (Make(data, iv, key, mode) is not { } cipher)
                return null;
            var b = cipher.BlockBytes;
            // Rounds up to whole blocks: with b = 16, 17 bytes give 32, 16 stay 16 and 0 give 0.
            // The new array's zeros serve as the padding.
            var output = new byte[(data!.Length + b - 1) / b * b];
            data.CopyTo(output, 0);
            Span<byte> chain = iv.AsSpan().ToArray();
            for (var at = 0; at < output.Length; at += b)
            {
                var block = output.AsSpan(at, b);
                for (var i = 0; i < b; i++)
                    block[i] ^= chain[i];
                cipher.EncryptBlock(block);
                block.CopyTo(chain);
            }
            return output;
        }

        /// <summary>Plain text of the input's length; the zero padding stays.</summary>
        public static byte[]? Decrypt(byte[]? data, byte[]? iv, byte[]? key, int mode)
        {
            if (Make(data, iv, key, mode) is not { } cipher || data!.Length % cipher.BlockBytes != 0)
                return null;
            var b = cipher.BlockBytes;
            var output = (byte[])data.Clone();
            Span<byte> chain = iv.AsSpan().ToArray();
            Span<byte> saved = stackalloc byte[b];
            for (var at = 0; at < output.Length; at += b)
            {
                var block = output.AsSpan(at, b);
                // The block is decrypted in place, but the next one is XORed with this ciphertext,
                // so it is kept first.
                block.CopyTo(saved);
                cipher.DecryptBlock(block);
                for (var i = 0; i < b; i++)
                    block[i] ^= chain[i];
                saved.CopyTo(chain);
            }
            return output;
        }

        private static Rijndael? Make(byte[]? data, byte[]? iv, byte[]? key, int mode)
        {
            var size = mode switch
            {
                0 => 16,
                1 => 32,
                _ => 0,
            };
            if (data is null || size == 0 || iv?.Length != size || key?.Length != size)
                return null;
            return new Rijndael(key, size);
        }
    }
}

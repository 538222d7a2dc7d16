namespace Quillon.Player.Resources;

/// <summary>
/// The Rijndael block cipher with 128- or 256-bit blocks and 128-, 192- or 256-bit keys (the platform's AES covers
/// only 128-bit blocks). Used in CBC mode with zero padding for assets stored encrypted.
/// </summary>
internal sealed class Rijndael
{
    private static readonly byte[] SBox = new byte[256];
    private static readonly byte[] InvSBox = new byte[256];

    private readonly int _nb;
    private readonly int _nr;
    private readonly byte[][] _roundKeys;
    private readonly int[] _shift;

    static Rijndael()
    {
        // Build the S-box from the multiplicative inverse and the affine map.
        byte p = 1, q = 1;
        do
        {
            p = (byte)(p ^ (p << 1) ^ ((p & 0x80) != 0 ? 0x1B : 0));
            q ^= (byte)(q << 1);
            q ^= (byte)(q << 2);
            q ^= (byte)(q << 4);
            if ((q & 0x80) != 0)
                q ^= 0x09;
            var x = (byte)(q ^ Rotl(q, 1) ^ Rotl(q, 2) ^ Rotl(q, 3) ^ Rotl(q, 4) ^ 0x63);
            SBox[p] = x;
        } while (p != 1);
        SBox[0] = 0x63;
        for (var i = 0; i < 256; i++)
            InvSBox[SBox[i]] = (byte)i;
    }

    public Rijndael(byte[] key, int blockBytes)
    {
        if (blockBytes is not (16 or 32))
            throw new ArgumentException("block size must be 128 or 256 bits", nameof(blockBytes));
        if (key.Length is not (16 or 24 or 32))
            throw new ArgumentException("key must be 128, 192 or 256 bits", nameof(key));
        _nb = blockBytes / 4;
        var nk = key.Length / 4;
        _nr = Math.Max(_nb, nk) + 6;
        _shift = _nb == 8 ? [0, 1, 3, 4] : [0, 1, 2, 3];
        var words = new byte[_nb * (_nr + 1)][];
        byte rcon = 1;
        for (var i = 0; i < words.Length; i++)
        {
            if (i < nk)
            {
                words[i] = key.AsSpan(i * 4, 4).ToArray();
                continue;
            }
            var t = (byte[])words[i - 1].Clone();
            if (i % nk == 0)
            {
                t = [(byte)(SBox[t[1]] ^ rcon), SBox[t[2]], SBox[t[3]], SBox[t[0]]];
                rcon = XTime(rcon);
            }
            else if (nk > 6 && i % nk == 4)
            {
                for (var j = 0; j < 4; j++)
                    t[j] = SBox[t[j]];
            }
            words[i] = new byte[4];
            for (var j = 0; j < 4; j++)
                words[i][j] = (byte)(words[i - nk][j] ^ t[j]);
        }
        _roundKeys = new byte[_nr + 1][];
        for (var r = 0; r <= _nr; r++)
        {
            _roundKeys[r] = new byte[blockBytes];
            for (var c = 0; c < _nb; c++)
                words[r * _nb + c].CopyTo(_roundKeys[r], c * 4);
        }
    }

    public int BlockBytes => _nb * 4;

    public void EncryptBlock(Span<byte> s)
    {
        AddRoundKey(s, 0);
        for (var r = 1; r <= _nr; r++)
        {
            for (var i = 0; i < s.Length; i++)
                s[i] = SBox[s[i]];
            ShiftRows(s, false);
            if (r != _nr)
                MixColumns(s, false);
            AddRoundKey(s, r);
        }
    }

    public void DecryptBlock(Span<byte> s)
    {
        AddRoundKey(s, _nr);
        for (var r = _nr - 1; r >= 0; r--)
        {
            ShiftRows(s, true);
            for (var i = 0; i < s.Length; i++)
                s[i] = InvSBox[s[i]];
            AddRoundKey(s, r);
            if (r != 0)
                MixColumns(s, true);
        }
    }

    private void AddRoundKey(Span<byte> s, int round)
    {
        var k = _roundKeys[round];
        for (var i = 0; i < s.Length; i++)
            s[i] ^= k[i];
    }

    // State byte (row, column) sits at column * 4 + row.
    private void ShiftRows(Span<byte> s, bool inverse)
    {
        Span<byte> row = stackalloc byte[_nb];
        for (var r = 1; r < 4; r++)
        {
            for (var c = 0; c < _nb; c++)
                row[c] = s[c * 4 + r];
            for (var c = 0; c < _nb; c++)
            {
                var from = inverse ? (c - _shift[r] + _nb) % _nb : (c + _shift[r]) % _nb;
                s[c * 4 + r] = row[from];
            }
        }
    }

    private void MixColumns(Span<byte> s, bool inverse)
    {
        for (var c = 0; c < _nb; c++)
        {
            var col = s.Slice(c * 4, 4);
            byte a0 = col[0], a1 = col[1], a2 = col[2], a3 = col[3];
            if (!inverse)
            {
                col[0] = (byte)(Mul(a0, 2) ^ Mul(a1, 3) ^ a2 ^ a3);
                col[1] = (byte)(a0 ^ Mul(a1, 2) ^ Mul(a2, 3) ^ a3);
                col[2] = (byte)(a0 ^ a1 ^ Mul(a2, 2) ^ Mul(a3, 3));
                col[3] = (byte)(Mul(a0, 3) ^ a1 ^ a2 ^ Mul(a3, 2));
            }
            else
            {
                col[0] = (byte)(Mul(a0, 14) ^ Mul(a1, 11) ^ Mul(a2, 13) ^ Mul(a3, 9));
                col[1] = (byte)(Mul(a0, 9) ^ Mul(a1, 14) ^ Mul(a2, 11) ^ Mul(a3, 13));
                col[2] = (byte)(Mul(a0, 13) ^ Mul(a1, 9) ^ Mul(a2, 14) ^ Mul(a3, 11));
                col[3] = (byte)(Mul(a0, 11) ^ Mul(a1, 13) ^ Mul(a2, 9) ^ Mul(a3, 14));
            }
        }
    }

    private static byte XTime(byte b) => (byte)((b << 1) ^ ((b & 0x80) != 0 ? 0x1B : 0));

    private static byte Mul(byte a, int b)
    {
        byte r = 0;
        while (b != 0)
        {
            if ((b & 1) != 0)
                r ^= a;
            a = XTime(a);
            b >>= 1;
        }
        return r;
    }

    private static byte Rotl(byte b, int n) => (byte)((b << n) | (b >> (8 - n)));
}

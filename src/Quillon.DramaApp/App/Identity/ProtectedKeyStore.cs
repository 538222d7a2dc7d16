using System.Security.Cryptography;
using System.Text;
using Quillon.Platform;

namespace Quillon.Player.DramaApp;

/// <summary>
/// Keeps a value protected at rest with the application's own key (AES-GCM). The key lives in files
/// readable by the user only; one copy in the data folder and one in the config folder, so that losing
/// either folder does not make the protected values unreadable.
/// </summary>
public sealed class ProtectedKeyStore
{
    /// <summary>The key file's name in each of its folders.</summary>
    public const string KeyFileName = "identity.key";

    private const string Prefix = "p1:";
    private const int KeySize = 32;
    private const int NonceSize = 12;
    private const int TagSize = 16;
    private static readonly byte[] s_context = "quillon identity"u8.ToArray();

    private readonly string[] _keyFiles;
    private byte[]? _key;

    /// <summary>A store whose key is kept in these files (the first readable one is used).</summary>
    public ProtectedKeyStore(params string[] keyFiles)
    {
        if (keyFiles.Length == 0)
            throw new ArgumentException("at least one key file is needed", nameof(keyFiles));
        _keyFiles = keyFiles;
    }

    /// <summary>The store of the application's folders.</summary>
    public static ProtectedKeyStore For(AppFolders folders) =>
        new(Path.Combine(folders.Data, KeyFileName), Path.Combine(folders.Config, KeyFileName));

    /// <summary>The protected form of a value; an empty value stays empty.</summary>
    public string Protect(string? plain)
    {
        if (string.IsNullOrEmpty(plain))
            return "";
        byte[] data = Encoding.UTF8.GetBytes(plain);
        byte[] blob = new byte[NonceSize + TagSize + data.Length];
        var nonce = blob.AsSpan(0, NonceSize);
        RandomNumberGenerator.Fill(nonce);
        using var aes = new AesGcm(Key(), TagSize);
        aes.Encrypt(nonce, data, blob.AsSpan(NonceSize + TagSize), blob.AsSpan(NonceSize, TagSize), s_context);
        return Prefix + Convert.ToBase64String(blob);
    }

    /// <summary>
    /// The plain value: a value in plain form comes back unchanged, a protected one decrypted; null when
    /// a protected value cannot be decrypted with this key.
    /// </summary>
    public string? Unprotect(string? stored)
    {
        if (string.IsNullOrEmpty(stored) || !stored.StartsWith(Prefix, StringComparison.Ordinal))
            return stored ?? "";
        try
        {
            byte[] blob = Convert.FromBase64String(stored[Prefix.Length..]);
            if (blob.Length < NonceSize + TagSize)
                return null;
            byte[] data = new byte[blob.Length - NonceSize - TagSize];
            using var aes = new AesGcm(Key(), TagSize);
            aes.Decrypt(blob.AsSpan(0, NonceSize), blob.AsSpan(NonceSize + TagSize), blob.AsSpan(NonceSize, TagSize), data, s_context);
            return Encoding.UTF8.GetString(data);
        }
        catch (Exception e) when (e is FormatException or CryptographicException)
        {
            return null;
        }
    }

    private byte[] Key()
    {
        if (_key != null)
            return _key;
        foreach (var file in _keyFiles)
        {
            var key = ReadKey(file);
            if (key == null)
                continue;
            _key = key;
            break;
        }
        if (_key == null)
        {
            _key = RandomNumberGenerator.GetBytes(KeySize);
            Log.Info("created a new device key");
        }
        // put back every copy that is missing or damaged
        foreach (var file in _keyFiles)
        {
            var key = ReadKey(file, quiet: true);
            if (key == null || !CryptographicOperations.FixedTimeEquals(key, _key))
                WriteKey(file, _key);
        }
        return _key;
    }

    private static byte[]? ReadKey(string file, bool quiet = false)
    {
        try
        {
            if (!File.Exists(file))
                return null;
            var bytes = File.ReadAllBytes(file);
            if (bytes.Length == KeySize)
                return bytes;
            if (!quiet)
                Log.Warning($"key file {file} is damaged (expected {KeySize} bytes); it is replaced");
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            if (!quiet)
                Log.Warning($"key file {file} cannot be read: {e.Message}");
        }
        return null;
    }

    private static void WriteKey(string file, byte[] key)
    {
        try
        {
            Directory.CreateDirectory(Path.GetDirectoryName(Path.GetFullPath(file))!);
            string tmp = file + ".tmp";
            var options = new FileStreamOptions { Mode = FileMode.Create, Access = FileAccess.Write, Share = FileShare.None };
            if (!OperatingSystem.IsWindows())
                options.UnixCreateMode = UnixFileMode.UserRead | UnixFileMode.UserWrite;
            File.Delete(tmp); // the create mode only applies to a new file
            using (var fs = new FileStream(tmp, options))
            {
                fs.Write(key);
                fs.Flush(flushToDisk: true);
            }
            File.Move(tmp, file, overwrite: true);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Warning($"key file {file} cannot be written: {e.Message}");
        }
    }
}

using System.Security.Cryptography;
using System.Text;

namespace Platform.Bundles;

/// <summary>
/// The encrypted form of a bundle: "KYAB", a format byte, a 12-byte nonce, the 16-byte GCM tag, then the
/// archive encrypted with AES-128-GCM. The key is the UTF-8 bytes of a 16-character text; the header is
/// authenticated too, so a wrong key and any change to the file fail alike. The nonce is derived from
/// the key and the archive (a keyed hash), so the same inputs give the same bytes and a nonce repeats
/// only for an identical archive.
/// </summary>
internal static class BundleCrypto
{
    private const byte Format = 1;
    private const int NonceBytes = 12;
    private const int TagBytes = 16;
    private static readonly byte[] s_magic = "KYAB"u8.ToArray();
    private static readonly int s_headerBytes = s_magic.Length + 1;

    public static bool IsEncrypted(ReadOnlySpan<byte> bytes) => bytes.StartsWith(s_magic);

    public static byte[] Encrypt(byte[] archive, string key)
    {
        byte[] k = KeyBytes(key);
        byte[] output = new byte[s_headerBytes + NonceBytes + TagBytes + archive.Length];
        s_magic.CopyTo(output, 0);
        output[s_magic.Length] = Format;
        Span<byte> nonce = output.AsSpan(s_headerBytes, NonceBytes);
        Span<byte> tag = output.AsSpan(s_headerBytes + NonceBytes, TagBytes);
        Span<byte> cipher = output.AsSpan(s_headerBytes + NonceBytes + TagBytes);

        byte[] nonceKey = SHA256.HashData([.. "ky bundle nonce"u8, .. k]);
        HMACSHA256.HashData(nonceKey, archive).AsSpan(0, NonceBytes).CopyTo(nonce);
        using var aes = new AesGcm(k, TagBytes);
        aes.Encrypt(nonce, archive, cipher, tag, output.AsSpan(0, s_headerBytes));
        return output;
    }

    /// <summary>The archive inside an encrypted bundle; throws <see cref="BundleException"/> for a wrong key or a changed file.</summary>
    public static byte[] Decrypt(byte[] bytes, string key, string bundle)
    {
        byte[] k = KeyBytes(key);
        if (bytes.Length < s_headerBytes + NonceBytes + TagBytes)
        {
            throw new BundleException($"bundle '{bundle}' is encrypted but cut short ({bytes.Length} bytes)");
        }

        if (bytes[s_magic.Length] != Format)
        {
            throw new BundleException($"bundle '{bundle}' is encrypted in format {bytes[s_magic.Length]}; this program reads format {Format}");
        }

        ReadOnlySpan<byte> nonce = bytes.AsSpan(s_headerBytes, NonceBytes);
        ReadOnlySpan<byte> tag = bytes.AsSpan(s_headerBytes + NonceBytes, TagBytes);
        ReadOnlySpan<byte> cipher = bytes.AsSpan(s_headerBytes + NonceBytes + TagBytes);
        byte[] archive = new byte[cipher.Length];
        try
        {
            using var aes = new AesGcm(k, TagBytes);
            aes.Decrypt(nonce, cipher, tag, archive, bytes.AsSpan(0, s_headerBytes));
        }
        catch (CryptographicException)
        {
            // Nothing of the failed decryption is kept: the caller gets no bytes at all.
            CryptographicOperations.ZeroMemory(archive);
            throw new BundleException($"bundle '{bundle}' cannot be decrypted: the key is wrong or the file was changed");
        }

        return archive;
    }

    /// <summary>The AES-128 key of a 16-character text.</summary>
    public static byte[] KeyBytes(string key)
    {
        ArgumentNullException.ThrowIfNull(key);
        byte[] k = Encoding.UTF8.GetBytes(key);
        if (key.Length != 16 || k.Length != 16)
        {
            throw new BundleException("a bundle key must be 16 characters of single-byte UTF-8 (16 bytes)");
        }

        return k;
    }
}

using System.Security.Cryptography;
using System.Text;

namespace DQ_Tool.Tests.IO;

/// <summary>
/// The save file format written out a second time from the standard library alone, so the tests
/// pin the bytes instead of only round-tripping the game's own code.
/// </summary>
internal static class IndependentCipher
{
    private const string Salt = "Lumaze/save/PX-light-7c1f9";

    public static byte[] Key(string deviceId) =>
        Rfc2898DeriveBytes.Pbkdf2(Encoding.UTF8.GetBytes(deviceId), Encoding.UTF8.GetBytes(Salt), 1000, HashAlgorithmName.SHA1, 16);

    public static string Decrypt(byte[] file, string deviceId)
    {
        using Aes aes = Aes.Create();
        aes.Key = Key(deviceId);
        byte[] plain = aes.DecryptCbc(file.AsSpan(16), file.AsSpan(0, 16), PaddingMode.PKCS7);
        return new UTF8Encoding(false, true).GetString(plain);
    }

    public static byte[] Encrypt(string text, string deviceId)
    {
        using Aes aes = Aes.Create();
        aes.Key = Key(deviceId);
        byte[] iv = RandomNumberGenerator.GetBytes(16);
        return [.. iv, .. aes.EncryptCbc(Encoding.UTF8.GetBytes(text), iv, PaddingMode.PKCS7)];
    }
}

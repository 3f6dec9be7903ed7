using System.Security.Cryptography;
using System.Text;
using DQ_Tool.Common.Singleton;
using Nexo.Platform;

namespace DQ_Tool.Encrypt;

/// <summary>
/// Cipher settings and key derivation of the encrypted files. The key is derived from the
/// device identifier, so a save file only opens on the machine that wrote it.
/// </summary>
public sealed class EncryptManager : Singleton<EncryptManager>
{
    public const int IV_LENGTH = 16;
    public const int KEY_LENGTH = 16;

    // Every save file ever written depends on this text: it must never change.
    public const string SALT = "Lumaze/save/PX-light-7c1f9";

    private const int ITERATIONS = 1000;

    private Aes m_Rijndael = null!;
    private EncryptInfo m_EncryptInfo;

    private EncryptManager()
    {
    }

    /// <summary>UTF-8 bytes of the device identifier the platform reports.</summary>
    public static byte[] GetPassword() => GetPassword(AppServices.Current.DeviceId);

    /// <summary>The password of a given device, for tools that open a file without the app services.</summary>
    internal static byte[] GetPassword(string deviceId) => Encoding.UTF8.GetBytes(deviceId);

    public static byte[] GetSalt() => Encoding.UTF8.GetBytes(SALT);

    /// <summary>The device key and a fresh random IV. The key is derived anew on every call.</summary>
    public static EncryptInfo CreateEncryptInfo() => CreateEncryptInfo(GetPassword());

    /// <summary>The same for an explicit password, so tools can open a file without the app services.</summary>
    internal static EncryptInfo CreateEncryptInfo(byte[] password)
    {
        byte[] key = Rfc2898DeriveBytes.Pbkdf2(password, GetSalt(), ITERATIONS, HashAlgorithmName.SHA1, KEY_LENGTH);
        return new EncryptInfo(key, RandomNumberGenerator.GetBytes(IV_LENGTH));
    }

    /// <summary>
    /// Derives a key and sends one block through a cipher and back, on made-up data, so the first
    /// load of a start does not wait for the crypto library to come up. Touches no file and not the
    /// singleton, so it may run on any thread.
    /// </summary>
    public static void PrepareCipher()
    {
        using Aes aes = CreateCipher();
        aes.Key = Rfc2898DeriveBytes.Pbkdf2(GetSalt(), GetSalt(), ITERATIONS, HashAlgorithmName.SHA1, KEY_LENGTH);
        aes.IV = new byte[IV_LENGTH];
        using ICryptoTransform encryptor = aes.CreateEncryptor();
        byte[] block = encryptor.TransformFinalBlock(new byte[IV_LENGTH], 0, IV_LENGTH);
        using ICryptoTransform decryptor = aes.CreateDecryptor();
        decryptor.TransformFinalBlock(block, 0, block.Length);
    }

    /// <summary>A cipher with the settings used by every encrypted file.</summary>
    internal static Aes CreateCipher()
    {
        Aes aes = Aes.Create();
        aes.BlockSize = 128;
        aes.KeySize = KEY_LENGTH * 8;
        aes.Mode = CipherMode.CBC;
        aes.Padding = PaddingMode.PKCS7;
        return aes;
    }

    protected override void OnConstructor()
    {
        m_Rijndael = CreateCipher();
        m_EncryptInfo = CreateEncryptInfo();
        m_Rijndael.Key = m_EncryptInfo.Key;
        m_Rijndael.IV = m_EncryptInfo.Iv;
    }

    // The four operations below use the IV drawn when the singleton was built, so their output
    // only decrypts within the same run. Errors reach the caller.

    public byte[] EncryptToBytes(string origin)
    {
        byte[] plain = Encoding.UTF8.GetBytes(origin);
        using ICryptoTransform encryptor = m_Rijndael.CreateEncryptor();
        return encryptor.TransformFinalBlock(plain, 0, plain.Length);
    }

    public string EncryptToBase64(string origin) => Convert.ToBase64String(EncryptToBytes(origin));

    public string DecryptFromBytes(byte[] encrypted)
    {
        using ICryptoTransform decryptor = m_Rijndael.CreateDecryptor();
        byte[] plain = decryptor.TransformFinalBlock(encrypted, 0, encrypted.Length);
        return Encoding.UTF8.GetString(plain);
    }

    public string DecryptFromBase64(string encrypted) => DecryptFromBytes(Convert.FromBase64String(encrypted));
}

/*
 * Compares the real save path with IndependentCipher in both directions: what SaveUtil writes must
 * decrypt there, and what is encrypted there must load through SaveUtil. A matching mistake in the
 * program's own encryption and decryption would pass a plain round trip but not this. StoreFixture
 * supplies the save path and device identifier and is disposed after each test.
 */
using DQ_Tool.IO;

namespace DQ_Tool.Tests.IO;

/// <summary>The save file's bytes, checked against the format written out with the standard library alone.</summary>
public sealed class SaveFileFormatTests : IDisposable
{
    private readonly StoreFixture _env = new();

    public void Dispose() => _env.Dispose();

    [Fact]
    public void AFileWrittenByTheGameDecryptsIndependentlyToTheCompactStore()
    {
        SaveUtil.SetBool("MZ_IS_INIT", true);
        SaveUtil.SetClass("MZ_L0_S", new TestLevelRecord { State = TestStageState.Unlocked });
        SaveUtil.Save();

        byte[] file = File.ReadAllBytes(_env.SavePath);
        Assert.Equal(0, (file.Length - 16) % 16);
        Assert.Equal(
            "{\"m_Keys\":[\"MZ_IS_INIT\",\"MZ_L0_S\"],\"m_Values\":[\"True\",\"{\\\"State\\\":2,\\\"Star1Num\\\":0,\\\"Star2Num\\\":0,\\\"Star3Num\\\":0}\"]}",
            IndependentCipher.Decrypt(file, StoreFixture.DEVICE_ID));
    }

    [Fact]
    public void AFileEncryptedIndependentlyLoadsIntoTheStore()
    {
        // The file has to be in place before the first SaveUtil call, because that call loads the
        // store and later ones use what is in memory.
        File.WriteAllBytes(_env.SavePath, IndependentCipher.Encrypt(
            "{\"m_Keys\":[\"MZ_KIREN\",\"MZ_SE_VOL\",\"MZ_LANGUAGE\"],\"m_Values\":[\"14\",\"-62.5\",\"1\"]}",
            StoreFixture.DEVICE_ID));

        Assert.Equal(14, SaveUtil.GetInt("MZ_KIREN", -1));
        Assert.Equal(-62.5f, SaveUtil.GetFloat("MZ_SE_VOL", 80f));
        Assert.Equal(["MZ_KIREN", "MZ_SE_VOL", "MZ_LANGUAGE"], SaveUtil.GetKeys());
    }

    [Fact]
    public void TheKeyIsTheDerivationOfTheDeviceIdentifierOnly()
    {
        SaveUtil.SetInt("n", 1);
        SaveUtil.Save();
        byte[] file = File.ReadAllBytes(_env.SavePath);

        Assert.Equal(IndependentCipher.Key(StoreFixture.DEVICE_ID), DQ_Tool.Encrypt.EncryptManager.CreateEncryptInfo().Key);
        Assert.Equal("{\"m_Keys\":[\"n\"],\"m_Values\":[\"1\"]}", IndependentCipher.Decrypt(file, StoreFixture.DEVICE_ID));
        // One extra character in the identifier must make the file unreadable.
        Assert.Null(TryDecrypt(file, StoreFixture.DEVICE_ID + "x"));
    }

    /// <summary>
    /// Null means that the text was not recovered, whether decryption failed, the bytes were not
    /// valid text, or the result does not begin like a store.
    /// </summary>
    private static string? TryDecrypt(byte[] file, string deviceId)
    {
        try
        {
            string text = IndependentCipher.Decrypt(file, deviceId);
            // A wrong key can pass the padding check by chance; it never gives back the text.
            return text.StartsWith("{\"m_Keys\"", StringComparison.Ordinal) ? text : null;
        }
        catch (System.Security.Cryptography.CryptographicException)
        {
            return null;
        }
        catch (System.Text.DecoderFallbackException)
        {
            return null;
        }
    }
}

/*
 * Checks that the encryption manager derives its key from the current device id, creates a new IV
 * for every info, and restores text it has encrypted. The fixture supplies the services whose
 * DeviceId the tests change; it is disposed after each test.
 */
using System.Security.Cryptography;
using DQ_Tool.Encrypt;
using DQ_Tool.Tests.IO;

namespace DQ_Tool.Tests.Encrypt;

public sealed class EncryptManagerTests : IDisposable
{
    private readonly StoreFixture _env = new();

    public void Dispose() => _env.Dispose();

    [Fact]
    public void TheSaltIsTwentySixAsciiCharacters()
    {
        Assert.Equal(26, EncryptManager.SALT.Length);
        Assert.Equal(26, EncryptManager.GetSalt().Length);
        // The range from space to tilde is printable ASCII, so control characters fail as well.
        Assert.All(EncryptManager.SALT, c => Assert.InRange(c, ' ', '~'));
    }

    [Fact]
    public void EveryInfoCarriesTheDeviceKeyAndAFreshIv()
    {
        EncryptInfo first = EncryptManager.CreateEncryptInfo();
        EncryptInfo second = EncryptManager.CreateEncryptInfo();

        Assert.Equal(EncryptManager.KEY_LENGTH, first.Key.Length);
        Assert.Equal(EncryptManager.IV_LENGTH, first.Iv.Length);
        Assert.Equal(first.Key, second.Key);
        Assert.NotEqual(first.Iv, second.Iv);

        _env.Services.DeviceId = "another-machine";
        Assert.NotEqual(first.Key, EncryptManager.CreateEncryptInfo().Key);
    }

    [Fact]
    public void TheKeyIsDerivedAnewSoAChangedDeviceIdTakesEffectAtOnce()
    {
        byte[] before = EncryptManager.CreateEncryptInfo().Key;
        _env.Services.DeviceId = "replacement";
        byte[] after = EncryptManager.CreateEncryptInfo().Key;

        // The expected key comes from a separate helper, so the derivation is not merely compared
        // with itself.
        Assert.Equal(IndependentCipher.Key("replacement"), after);
        Assert.NotEqual(before, after);
    }

    [Theory]
    [InlineData("")]
    [InlineData("hello")]
    [InlineData("星と光 {\"a\":1}")]
    public void TheInstanceCipherRoundTripsWithinOneRun(string text)
    {
        EncryptManager manager = EncryptManager.GetInstance();

        Assert.Equal(text, manager.DecryptFromBytes(manager.EncryptToBytes(text)));
        Assert.Equal(text, manager.DecryptFromBase64(manager.EncryptToBase64(text)));
        // The output must fill whole 16-byte blocks, whatever the length of the text.
        Assert.Equal(0, manager.EncryptToBytes(text).Length % 16);
    }

    [Fact]
    public void TheInstanceOperationsLetErrorsReachTheCaller()
    {
        EncryptManager manager = EncryptManager.GetInstance();

        // Three bytes cannot form a whole block. ThrowsAny also accepts derived exception types,
        // whereas Throws below demands exactly FormatException.
        Assert.ThrowsAny<CryptographicException>(() => manager.DecryptFromBytes([1, 2, 3]));
        Assert.Throws<FormatException>(() => manager.DecryptFromBase64("not base64!"));
    }
}

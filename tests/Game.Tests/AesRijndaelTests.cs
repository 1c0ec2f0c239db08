/*
 * Checks the text cipher directly, then through the scene component that supplies its password and
 * salt, and last against a ciphertext worked out with the platform's own cryptography. Encryption
 * is repeatable for a given pair, so the tests can compare ciphertexts as plain strings. Bad input
 * comes back as null plus a logged error, which is why the tests for it capture the log under a
 * headless host.
 */
using Engine;
using Marvok;

namespace Game.Tests;

public class AesRijndaelTests
{
    const string Pw = "test-pw";
    const string Salt = "salt-of-test";

    [Theory]
    [InlineData("")]
    [InlineData("hello")]
    [InlineData("日本語のセーブデータ 2048")]
    public void Round_trip_gives_the_same_text(string text)
    {
        var enc = AesRijndael.EncryptStringEnc(text, Pw, Salt)!;
        Assert.Equal(text, AesRijndael.DecryptStringEnc(enc, Pw, Salt));
        Assert.Equal(enc, AesRijndael.EncryptStringEnc(text, Pw, Salt)); // fixed IV per pair
        // Empty text still pads to one 16-byte block, and 16 bytes make 24 Base64 characters.
        if (text == "") Assert.Equal(24, enc.Length);
    }

    /// <summary>
    /// Padding fills up to the next multiple of 16 and adds a whole block when the input already
    /// ends on one: 15 bytes gain 1, 16 gain 16 and 0 gain 16.
    /// </summary>
    [Theory]
    [InlineData(15, 16)]
    [InlineData(16, 32)]
    [InlineData(0, 16)]
    public void Padding_always_adds_a_block_part(int plainBytes, int cipherBytes) =>
        Assert.Equal(cipherBytes, AesRijndael.Encrypt(new byte[plainBytes], Pw, Salt)!.Length);

    [Fact]
    public void Wrong_pair_short_salt_and_bad_text_answer_none_and_log_one_line()
    {
        using var host = new HeadlessHost();
        using var log = new LogCapture();
        var enc = AesRijndael.EncryptStringEnc("save data", Pw, Salt)!;
        var other = AesRijndael.DecryptStringEnc(enc, Pw, "another-salt");
        // A key from the wrong salt usually breaks the padding and gives null, but garbage can end
        // in valid padding by chance, so a different text passes too.
        Assert.True(other == null || other != "save data");

        log.Clear();
        Assert.Null(AesRijndael.EncryptStringEnc("x", Pw, "7chars!"));
        Assert.Null(AesRijndael.DecryptString(new byte[16], Pw, "7chars!"));
        Assert.Equal(2, log.Messages(LogLevel.Error).Count());

        log.Clear();
        Assert.Null(AesRijndael.DecryptStringEnc("not base64 %%%", Pw, Salt));
        Assert.Null(AesRijndael.Decrypt(new byte[15], Pw, Salt));
        Assert.Equal(2, log.Messages(LogLevel.Error).Count());
        Assert.DoesNotContain(log.Entries, e => e.Message.Contains(Pw) || e.Message.Contains(Salt));
    }

    [Fact]
    public void The_holder_enciphers_with_its_pair()
    {
        using var host = new HeadlessHost();
        var holder = new SceneObject("SystemParamater").AddComponent<SystemParamater>(p => { p.vp = Pw; p.vk = Salt; });
        var enc = SystemParamater.EncryptString("state")!;
        Assert.Equal(AesRijndael.EncryptStringEnc("state", Pw, Salt), enc);
        Assert.Equal("state", SystemParamater.DecryptString(enc));
        Assert.Equal(Pw, holder.VP);
    }

    [Fact]
    public void Without_a_holder_one_is_made_from_the_installation_settings_and_nothing_is_stored_in_the_clear()
    {
        using var host = new HeadlessHost();
        // No holder may exist yet, or the call below would use that holder's pair instead of the
        // installation settings.
        Assert.Null(Scenes.FindFirst<SystemParamater>());
        var settings = TarvishFramework.Settings.InstallSettings.Current;
        var enc = SystemParamater.EncryptString("0@5@5@0@0@1,6,0|,,0_,,");
        Assert.Equal(AesRijndael.EncryptStringEnc("0@5@5@0@0@1,6,0|,,0_,,", settings.cipherPassword, settings.cipherSalt), enc);
        Assert.NotNull(Scenes.FindFirst<SystemParamater>());
        // A slot an older build stored in the clear is still read, once.
        Assert.Equal("0@5@5@0@0@1,6,0|,,0_,,", SystemParamater.DecryptString("0@5@5@0@0@1,6,0|,,0_,,"));
    }

    [Fact]
    public void A_holder_whose_pair_cannot_encipher_stores_nothing()
    {
        using var host = new HeadlessHost();
        using var log = new LogCapture();
        // The five-character salt is refused, so encryption gives null; the save must then leave
        // no key behind, and the stage must not count as suspended.
        new SceneObject("SystemParamater").AddComponent<SystemParamater>(p => { p.vp = Pw; p.vk = "short"; });
        var stage = new StageInfo(new StageData { id = "STAGE_0" }, true);
        stage.SaveSuspendedData("0@5@5@0@0@1,6,0|,,0_,,");
        Assert.False(Prefs.HasKey("SuspendedData_STAGE_0"));
        Assert.False(stage.Suspended);
    }
}

public class AesRijndaelVectorTests
{
    [Fact]
    public void The_ciphertext_is_AES_128_CBC_with_key_and_IV_from_the_first_32_PBKDF2_bytes()
    {
        const string pw = "another-pass", salt = "salt-1234";
        // One 32-byte derivation is split: bytes 0 to 15 are the key, whose length selects
        // AES-128, and bytes 16 to 31 are the IV. A change of hash, iteration count or split in
        // the cipher would make existing saves unreadable.
        var derived = System.Security.Cryptography.Rfc2898DeriveBytes.Pbkdf2(
            System.Text.Encoding.UTF8.GetBytes(pw), System.Text.Encoding.UTF8.GetBytes(salt), 1000,
            System.Security.Cryptography.HashAlgorithmName.SHA1, 32);
        using var aes = System.Security.Cryptography.Aes.Create();
        aes.Key = derived[..16];
        var expected = aes.EncryptCbc(System.Text.Encoding.UTF8.GetBytes("中断データ 0@12@"), derived[16..32]);
        Assert.Equal(Convert.ToBase64String(expected), Marvok.AesRijndael.EncryptStringEnc("中断データ 0@12@", pw, salt));
    }
}

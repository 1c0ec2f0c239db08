/*
 * Checks the framework's helpers around launch URLs, stored templates, ciphers, hashes, signed
 * tokens and loopback networking. The pure functions are compared with known answers or by a round
 * trip, while the tests that need a running framework start a TarvishRun without a server and boot
 * it. Launch URLs are followed from parsing, through the command line and the waiting file, to the
 * registered handler. The network tests open real UDP sockets on this machine. The address query
 * test swaps a static setting and has to put it back.
 */
using System.Net;
using System.Net.Sockets;
using System.Text;
using TarvishFramework;
using TarvishFramework.Encrypt;
using TarvishFramework.Network;
using TarvishFramework.Notification;

namespace Framework.Tests;

public sealed class ExtrasTests
{
    // ---- launch URLs ----

    public static TheoryData<string, string> Schemes => new()
    {
        { "marvok://open?id=7&mode=a", "id=7,mode=a" },
        { "marvok://open%3Fid%3D7%26mode%3Da\n", "id=7,mode=a" },
        { "marvok://open?id=1&id=2&flag&=x", "=x,id=2" },
        { "marvok://open", "" },
        { "marvok://open/more?id=7", "" },
        { "marvok:open?id=7", "" },
        { "", "" },
    };

    /// <summary>
    /// A later value replaces an earlier one for the same key, so id=1&amp;id=2 leaves id=2. A
    /// piece without an equals sign, such as flag, is dropped, while =x is kept under an empty key.
    /// A path after the host, or a missing double slash, gives no pairs. The escaped form is
    /// decoded first, and its line break does not reach the last value.
    /// </summary>
    [Theory]
    [MemberData(nameof(Schemes))]
    public void A_launch_url_gives_the_pairs_of_its_query(string url, string pairs)
    {
        var d = Notifications.ReadURLScheme(url);
        // Sorting by ordinal key gives a fixed text, because a dictionary promises no order; the
        // empty key sorts first.
        Assert.Equal(pairs, string.Join(",", d.OrderBy(kv => kv.Key, StringComparer.Ordinal).Select(kv => kv.Key + "=" + kv.Value)));
    }

    /// <summary>
    /// With two launch URLs the last one wins and both pairs leave the list. A flag at the very end
    /// has no value, so the result is null, yet the flag itself is still removed.
    /// </summary>
    [Theory]
    [InlineData(new[] { "--lang", "en" }, null, "--lang,en")]
    [InlineData(new[] { "--url-scheme", "marvok://a?x=1", "--dev" }, "marvok://a?x=1", "--dev")]
    [InlineData(new[] { "--url-scheme", "marvok://a?x=1", "--url-scheme", "marvok://b?y=2" }, "marvok://b?y=2", "")]
    [InlineData(new[] { "--dev", "--url-scheme" }, null, "--dev")]
    public void The_launch_argument_is_taken_out_of_the_arguments(string[] args, string? url, string rest)
    {
        // TakeLaunchUrl edits the list it is given, so the array is copied into a list that can
        // shrink.
        var list = args.ToList();
        Assert.Equal(url, Notifications.TakeLaunchUrl(list));
        Assert.Equal(rest, string.Join(",", list));
    }

    [Fact]
    public async Task A_url_waiting_in_the_file_reaches_the_handler_once_with_its_last_value_trimmed()
    {
        await using var run = await TarvishRun.StartAsync(withServer: false);
        // Written before the boot, as a URL would be that arrived while the program was not
        // running.
        Notifications.WriteURLSchemeFile(run.DataDir, "marvok://open?id=7&mode=a");
        var t = run.Boot();
        var got = new List<Dictionary<string, string>>();
        Tarvish.Notification_SetURLSchemeReceiver(got.Add);
        // No frame has run since the receiver was set, so the waiting URL must be handed over
        // during the call that sets it.
        Assert.Equal("a", Assert.Single(got)["mode"]);
        // The file is gone after delivery; if it stayed, the next start would deliver the same URL
        // again.
        Assert.False(File.Exists(t._notification.URLSchemeFilePath));

        // While running, the native message brings the next one.
        run.Host.RunFrames(1);
        var dispatcher = Engine.Scenes.FindObject(TarvishMainthreadDispatcher.OBJECT_NAME)!.GetComponent<TarvishMainthreadDispatcher>()!;
        dispatcher.OnNativeEvent("URLScheme:marvok://open?id=8");
        Assert.Equal(2, got.Count);
        Assert.Equal("8", got[1]["id"]);
    }

    /// <summary>
    /// The default of 5 lets the test see that the loaded component is a properly built one.
    /// </summary>
    public sealed class Marker : Engine.Component { public int value = 5; }

    /// <summary>
    /// Three cases: a template with the component loads, an unregistered path is NotContained, and
    /// a registered template that lacks the component is NullAssetFound.
    /// </summary>
    [Theory]
    [InlineData("Test/Marked", "ok")]
    [InlineData("Test/Nothing", "NotContained")]
    [InlineData("Test/Plain", "NullAssetFound")]
    public async Task A_stored_template_loads_as_its_type_or_fails_with_its_kind(string path, string expected)
    {
        await using var run = await TarvishRun.StartAsync(withServer: false);
        run.Boot();
        Engine.Templates.Register("Test/Marked", o => o.AddComponent<Marker>());
        Engine.Templates.Register("Test/Plain", _ => { });
        string? outcome = null;
        // Both callbacks write one text, so a single wait covers success and failure. A failure
        // counts only if it names the path, both as the name and within the reason.
        Tarvish.Resources_LoadAsset<Marker>(path, (_, m) => outcome = m.value == 5 ? "ok" : "wrong",
            (name, err, reason, _) => outcome = name == path && reason.Contains(path) ? err.ToString() : "bad report");
        Assert.True(run.Until(() => outcome != null));
        Assert.Equal(expected, outcome);
    }

    // ---- ciphers, hashes, tokens ----

    [Theory]
    // RFC 4231 test cases 1 and 2.
    [InlineData("Hi There", "\v\v\v\v\v\v\v\v\v\v\v\v\v\v\v\v\v\v\v\v",
        "b0344c61d8db38535ca8afceaf0bf12b881dc200c9833da726e9376c2e32cff7",
        "87aa7cdea5ef619d4ff0b4241a1d6cb02379f4e2ce4ec2787ad0b30545e17cdedaa833b7d6b8a702038b274eaea3f4e4be9d914eeb61f1702e696c203a126854")]
    [InlineData("what do ya want for nothing?", "Jefe",
        "5bdcc146bf60754e6a042426089575c75a003f089d2739839dec58b964ec3843",
        "164b7a7bfcf819e2e395fbe73b56e0a387bd64222e831fd610270cd7ea2505549758bf75c05a994a6d034f65f8f0e6fdcaeab1a34d4a6b4b636e070a38bce737")]
    public void Keyed_sha2_matches_the_published_vectors(string data, string key, string sha256, string sha512)
    {
        // The \v escape is the byte 0x0b, which lets the binary key of the first vector be written
        // as text.
        Assert.Equal(sha256, SHA_2.Sha256Hex(data, key));
        Assert.Equal(sha512, SHA_2.Sha512Hex(data, key));
        // The byte form must be the same digest as the hex form, not a hash of the hex text.
        Assert.Equal(Convert.FromHexString(sha256), SHA_2.Sha256Bytes(data, key));
    }

    [Theory]
    // RFC 2286 test cases 1 and 2.
    [InlineData("Hi There", "\v\v\v\v\v\v\v\v\v\v\v\v\v\v\v\v\v\v\v\v", "24cb4bd67d20fc1a5d2ed7732dcc39377f0a5668")]
    [InlineData("what do ya want for nothing?", "Jefe", "dda6c0213a485a9e24f4742064a7f033b43c4069")]
    public void Keyed_ripemd160_matches_the_published_vectors(string data, string key, string expected) =>
        Assert.Equal(expected, RIPEMD.RIPEMD160(data, key));

    [Fact]
    public void The_cipher_is_rijndael_with_a_256_bit_block()
    {
        // Known answer of the 256-bit block, 256-bit key cipher; with a zero IV the first CBC block is that block.
        var key = Convert.FromHexString("2b7e151628aed2a6abf7158809cf4f3c762e7160f38b4da56a784d9045190cfe");
        var plain = Convert.FromHexString("3243f6a8885a308d313198a2e03707344a4093822299f31d0082efa98ec4e6c8");
        var cipher = new AES256(key, new byte[32]).EncryptBytes(plain);
        // The plain text fills one 32-byte block exactly, so padding adds a whole second block: 32
        // + 32 = 64.
        Assert.Equal(64, cipher.Length);
        // Only the first block is compared with the known answer, as the second holds nothing but
        // padding.
        Assert.Equal("a49406115dfb30a40418aafa4869b7c6a886ff31602a7dd19c889dc64f7e4e7a", Convert.ToHexStringLower(cipher[..32]));
        Assert.Equal(plain, new AES256(key, new byte[32]).DecryptBytes(cipher));
    }

    /// <summary>
    /// The lengths sit around the block size: the third text is exactly 32 bytes, and the Japanese
    /// one is 11 characters but 33 bytes in UTF-8, one past a block.
    /// </summary>
    [Theory]
    [InlineData("")]
    [InlineData("short")]
    [InlineData("exactly thirty-two bytes long!!!")]
    [InlineData("日本語のテキストも通る")]
    public void Text_round_trips_through_the_cipher_in_whole_blocks(string text)
    {
        var aes = new AES256("0123456789abcdef0123456789abcdef", "fedcba9876543210fedcba9876543210");
        var b64 = aes.Encrypt(text);
        Assert.Equal(0, Convert.FromBase64String(b64).Length % 32);
        Assert.Equal(text, aes.Decrypt(b64));
    }

    [Theory]
    [InlineData("too short", "fedcba9876543210fedcba9876543210")]
    [InlineData("0123456789abcdef0123456789abcdef", "")]
    public void Keys_and_vectors_must_be_32_bytes(string key, string iv) =>
        Assert.Throws<ArgumentException>(() => new AES256(key, iv));

    /// <summary>
    /// Key, vector and text are constants, so the outcome is the same on every run. ThrowsAny also
    /// accepts exceptions derived from CryptographicException.
    /// </summary>
    [Fact]
    public void A_cipher_text_under_another_key_is_refused_not_returned_as_garbage()
    {
        var b64 = new AES256("0123456789abcdef0123456789abcdef", "fedcba9876543210fedcba9876543210").Encrypt("secret text");
        var other = new AES256("abcdef0123456789abcdef0123456789", "fedcba9876543210fedcba9876543210");
        Assert.ThrowsAny<System.Security.Cryptography.CryptographicException>(() => other.Decrypt(b64));
    }

    [Theory]
    // RFC 4648 section 10.
    [InlineData("", "")]
    [InlineData("f", "Zg==")]
    [InlineData("fo", "Zm8=")]
    [InlineData("foo", "Zm9v")]
    [InlineData("foob", "Zm9vYg==")]
    [InlineData("fooba", "Zm9vYmE=")]
    [InlineData("foobar", "Zm9vYmFy")]
    public void Base64_matches_the_published_vectors(string text, string b64)
    {
        Assert.Equal(b64, Base64.FromString(text));
        Assert.Equal(text, Base64.ConvertToStr(b64));
        // Stripping and refilling the padding must give the same text back: Zg== becomes Zg and
        // then Zg== again.
        Assert.Equal(b64, Base64.Padded(Base64.Unpadded(b64)));
    }

    /// <summary>
    /// The fill depends on the length alone: 6 characters need two signs, 8 need none and 7 need
    /// one.
    /// </summary>
    [Theory]
    [InlineData("abcdef", "abcdef==")]
    [InlineData("abcdefgh", "abcdefgh")]
    [InlineData("abcdefg", "abcdefg=")]
    public void Padding_fills_to_a_multiple_of_four(string b64, string padded) => Assert.Equal(padded, Base64.Padded(b64));

    /// <summary>
    /// The defaults, an empty user and level 0, are what a refused token reads as, so test tokens
    /// must carry other values to be told apart.
    /// </summary>
    public sealed class Claims
    {
        public string user = "";
        public int level;
    }

    [Fact]
    public void A_web_token_round_trips_and_has_the_documented_shape()
    {
        var token = JWT.Create(new Claims { user = "ひかり", level = 3 }, "k3y");
        var parts = token.Split('.');
        Assert.Equal(3, parts.Length);
        // The header is 27 bytes, a multiple of three, so its Base64 form has no padding to
        // restore before decoding.
        Assert.Equal("{\"alg\":\"HS256\",\"typ\":\"JWT\"}", Base64.ConvertToStr(parts[0]));
        // The body keeps its padding, hence a length divisible by four, while the signature loses
        // its own: 32 bytes give 44 characters, of which the last is an equals sign, leaving 43.
        Assert.Equal(0, parts[1].Length % 4);
        Assert.DoesNotContain('=', parts[2]);
        // The signature covers the two encoded parts and the dot between them, not the decoded
        // JSON.
        Assert.Equal(Base64.Unpadded(Base64.FromBytes(SHA_2.Sha256Bytes(parts[0] + "." + parts[1], "k3y"))), parts[2]);
        var back = JWT.Read<Claims>(token, "k3y");
        Assert.Equal(("ひかり", 3), (back.user, back.level));
    }

    /// <summary>
    /// Every case must return a record with default values instead of throwing, so callers see one
    /// result whatever is wrong with the token.
    /// </summary>
    [Theory]
    [InlineData("signature")]
    [InlineData("body")]
    [InlineData("key")]
    [InlineData("parts")]
    [InlineData("not base64")]
    public void A_changed_token_reads_as_an_empty_record(string change)
    {
        var token = JWT.Create(new Claims { user = "a", level = 9 }, "k3y");
        var p = token.Split('.');
        string key = "k3y";
        switch (change)
        {
            // The first character carries six full bits of the first byte, so changing it surely
            // changes the signature. The last character also holds unused bits, and a change there
            // could decode to the same bytes.
            case "signature": p[2] = (p[2][0] == 'A' ? "B" : "A") + p[2][1..]; break;
            // The new body is valid in itself, but the signature still belongs to the old one.
            case "body": p[1] = Base64.FromString("{\"user\":\"a\",\"level\":99}"); break;
            case "key": key = "other"; break;
            case "parts": p = new[] { p[0], p[1] }; break;
            case "not base64":
                p[1] = "!!!!";
                // Signed again with the right key, so the signature check passes and the
                // unreadable body is what makes the read fail.
                p[2] = Base64.Unpadded(Base64.FromBytes(SHA_2.Sha256Bytes(p[0] + "." + p[1], key)));
                break;
        }
        var read = JWT.Read<Claims>(string.Join(".", p), key);
        Assert.Equal(("", 0), (read.user, read.level));
    }

    // ---- network ----

    [Fact]
    public void The_receiver_listens_on_loopback_only_and_outlives_a_bad_datagram()
    {
        // The receiver calls back on a thread of its own choosing; the blocking collection carries
        // the bytes over and lets TryTake wait up to five seconds.
        var got = new System.Collections.Concurrent.BlockingCollection<byte[]>();
        // Port 0 lets the system choose a free port, which is then read from receiver.Port.
        var receiver = new UdpReceiver("127.0.0.1", 0, got.Add);
        try
        {
            Assert.True(IPAddress.IsLoopback(((IPEndPoint)GetSocket(receiver).LocalEndPoint!).Address));
            var sender = new UdpSender("127.0.0.1", receiver.Port);
            // Nothing is sent for an empty array as far as the count goes, and the first item
            // taken below is the three-byte message, so no empty array reached the callback.
            Assert.Equal(0, sender.SendSync(Array.Empty<byte>()));
            Assert.Equal(3, sender.SendSync(new byte[] { 1, 2, 3 }));
            Assert.True(got.TryTake(out var first, 5000));
            Assert.Equal(new byte[] { 1, 2, 3 }, first);
            sender.Send(new byte[] { 4 }, null);
            Assert.True(got.TryTake(out var second, 5000));
            Assert.Equal(new byte[] { 4 }, second);
            // The receiver learnt the sender and can answer it.
            Assert.Equal(2, receiver.Send(new byte[] { 9, 9 }));
            sender.Close();
            // A second Close must be harmless.
            sender.Close();
        }
        finally { receiver.Close(); }
        Assert.True(receiver.IsClosed);
        // Sending after Close answers 0 bytes instead of throwing.
        Assert.Equal(0, receiver.Send(new byte[] { 1 }));
    }

    /// <summary>
    /// Reaches the socket by reflection through the private field "handle" and its Open property.
    /// Renaming either one still compiles and fails only when the test runs.
    /// </summary>
    static Socket GetSocket(UdpReceiver r)
    {
        var handle = typeof(UdpReceiver).GetField("handle", System.Reflection.BindingFlags.NonPublic | System.Reflection.BindingFlags.Instance)!.GetValue(r)!;
        return ((UdpClient)handle.GetType().GetProperty("Open")!.GetValue(handle)!).Client;
    }

    [Theory]
    [InlineData("")]
    [InlineData("not an address")]
    public void The_address_query_answers_none_without_a_probe_address(string probe)
    {
        // Current is static and shared with other tests, so it is restored in the finally block
        // even when the assertion fails.
        var saved = TarvishFramework.Settings.InstallSettings.Current;
        TarvishFramework.Settings.InstallSettings.Current = new TarvishFramework.Settings.InstallSettings { addressProbeHost = probe };
        try { Assert.Null(IP.LocalIPAddressSync()); }
        finally { TarvishFramework.Settings.InstallSettings.Current = saved; }
    }
}

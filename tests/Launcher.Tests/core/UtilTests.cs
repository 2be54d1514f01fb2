/*
 * Pins the results of the general Util helpers: digests, file sizes, screen and quality settings,
 * text matching, number conversion, random numbers, memory release, time and platform name. Most
 * tests call one static helper and compare its return value, while the display and quality tests
 * read back the engine state it changed. The constructor starts the engine and makes a temporary
 * folder. Culture, engine settings and events outlive a single call, so tests set the state they
 * depend on, and Dispose puts the culture back.
 */
using System.Globalization;
using Engine;

public class UtilTests : IDisposable
{
    readonly string _dir = Path.Combine(Path.GetTempPath(), "util-" + Guid.NewGuid().ToString("N"));
    /// <summary>
    /// Captured by the field initialiser before a test body can switch to en-US or de-DE, so
    /// Dispose can restore the culture the test began with.
    /// </summary>
    readonly CultureInfo _culture = CultureInfo.CurrentCulture;

    public UtilTests()
    {
        EngineRuntime.Start();
        Directory.CreateDirectory(_dir);
    }

    public void Dispose()
    {
        CultureInfo.CurrentCulture = _culture;
        Directory.Delete(_dir, true);
    }

    /// <summary>
    /// The Chinese sample ties the string overloads to UTF-8: they must give the same digest as
    /// md5file over the UTF-8 bytes of that text.
    /// </summary>
    [Theory]
    [InlineData("", "d41d8cd98f00b204e9800998ecf8427e")]
    [InlineData("abc", "900150983cd24fb0d6963f7d28e17f72")]
    [InlineData("message digest", "f96b697d7cb7938d525a2f31aaf161d0")]
    [InlineData("中文", "a7bac2239fcdcb3a067903d8077c4a07")]
    public void Text_digests_are_32_lowercase_hex_digits(string text, string digest)
    {
        Assert.Equal(digest, Util.md5(text));
        Assert.Equal(digest, Util.Md5Encrypt(text));
        Assert.Equal(digest, Util.md5file(System.Text.Encoding.UTF8.GetBytes(text)));
    }

    [Fact]
    public void File_digest_and_size_read_the_whole_file()
    {
        string path = Path.Combine(_dir, "a.bin");
        var bytes = new byte[300_000];
        // The fixed seed gives the same 300,000 bytes on every run, so a failure can be repeated.
        new Random(7).NextBytes(bytes);
        File.WriteAllBytes(path, bytes);

        Assert.Equal(Convert.ToHexStringLower(System.Security.Cryptography.MD5.HashData(bytes)), Util.md5file(path));
        Assert.Equal(300_000L, Util.getfilesize(path));
        // The cast picks the byte-array overload, because a bare null would fit the path overload
        // equally well. A null array yields an empty digest and no exception.
        Assert.Equal("", Util.md5file((byte[]?)null));
    }

    [Launcher.Tests.core.LockedEntryFact]
    public void A_file_that_cannot_be_written_is_digested_and_measured()
    {
        string path = Path.Combine(_dir, "installed.bundle");
        File.WriteAllText(path, "abc");

        using (new Launcher.Tests.core.LockedEntry(path))
        {
            Assert.Equal("900150983cd24fb0d6963f7d28e17f72", Util.md5file(path));
            Assert.Equal(3L, Util.getfilesize(path));
        }
    }

    /// <summary>
    /// getfilesize reports its failures under the same "md5file() fail, error:" prefix, so the
    /// prefix does not tell which helper failed. A folder given in place of a file ends in the same
    /// IOException.
    /// </summary>
    [Fact]
    public void A_missing_file_fails_with_the_digest_message()
    {
        string missing = Path.Combine(_dir, "none.zip");
        var e = Assert.Throws<IOException>(() => Util.md5file(missing));
        Assert.StartsWith("md5file() fail, error:", e.Message);
        Assert.Contains("none.zip", e.Message);
        Assert.StartsWith("md5file() fail, error:", Assert.Throws<IOException>(() => Util.getfilesize(missing)).Message);
        Assert.StartsWith("md5file() fail, error:", Assert.Throws<IOException>(() => Util.md5file(_dir)).Message);
    }

    /// <summary>
    /// The type picks a target height of 800, 960 or 640, and the width follows from the screen's
    /// ratio with the fraction dropped: 960 * 1920 / 1080 = 1706.67 gives 1706. Types 0, 7 and -1
    /// share the 640 result.
    /// </summary>
    [Theory]
    [InlineData(1, 1422, 800)]
    [InlineData(2, 1706, 960)]
    [InlineData(0, 1137, 640)]
    [InlineData(7, 1137, 640)]
    [InlineData(-1, 1137, 640)]
    public void Set_screen_scales_a_1920_by_1080_screen(int type, int width, int height)
    {
        var native = new Resolution(1920, 1080, 60);
        Display.SetFacts(1920, 1080, native, new[] { native }, Array.Empty<DisplayInfo>());
        Util.set_screen(type);
        Assert.Equal((width, height, true), (Display.Width, Display.Height, Display.FullScreen));
    }

    [Fact]
    public void Set_screen_native_puts_the_longer_side_first()
    {
        // A portrait screen of 1080 by 2340 comes out as 2340 by 1080: type 3 keeps the native
        // pixel counts but swaps them into landscape order.
        Display.SetFacts(1080, 2340, new Resolution(1080, 2340, 60), Array.Empty<Resolution>(), Array.Empty<DisplayInfo>());
        Util.set_screen(3);
        Assert.Equal((2340, 1080, true), (Display.Width, Display.Height, Display.FullScreen));
    }

    [Theory]
    [InlineData(0, 0)]
    [InlineData(1, 2)]
    [InlineData(2, 4)]
    [InlineData(3, 8)]
    [InlineData(4, 2)]
    [InlineData(-1, 2)]
    public void Anti_aliasing_levels_map_to_sample_counts(int level, int samples)
    {
        // The starting value of 2 makes an ignored level visible: levels 4 and -1 are out of range
        // and must leave it untouched, whereas level 0 must overwrite it with 0.
        Quality.AntiAliasing = 2;
        Util.SetAntiAliasing(level);
        Assert.Equal(samples, Quality.AntiAliasing);
    }

    [Fact]
    public void Frame_rate_and_quality_go_to_the_engine()
    {
        Util.set_fps(0);
        Assert.Equal(30, Quality.TargetFrameRate);
        Util.set_fps(2);
        Assert.Equal(60, Quality.TargetFrameRate);
        Util.set_quality(2);
        Assert.Equal(2, Quality.Level);
    }

    /// <summary>
    /// The match is tied to the end of the text but not to its start, so "abcSG7" passes and
    /// "SG12a" does not. Zero digits are enough, and one final line feed is tolerated.
    /// </summary>
    [Theory]
    [InlineData("SG", true)]
    [InlineData("SG123", true)]
    [InlineData("abcSG7", true)]
    [InlineData("SG12\n", true)]
    [InlineData("sg12", false)]
    [InlineData("SG12a", false)]
    [InlineData("SG١٢", false)] // Arabic-Indic digits are not [0-9]
    public void Guest_names(string text, bool match) => Assert.Equal(match, Util.isMatchVistor(text));

    /// <summary>
    /// A number has eleven digits and starts with 1. A second digit of 2 is refused, as are ten or
    /// twelve digits and a leading blank, while a final line feed is accepted.
    /// </summary>
    [Theory]
    [InlineData("13912345678", true)]
    [InlineData("19912345678\n", true)]
    [InlineData("12912345678", false)]
    [InlineData("1391234567", false)]
    [InlineData("139123456789", false)]
    [InlineData("13١٢٣٤٥٦٧٨٩", true)] // \d is any Unicode decimal digit
    [InlineData(" 13912345678", false)]
    public void Mobile_numbers(string text, bool match) => Assert.Equal(match, Util.isMatchPhone(text));

    [Theory]
    [InlineData("a@b.co", true)]
    [InlineData("first.last+tag@mail.example.com", true)]
    [InlineData("用户@例子.com", true)]
    [InlineData("x@y.com\n", true)]
    [InlineData("o'neil{}|~@host-1.example.org", true)]
    [InlineData("a@b", false)]
    [InlineData("a@b.", false)]
    [InlineData(".a@b.com", false)]
    [InlineData("a..b@c.com", false)]
    [InlineData("a@-b.com", false)]
    [InlineData("a@b.com ", false)]
    [InlineData("a b@c.com", false)]
    [InlineData("@b.com", false)]
    public void Mail_addresses(string text, bool match) => Assert.Equal(match, Util.isMatchMail(text));

    [Fact]
    public void Mail_match_stays_linear_on_a_long_near_miss()
    {
        // The text has 40,003 characters and goes wrong at the closing "!". A pattern that
        // backtracks over the repeated "a-" pairs could retry a huge number of splits before
        // giving up, which would show here as a very slow run.
        string text = "a@" + string.Concat(Enumerable.Repeat("a-", 20_000)) + "!";
        Assert.False(Util.isMatchMail(text));
    }

    /// <summary>
    /// 0.125 and 0.375 are exact in binary, so they are true ties and go to the even digit: 0.12
    /// and 0.38. Null converts to 0.
    /// </summary>
    [Theory]
    [InlineData(0.125, 0.12f)]
    [InlineData(0.375, 0.38f)]
    [InlineData(2.5, 2.5f)]
    [InlineData(-1.005, -1f)]
    [InlineData("3.14159", 3.14f)]
    [InlineData(null, 0f)]
    public void Float_rounds_to_two_places_half_to_even(object? value, float expected)
    {
        CultureInfo.CurrentCulture = CultureInfo.GetCultureInfo("en-US");
        Assert.Equal(expected, Util.Float(value));
    }

    /// <summary>
    /// Ties go to the even neighbour, so 2.5 falls to 2 while 3.5 rises to 4. Int and Long must
    /// agree on every row.
    /// </summary>
    [Theory]
    [InlineData(2.5, 2)]
    [InlineData(3.5, 4)]
    [InlineData(-2.5, -2)]
    [InlineData("42", 42)]
    [InlineData(null, 0)]
    [InlineData(true, 1)]
    public void Int_and_Long_round_half_to_even(object? value, int expected)
    {
        CultureInfo.CurrentCulture = CultureInfo.GetCultureInfo("en-US");
        Assert.Equal(expected, Util.Int(value));
        Assert.Equal(expected, Util.Long(value));
    }

    [Fact]
    public void Conversions_fail_clearly_on_bad_input()
    {
        CultureInfo.CurrentCulture = CultureInfo.GetCultureInfo("en-US");
        Assert.Throws<FormatException>(() => Util.Int("abc"));
        Assert.Throws<FormatException>(() => Util.Float("1,2,x"));
        // 3,000,000,000 is above int.MaxValue (2,147,483,647) and must raise rather than wrap.
        // Long takes 5,000,000,000 below but refuses 1e30.
        Assert.Throws<OverflowException>(() => Util.Int(3_000_000_000L));
        Assert.Throws<OverflowException>(() => Util.Long(1e30));
        Assert.Throws<FormatException>(() => Util.ConvertToFloat("1.2.3"));
        Assert.Equal(5_000_000_000L, Util.Long("5000000000"));
    }

    [Fact]
    public void Text_numbers_follow_the_current_culture()
    {
        CultureInfo.CurrentCulture = CultureInfo.GetCultureInfo("de-DE");
        Assert.Equal(1.5f, Util.Float("1,5"));
        Assert.Equal(2, Util.Int("2"));
    }

    /// <summary>
    /// The German culture is set on purpose: there the comma is the decimal sign, so "1,234.5"
    /// gives 1234.5 only if the parser ignores the current culture. Parentheses and a trailing
    /// minus both mean negative, and ¤ is the invariant currency sign.
    /// </summary>
    [Theory]
    [InlineData("  12.5 ", 12.5f)]
    [InlineData("(3)", -3f)]
    [InlineData("1,234.5", 1234.5f)]
    [InlineData("4-", -4f)]
    [InlineData("1e3", 1000f)]
    [InlineData("¤7", 7f)]
    public void ConvertToFloat_accepts_every_invariant_number_style(string text, float expected)
    {
        CultureInfo.CurrentCulture = CultureInfo.GetCultureInfo("de-DE");
        Assert.Equal(expected, Util.ConvertToFloat(text));
    }

    /// <summary>
    /// Text without an underscore is returned whole, and a trailing underscore leaves an empty
    /// result.
    /// </summary>
    [Theory]
    [InlineData("a_b_42", "42")]
    [InlineData("42", "42")]
    [InlineData("x_", "")]
    [InlineData("", "")]
    public void Uid_takes_the_part_after_the_last_underscore(string uid, string expected) =>
        Assert.Equal(expected, Util.Uid(uid));

    [Fact]
    public void Random_stays_in_range()
    {
        for (int i = 0; i < 1000; i++)
        {
            // The integer upper bound is exclusive, so 3 to 6 yields 3, 4 or 5. The float check
            // admits both ends. Equal bounds return that bound.
            int n = Util.Random(3, 6);
            Assert.InRange(n, 3, 5);
            Assert.InRange(Util.Random(-1f, 1f), -1f, 1f);
        }
        Assert.Equal(4, Util.Random(4, 4));
        Assert.Equal(2.5f, Util.Random(2.5f, 2.5f));
    }

    [Fact]
    public void ClearMemory_asks_the_asset_owners_without_waiting_for_them()
    {
        int asked = 0;
        void Owner() => asked++;
        Assets.ReleaseUnusedRequested += Owner;
        try
        {
            Util.ClearMemory();
            // ClearMemory merely queues the request: the handler has not run when the call
            // returns, and one RunFrame delivers it exactly once.
            Assert.Equal(0, asked);
            EngineRuntime.RunFrame();
            Assert.Equal(1, asked);
        }
        finally
        {
            // The event is static, so a handler left attached would keep being called by later
            // tests.
            Assets.ReleaseUnusedRequested -= Owner;
        }
    }

    [Fact]
    public void Time_is_milliseconds_since_1970_utc()
    {
        // Reading the clock before and after brackets the result, so no tolerance is needed.
        long before = DateTimeOffset.UtcNow.ToUnixTimeMilliseconds();
        long now = Util.GetTime();
        long after = DateTimeOffset.UtcNow.ToUnixTimeMilliseconds();
        Assert.InRange(now, before, after);
    }

    [Theory]
    [InlineData(PlatformKind.WindowsEditor, "Android")]
    [InlineData(PlatformKind.OSXEditor, "Android")]
    [InlineData(PlatformKind.Android, "Android")]
    [InlineData(PlatformKind.IPhonePlayer, "IPhonePlayer")]
    [InlineData(PlatformKind.LinuxPlayer, "LinuxPlayer")]
    [InlineData(PlatformKind.WSAPlayerX64, "WSAPlayerX64")]
    public void Platform_name_stands_in_android_for_the_editor(PlatformKind kind, string name)
    {
        // Starting the runtime again replaces the platform chosen in the constructor. Both editor
        // kinds listed report "Android", and the player kinds report their own enum name.
        EngineRuntime.Start(new RuntimeOptions { Platform = kind });
        Assert.Equal(name, Util.GetPlatform());
    }
}

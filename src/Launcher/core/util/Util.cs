using System;
using System.Globalization;
using System.IO;
using System.Security.Cryptography;
using System.Text;
using System.Text.RegularExpressions;
using Engine;

/// <summary>
/// Shared static functions of the launcher and of the downloaded game module: platform name, digests,
/// display settings, account-name validators, conversions, random numbers and time.
/// </summary>
public partial class Util
{
    // Linear-time matching: account names come from the save file, and the mail pattern nests quantifiers.
    private static readonly Regex VistorPattern = new("SG[0-9]*$", RegexOptions.NonBacktracking);
    private static readonly Regex MailPattern = new(
        @"^[\w!#$%&'*+/=?^_{|}~-]+(?:\.[\w!#$%&'*+/=?^_{|}~-]+)*@(?:[\w](?:[\w-]*[\w])?\.)+[a-zA-Z0-9](?:[\w-]*[\w])?$",
        RegexOptions.NonBacktracking);
    private static readonly Regex PhonePattern = new(@"^(1[3-9])\d{9}$", RegexOptions.NonBacktracking);

    private const string Md5FailPrefix = "md5file() fail, error:";

    public Util()
    {
    }

    /// <summary>The running platform's name; the editor stands in for Android.</summary>
    public static string GetPlatform() =>
        Platform.IsEditor ? nameof(PlatformKind.Android) : Platform.Kind.ToString();

    /// <summary>MD5 of the UTF-8 text as 32 lowercase hex digits.</summary>
    public static string md5(string source)
    {
        ArgumentNullException.ThrowIfNull(source);
        return Hex(MD5.HashData(Encoding.UTF8.GetBytes(source)));
    }

    public static string Md5Encrypt(string str) => md5(str);

    /// <summary>MD5 of a file's whole content; any failure is raised as "md5file() fail, error:" + cause.</summary>
    public static string md5file(string file)
    {
        try
        {
            using var stream = OpenExclusiveForRead(file);
            return Hex(MD5.HashData(stream));
        }
        catch (Exception e)
        {
            throw new IOException(Md5FailPrefix + e.Message, e);
        }
    }

    /// <summary>MD5 of the bytes, or "" when there are none to digest.</summary>
    public static string md5file(byte[]? file)
    {
        if (file is null) return "";
        return Hex(MD5.HashData(file));
    }

    /// <summary>Length of a file in bytes; fails like <see cref="md5file(string)"/>.</summary>
    public static long getfilesize(string file)
    {
        try
        {
            using var stream = OpenExclusiveForRead(file);
            return stream.Length;
        }
        catch (Exception e)
        {
            throw new IOException(Md5FailPrefix + e.Message, e);
        }
    }

    // Read access alone: installed content may lie read-only. Readers only beside us, so that where the system
    // enforces sharing a file still being written by another handle is refused rather than digested half-done.
    private static FileStream OpenExclusiveForRead(string file) =>
        new(file, FileMode.Open, FileAccess.Read, FileShare.Read);

    private static string Hex(byte[] digest) => Convert.ToHexStringLower(digest).PadLeft(32, '0');

    public static void set_fps(int type)
    {
        Quality.TargetFrameRate = type != 0 ? 60 : 30;
    }

    /// <summary>Full-screen resolution: 1 → 800 lines, 2 → 960, 3 → the display's native size, else 640.</summary>
    public static void set_screen(int type)
    {
        if (type == 3)
        {
            var native = Display.CurrentResolution;
            Display.SetResolution(Math.Max(native.Width, native.Height), Math.Min(native.Width, native.Height), true);
            return;
        }
        float target = type switch { 1 => 800f, 2 => 960f, _ => 640f };
        // Kept in single precision like the engine's own screen maths, then truncated.
        float scale = target / Display.Height;
        float width = scale * Display.Width;
        float height = scale * Display.Height;
        Display.SetResolution((int)width, (int)height, true);
    }

    public static void set_quality(int type)
    {
        Quality.Level = type;
    }

    /// <summary>Levels 0 to 3 select 0, 2, 4 or 8 samples; anything else leaves the setting alone.</summary>
    public static void SetAntiAliasing(int level)
    {
        if (level is < 0 or > 3) return;
        Quality.AntiAliasing = level == 0 ? 0 : 1 << level;
    }

    /// <summary>A guest account name: ends in "SG" and digits.</summary>
    public static bool isMatchVistor(string str) => VistorPattern.IsMatch(str);

    public static bool isMatchMail(string str) => MailPattern.IsMatch(str);

    /// <summary>A mainland mobile number: eleven digits starting 13 to 19.</summary>
    public static bool isMatchPhone(string str) => PhonePattern.IsMatch(str);

    /// <summary>None gives 0, fractions round half to even, text is parsed in the current culture.</summary>
    public static int Int(object? o) => Convert.ToInt32(o, CultureInfo.CurrentCulture);

    public static long Long(object? o) => Convert.ToInt64(o, CultureInfo.CurrentCulture);

    /// <summary>Like <see cref="Int"/>, then rounded to two decimals, half to even.</summary>
    public static float Float(object? o)
    {
        float value = Convert.ToSingle(o, CultureInfo.CurrentCulture);
        return (float)Math.Round((double)value, 2, MidpointRounding.ToEven);
    }

    /// <summary>Parses any invariant number form: signs, parentheses, thousands separators, exponent, currency.</summary>
    public static float ConvertToFloat(string s) => float.Parse(s, NumberStyles.Any, CultureInfo.InvariantCulture);

    /// <summary>From <paramref name="min"/> up to but not including <paramref name="max"/>; <paramref name="min"/> when equal.</summary>
    public static int Random(int min, int max) => EngineRandom.Range(min, max);

    /// <summary>From <paramref name="min"/> to <paramref name="max"/>, both included.</summary>
    public static float Random(float min, float max) => EngineRandom.Range(min, max);

    /// <summary>The part after the last "_", or the whole id.</summary>
    public static string Uid(string uid)
    {
        int cut = uid.LastIndexOf('_');
        return cut < 0 ? uid : uid[(cut + 1)..];
    }

    /// <summary>Milliseconds since 1970-01-01 UTC.</summary>
    public static long GetTime() => DateTimeOffset.UtcNow.ToUnixTimeMilliseconds();

    /// <summary>Hands the text to the launcher's logger.</summary>
    public static void Log(string str) => DebugHelperL.Log(str);

    /// <summary>Goes to the ordinary log as well: the error twin of the logger is not used here.</summary>
    public static void LogError(string str) => DebugHelperL.Log(str);

    /// <summary>Goes to the engine's warning log, from where the logger's queue collects it.</summary>
    public static void LogWarning(string str) => EngineLog.Warning(str);

    /// <summary>Asks the engine to release unreferenced assets (not waited for), then runs a full garbage collection.</summary>
    public static void ClearMemory()
    {
        Assets.ReleaseUnused();
        GC.Collect();
    }
}

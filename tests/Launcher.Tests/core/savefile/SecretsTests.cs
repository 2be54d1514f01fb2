/*
 * Checks how GameData.save and load treat the three secrets of a record: the password and the two
 * tokens. They must be protected in the file, plain in memory, and empty when they cannot be
 * protected or restored, while the rest of the record survives. Tests usually save first, which
 * creates the key in ProtectedKeyStore.Folder, then damage the key or a stored value, drop the
 * GameData singleton and load again. StoredAsIs reads the file without GameData, so it shows the
 * values as they were stored.
 */
using Launcher.SaveFile;
using System.Text;
using Engine;

namespace Launcher.Tests.SaveFile;

public sealed class SecretsTests : IDisposable
{
    /// <summary>
    /// Non-ASCII letters make the encoding matter, both when protecting and when searching the
    /// file's bytes.
    /// </summary>
    private const string Password = "hunter2-密码";
    private const string Token = "tok-usercenter-123";
    private const string SdkToken = "tok-sdk-456";

    private readonly SaveFileFixture _f = new();

    public void Dispose() => _f.Dispose();

    /// <summary>
    /// The uid is no secret here; tests use it to see that ordinary fields outlive the loss of the
    /// secrets.
    /// </summary>
    private static save_data Account(string name) => new()
    {
        m_name = name, m_pass = Password, m_token_usercenter = Token, m_token_sdk = SdkToken, m_uid_sdk = "uid",
    };

    /// <summary>
    /// The second account has no secrets, so it also covers empty values, which are stored empty
    /// and leave no log line.
    /// </summary>
    private void SaveTwoAccounts()
    {
        GameData.Instance.m_save_datas = [Account("a@x.cn"), new save_data { m_name = "b@x.cn" }];
        GameData.Instance.save();
    }

    private List<save_data> StoredAsIs()
    {
        var stored = new List<save_data>();
        // Util.Deserialize alone does not restore secrets; that happens in GameData.load.
        Util.Deserialize(_f.SavePath, ref stored);
        return stored;
    }

    [Fact]
    public void Secrets_are_stored_protected_stay_plain_in_memory_and_load_plain()
    {
        SaveTwoAccounts();

        var inMemory = GameData.Instance.m_save_datas[0];
        // save must not leave the protected values in the live records, because the running
        // session goes on using them.
        Assert.Equal((Password, Token, SdkToken), (inMemory.m_pass, inMemory.m_token_usercenter, inMemory.m_token_sdk));
        var file = File.ReadAllBytes(_f.SavePath);
        foreach (var secret in new[] { Password, Token, SdkToken })
        {
            // The file format stores strings as UTF-8, so a secret left plain would appear as
            // exactly these bytes; -1 means not found.
            Assert.Equal(-1, file.AsSpan().IndexOf(Encoding.UTF8.GetBytes(secret)));
        }
        var stored = StoredAsIs();
        Assert.All(new[] { stored[0].m_pass, stored[0].m_token_usercenter, stored[0].m_token_sdk }, v => Assert.StartsWith(SaveSecrets.Marker, v));
        Assert.Equal("", stored[1].m_pass);
        Assert.NotEqual(stored[0].m_pass, stored[0].m_token_usercenter);

        // Clearing the singleton makes Instance start over, so the values checked below can only
        // come from the file.
        GameData._instance = null;
        GameData.Instance.load();

        var loaded = GameData.Instance.m_save_data;
        Assert.Equal((Password, Token, SdkToken, "uid"), (loaded.m_pass, loaded.m_token_usercenter, loaded.m_token_sdk, loaded.m_uid_sdk));
        Assert.DoesNotContain(_f.Lines, l => l.Contains(Password) || l.Contains(Token) || l.Contains(SdkToken));
    }

    [Fact]
    public void The_key_lives_outside_the_save_folder_and_only_its_owner_can_read_it()
    {
        SaveTwoAccounts();

        // The save created the key, and it must be the only file in the key folder.
        var key = Assert.Single(Directory.GetFiles(ProtectedKeyStore.Folder));
        Assert.False(key.StartsWith(Platform.PersistentDataPath, StringComparison.Ordinal));
        Assert.Equal(32, new FileInfo(key).Length);
        if (!OperatingSystem.IsWindows())
        {
            // On Unix this is mode 0600 for the key and 0700 for its folder; the folder needs the
            // execute bit so that its owner can open files in it.
            Assert.Equal(UnixFileMode.UserRead | UnixFileMode.UserWrite, File.GetUnixFileMode(key));
            Assert.Equal(UnixFileMode.UserRead | UnixFileMode.UserWrite | UnixFileMode.UserExecute, File.GetUnixFileMode(ProtectedKeyStore.Folder));
        }
        // A second save uses the same key.
        var before = File.ReadAllBytes(key);
        GameData.Instance.save();
        // A new key on each save would make values protected under the earlier one unreadable.
        Assert.Equal(before, File.ReadAllBytes(key));
    }

    [Theory]
    [InlineData("key lost")]
    [InlineData("key damaged")]
    [InlineData("value tampered")]
    [InlineData("value moved to another field")]
    [InlineData("value not base-64")]
    public void A_secret_that_does_not_decrypt_reads_empty_and_the_rest_of_the_file_stays(string damage)
    {
        SaveTwoAccounts();
        string key = Assert.Single(Directory.GetFiles(ProtectedKeyStore.Folder));
        switch (damage)
        {
            case "key lost":
                File.Delete(key);
                break;
            case "key damaged":
                File.WriteAllBytes(key, new byte[7]);
                break;
            default:
                var stored = StoredAsIs();
                var pass = stored[0].m_pass;
                // Tampering swaps the fourth character from the end for "A", or for "B" if it was
                // "A", so the text surely changes yet stays in the base-64 alphabet. The moved
                // value is intact but belongs to m_token_sdk, so a value must decrypt only in its
                // own field.
                stored[0].m_pass = damage switch
                {
                    "value tampered" => pass[..^4] + (pass[^4] == 'A' ? "B" : "A") + pass[^3..],
                    "value moved to another field" => stored[0].m_token_sdk,
                    _ => SaveSecrets.Marker + "%%%",
                };
                // Written with Util.Serialize because GameData.save would protect the values anew
                // and undo the damage.
                Util.Serialize(_f.SavePath, stored);
                break;
        }
        GameData._instance = null;

        GameData.Instance.load();

        var loaded = GameData.Instance.m_save_datas;
        Assert.Equal(["a@x.cn", "b@x.cn"], loaded.Select(r => r.m_name));
        Assert.Equal("", loaded[0].m_pass);
        Assert.Equal("uid", loaded[0].m_uid_sdk);
        // In the "value" cases the key is intact, so one bad secret must not take the others with
        // it.
        if (damage.StartsWith("value")) Assert.Equal(SdkToken, loaded[0].m_token_sdk);
        var failure = Assert.Single(_f.Lines, l => l.Contains("m_pass"));
        // Records are numbered from 0, so this is the first account.
        Assert.StartsWith("load(): the protected m_pass of record 0", failure);
        Assert.DoesNotContain(_f.Lines, l => l.Contains(Password) || l.Contains(SaveSecrets.Marker));
    }

    /// <summary>Makes the key store unreadable in one of the ways a device can: the key is there but cannot be had.</summary>
    private void Spoil(string how)
    {
        string key = Path.Combine(ProtectedKeyStore.Folder, SaveSecrets.KeyName + ".key");
        switch (how)
        {
            case "directory in place of the key":
                File.Delete(key);
                // Something now exists under the key's name but cannot be read as a file, which is
                // a different failure from a missing key.
                Directory.CreateDirectory(key);
                break;
            case "symbolic-link loop":
                File.Delete(key);
                // The link points to itself, so opening it can never reach a file.
                File.CreateSymbolicLink(key, key);
                break;
            case "no rights to the key":
                if (OperatingSystem.IsWindows()) throw new PlatformNotSupportedException("rights are set as Unix file modes");
                File.SetUnixFileMode(key, UnixFileMode.None);
                break;
            default:
                // The key folder's place is taken by a file, so there is no key store at all.
                ProtectedKeyStore.Folder = _f.SavePath;
                break;
        }
    }

    [Theory]
    [InlineData("directory in place of the key")]
    [InlineData("symbolic-link loop")]
    [UnlessPrivilegedInlineData("no rights to the key")]
    [InlineData("no key store")]
    public void A_key_store_that_cannot_be_read_empties_the_secrets_and_load_goes_on(string how)
    {
        SaveTwoAccounts();
        // Comes after the save, because the key has to exist before it can be spoiled.
        Spoil(how);
        GameData._instance = null;

        GameData.Instance.load();

        var loaded = GameData.Instance.m_save_datas;
        Assert.Equal(["a@x.cn", "b@x.cn"], loaded.Select(r => r.m_name));
        Assert.Equal(("", "", "", "uid"), (loaded[0].m_pass, loaded[0].m_token_usercenter, loaded[0].m_token_sdk, loaded[0].m_uid_sdk));
        // Split at spaces, "load(): the protected m_pass of record 0" has the field name at index
        // 3. Three lines in field order are expected, and none for the second account, whose
        // secrets are empty.
        Assert.Equal(["m_pass", "m_token_usercenter", "m_token_sdk"], _f.Lines.Where(l => l.StartsWith("load(): ")).Select(l =>
        {
            Assert.StartsWith("load(): the protected ", l);
            Assert.Contains(" of record 0 could not be restored: ", l);
            return l.Split(' ')[3];
        }));
        Assert.DoesNotContain(_f.Lines, l => l.Contains(Password) || l.Contains(SaveSecrets.Marker));
    }

    [Theory]
    [InlineData("directory in place of the key")]
    [InlineData("symbolic-link loop")]
    [UnlessPrivilegedInlineData("no rights to the key")]
    [InlineData("no key store")]
    public void A_save_without_its_key_writes_the_records_with_their_secrets_empty(string how)
    {
        SaveTwoAccounts();
        Spoil(how);
        // Two accounts with secrets and one without: the last shows that a record with nothing to
        // protect is written without a log line.
        GameData.Instance.m_save_datas = [Account("a@x.cn"), Account("c@x.cn"), new save_data { m_name = "d@x.cn", m_uid_sdk = "d" }];

        GameData.Instance.save();

        // The session goes on with the plain values; the file holds the records, and none of their secrets.
        Assert.All(GameData.Instance.m_save_datas.Take(2), r => Assert.Equal((Password, Token, SdkToken), (r.m_pass, r.m_token_usercenter, r.m_token_sdk)));
        var file = File.ReadAllBytes(_f.SavePath);
        foreach (var secret in new[] { Password, Token, SdkToken })
        {
            Assert.Equal(-1, file.AsSpan().IndexOf(Encoding.UTF8.GetBytes(secret)));
        }
        var stored = StoredAsIs();
        Assert.Equal(["a@x.cn", "c@x.cn", "d@x.cn"], stored.Select(r => r.m_name));
        Assert.All(stored, r => Assert.Equal(("", "", ""), (r.m_pass, r.m_token_usercenter, r.m_token_sdk)));
        Assert.Equal("d", stored[2].m_uid_sdk);
        var lines = _f.Lines.Where(l => l.StartsWith("save(): ")).ToList();
        // Two records with three secrets each give six lines, record by record, so the last is
        // m_token_sdk of record 1.
        Assert.Equal(6, lines.Count);
        Assert.StartsWith("save(): the m_pass of record 0 is stored empty: ", lines[0]);
        Assert.StartsWith("save(): the m_token_sdk of record 1 is stored empty: ", lines[5]);
        Assert.DoesNotContain(_f.Lines, l => l.Contains(Password) || l.Contains(Token) || l.Contains(SdkToken));
    }

    /// <summary>
    /// The list holds the same object twice. Protecting it once per listing would wrap an already
    /// protected value again, and a load would then not give the plain text back.
    /// </summary>
    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void A_record_listed_twice_keeps_its_secrets_across_three_save_and_load_rounds(bool addedAgainEveryRound)
    {
        var data = GameData.Instance;
        data.m_save_datas = [Account("a@x.cn"), new save_data { m_name = "b@x.cn" }];
        data.m_save_data = data.m_save_datas[0];
        for (int round = 0; round < 3; round++)
        {
            // Game code adds the current record once more; after the first load the file itself holds it twice.
            if (round == 0 || addedAgainEveryRound) data.m_save_datas.Add(data.m_save_data);

            data.save();

            Assert.All(data.m_save_datas.Where(r => r.m_name == "a@x.cn"), r => Assert.Equal((Password, Token, SdkToken), (r.m_pass, r.m_token_usercenter, r.m_token_sdk)));
            GameData._instance = null;
            // The variable has to be fetched again, since the old one still refers to the instance
            // from before the load.
            data = GameData.Instance;
            data.load();
            var first = data.m_save_data;
            Assert.Equal((Password, Token, SdkToken), (first.m_pass, first.m_token_usercenter, first.m_token_sdk));
            // The list starts as a, b, a, so index 2 is the repeated record. It must come back as
            // the same object, not as an equal copy.
            Assert.Same(first, data.m_save_datas[2]);
        }
        Assert.DoesNotContain(_f.Lines, l => l.StartsWith("load(): "));
    }

    [Fact]
    public void A_damaged_key_is_replaced_so_that_saving_goes_on()
    {
        SaveTwoAccounts();
        string key = Assert.Single(Directory.GetFiles(ProtectedKeyStore.Folder));
        // Seven bytes cannot be a key of 32. Unlike a key that cannot be read at all, this one is
        // replaced during the save.
        File.WriteAllBytes(key, new byte[7]);

        GameData.Instance.save();
        GameData._instance = null;
        GameData.Instance.load();

        Assert.Equal(32, new FileInfo(key).Length);
        // The password survives the change of key because save protects the plain values in
        // memory, not the ones in the old file.
        Assert.Equal(Password, GameData.Instance.m_save_data.m_pass);
    }
}

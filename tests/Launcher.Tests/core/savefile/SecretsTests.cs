using System.Text;
using Engine;

namespace Launcher.Tests.SaveFile;

public sealed class SecretsTests : IDisposable
{
    private const string Password = "hunter2-密码";
    private const string Token = "tok-usercenter-123";
    private const string SdkToken = "tok-sdk-456";

    private readonly SaveFileFixture _f = new();

    public void Dispose() => _f.Dispose();

    private static save_data Account(string name) => new()
    {
        m_name = name, m_pass = Password, m_token_usercenter = Token, m_token_sdk = SdkToken, m_uid_sdk = "uid",
    };

    private void SaveTwoAccounts()
    {
        GameData.Instance.m_save_datas = [Account("a@x.cn"), new save_data { m_name = "b@x.cn" }];
        GameData.Instance.save();
    }

    private List<save_data> StoredAsIs()
    {
        var stored = new List<save_data>();
        Util.Deserialize(_f.SavePath, ref stored);
        return stored;
    }

    [Fact]
    public void Secrets_are_stored_protected_stay_plain_in_memory_and_load_plain()
    {
        SaveTwoAccounts();

        var inMemory = GameData.Instance.m_save_datas[0];
        Assert.Equal((Password, Token, SdkToken), (inMemory.m_pass, inMemory.m_token_usercenter, inMemory.m_token_sdk));
        var file = File.ReadAllBytes(_f.SavePath);
        foreach (var secret in new[] { Password, Token, SdkToken })
        {
            Assert.Equal(-1, file.AsSpan().IndexOf(Encoding.UTF8.GetBytes(secret)));
        }
        var stored = StoredAsIs();
        Assert.All(new[] { stored[0].m_pass, stored[0].m_token_usercenter, stored[0].m_token_sdk }, v => Assert.StartsWith(SaveSecrets.Marker, v));
        Assert.Equal("", stored[1].m_pass);
        Assert.NotEqual(stored[0].m_pass, stored[0].m_token_usercenter);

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

        var key = Assert.Single(Directory.GetFiles(ProtectedKeyStore.Folder));
        Assert.False(key.StartsWith(Platform.PersistentDataPath, StringComparison.Ordinal));
        Assert.Equal(32, new FileInfo(key).Length);
        if (!OperatingSystem.IsWindows())
        {
            Assert.Equal(UnixFileMode.UserRead | UnixFileMode.UserWrite, File.GetUnixFileMode(key));
            Assert.Equal(UnixFileMode.UserRead | UnixFileMode.UserWrite | UnixFileMode.UserExecute, File.GetUnixFileMode(ProtectedKeyStore.Folder));
        }
        // A second save uses the same key.
        var before = File.ReadAllBytes(key);
        GameData.Instance.save();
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
                stored[0].m_pass = damage switch
                {
                    "value tampered" => pass[..^4] + (pass[^4] == 'A' ? "B" : "A") + pass[^3..],
                    "value moved to another field" => stored[0].m_token_sdk,
                    _ => SaveSecrets.Marker + "%%%",
                };
                Util.Serialize(_f.SavePath, stored);
                break;
        }
        GameData._instance = null;

        GameData.Instance.load();

        var loaded = GameData.Instance.m_save_datas;
        Assert.Equal(["a@x.cn", "b@x.cn"], loaded.Select(r => r.m_name));
        Assert.Equal("", loaded[0].m_pass);
        Assert.Equal("uid", loaded[0].m_uid_sdk);
        if (damage.StartsWith("value")) Assert.Equal(SdkToken, loaded[0].m_token_sdk);
        var failure = Assert.Single(_f.Lines, l => l.Contains("m_pass"));
        Assert.StartsWith("load(): the protected m_pass of record 0", failure);
        Assert.DoesNotContain(_f.Lines, l => l.Contains(Password) || l.Contains(SaveSecrets.Marker));
    }

    [Fact]
    public void A_save_that_cannot_reach_the_key_storage_fails_and_changes_nothing()
    {
        GameData.Instance.m_save_datas = [new save_data { m_name = "kept@x.cn" }];
        GameData.Instance.save();
        var before = File.ReadAllBytes(_f.SavePath);
        // The key folder's place is taken by a file, so no key can be made.
        ProtectedKeyStore.Folder = _f.SavePath;
        GameData.Instance.m_save_datas = [Account("a@x.cn"), Account("b@x.cn")];

        Assert.ThrowsAny<IOException>(() => GameData.Instance.save());

        Assert.All(GameData.Instance.m_save_datas, r => Assert.Equal((Password, Token, SdkToken), (r.m_pass, r.m_token_usercenter, r.m_token_sdk)));
        Assert.Equal(before, File.ReadAllBytes(_f.SavePath));
    }

    [Fact]
    public void A_damaged_key_is_replaced_so_that_saving_goes_on()
    {
        SaveTwoAccounts();
        string key = Assert.Single(Directory.GetFiles(ProtectedKeyStore.Folder));
        File.WriteAllBytes(key, new byte[7]);

        GameData.Instance.save();
        GameData._instance = null;
        GameData.Instance.load();

        Assert.Equal(32, new FileInfo(key).Length);
        Assert.Equal(Password, GameData.Instance.m_save_data.m_pass);
    }
}

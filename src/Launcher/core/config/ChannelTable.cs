using Launcher.Build;
using System.Collections.Generic;

namespace Launcher.Config;


/// <summary>
/// Which endpoints, ids and channel path each distribution channel uses. Addresses and ids are named here
/// and looked up in the launcher settings, so a deployment can move hosts without a new build.
/// </summary>
public static class ChannelTable
{
    /// <summary>One row: endpoint names, the numbers of the application id (which also picks the key) and of the channel id.</summary>
    public sealed record Row(Channel Channel, string WebUrl, string WebUrl2, int AppId, int ChannelId, string ChannelPath);

    const string Test = "test_bucket";
    const string Main = "main_bucket";
    const string Official = "official_bucket";
    const string Apple = "apple_bucket";
    const string Streamer = "streamer_bucket";
    const string Mixed = "mixed_bucket";
    const string Overseas = "overseas_bucket";
    const string AppleOverseas = "apple_overseas_bucket";
    const string Store = "store_bucket";
    const string SteamBucket = "steam_bucket";
    const string MainlandCdn = "mainland_cdn";
    const string OverseasCdn = "overseas_cdn";

    public static readonly IReadOnlyList<Row> Rows = new Row[]
    {
        new(Channel.INNERWEB, Test, Test, 1, 1, "test"),
        new(Channel.INNERWEBNEW, Test, Test, 2, 2, "test"),
        new(Channel.DoviZezaRazi, Test, Test, 1, 1, "dovizezarazi"),
        new(Channel.TAPTAP, Main, MainlandCdn, 2, 3, "taptap"),
        new(Channel.TAPTAPGW, Main, MainlandCdn, 2, 2, "taptap"),
        new(Channel.TAPHYKB, Main, MainlandCdn, 2, 3, "hykb"),
        new(Channel.TAPCS, Main, MainlandCdn, 2, 3, "tap_cs"),
        new(Channel.GWTEST, Main, MainlandCdn, 2, 2, "gwtest"),
        new(Channel.GWGJ, Official, MainlandCdn, 3, 4, "guanwangglobal"),
        new(Channel.Google, Overseas, OverseasCdn, 4, 5, "hongkong"),
        new(Channel.Googlecs, Overseas, OverseasCdn, 4, 5, "googlecs"),
        new(Channel.AppleChina, Apple, MainlandCdn, 5, 6, "apple_cs"),
        new(Channel.AppleGlobal, AppleOverseas, OverseasCdn, 6, 7, "apple/apple"),
        new(Channel.UWP, Store, OverseasCdn, 7, 8, "winstore"),
        new(Channel.Steam, SteamBucket, OverseasCdn, 8, 9, "steam"),
        new(Channel.ZHUBO, Streamer, MainlandCdn, 9, 10, "zhubo"),
        new(Channel.HUNFU, Mixed, MainlandCdn, 10, 11, "hunfu/hunfu"),
        new(Channel.TAPPC, Main, MainlandCdn, 2, 3, "taptap/pc"),
        new(Channel.ONESTORE, Overseas, OverseasCdn, 4, 12, "hongkong"),
        new(Channel.STOVE, Overseas, OverseasCdn, 4, 13, "onstove"),
    };

    /// <summary>The row of a channel, or null for a value outside the table.</summary>
    public static Row? Find(Channel channel)
    {
        int index = (int)channel;
        return index >= 0 && index < Rows.Count ? Rows[index] : null;
    }
}

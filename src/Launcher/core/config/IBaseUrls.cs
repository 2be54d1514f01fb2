namespace Launcher.Config;

/// <summary>The channel's two base URLs, primary and secondary, read afresh at each use (<see cref="HostBridgeL"/>).</summary>
public interface IBaseUrls
{
    string get_url();

    string get_url2();
}

namespace Launcher.Config;

/// <summary>
/// What reading the remote configuration asks of the host: this installation's channel id, and word that the
/// configuration has been read. <see cref="HostBridgeL"/> implements it and registers as it wakes.
/// </summary>
public interface IHostChannel
{
    string get_channelid();

    void onXmlData();
}

using Launcher.Manifests;
using System.Globalization;
using System.Threading;
using Engine.UI;

public partial class HotUpdate
{
    // The bar's decorations: the thumb appears once there is visible progress, the two end icons once it is full.
    private const float ThumbFrom = 0.1f;
    private const float IconsFrom = 0.99f;

    /// <summary>
    /// Shows a progress fraction on the bar and as a percent text; also the progress callback of single
    /// requests. The thumb and end icons follow the value as given, not as the bar clamped it.
    /// </summary>
    public void update_slider(float value)
    {
        UISlider bar = m_slider!;
        bar.Value = value;
        m_value!.Text = string.Format(CultureInfo.CurrentCulture, "{0:f2}%", bar.Value * 100);
        bar.Owner.FindChild("thumb")!.SetActive(value > ThumbFrom);
        bool full = value > IconsFrom;
        bar.Owner.FindChild("icon/sprite3")!.SetActive(full);
        bar.Owner.FindChild("icon/sprite4")!.SetActive(full);
    }

    /// <summary>
    /// The batch download's progress callback, once per frame: bar, description with the sizes, and the speed
    /// line. A batch of unknown size (total 0) shows an empty bar rather than a meaningless ratio.
    /// </summary>
    internal void updateSlider3(long curr, long total, float speed)
    {
        m_speed!.Owner.SetActive(true);
        float v = total == 0 ? 0f : (float)curr / total;
        slidervalue = v;
        update_slider(v);

        float totalMB = (float)total / 1024 / 1024;
        // The description counts whole megabytes done, the speed line rounds them: near a boundary the two differ by one.
        long downloadedMB = (long)(curr / 1048576.0);
        set_desc(string.Format(CultureInfo.CurrentCulture, GameManagerL.Text("21364"),
            ((double)totalMB).ToString("0", CultureInfo.CurrentCulture), downloadedMB));

        float kb = speed / 1024;
        float mb = kb / 1024;
        string currMB = ((float)curr / 1024 / 1024).ToString("0", CultureInfo.CurrentCulture);
        string totalText = totalMB.ToString("0", CultureInfo.CurrentCulture);
        m_speed.Text = mb < 1
            ? string.Format(CultureInfo.CurrentCulture, "{0}kb/s({1}MB/{2}MB)", kb.ToString("0.0", CultureInfo.CurrentCulture), currMB, totalText)
            : string.Format(CultureInfo.CurrentCulture, "{0}MB/s({1}MB/{2}MB)", mb.ToString("0.0", CultureInfo.CurrentCulture), currMB, totalText);
    }

    /// <summary>Shows the current step; the counter line belongs to the step before and is emptied.</summary>
    internal void set_desc(string desc)
    {
        m_desc!.Text = desc;
        m_num!.Text = "";
    }

    /// <summary>Moves the bar to the unpacked share of the running level; nothing to show before its size is known.</summary>
    internal void set_zip_progress()
    {
        if (size == 0) return;
        // The extraction worker writes the counter while this runs: one whole 32-bit read.
        long unpacked = tempsize + Volatile.Read(ref progress2[0]);
        float v = (float)unpacked / (float)size;
        slidervalue = v;
        update_slider(v);
    }

    /// <summary>Kilobytes per second of a speed in bytes per second, for the game module.</summary>
    public float GetKSpeed(float downloadSpeed) => downloadSpeed / 1024;

    /// <summary>Megabytes per second of a speed in bytes per second, for the game module.</summary>
    public float GetMSpeed(float downloadSpeed) => downloadSpeed / 1024 / 1024;

    protected override void OnFrame()
    {
        if (uncompress) set_zip_progress();
        DrawVersion();
    }

    /// <summary>
    /// Redraws the version label when the installed low version moved since it was last drawn. The long form
    /// shows where the update is heading; once nothing is left to install the short form remains.
    /// </summary>
    private void DrawVersion()
    {
        GameConfig? local = localGameConfig;
        if (local == null || local.lowVersion == vernum) return;
        vernum = local.lowVersion;

        GameConfig target = tempGameConfig!;
        bool heading = target.bigVersion != 0
            && (target.bigVersion != local.bigVersion
                || (target.middleVersion >= 2 && target.middleVersion != local.middleVersion)
                || target.lowVersion != local.lowVersion);
        string installed = Channelselect._instance!.mResVer.ToString(CultureInfo.CurrentCulture) + ":" + Dotted(local);
        string channelId = HostBridgeL._instance!.get_channelid();
        m_version!.Text = heading
            ? installed + " -> " + Dotted(target) + "\n" + channelId
            : installed + "_" + channelId;
    }

    private static string Dotted(GameConfig c) =>
        string.Join(".", c.bigVersion.ToString(CultureInfo.CurrentCulture), c.middleVersion.ToString(CultureInfo.CurrentCulture),
            c.lowVersion.ToString(CultureInfo.CurrentCulture));
}

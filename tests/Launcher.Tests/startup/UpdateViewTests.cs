/*
 * Checks the update view by calling its progress routines or by setting its fields and running a
 * frame, then reading the labels, the bar and its icons. The tests begin with View, which starts
 * the launcher scene, puts a channel holder in place and only then creates the view from its
 * packaged template. Two paths feed the bar: update_slider and updateSlider3 set it at once, while
 * unpacking fills counters that the next frame turns into a share. The version label is drawn by
 * the per-frame step as well, so those tests must run a frame before they look.
 */
using System.Globalization;
using Engine;
using Engine.UI;

namespace Launcher.Tests.startup;

/// <summary>The update view as the launcher scene holds it, filled by the progress routines and the per-frame step.</summary>
public sealed class UpdateViewTests
{
    /// <summary>
    /// Reappears as the "12:" in front of every version label expected below, so changing it means
    /// changing those texts too.
    /// </summary>
    private const int ResVer = 12;

    /// <summary>The launcher's root, a channel holder with resource version 12, and the packaged update view; errors logged while it loads go to <paramref name="errors"/>.</summary>
    private static HotUpdate View(List<string>? errors = null)
    {
        LauncherScene.Start();
        // The handler is attached after the scene has started, so the list holds what is logged
        // from here on, the loading of the template above all.
        if (errors != null)
            EngineLog.MessageReceivedThreaded += (message, _, type) =>
            {
                // The lock keeps the list whole if messages arrive from more than one thread.
                if (type == LogType.Error) lock (errors) errors.Add(message);
            };
        // The text tables switch the process to US conventions when they load.
        CultureInfo.CurrentCulture = CultureInfo.GetCultureInfo("en-US");
        var holder = new SceneObject("holder");
        holder.SetActive(false);
        // The instance is assigned by hand and before the view exists, so the resource version is
        // there for the first label the view draws.
        Channelselect._instance = holder.AddComponent<Channelselect>();
        Channelselect._instance.mResVer = ResVer;

        SceneObject template = PackagedResources.LoadTemplate("templates/update_view")!;
        HotUpdate hot = SceneObject.Instantiate(template).GetComponent<HotUpdate>()!;
        hot.Owner.FindChild("Bottom")!.SetActive(true);
        return hot;
    }

    /// <summary>
    /// Reads the bar back as drawn. ActiveSelf is each child's own switch, so the state of its
    /// parents does not alter the result.
    /// </summary>
    private static (string Percent, bool Thumb, bool Icon3, bool Icon4) Bar(HotUpdate hot)
    {
        SceneObject bar = hot.m_slider!.Owner;
        return (hot.m_value!.Text, bar.FindChild("thumb")!.ActiveSelf,
            bar.FindChild("icon/sprite3")!.ActiveSelf, bar.FindChild("icon/sprite4")!.ActiveSelf);
    }

    [Fact]
    public void The_packaged_view_wires_every_label_and_the_bar_with_its_three_children()
    {
        var errors = new List<string>();
        HotUpdate hot = View(errors);

        Assert.Empty(errors);

        Assert.All(new object?[] { hot.m_desc, hot.m_num, hot.m_slider, hot.m_value, hot.m_speed, hot.m_version }, Assert.NotNull);
        // The object behind m_version is plainly named "label"; the other four carry the names of
        // their fields.
        Assert.Equal(new[] { "desc", "num", "value", "speed", "label" },
            new[] { hot.m_desc!, hot.m_num!, hot.m_value!, hot.m_speed!, hot.m_version! }.Select(l => l.Owner.Name));
        SceneObject bar = hot.m_slider!.Owner;
        Assert.Same(bar.FindChild("thumb"), hot.m_slider.thumb);
        Assert.NotNull(bar.FindChild("icon/sprite3"));
        Assert.NotNull(bar.FindChild("icon/sprite4"));
    }

    /// <summary>
    /// The rows pin the switching points: the thumb is still hidden at 0.1 and shows at 0.11, and
    /// both icons need a full 1. The percent text is made from the clamped value, so 1.5 reads
    /// 100.00% and -0.5 reads 0.00%.
    /// </summary>
    [Theory]
    // the value given, the bar's value, percent text, thumb, both icons
    [InlineData(0f, 0f, "0.00%", false, false)]
    [InlineData(0.1f, 0.1f, "10.00%", false, false)]
    [InlineData(0.11f, 0.11f, "11.00%", true, false)]
    [InlineData(0.25f, 0.25f, "25.00%", true, false)]
    [InlineData(0.99f, 0.99f, "99.00%", true, false)]
    [InlineData(1f, 1f, "100.00%", true, true)]
    [InlineData(1.5f, 1f, "100.00%", true, true)]
    [InlineData(-0.5f, 0f, "0.00%", false, false)]
    public void The_bar_clamps_its_value_while_thumb_and_icons_follow_the_value_given(
        float value, float shown, string percent, bool thumb, bool icons)
    {
        HotUpdate hot = View();
        // Starting from 0.5 leaves the thumb showing, so the rows that expect it hidden prove that
        // the call switches it off and does not just leave it alone.
        hot.update_slider(0.5f);

        hot.update_slider(value);

        Assert.Equal(shown, hot.m_slider!.Value);
        Assert.Equal((percent, thumb, icons, icons), Bar(hot));
    }

    /// <summary>
    /// Sizes are in units of 1,048,576 bytes: 5,242,880 of 20,971,520 is 5 of 20, or 25%. The
    /// speed's unit is chosen from the raw number before rounding, so 1,048,575 stays in kb and
    /// prints as 1024.0, while one byte more prints as 1.0MB. There is no larger unit than MB,
    /// hence 1536.0MB/s.
    /// </summary>
    [Theory]
    // bytes so far, batch bytes, bytes per second, description, speed line, percent text
    [InlineData(5_242_880L, 20_971_520L, 524_288f, "Downloaded 5 of 20 MB", "512.0kb/s(5MB/20MB)", "25.00%")]
    [InlineData(5_242_880L, 20_971_520L, 2_097_152f, "Downloaded 5 of 20 MB", "2.0MB/s(5MB/20MB)", "25.00%")]
    [InlineData(5_242_880L, 20_971_520L, 1_048_576f, "Downloaded 5 of 20 MB", "1.0MB/s(5MB/20MB)", "25.00%")]
    [InlineData(5_242_880L, 20_971_520L, 1_048_575f, "Downloaded 5 of 20 MB", "1024.0kb/s(5MB/20MB)", "25.00%")]
    // 2.5 MB downloaded: the speed line rounds half away from zero, the description truncates
    [InlineData(2_621_440L, 20_971_520L, 524_288f, "Downloaded 2 of 20 MB", "512.0kb/s(3MB/20MB)", "12.50%")]
    // a 2.5 MB batch rounds up to 3 in both lines
    [InlineData(2_621_440L, 2_621_440L, 0f, "Downloaded 2 of 3 MB", "0.0kb/s(3MB/3MB)", "100.00%")]
    [InlineData(1_572_864L, 10_485_760L, 1_610_612_736f, "Downloaded 1 of 10 MB", "1536.0MB/s(2MB/10MB)", "15.00%")]
    // nothing known about the batch yet: an empty bar
    [InlineData(0L, 0L, 0f, "Downloaded 0 of 0 MB", "0.0kb/s(0MB/0MB)", "0.00%")]
    public void A_batch_report_shows_the_share_the_sizes_and_the_speed(
        long curr, long total, float speed, string desc, string speedLine, string percent)
    {
        HotUpdate hot = View();
        // The speed line is hidden and the counter holds an old text, so the report has to show
        // the one and empty the other to pass.
        hot.m_speed!.Owner.SetActive(false);
        hot.m_num!.Text = "Patch (2/4)";

        hot.updateSlider3(curr, total, speed);

        Assert.Equal((desc, "", speedLine, percent), (hot.m_desc!.Text, hot.m_num.Text, hot.m_speed.Text, hot.m_value!.Text));
        Assert.True(hot.m_speed.Owner.ActiveSelf);
        // An empty batch must give 0 here, since dividing 0 by 0 as floats would give NaN.
        Assert.Equal(total == 0 ? 0f : (float)curr / total, hot.slidervalue);
    }

    [Fact]
    public void A_description_text_with_a_placeholder_beyond_the_two_sizes_fails_the_report()
    {
        HotUpdate hot = View();
        // The entry 21364 is the pattern for the description and is filled with two sizes only.
        // Formatting an index {2} without a third argument raises FormatException, and
        // updateSlider3 lets it through to its caller.
        GameManagerL._instance!.ConfigManager!.m_languages_s["21364"] = "{0} {1} {2}";

        Assert.Throws<FormatException>(() => hot.updateSlider3(1, 2, 3));
    }

    /// <summary>
    /// The share is the finished archives' bytes plus the current archive's, divided by the whole:
    /// (tempsize + progress2[0]) / size.
    /// </summary>
    [Fact]
    public void While_unpacking_each_frame_moves_the_bar_to_the_unpacked_share_and_a_size_of_0_leaves_it()
    {
        HotUpdate hot = View();
        hot.update_slider(0.3f);
        hot.uncompress = true;
        // With a size of 0 there is nothing to divide by, so the frame must keep the 30% set
        // before although tempsize is already 500.
        hot.size = 0;
        hot.tempsize = 500;
        EngineRuntime.RunFrame();
        Assert.Equal("30.00%", hot.m_value!.Text);

        // Now (500 + 500) / 4000 gives 0.25.
        hot.size = 4000;
        hot.progress2[0] = 500;
        EngineRuntime.RunFrame();
        Assert.Equal(("25.00%", 0.25f), (hot.m_value.Text, hot.slidervalue));

        // an archive larger than 2 GiB in total: the finished archives' bytes are 64-bit
        hot.size = 6_000_000_000L;
        hot.tempsize = 4_000_000_000L;
        // The sum of 6,000,000,000 does not fit in 32 bits, so the bar reads full only if the
        // addition is done in 64 bits.
        hot.progress2[0] = 2_000_000_000;
        EngineRuntime.RunFrame();
        Assert.Equal(("100.00%", true), (hot.m_value.Text, Bar(hot).Icon3));

        // If the frame still computed the share, the counters would now give about 67%. The text
        // staying at 100% shows that the flag alone stops the updates.
        hot.uncompress = false;
        hot.progress2[0] = 0;
        EngineRuntime.RunFrame();
        Assert.Equal("100.00%", hot.m_value.Text);
    }

    [Fact]
    public void While_a_real_archive_unpacks_on_the_worker_the_frames_show_its_share_rising_to_full()
    {
        HotUpdate hot = View();
        string dir = Directory.CreateTempSubdirectory("view-unpack-").FullName;
        try
        {
            string zip = Path.Combine(dir, "part.zip");
            long bytes = 0;
            // The block ends before the unpacking starts because a ZIP's directory is written when
            // the archive is disposed; until then the file cannot be read.
            using (var archive = System.IO.Compression.ZipFile.Open(zip, System.IO.Compression.ZipArchiveMode.Create))
            {
                var random = new Random(5);
                for (int i = 0; i < 8; i++)
                {
                    // Eight entries of 393,216 bytes make 3,145,728, which divides evenly by 3.
                    // The finished part is then 1,048,576 of 4,194,304, exactly 25%.
                    var data = new byte[3 * 128 * 1024];
                    random.NextBytes(data);
                    using Stream entry = archive.CreateEntry("f" + i + ".bin").Open();
                    entry.Write(data);
                    bytes += data.Length;
                }
            }
            // A level of two archives whose first, a quarter of the level, is already unpacked.
            hot.size = bytes + bytes / 3;
            hot.tempsize = bytes / 3;
            hot.progress2[0] = 0;
            hot.uncompress = true;
            EngineRuntime.RunFrame();
            Assert.Equal("25.00%", hot.m_value!.Text);

            var seen = new List<float>();
            bool ok = FramePump.Run(async () =>
            {
                Task<bool> unpack = hot.ExtractZip(zip, Path.Combine(dir, "out"));
                // Takes one sample of the bar after each frame for as long as the worker is busy.
                while (!unpack.IsCompleted)
                {
                    await Frames.NextFrame();
                    seen.Add(hot.slidervalue);
                }
                return await unpack;
            });
            // The worker may finish after the last frame has drawn the bar, so one more frame is
            // needed to show the final count.
            EngineRuntime.RunFrame();

            Assert.True(ok);
            Assert.Equal(("100.00%", 1f), (hot.m_value.Text, hot.slidervalue));
            Assert.All(seen, v => Assert.InRange(v, 0.25f, 1f));
            // Being equal to its own sorted copy means that the share never fell from one sample
            // to the next.
            Assert.Equal(seen.OrderBy(v => v), seen);
        }
        finally
        {
            Directory.Delete(dir, recursive: true);
        }
    }

    /// <summary>
    /// The long form needs a target big version above 0 and a part that differs: big, low, or a
    /// middle version whose target is above 1. So 3.1.6 heading for 3.2.6 gets it through the
    /// middle part alone, but 3.0.6 heading for 3.1.6 does not.
    /// </summary>
    [Theory]
    // installed big, middle, low; target big, middle, low; the label
    [InlineData(3, 2, 4, 3, 2, 6, "12:3.2.4 -> 3.2.6\n7")]
    [InlineData(3, 2, 6, 3, 2, 6, "12:3.2.6_7")]
    [InlineData(2, 2, 6, 3, 2, 6, "12:2.2.6 -> 3.2.6\n7")]
    [InlineData(3, 1, 6, 3, 2, 6, "12:3.1.6 -> 3.2.6\n7")]
    // a target middle version of 0 or 1 never asks for the long form by itself
    [InlineData(3, 0, 6, 3, 1, 6, "12:3.0.6_7")]
    [InlineData(3, 1, 6, 3, 0, 6, "12:3.1.6_7")]
    // no big version announced: always the short form
    [InlineData(3, 2, 4, 0, 2, 6, "12:3.2.4_7")]
    [InlineData(0, 0, 1, 0, 5, 9, "12:0.0.1_7")]
    public void The_version_label_shows_where_the_update_heads_until_it_is_there(
        int lb, int lm, int ll, int tb, int tm, int tl, string expected)
    {
        HotUpdate hot = View();
        hot.localGameConfig = new GameConfig { bigVersion = lb, middleVersion = lm, lowVersion = ll };
        hot.tempGameConfig = new GameConfig { bigVersion = tb, middleVersion = tm, lowVersion = tl };

        EngineRuntime.RunFrame();

        Assert.Equal(expected, hot.m_version!.Text);
        // The step remembers the low version it drew, in the short form too, and compares against
        // it in later frames.
        Assert.Equal(ll, hot.vernum);
    }

    [Fact]
    public void The_version_label_is_redrawn_only_when_the_installed_low_version_moves()
    {
        HotUpdate hot = View();
        EngineRuntime.RunFrame();
        Assert.Equal("", hot.m_version!.Text);

        var local = new GameConfig { bigVersion = 3, middleVersion = 2, lowVersion = 0 };
        hot.localGameConfig = local;
        hot.tempGameConfig = new GameConfig { bigVersion = 3, middleVersion = 2, lowVersion = 6 };
        // vernum starts at 0: an installed low version of 0 is taken as drawn already
        EngineRuntime.RunFrame();
        Assert.Equal("", hot.m_version.Text);

        local.lowVersion = 4;
        EngineRuntime.RunFrame();
        Assert.Equal("12:3.2.4 -> 3.2.6\n7", hot.m_version.Text);

        // The big and middle versions alone do not trigger a redraw: the label keeps 3.2.4
        // although the installed version now reads 4.0.4.
        local.bigVersion = 4;
        local.middleVersion = 0;
        EngineRuntime.RunFrame();
        Assert.Equal("12:3.2.4 -> 3.2.6\n7", hot.m_version.Text);

        // The redraw reads all three parts again, so big and middle are put back first; the
        // installed version then equals the target and the short form appears.
        local.bigVersion = 3;
        local.middleVersion = 2;
        local.lowVersion = 6;
        EngineRuntime.RunFrame();
        Assert.Equal("12:3.2.6_7", hot.m_version.Text);
    }

    [Fact]
    public void The_speed_helpers_convert_bytes_per_second()
    {
        HotUpdate hot = View();

        // 524,288 bytes are 512 units of 1024 and half a unit of 1,048,576.
        Assert.Equal((512f, 0.5f), (hot.GetKSpeed(524_288f), hot.GetMSpeed(524_288f)));
    }
}

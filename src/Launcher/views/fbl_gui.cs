using Launcher.Views;
using Launcher.Logging;
using Launcher.Pipeline;
using System.Globalization;
using System.Numerics;
using Engine;
using Engine.UI;

/// <summary>
/// The display settings panel: screen mode, resolution, quality level and monitor. The choice is read from
/// the preference "_fenbianlv" once when the panel starts, changed by the drop-down lists, and only applied,
/// remembered and followed by an update run when the player presses "okgame".
/// </summary>
public class fbl_gui : Component, IStoredDisplayChoice
{
    public SceneObject? quanping;
    public SceneObject? fenbianlv;
    public SceneObject? huazhi;
    public SceneObject? display;
    public SceneObject? _list;
    public Dictionary<int, string> res_dics = new Dictionary<int, string>();
    public string playsetting = "";
    public int m_width, m_height;
    public DisplayInfo[] diss = Array.Empty<DisplayInfo>();
    public int m_qp;
    public int m_hz;
    public int m_xsq;
    public Resolution[] resolutions = Array.Empty<Resolution>();
    public List<Resolution> reslist = new List<Resolution>();
    public List<DisplayInfo> info = new List<DisplayInfo>();

    private const string SettingKey = "_fenbianlv";
    private const string DefaultSetting = "1_3_0x0_0";
    // "0x0" stands for the window size a first start opens with.
    private const string FirstStartSize = "0x0";
    private const int FirstStartWidth = 1280;
    private const int FirstStartHeight = 720;
    // A display that reports a single size still gets a second, smaller choice.
    private static readonly Resolution SecondChoice = new(1600, 900, 0);
    private static readonly string[] QualityTextIds = ["21638", "21639", "21640", "11656"];
    private static readonly Vector3 Open = new(0f, 0f, 180f);
    private static readonly string[] Arrows = ["fbl_arrow", "hz_arrow", "xsq_arrow"];

    protected override void OnStart() => init();

    public void init()
    {
        reslist.Clear();
        var qualityNames = new List<string>();
        foreach (string id in QualityTextIds) qualityNames.Add(GameManagerL.Text(id));
        diss = Display.Displays.ToArray();
        info.Clear();
        info.AddRange(Display.Displays);
        playsetting = Preferences.GetString(SettingKey, DefaultSetting);
        resolutions = Display.Resolutions.ToArray();
        reslistinit();
        if (!data(playsetting, qualityNames.Count))
        {
            // A choice this panel cannot show would be applied as it stands on "okgame" (a window of no
            // size, say), so an unreadable one counts as never made.
            DebugHelperL.Log("init(): " + SettingKey + " '" + playsetting + "' is not a display choice, using " + DefaultSetting);
            data(DefaultSetting, qualityNames.Count);
        }
        quanping!.GetComponent<UIToggle>()!.Value = m_qp != 0;
        TextOf(fenbianlv).Text = SizeText(m_width, m_height);
        TextOf(huazhi).Text = qualityNames[m_hz];
        TextOf(display).Text = "Display" + Number(m_xsq);
    }

    /// <summary>The panel's click handler, told apart by the clicked object's name.</summary>
    public void click(SceneObject obj)
    {
        // The whole box of a drop-down opens and closes its list, as its arrow does.
        if (obj.Name == "box" && obj.Parent is { } group && Arrows.Select(a => group.FindChild(a)).FirstOrDefault(a => a != null) is { } arrow)
            obj = arrow;
        string name = obj.Name;
        if (name == "fbl_arrow") Arrow(obj, fenbianlvList);
        else if (name == "hz_arrow") Arrow(obj, open => huazhi!.FindChild("accoutn_list")!.SetActive(open));
        else if (name == "xsq_arrow") Arrow(obj, xianshiqiList);
        else if (name.Contains("xqp_", StringComparison.Ordinal)) m_qp = Choose(obj, quanping, "qp_arrow");
        else if (name.Contains("xhz_", StringComparison.Ordinal)) m_hz = Choose(obj, huazhi, "hz_arrow");
        else if (name.Contains("xxsq_", StringComparison.Ordinal)) m_xsq = Choose(obj, display, "xsq_arrow");
        else if (name.Contains("xfbl", StringComparison.Ordinal))
        {
            string[] size = name.Split('x');
            m_width = ParseInt(size[0]);
            m_height = ParseInt(size[1]);
            TextOf(fenbianlv).Text = SizeText(m_width, m_height);
            fenbianlv!.FindChild("fbl_arrow")!.LocalEuler = Vector3.Zero;
            fenbianlvList(false);
        }
        else if (name == "okgame") Apply();
        else if (name == "quanping") m_qp = quanping!.GetComponent<UIToggle>()!.Value ? 1 : 0;
    }

    private void Arrow(SceneObject arrow, Action<bool> list)
    {
        if (arrow.LocalEuler.Z == 0f)
        {
            close();
            arrow.LocalEuler = Open;
            list(true);
        }
        else
        {
            arrow.LocalEuler = Vector3.Zero;
            list(false);
        }
    }

    /// <summary>An item named prefix "_" n: the group shows the item's caption and the item's list closes.</summary>
    private static int Choose(SceneObject item, SceneObject? group, string arrowName)
    {
        int value = ParseInt(item.Name.Split('_')[1]);
        group!.FindChild(arrowName)!.LocalEuler = Vector3.Zero;
        TextOf(group).Text = item.FindChild("Label")!.GetComponent<UILabel>()!.Text;
        item.Parent!.SetActive(false);
        return value;
    }

    private void Apply()
    {
        if (m_xsq < 0 || m_xsq >= info.Count) m_xsq = 0;
        ApplyToScreen(new Choice(m_qp, m_hz, m_width, m_height, m_xsq), info);
        Preferences.SetString(SettingKey,
            Number(m_qp) + "_" + Number(m_hz) + "_" + SizeText(m_width, m_height) + "_" + Number(m_xsq));
        Util.SavePreferences(nameof(Apply));
        GameManagerL._instance!.checkVersion();
        Owner.SetActive(false);
    }

    /// <summary>
    /// At a start, the choice an earlier "okgame" stored is applied as "okgame" applied it; false when none is
    /// stored or it cannot be read, and the start's own defaults hold.
    /// </summary>
    internal static bool ApplyStoredChoice()
    {
        if (!Preferences.HasKey(SettingKey) || TryRead(Preferences.GetString(SettingKey), QualityTextIds.Length) is not { } choice)
            return false;
        var displays = Display.Displays;
        if (choice.Monitor < 0 || choice.Monitor >= displays.Count) choice = choice with { Monitor = 0 };
        ApplyToScreen(choice, displays);
        return true;
    }

    bool IStoredDisplayChoice.ApplyStoredChoice() => ApplyStoredChoice();

    private sealed record Choice(int Mode, int Quality, int Width, int Height, int Monitor);

    private static void ApplyToScreen(Choice c, IReadOnlyList<DisplayInfo> displays)
    {
        // Taken before the resolution changes: the window then reports its displays afresh, which refills the
        // engine's list that this may be.
        DisplayInfo? target = displays.Count > 0 ? displays[c.Monitor] : null;
        bool fullScreen = c.Mode == 0;
        Display.SetResolution(c.Width, c.Height, fullScreen);
        Display.FullScreen = fullScreen;
        if (target != null) setDisplay(target);
        Quality.Level = c.Quality;
        GameData.Instance.m_save_data.m_quality = c.Quality;
    }

    private void reslistinit()
    {
        for (int i = 0; i < resolutions.Length; i++)
        {
            if (i == 0 || resolutions[i].Width != resolutions[i - 1].Width || resolutions[i].Height != resolutions[i - 1].Height)
                reslist.Add(resolutions[i]);
        }
        // Even when it is larger than the monitor: the window library then gives the window what it can.
        if (reslist.Count == 1) reslist.Add(SecondChoice);
    }

    /// <summary>Reads a stored choice into the fields; false when it is not one the panel can show.</summary>
    private bool data(string str, int qualityLevels)
    {
        if (TryRead(str, qualityLevels) is not { } c) return false;
        (m_qp, m_hz, m_xsq, m_width, m_height) = (c.Mode, c.Quality, c.Monitor, c.Width, c.Height);
        return true;
    }

    private static Choice? TryRead(string str, int qualityLevels)
    {
        string[] pieces = str.Split('_');
        if (pieces.Length < 4) return null;
        if (!TryParseInt(pieces[0], out int qp) || !TryParseInt(pieces[1], out int hz) || !TryParseInt(pieces[3], out int xsq))
            return null;
        int width = FirstStartWidth, height = FirstStartHeight;
        if (pieces[2] != FirstStartSize)
        {
            string[] size = pieces[2].Split('x');
            if (size.Length < 2 || !TryParseInt(size[0], out width) || !TryParseInt(size[1], out height)) return null;
        }
        if (hz < 0 || hz >= qualityLevels || width <= 0 || height <= 0) return null;
        return new Choice(qp, hz, width, height, xsq);
    }

    private static void remove_child(SceneObject? obj)
    {
        if (obj == null) return;
        var children = new List<SceneObject>(obj.Children);
        foreach (SceneObject child in children)
        {
            // Destruction waits for the end of the frame; hidden now, the old rows take no place in the
            // grid that is laid out again in this same frame.
            child.SetActive(false);
            SceneObject.Destroy(child);
        }
    }

    private void close()
    {
        foreach (var (group, arrow) in new[] { (fenbianlv, "fbl_arrow"), (huazhi, "hz_arrow"), (display, "xsq_arrow") })
        {
            group!.FindChild("accoutn_list")!.SetActive(false);
            group.FindChild(arrow)!.LocalEuler = Vector3.Zero;
        }
    }

    private void fenbianlvList(bool istrue)
    {
        SceneObject list = fenbianlv!.FindChild("accoutn_list")!;
        if (!istrue)
        {
            list.SetActive(false);
            return;
        }
        var rows = new List<(string Caption, string Name)>();
        foreach (Resolution r in reslist) rows.Add((SizeText(r.Width, r.Height), SizeText(r.Width, r.Height) + "xfbl"));
        FillList(list, rows);
    }

    private void xianshiqiList(bool istrue)
    {
        SceneObject list = display!.FindChild("accoutn_list")!;
        // Choosing a monitor hides the grid, not the list, so the grid is shown again whatever comes next.
        list.FindChild("grid")!.SetActive(true);
        if (!istrue)
        {
            list.SetActive(false);
            return;
        }
        var rows = new List<(string Caption, string Name)>();
        for (int i = 0; i < diss.Length; i++) rows.Add(("Display" + Number(i), "xxsq_" + Number(i)));
        FillList(list, rows);
    }

    private void FillList(SceneObject list, List<(string Caption, string Name)> rows)
    {
        SceneObject gridObject = list.FindChild("grid")!;
        UIScrollView view = list.GetComponent<UIScrollView>()!;
        remove_child(gridObject);
        foreach (var (caption, name) in rows)
        {
            SceneObject row = SceneObject.Instantiate(_list!, gridObject);
            row.LocalPosition = Vector3.Zero;
            row.LocalScale = Vector3.One;
            row.GetComponent<UIDragScrollView>()!.scrollView = view;
            row.FindChild("Label")!.GetComponent<UILabel>()!.Text = caption;
            row.Name = name;
            row.SetActive(true);
        }
        list.SetActive(true);
        gridObject.GetComponent<UIGrid>()!.Reposition();
        view.ResetPosition();
    }

    private static void setDisplay(DisplayInfo target)
    {
        // The layout entry is the engine's own object, so its place in the engine's list is the display's number.
        for (int i = 0; i < Display.Displays.Count; i++)
        {
            if (ReferenceEquals(Display.Displays[i], target))
            {
                Display.MoveMainWindowTo(i);
                return;
            }
        }
        DebugHelperL.Log("setDisplay(): " + target.Name + " is no longer connected");
    }

    private static UILabel TextOf(SceneObject? group) => group!.FindChild("text")!.GetComponent<UILabel>()!;

    private static string SizeText(int width, int height) => Number(width) + "x" + Number(height);

    private static string Number(int value) => value.ToString(CultureInfo.InvariantCulture);

    private static int ParseInt(string s) => int.Parse(s, NumberStyles.Integer, CultureInfo.InvariantCulture);

    private static bool TryParseInt(string s, out int value) =>
        int.TryParse(s, NumberStyles.Integer, CultureInfo.InvariantCulture, out value);
}

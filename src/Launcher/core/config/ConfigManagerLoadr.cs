using Launcher.Records;
using System.Globalization;
using Engine;

/// <summary>
/// The launcher's text lookup: the three packaged text tables merged into one map from text id to the
/// text in the current UI language.
/// </summary>
public class ConfigManagerLoadr : Component
{
    // In order of precedence: the first table that defines an id wins.
    private static readonly string[] TableNames = ["t_lang_soft", "t_lang", "t_lang_prefab"];

    public Dictionary<string, string> m_languages_s;

    public ConfigManagerLoadr()
    {
        m_languages_s = new Dictionary<string, string>();
    }

    public void init()
    {
        // Texts and saved numbers are written with "." and "/" whatever the device's own culture.
        CultureInfo.CurrentCulture = CultureInfo.GetCultureInfo("en-US");
        m_languages_s.Clear();
        foreach (string name in TableNames)
        {
            parse_t_language(PackagedResources.LoadText("config/" + name));
        }
    }

    public void parse_t_language(TextAsset? txt)
    {
        var table = new dbcl();
        table.load_txt(txt, -1, false);
        int language = (int)GameData.Instance.m_language;
        for (int r = 0; r < table.m_y_num; r++)
        {
            string id = table.get(0, r);
            m_languages_s.TryAdd(id, table.get(language, r));
        }
    }

    public string get_t_language(string id)
    {
        if (id.Contains("{nn}")) id = id.Replace("{nn}", "\n");
        id = id.Trim('"');
        return m_languages_s.TryGetValue(id, out string? text) ? text : id;
    }
}

using Launcher.Config;
using Launcher.Logging;
using Launcher.SaveFile;
using System.Collections.Generic;
using Engine;

public partial class GameData
{
    // At most this many mail accounts and this many phone accounts stay on the device.
    private const int KeptAccountsPerKind = 5;

    private static string SavePath => Platform.PersistentDataPath + m_save_name;

    /// <summary>Prunes the player records and writes them to the save file.</summary>
    public void save()
    {
        var records = m_save_datas;
        for (int i = 0; i < records.Count;)
        {
            string name = records[i].m_name;
            // A guest record is kept only as the current account.
            if (name == "" || (i >= 1 && Util.isMatchVistor(name))) records.RemoveAt(i);
            else i++;
        }
        if (records.Count > 0)
        {
            int mail = 0;
            int phone = 0;
            for (int i = 0; i < records.Count;)
            {
                string name = records[i].m_name;
                bool keep = true;
                if (Util.isMatchMail(name)) keep = mail++ < KeptAccountsPerKind;
                else if (Util.isMatchPhone(name)) keep = phone++ < KeptAccountsPerKind;
                if (keep) i++;
                else records.RemoveAt(i);
            }
        }
        var restorePlain = SaveSecrets.Protect(records, message => DebugHelperL.Log(message));
        try
        {
            Util.Serialize(SavePath, records);
        }
        finally
        {
            restorePlain();
        }
    }

    /// <summary>Reads the save file; element 0 is the current account, or a new record when there is none.</summary>
    public void load()
    {
        string path = SavePath;
        Util.Deserialize(path, ref m_save_datas);
        SaveSecrets.Restore(m_save_datas, message => DebugHelperL.Log(message));
        Instance.m_save_data = m_save_datas.Count > 0 ? m_save_datas[0] : new save_data();
        DebugHelperL.Log("load file" + path);
    }

    /// <summary>Sets the UI language from the current record's text language.</summary>
    public void setlanguage()
    {
        DebugHelperL.Log(Platform.SystemLanguage.ToString());
        m_language = (e_language)(m_save_data.m_text_language + 1);
        DebugHelperL.Log(m_language.ToString());
    }
}

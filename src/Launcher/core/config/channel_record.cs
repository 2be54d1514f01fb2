/// <summary>This installation's channel parameters, made anew by every read of "serverlist.xml".</summary>
public class channel
{
    public string channelid = "";
    public string name = "";
    public string m_dialog_title = "";
    public string m_dialog_content = "";
    public string m_open_url = "";
    public int m_mark = 0;
    public string m_mark_url = "";
    public string channelgonggao = "gonggao.txt";
    public string m_load_apk_md5 = "";
    public int m_re_char_ge = 1111;
    public string m_libao_url = "";
    public string m_zbopen_url = "";
}

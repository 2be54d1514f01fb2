using System;
using System.Collections.Generic;

namespace Launcher.Views;

/// <summary>
/// One timed message of a script: what runs (<see cref="m_values"/>) and when (<see cref="time"/>, seconds after
/// the script started). The other fields are room for the game module's own messages.
/// </summary>
public class s_messageL
{
    public int m_site;
    public bool m_remove;
    public string m_type;
    public float time;
    public s_messageL? m_next;
    public List<object> m_floats;
    public List<object> m_ints;
    public List<object> m_string;
    public List<object> m_object;
    public List<object> m_long;
    public List<bool> m_bools;
    public List<string> m_values;
    public Dictionary<int, List<int>> m_dic_intList;
    public Action? m_action;

    public s_messageL(string type)
    {
        m_type = type;
        m_floats = new List<object>();
        m_ints = new List<object>();
        m_string = new List<object>();
        m_object = new List<object>();
        m_long = new List<object>();
        m_bools = new List<bool>();
        m_values = new List<string>();
        m_dic_intList = new Dictionary<int, List<int>>();
    }
}

using Launcher.Logging;
using System.Globalization;
using System.Text;
using Engine;

namespace Launcher.Records;

/// <summary>
/// One tab-separated text table. Only the byte offset of every cell is kept; a cell is decoded when read,
/// so a large table costs one pass over its bytes and one integer per cell.
/// </summary>
public class dbcl
{
    private const byte TAB = 9;
    private const byte LF = 10;
    private const byte CR = 13;

    public int m_x_num;
    public int m_y_num;
    public byte[]? m_data;
    public List<int> m_records;
    public Dictionary<long, int> m_index;

    public dbcl()
    {
        m_x_num = 0;
        m_y_num = 0;
        m_data = null;
        m_records = new List<int>();
        m_index = new Dictionary<long, int>();
    }

    /// <summary>
    /// Reads a table: two header lines unless <paramref name="yState"/>; a non-negative
    /// <paramref name="index"/> names the key column for <see cref="get_index"/>.
    /// </summary>
    public void load_txt(TextAsset? _txt_data, int index, bool yState)
    {
        if (_txt_data == null) return;
        m_x_num = 0;
        m_y_num = 0;
        m_records.Clear();
        m_index.Clear();
        m_data = _txt_data.Bytes ?? [];

        ReadOnlySpan<byte> data = m_data;
        if (yState && data.Length > 0) m_records.Add(0);
        int p = 0;
        while (true)
        {
            int next = data[p..].IndexOfAny(TAB, LF);
            if (next < 0) break;
            p += next;
            if (data[p] == LF) m_y_num++;
            // Without yState the header lines' cells are skipped: recording starts after the second LF.
            if (yState || m_y_num >= 2) m_records.Add(p + 1);
            p++;
        }

        int firstLineEnd = data.IndexOf(LF);
        ReadOnlySpan<byte> firstLine = firstLineEnd < 0 ? data : data[..firstLineEnd];
        m_x_num = firstLine.Count(TAB) + 1;

        if (!yState) m_y_num -= 2;

        if (index >= 0) build_index(index);
    }

    private void build_index(int index)
    {
        for (int r = 0; r < m_y_num; r++)
        {
            string s = get(index, r);
            if (s.Length == 0)
            {
                DebugHelperL.Log("not font id:" + r + " ");
                continue;
            }
            if (long.TryParse(s, NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out long key))
            {
                if (!m_index.TryAdd(key, r)) DebugHelperL.Log("==>>" + key);
            }
            else
            {
                DebugHelperL.Log("key" + s);
            }
        }
    }

    /// <summary>The cell in column <paramref name="x"/> of data row <paramref name="y"/>; "" past the last cell, "0" for an empty one.</summary>
    public string get(int x, int y)
    {
        // Cells form one flat list: a column beyond the row's width reads into the next row.
        long i = x + (long)y * m_x_num;
        if (i < 0 || i >= m_records.Count || m_data == null) return "";

        int start = m_records[(int)i];
        ReadOnlySpan<byte> rest = start <= m_data.Length ? m_data.AsSpan(start) : [];
        int length = rest.IndexOfAny(TAB, LF, CR);
        if (length < 0)
        {
            // The last cell of a file without a final line end has no end to find.
            DebugHelperL.Log(":" + m_x_num + ":" + m_y_num + ":" + "the cell at byte " + start + " has no end");
            length = 0;
        }

        string text = Encoding.UTF8.GetString(rest[..length]);
        if (text.Length == 0) return "0";
        return text.Replace("{nn}", "\n");
    }

    public string get_index(int x, int index)
    {
        if (m_index.TryGetValue(index, out int row)) return get(x, row);
        DebugHelperL.Log("not find key " + index);
        return "0";
    }

    public bool has_index(int index) => m_index.ContainsKey(index);

    public int get_x() => m_x_num;

    public int get_y() => m_y_num;
}

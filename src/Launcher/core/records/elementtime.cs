/// <summary>
/// Keeps a time and a read flag per id, starting at zero and unread.
/// </summary>
[System.Serializable]
public class elementtime
{
    public int id;
    public ulong time;
    public bool read;

    public elementtime(int id)
    {
        this.id = id;
        time = 0;
        read = false;
    }
}

namespace Launcher.Records;

/// <summary>Kept for the game module; the launcher creates no entries.</summary>
public class post_zd
{
    public string? title;
    public string? text;
}

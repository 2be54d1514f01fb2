namespace ContentBuilder;

/// <summary>The notice shown before the game starts: its file name in the tree and its sections, language code to text file.</summary>
public sealed record NoticeDefinition(string File, IReadOnlyList<(string Code, string Source)> Sections)
{
    /// <summary>The file the launcher asks for unless the channel's "gonggao" attribute names another.</summary>
    public const string DefaultFile = "gonggao.txt";
}

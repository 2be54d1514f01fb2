/// <summary>The UI languages; the value is the column of the text tables, so none is 0.</summary>
public enum e_language
{
    Simplified = 1,
    Tranditional = 2,
    English = 3,
    Japanese = 4,
    Korean = 5,
    French = 6,
    German = 7,
}

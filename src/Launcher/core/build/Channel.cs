/// <summary>The distribution channels; the value selects the row of the channel table.</summary>
public enum Channel
{
    INNERWEB = 0,
    INNERWEBNEW = 1,
    DoviZezaRazi = 2,
    TAPTAP = 3,
    TAPTAPGW = 4,
    TAPHYKB = 5,
    TAPCS = 6,
    GWTEST = 7,
    GWGJ = 8,
    Google = 9,
    Googlecs = 10,
    AppleChina = 11,
    AppleGlobal = 12,
    UWP = 13,
    Steam = 14,
    ZHUBO = 15,
    HUNFU = 16,
    TAPPC = 17,
    ONESTORE = 18,
    STOVE = 19,
}

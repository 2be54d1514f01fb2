using System.Globalization;
using Engine;

namespace Launcher.Toolkit;


/// <summary>Colours written as "#" and six hexadecimal digits (red, green, blue), opaque.</summary>
public static class HexColor
{
    public static Color Parse(string hex)
    {
        int Pair(int at) => int.Parse(hex.AsSpan(at, 2), NumberStyles.HexNumber, CultureInfo.InvariantCulture);
        return new Color(Pair(1) / 255f, Pair(3) / 255f, Pair(5) / 255f, 1f);
    }
}

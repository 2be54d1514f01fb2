using System.Text;
using Engine;

namespace Launcher.Tests.core;

internal static class TextTableFixtures
{
    /// <summary>A text resource holding <paramref name="text"/> as UTF-8, byte for byte.</summary>
    public static TextAsset Txt(string text, string name = "table") => new(name, Encoding.UTF8.GetBytes(text));

    public static TextAsset Bytes(byte[] bytes, string name = "table") => new(name, bytes);
}

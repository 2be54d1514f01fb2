using System.Numerics;
using Engine;

public partial class GameData
{
    /// <summary>The device's current attitude, for the game module.</summary>
    public Quaternion get_gyroscope() => Gyroscope.Attitude;
}

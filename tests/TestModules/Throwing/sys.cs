/// <summary>
/// A game module whose type "sys" fails to initialise. A plain class, so that scene data elsewhere in the test
/// process still finds the one component named sys, the demo game's.
/// </summary>
public class sys
{
    public static readonly bool m_is_guide;

    static sys()
    {
        m_is_guide = false;
        throw new InvalidOperationException("sys cannot start");
    }
}

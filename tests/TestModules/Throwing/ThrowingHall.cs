using Engine;

/// <summary>The game's root component; creating it initialises sys, which throws.</summary>
public class ThrowingHall : Component
{
    public bool guide = sys.m_is_guide;
}

/// <summary>The type the launcher keeps from every game module.</summary>
public class sys
{
    public bool m_is_guide;
}

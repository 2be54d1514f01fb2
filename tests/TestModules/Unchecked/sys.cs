/// <summary>A game module that only a test of the download check uses, so that its presence in the process means it was loaded.</summary>
public class sys
{
    public bool m_is_guide;
}

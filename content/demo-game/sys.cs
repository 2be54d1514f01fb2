using Engine;
using Engine.Audio;

/// <summary>
/// The game's guide state and button sound. The toolkit creates fresh instances of this type for each button
/// message, so nothing here may depend on being attached to an object.
/// </summary>
public class sys : Component
{
    /// <summary>True while a click guide runs.</summary>
    public bool m_is_guide;

    /// <summary>Guide step the player is on; a guided click moves it on.</summary>
    public int guideStep;

    public bool action_continue()
    {
        if (!m_is_guide) return false;
        guideStep++;
        return true;
    }

    public void play_sound_button()
    {
        SceneObject.Find("game_main/button_sound")?.GetComponent<AudioSource>()?.Play();
    }
}

/// <summary>
/// A game module that has a "ConfigManager" but no "sys". A plain class, not a component, so that scene data
/// elsewhere in the test process still finds the one component named ConfigManager, the demo game's.
/// </summary>
public class ConfigManager
{
    public string? get_t_language(string id) => id;
}

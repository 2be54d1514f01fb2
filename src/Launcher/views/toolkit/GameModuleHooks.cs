using System.Reflection;
using Engine;
using Engine.UI;

namespace Launcher.Toolkit;


/// <summary>
/// The toolkit's ways into the downloaded game module: label and input translation, sprites by language,
/// the guide's filter on input messages and drags, and the button sound. The module is reached only by name
/// at run time, through the types held by <see cref="LoadDll"/> (read at every use, since the module arrives
/// after the launcher's own widgets woke) and the components on the game's root object.
/// </summary>
public static class GameModuleHooks
{
    public const string GameMain = "game_main";
    public const string LauncherMain = "main";
    public const string SkipGuide = "skip_guide";
    public const string ActionContinue = "action_continue";

    private const BindingFlags Public = BindingFlags.Public | BindingFlags.Instance;

    /// <summary>
    /// The text lookup for labels and inputs: the module's ConfigManager on "game_main", else the launcher's tables
    /// on the same object, with "main" standing in while the game scene is not there. Null object: nothing to ask.
    /// </summary>
    private static (SceneObject? Go, Component? Comp) FindTextTables()
    {
        var go = SceneObject.Find(GameMain) ?? SceneObject.Find(LauncherMain);
        if (go == null) return (null, null);
        var comp = LoadDll.Configmanager is { } t ? go.GetComponent(t) : null;
        comp ??= go.Components.FirstOrDefault(c => !c.IsDestroyed && c.GetType().Name == nameof(ConfigManagerLoadr));
        return (go, comp);
    }

    private static object? Call(Component comp, MethodInfo m, params object?[] args) =>
        m.Invoke(comp, BindingFlags.DoNotWrapExceptions, null, args, null);

    public static void TranslateLabel(UILabel label)
    {
        if (!label.mLanguage || string.IsNullOrEmpty(label.mId)) return;
        var (go, comp) = FindTextTables();
        if (go == null) return;
        if (comp == null)
        {
            EngineLog.Error("get ConfigManager" + go.Name);
            return;
        }
        if (comp.GetType().GetMethod("get_t_language", Public) is not { } m) return;
        label.Text = (string?)Call(comp, m, label.mId)!;
    }

    /// <summary>Every input's starting value is a text id; a value no table knows comes back as it was.</summary>
    public static void TranslateInput(UIInput input)
    {
        var (_, comp) = FindTextTables();
        if (comp == null || comp.GetType().GetMethod("get_t_language", Public) is not { } m) return;
        input.startingValue = (string?)Call(comp, m, input.startingValue);
    }

    public static void ReplaceSprite(UISprite sprite)
    {
        if (!sprite.mLanguage || sprite.mId == -1) return;
        if (LoadDll.Configmanager is not { } t || SceneObject.Find(GameMain)?.GetComponent(t) is not { } comp) return;
        if (comp.GetType().GetMethod("get_t_language_texture_name", Public) is not { } m) return;
        sprite.SpriteName = (string?)Call(comp, m, sprite.mId)!;
    }

    /// <summary>
    /// While a guide runs, a click passes only on the guided button (when the module's guide is on and lets the step
    /// continue) or on the skip button; other messages pass only during a guided drag.
    /// </summary>
    public static bool GuideAllows(SceneObject target, string message, object? arg)
    {
        if (!UIGuide.IsActive) return true;
        if (message != "OnClick") return UIGuide.IsSet(UIGuide.m_drag_start_name);
        var sys = GameSys();
        var guide = sys.GetType().GetField("m_is_guide", Public)
            ?? throw new InvalidOperationException("sys has no public field m_is_guide");
        var guided = (bool)guide.GetValue(sys)!;
        if (target.Name == SkipGuide) return true;
        if (!guided || target.Name != UIGuide.m_button) return false;
        var cont = sys.GetType().GetMethod(ActionContinue, Public)
            ?? throw new InvalidOperationException("sys has no public method " + ActionContinue);
        return (bool)Call(sys, cont)!;
    }

    private static Component GameSys()
    {
        var t = LoadDll.sys ?? throw new InvalidOperationException("the game module's type sys is not loaded");
        var go = SceneObject.Find(GameMain) ?? throw new InvalidOperationException("no active object " + GameMain);
        return go.GetComponent(t) ?? throw new InvalidOperationException(GameMain + " has no sys component");
    }

    /// <summary>Every named button message plays the game's button sound, on an instance of its own.</summary>
    public static void PlayButtonSound(UIButtonMessage _)
    {
        if (LoadDll.sys is not { } t) return;
        var m = t.GetMethod("play_sound_button", Public);
        var instance = Activator.CreateInstance(t)!;
        m?.Invoke(instance, BindingFlags.DoNotWrapExceptions, null, null, null);
    }

    /// <summary>During a guided drag only the named item may start dragging.</summary>
    public static bool DragMayStart(UIDragDropItem item) =>
        !UIGuide.IsSet(UIGuide.m_drag_start_name) || item.Owner.Name == UIGuide.m_drag_start_name;

    /// <summary>A guided drop lands only on the named object and moves the guide on; any other drop lands on nothing.</summary>
    public static void EndDrag(UIDragDropItem item, SceneObject? hovered)
    {
        if (UIGuide.IsSet(UIGuide.m_drag_end_name))
        {
            if (hovered != null && hovered.Name == UIGuide.m_drag_end_name)
            {
                item.Release(hovered);
                ContinueGuide();
            }
            else
            {
                item.Release(null);
            }
            return;
        }
        item.Release(hovered);
        if (UIGuide.IsSet(UIGuide.m_drag_start_name)) ContinueGuide();
    }

    private static void ContinueGuide()
    {
        var go = SceneObject.Find(GameMain) ?? throw new InvalidOperationException("no active object " + GameMain);
        go.SendMessage(ActionContinue);
    }
}

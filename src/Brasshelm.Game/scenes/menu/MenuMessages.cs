using Brasshelm.Platform;

namespace Brasshelm.Game.Scenes.Menu;

/// <summary>Messages from the settings and language panels to the main menu's script, on its object "main_menu_1" (none required).</summary>
internal static class MenuMessages
{
    public const string MenuObject = "main_menu_1";

    public static void Send(string message)
    {
        if (Engine.Current.Objects.FindByName(MenuObject) is { } o) o.SendOptional(message);
    }

    public static void Send<T>(string message, T argument)
    {
        if (Engine.Current.Objects.FindByName(MenuObject) is { } o) o.SendOptional(message, argument);
    }
}

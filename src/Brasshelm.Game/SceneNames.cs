namespace Brasshelm.Game;

/// <summary>
/// The names the scenes are registered and loaded under. Scripts that load a scene name it here,
/// so they need not reach the builder that makes it.
/// </summary>
public static class SceneNames
{
    public const string Startup = "startup";
    public const string Mission = "1";
    public const string Menu = "main_menu";
    public const string Range = "range";
}

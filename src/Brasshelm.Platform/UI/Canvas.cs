namespace Brasshelm.Platform.UI;

/// <summary>
/// The root of a widget tree, laid out against the whole 1280 x 800 reference screen (its own rectangle
/// is always the screen). Canvases draw and take touches by <see cref="SortOrder"/>, higher on top;
/// equal orders keep the order in which they were made. A canvas inside another is just a group.
/// </summary>
public sealed class Canvas : Script
{
    public int SortOrder { get; set; }

    /// <summary>Whether no canvas sits above it (only roots are laid out against the screen).</summary>
    public bool IsRoot => Obj.Parent?.GetScriptInParent<Canvas>() == null;

    internal int CreationOrder => _order;

    protected override void OnEnable() => UiSystem.Of(Engine).Register(this);
    protected override void OnDisable() => UiSystem.Of(Engine).Unregister(this);
}

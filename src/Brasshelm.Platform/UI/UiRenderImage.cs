using Brasshelm.Platform.Rendering;

namespace Brasshelm.Platform.UI;

/// <summary>
/// Shows what a camera drew into a <see cref="RenderTarget"/> this frame, stretched over its
/// rectangle (a turning rifle on a menu card). Nothing shows while no enabled camera draws into it.
/// </summary>
public sealed class UiRenderImage : UiGraphic
{
    public RenderTarget? Target { get; set; }
}

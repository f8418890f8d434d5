using Brasshelm.Platform;

namespace Brasshelm.Game.Frontend;

/// <summary>The end stops of <see cref="ScrollRectSnap_CS"/> for a vertical list, with the newest level handed in.</summary>
public class ScrollRectSnap_vertical : ScrollRectSnap_CS
{
    /// <summary>The element handed in through <see cref="unlocked_level_is"/>.</summary>
    public SceneObject? unlocked_level;

    protected override int Axis => 1;

    public void unlocked_level_is(SceneObject obj) => unlocked_level = obj;
}

using Brasshelm.Game.Stored;
using Brasshelm.Platform;
using Brasshelm.Platform.Input;

namespace Brasshelm.Game.Mission.Tutorial;

/// <summary>The desktop's key for the HINT control (the captured mouse cannot press it), shown on it.</summary>
public sealed class hint_key : Script
{
    public static Key HintKey => KeyBindings.Get(GameAction.Hint);
    public tut_manager? tut;

    protected override void Update()
    {
        if (tut == null || InGameGUI.Mode != MissionMode.Playing || !Input.GetKeyDown(HintKey)) return;
        tut.send_hint_effect();
    }
}

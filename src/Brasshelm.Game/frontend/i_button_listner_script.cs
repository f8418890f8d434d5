using Brasshelm.Platform;
using Brasshelm.Platform.Animation;

namespace Brasshelm.Game.Frontend;

/// <summary>The main menu's info button: each press slides the privacy-policy button out or back.</summary>
public class i_button_listner_script : Script
{
    public SceneObject? privacy_policy_button;
    public bool alter = true;

    public void i_button_listner()
    {
        var animator = privacy_policy_button?.GetScript<Animator>();
        if (alter)
        {
            animator?.SetBool("move_back", false);
            animator?.SetBool("move_out", true);
            alter = false;
        }
        else
        {
            alter = true;
            animator?.SetBool("move_out", false);
            animator?.SetBool("move_back", true);
        }
    }
}
